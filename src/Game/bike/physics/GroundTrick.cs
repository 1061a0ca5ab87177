namespace Kavel.Game.Bike.Physics;

/// <summary>One-wheel tricks on the ground, as the trick log records them.</summary>
public enum GroundTrick
{
    Manual = 0,
    NoseManual = 1,
}
