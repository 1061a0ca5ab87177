using System.Numerics;

namespace Kavel.Engine.Physics;

/// <summary>Where a ray cast hit: world point and surface normal, distance along the ray and the collider.</summary>
public readonly struct RaycastHit
{
    internal RaycastHit(Vector3 point, Vector3 normal, float distance, Collider collider)
    {
        this.point = point;
        this.normal = normal;
        this.distance = distance;
        this.collider = collider;
    }

    /// <summary>The hit point in world space.</summary>
    public Vector3 point { get; }

    /// <summary>The surface normal at the hit, world space, unit length.</summary>
    public Vector3 normal { get; }

    /// <summary>Distance from the ray origin to the hit, in metres.</summary>
    public float distance { get; }

    /// <summary>The collider that was hit (null for an empty result).</summary>
    public Collider? collider { get; }

    /// <summary>The rigid body of the hit collider, or null when it is static.</summary>
    public Rigidbody? rigidbody => collider?.attachedRigidbody;

    /// <summary>The transform of the hit collider's object.</summary>
    public Transform? transform => collider?.Transform;
}
