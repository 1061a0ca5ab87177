using System.Numerics;

namespace Kavel.Engine.Physics;

/// <summary>What a collision notification reports to one side: the other collider, the contacts and the impulse.</summary>
/// <remarks>
/// Values are from the physics step in which the contact began (or ended). While
/// <see cref="Physics.reuseCollisionCallbacks"/> is set (the default) one object is refilled for
/// every notification: read it in the callback, copy what must be kept. Otherwise each
/// notification gets a new object that may be kept.
/// </remarks>
public sealed class Collision
{
    // Contact arrays by length, kept by a reused report so that refilling it allocates nothing.
    private ContactPoint[]?[]? bySize;
    private ContactPoint[] contactList = Array.Empty<ContactPoint>();

    internal Collision(Collider other, Collider self, Vector3 relativeVelocity) => Refill(other, self, relativeVelocity);

    /// <summary>The other collider.</summary>
    public Collider collider { get; private set; } = null!;

    /// <summary>The receiving side's collider.</summary>
    public Collider thisCollider { get; private set; } = null!;

    /// <summary>The other collider's rigid body, or null when it is static.</summary>
    public Rigidbody? rigidbody => collider.attachedRigidbody;

    /// <summary>The other collider's scene object.</summary>
    public SceneObject sceneObject => collider.SceneObject;

    /// <summary>The other collider's transform.</summary>
    public Transform transform => collider.Transform;

    /// <summary>Velocity of the other body relative to this one just before contact, m/s.</summary>
    public Vector3 relativeVelocity { get; private set; }

    /// <summary>Total impulse applied to this side during the step, N·s (along the contact normals).</summary>
    public Vector3 impulse { get; private set; }

    /// <summary>The contact points (empty for an exit).</summary>
    public ContactPoint[] contacts => contactList;

    /// <summary>Number of contact points.</summary>
    public int contactCount => contactList.Length;

    /// <summary>The contact at <paramref name="index"/>.</summary>
    public ContactPoint GetContact(int index) => contactList[index];

    /// <summary>Starts the report over for another notification: no contacts, no impulse.</summary>
    internal void Refill(Collider other, Collider self, Vector3 velocity)
    {
        collider = other;
        thisCollider = self;
        relativeVelocity = velocity;
        contactList = Array.Empty<ContactPoint>();
        impulse = Vector3.Zero;
    }

    internal void SetContacts(ReadOnlySpan<ContactPoint> points, Vector3 total, bool reused)
    {
        impulse = total;
        if (!reused || points.Length > 16)
        {
            contactList = points.ToArray();
            return;
        }
        bySize ??= new ContactPoint[]?[17];
        var list = bySize[points.Length] ??= new ContactPoint[points.Length];
        points.CopyTo(list);
        contactList = list;
    }
}
