namespace Kavel.Game.Core;

/// <summary>The bike class of a level, and the key of the remembered bike per class.</summary>
public enum TrackType
{
    Downhill = 0,
    Dirt = 1,
}
