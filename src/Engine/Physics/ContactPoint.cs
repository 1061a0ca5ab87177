using System.Numerics;

namespace Kavel.Engine.Physics;

/// <summary>One contact of a collision: world point, normal toward the receiving collider, and the impulse there.</summary>
public readonly struct ContactPoint
{
    internal ContactPoint(Vector3 point, Vector3 normal, float impulse, Collider thisCollider, Collider otherCollider)
    {
        this.point = point;
        this.normal = normal;
        this.impulse = impulse;
        this.thisCollider = thisCollider;
        this.otherCollider = otherCollider;
    }

    /// <summary>The contact point in world space.</summary>
    public Vector3 point { get; }

    /// <summary>Unit normal pointing from the other collider toward this one.</summary>
    public Vector3 normal { get; }

    /// <summary>Normal impulse at this point during the step, in newton-seconds.</summary>
    public float impulse { get; }

    /// <summary>The receiving collider.</summary>
    public Collider thisCollider { get; }

    /// <summary>The collider touched.</summary>
    public Collider otherCollider { get; }
}
