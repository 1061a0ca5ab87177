using System.Numerics;

namespace Kavel.Engine.Physics;

/// <summary>What a collision notification reports to one side: the other collider, the contacts and the impulse.</summary>
/// <remarks>A new object per notification; it may be kept. Values are from the physics step in which the contact began (or ended).</remarks>
public sealed class Collision
{
    private ContactPoint[] contactList = Array.Empty<ContactPoint>();

    internal Collision(Collider other, Collider self, Vector3 relativeVelocity)
    {
        collider = other;
        thisCollider = self;
        this.relativeVelocity = relativeVelocity;
    }

    /// <summary>The other collider.</summary>
    public Collider collider { get; }

    /// <summary>The receiving side's collider.</summary>
    public Collider thisCollider { get; }

    /// <summary>The other collider's rigid body, or null when it is static.</summary>
    public Rigidbody? rigidbody => collider.attachedRigidbody;

    /// <summary>The other collider's scene object.</summary>
    public SceneObject sceneObject => collider.SceneObject;

    /// <summary>The other collider's transform.</summary>
    public Transform transform => collider.Transform;

    /// <summary>Velocity of the other body relative to this one just before contact, m/s.</summary>
    public Vector3 relativeVelocity { get; }

    /// <summary>Total impulse applied to this side during the step, N·s (along the contact normals).</summary>
    public Vector3 impulse { get; private set; }

    /// <summary>The contact points (empty for an exit).</summary>
    public ContactPoint[] contacts => contactList;

    /// <summary>Number of contact points.</summary>
    public int contactCount => contactList.Length;

    /// <summary>The contact at <paramref name="index"/>.</summary>
    public ContactPoint GetContact(int index) => contactList[index];

    internal void SetContacts(ReadOnlySpan<ContactPoint> points, Vector3 total)
    {
        contactList = points.ToArray();
        impulse = total;
    }
}
