using System.Numerics;

namespace Kavel.Engine.Ik;

/// <summary>A bone of an <see cref="AimSolver"/> chain and its share of the turn.</summary>
public sealed class AimBone
{
    /// <summary>The bone.</summary>
    public Transform? transform;

    /// <summary>0…1 share of the remaining turn this bone takes.</summary>
    public float weight = 0.3f;

    internal Quaternion RestRotation = Quaternion.Identity;
}
