using System.Numerics;
using Kavel.Engine;
using Kavel.Engine.Ik;

namespace Kavel.Game.Bike.Visual;

/// <summary>Three joints of an arm or leg (upper, middle, end), hanging along −y at rest, solved toward a goal each frame.</summary>
public readonly struct Limb(Transform upper, Transform mid, Transform end)
{
    public Transform Upper { get; } = upper;
    public Transform Mid { get; } = mid;
    public Transform End { get; } = end;

    /// <summary>Starts from the rest pose in <paramref name="rest"/> (world) so no roll builds up, then bends toward <paramref name="goal"/>.</summary>
    public void Solve(Quaternion rest, Vector3 goal, Vector3 bendDirection)
    {
        Upper.Rotation = rest;
        Mid.LocalRotation = Quaternion.Identity;
        End.LocalRotation = Quaternion.Identity;
        TwoBoneIK.Solve(Upper, Mid, End, goal, bendDirection);
    }
}
