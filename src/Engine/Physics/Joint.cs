using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;

namespace Kavel.Engine.Physics;

/// <summary>Base of the joints: ties this object's rigid body to <see cref="connectedBody"/> (or to the world when none).</summary>
/// <remarks>
/// <see cref="anchor"/> is in this object's local space, <see cref="connectedAnchor"/> in the
/// connected body's local space (world space without one); <see cref="axis"/> is local to this
/// object. The joint is (re)built at the next physics step after it is created, connected or
/// reconfigured; until then it holds nothing. Jointed bodies do not collide with each other
/// unless <see cref="enableCollision"/> is set.
/// </remarks>
public abstract class Joint : Component
{
    private Rigidbody? connected;
    private Vector3 anchorValue;
    private Vector3 connectedAnchorValue;
    private Vector3 axisValue = Vector3.UnitX;
    private bool autoAnchor = true;
    private bool collideValue;
    private bool warned;

    internal readonly List<Constraint> Constraints = new(4);
    internal readonly List<Jitter2.Dynamics.Constraints.Joint> JitterJoints = new(1);
    internal PhysicsWorld? World;
    internal bool Built;
    private bool dirty = true;
    private Rigidbody? pairedWith;

    /// <summary>The body this joint ties to; null ties to the world.</summary>
    public Rigidbody? connectedBody
    {
        get => connected;
        set
        {
            if (connected == value)
                return;
            connected = value;
            MarkDirty();
        }
    }

    /// <summary>The joint point in this object's local space.</summary>
    public Vector3 anchor
    {
        get => anchorValue;
        set
        {
            anchorValue = value;
            MarkDirty();
        }
    }

    /// <summary>The joint point on the connected body, in its local space (world space without one).</summary>
    /// <remarks>Computed when the joint is built while <see cref="autoConfigureConnectedAnchor"/> is set. Moving it at run time drags the joint point along.</remarks>
    public Vector3 connectedAnchor
    {
        get => autoAnchor && !Built && SceneObjectOrNull() is not null ? AutoConnectedAnchor() : connectedAnchorValue;
        set
        {
            connectedAnchorValue = value;
            autoAnchor = false;
            AnchorMoved();
        }
    }

    /// <summary>Whether the connected anchor is placed on the anchor when the joint is built (default true).</summary>
    public bool autoConfigureConnectedAnchor
    {
        get => autoAnchor;
        set
        {
            autoAnchor = value;
            if (value)
                MarkDirty();
        }
    }

    /// <summary>The joint's primary axis in this object's local space.</summary>
    public Vector3 axis
    {
        get => axisValue;
        set
        {
            axisValue = value.LengthSquared() > 1e-12f ? Vector3.Normalize(value) : Vector3.UnitX;
            MarkDirty();
        }
    }

    /// <summary>Whether the two jointed bodies still collide with each other.</summary>
    public bool enableCollision
    {
        get => collideValue;
        set
        {
            collideValue = value;
            MarkDirty();
        }
    }

    /// <summary>This object's rigid body (the joint needs one).</summary>
    public Rigidbody? OwnBody => GetComponent<Rigidbody>();

    internal bool Uses(Rigidbody rb) => connected == rb || (World is not null && OwnBody == rb);

    internal void MarkDirty() => dirty = true;

    private Vector3 AutoConnectedAnchor() =>
        connected is not null ? connected.Transform.InverseTransformPoint(AnchorWorld) : AnchorWorld;

    private SceneObject? SceneObjectOrNull()
    {
        try
        {
            return SceneObject;
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }

    /// <summary>The anchor in world space.</summary>
    protected Vector3 AnchorWorld => Transform.TransformPoint(anchorValue);

    /// <summary>The connected anchor in world space.</summary>
    protected Vector3 ConnectedAnchorWorld => connected is not null ? connected.Transform.TransformPoint(connectedAnchorValue) : connectedAnchorValue;

    /// <summary>The primary axis in world space.</summary>
    protected Vector3 AxisWorld => Vector3.Normalize(Transform.TransformDirection(axisValue));

    /// <summary>Called when only the connected anchor moved; rebuilds unless a subclass can move it in place.</summary>
    protected virtual void AnchorMoved() => MarkDirty();

    internal override void OnObjectActivated()
    {
        World = PhysicsWorld.ForCurrent();
        World?.AddJoint(this);
        dirty = true;
    }

    internal override void OnObjectDeactivated()
    {
        Teardown();
        World?.RemoveJoint(this);
        World = null;
    }

    internal override void OnDestroyed() => OnObjectDeactivated();

    internal void PrepareStep(float dt)
    {
        if (dirty)
        {
            Teardown();
            TryBuild();
        }
        if (Built)
            Drive(dt);
    }

    private void TryBuild()
    {
        var own = OwnBody;
        if (World is null || own?.J is null || (connected is not null && connected.J is null))
        {
            if (own is null && !warned)
            {
                warned = true;
                Log.Warning($"{GetType().Name} :: '{Name}' has no rigid body; the joint does nothing");
            }
            return;
        }
        if (autoAnchor)
            connectedAnchorValue = AutoConnectedAnchor();
        dirty = false;
        Build(World.J, own, own.J, connected?.J ?? World.J.NullBody);
        Built = true;
        World.JointVersion++;
        if (!collideValue && connected is not null)
        {
            World.SetJointPair(own, connected, true);
            pairedWith = connected;
        }
    }

    /// <summary>Creates the solver constraints; anchors and axes are read from the current poses.</summary>
    internal abstract void Build(Jitter2.World world, Rigidbody own, RigidBody ownBody, RigidBody connectedBody);

    /// <summary>Per-step work before the world advances: drives, motors, springs.</summary>
    internal virtual void Drive(float dt) { }

    /// <summary>Adds a constraint that <see cref="Teardown"/> removes.</summary>
    internal T Add<T>(Jitter2.World world, RigidBody a, RigidBody b) where T : Constraint, new()
    {
        var c = world.CreateConstraint<T>(a, b);
        Constraints.Add(c);
        return c;
    }

    /// <summary>Removes the joint's constraints; it is rebuilt at the next step.</summary>
    internal void Teardown()
    {
        var w = World;
        if (w is not null)
        {
            foreach (var c in Constraints)
                if (c.IsValid)
                    w.J.Remove(c);
            foreach (var j in JitterJoints)
                j.Remove();
            if (pairedWith is not null && OwnBody is { } own)
                w.SetJointPair(own, pairedWith, false);
        }
        Constraints.Clear();
        JitterJoints.Clear();
        pairedWith = null;
        if (Built && w is not null)
            w.JointVersion++;
        Built = false;
        dirty = true;
        OnTeardown();
    }

    /// <summary>Drops solver references without touching the world (the world is going away).</summary>
    internal void Detach()
    {
        Constraints.Clear();
        JitterJoints.Clear();
        Built = false;
        dirty = true;
        World = null;
        OnTeardown();
    }

    /// <summary>
    /// The bodies this joint's drives move on its own side and on the connected side, gathered for
    /// the current joints: a drive solved against only the two linked bodies is far too soft for
    /// what they carry (a fork slide links a 2 kg fork to a 12 kg frame, but carries the rider too).
    /// A joint to the world (null connected side) counts its own body alone: its drive turns that
    /// body, and the joints pass the turn on.
    /// </summary>
    internal (CarriedBodies own, CarriedBodies? other) CarriedSides(Rigidbody own)
    {
        carriedOwn ??= new CarriedBodies();
        if (World is not null && connected is not null)
            carriedOwn.Gather(World, this, own, connected);
        else
            carriedOwn.Only(own);
        if (connected is null)
            return (carriedOwn, null);
        carriedOther ??= new CarriedBodies();
        if (World is not null)
            carriedOther.Gather(World, this, connected, own);
        return (carriedOwn, carriedOther);
    }

    private CarriedBodies? carriedOwn, carriedOther;

    /// <summary>Forgets references to removed constraints.</summary>
    protected virtual void OnTeardown() { }

    /// <summary>Relative angular velocity of this body against the connected one, rad/s, world axes.</summary>
    protected Vector3 RelativeAngularVelocity()
    {
        var own = OwnBody;
        if (own is null)
            return Vector3.Zero;
        return own.angularVelocity - (connected?.angularVelocity ?? Vector3.Zero);
    }
}
