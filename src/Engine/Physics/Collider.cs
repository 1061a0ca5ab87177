using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Kavel.Engine.Physics;

/// <summary>A collision shape on a scene object: solid, or a trigger volume that only reports overlaps.</summary>
/// <remarks>
/// A collider belongs to the nearest <see cref="Rigidbody"/> on its object or above it (several
/// colliders make one compound body); without one it is static and follows its transform when
/// game code moves it. Its layer is the scene object's <see cref="SceneObject.Layer"/>. Sizes are
/// in the object's local units and scale with the transform.
/// </remarks>
public abstract class Collider : Component
{
    private static int nextId;
    private bool enabledValue = true;
    private bool triggerValue;
    private PhysicMaterial? materialValue;
    private Vector3 centerValue;

    internal readonly List<RigidBodyShape> Shapes = new(1);
    internal readonly int Id = Interlocked.Increment(ref nextId);
    internal PhysicsWorld? World;
    internal Rigidbody? Body;
    internal RigidBody? StaticBody;
    internal Vector3 StaticPosition;
    internal Quaternion StaticRotation;
    internal int RegisteredLayer;
    internal Vector3 BodyOffset;
    internal Quaternion BodyRotation = Quaternion.Identity;

    /// <summary>Whether the collider takes part in physics. A disabled collider neither collides nor reports.</summary>
    public bool enabled
    {
        get => enabledValue;
        set
        {
            if (enabledValue == value)
                return;
            enabledValue = value;
            Refresh();
        }
    }

    /// <summary>A trigger volume reports enter, stay and exit instead of colliding.</summary>
    public bool isTrigger
    {
        get => triggerValue;
        set
        {
            if (triggerValue == value)
                return;
            triggerValue = value;
            // Contacts already made would otherwise outlive the switch.
            DropContacts();
        }
    }

    /// <summary>Surface material; <see cref="PhysicMaterial.Default"/> when none is set.</summary>
    public PhysicMaterial? material
    {
        get => materialValue;
        set
        {
            materialValue = value;
            ApplyMaterial();
        }
    }

    /// <summary>The shared material (the same object as <see cref="material"/>).</summary>
    public PhysicMaterial? sharedMaterial
    {
        get => materialValue;
        set => material = value;
    }

    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector3 center
    {
        get => centerValue;
        set
        {
            centerValue = value;
            Rebuild();
        }
    }

    /// <summary>The rigid body this collider belongs to, or null for a static collider.</summary>
    public Rigidbody? attachedRigidbody => Body;

    /// <summary>The collision layer (the scene object's layer).</summary>
    public int layer => SceneObject.Layer;

    /// <summary>World-space bounds of the collider's shapes (empty when it is not in the world).</summary>
    public (Vector3 Min, Vector3 Max) bounds
    {
        get
        {
            if (Shapes.Count == 0)
                return (Transform.Position, Transform.Position);
            var box = Shapes[0].WorldBoundingBox;
            for (int i = 1; i < Shapes.Count; i++)
            {
                var b = Shapes[i].WorldBoundingBox;
                box = Jitter2.LinearMath.JBoundingBox.CreateMerged(box, b);
            }
            return (box.Min, box.Max);
        }
    }

    /// <summary>Gives the solver body this collider's surface values (the pair filter refines them per contact).</summary>
    internal void ApplyMaterial()
    {
        var body = Body?.J ?? StaticBody;
        if (body is null)
            return;
        var m = EffectiveMaterial;
        body.Friction = m.Friction;
        body.Restitution = Math.Clamp(m.bounciness, 0f, 1f);
    }

    internal void DropContacts()
    {
        if (Body?.J is { } jb)
            jb.ClearContactCache();
        StaticBody?.ClearContactCache();
    }

    internal PhysicMaterial EffectiveMaterial => materialValue ?? PhysicMaterial.Default;

    /// <summary>True when the collider reports overlaps instead of colliding (trigger flag or a sensor layer).</summary>
    internal bool ActsAsTrigger => triggerValue || Layers.InMask(SceneObject.Layer, Physics.SensorLayerMask);

    internal bool InWorld => World is not null;

    /// <summary>Makes the shapes for a body frame: <paramref name="offset"/> and <paramref name="rotation"/> place the collider's origin in that frame, <paramref name="scale"/> is its world scale.</summary>
    internal abstract void CreateShapes(Vector3 offset, Quaternion rotation, Vector3 scale, List<RigidBodyShape> into);

    /// <summary>Volume (for mass sharing) and centre in the collider's local space, before scaling.</summary>
    internal abstract float Volume(Vector3 scale);

    internal override void OnObjectActivated() => Refresh();

    internal override void OnObjectDeactivated() => World?.RemoveCollider(this);

    internal override void OnDestroyed() => World?.RemoveCollider(this);

    /// <summary>Rebuilds the shapes after a size change.</summary>
    protected void Rebuild()
    {
        if (World is not null)
            World.RebuildCollider(this);
    }

    private void Refresh()
    {
        bool want = enabledValue && !IsDestroyed && SceneObject.ActiveInHierarchy;
        if (want && World is null)
            PhysicsWorld.ForCurrent()?.AddCollider(this);
        else if (!want && World is not null)
            World.RemoveCollider(this);
    }
}
