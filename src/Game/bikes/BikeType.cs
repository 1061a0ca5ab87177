namespace Kavel.Game.Bikes;

/// <summary>Which track types a bike configuration may ride. Numbered differently from <c>TrackType</c>.</summary>
public enum BikeType
{
    Any = 0,
    Downhill = 1,
    Dirt = 2,
}
