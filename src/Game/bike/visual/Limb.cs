using Kavel.Engine;

namespace Kavel.Game.Bike.Visual;

/// <summary>Three joints of an arm or leg (upper, middle, end), hanging along −y at rest.</summary>
public readonly struct Limb(Transform upper, Transform mid, Transform end)
{
    public Transform Upper { get; } = upper;
    public Transform Mid { get; } = mid;
    public Transform End { get; } = end;
}
