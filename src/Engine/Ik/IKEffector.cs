using System.Numerics;

namespace Kavel.Engine.Ik;

/// <summary>A goal for one end of the body (a hand, a foot, the pelvis): where it should be, and how strongly.</summary>
/// <remarks>Positions and rotations are world space. With a <see cref="target"/> they are read from it at each solve.</remarks>
public sealed class IKEffector
{
    /// <summary>Transform to follow; null to use <see cref="position"/> and <see cref="rotation"/> as set.</summary>
    public Transform? target;

    /// <summary>Goal position (world).</summary>
    public Vector3 position;

    /// <summary>Goal rotation (world) of the end bone.</summary>
    public Quaternion rotation = Quaternion.Identity;

    /// <summary>0…1: how far the end is pulled from its animated place to <see cref="position"/>.</summary>
    public float positionWeight;

    /// <summary>0…1: how far the end bone turns from its animated rotation to <see cref="rotation"/>.</summary>
    public float rotationWeight;

    internal Vector3 GoalPosition => target is { IsDestroyed: false } t ? t.Position : position;

    internal Quaternion GoalRotation => target is { IsDestroyed: false } t ? t.Rotation : rotation;
}
