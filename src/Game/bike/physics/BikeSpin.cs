namespace Kavel.Game.Bike.Physics;

/// <summary>Rotations of the bike in the air, as the trick log records them.</summary>
public enum BikeSpin
{
    Backflip = 0,
    Frontflip = 1,
    Spin = 2,
}
