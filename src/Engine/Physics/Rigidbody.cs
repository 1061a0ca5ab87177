using System.Numerics;
using System.Runtime.Serialization;
using Jitter2.Dynamics;

namespace Kavel.Engine.Physics;

/// <summary>A simulated body: its scene object's transform follows it after every physics step.</summary>
/// <remarks>
/// Colliders on the object and below it (down to the next rigid body) make its shape. Values are
/// world-space unless named relative; velocities in m/s and rad/s; <see cref="centerOfMass"/> is
/// in the body's local frame. Moving the transform by hand teleports the body at the next step.
/// Forces and accelerations act over the next physics step; impulses and velocity changes at once.
/// Gameplay bodies never sleep.
/// </remarks>
public sealed partial class Rigidbody : Component
{
    private float massValue = 1f;
    private float dragValue;
    private float angularDragValue = 0.05f;
    private float maxAngularVelocityValue = 7f;
    private bool kinematicValue;
    private bool gravityValue = true;
    private bool detectValue = true;
    private RigidbodyConstraints constraintsValue;
    private Vector3 comValue;
    private bool autoCom = true;
    private Vector3 heldVelocity, heldAngularVelocity;
    private int solverIterationsValue = Physics.defaultSolverIterations;
    private int solverVelocityIterationsValue = Physics.defaultSolverVelocityIterations;

    private static int nextId;
    internal readonly int Id = Interlocked.Increment(ref nextId);
    internal RigidBody? J;
    internal Vector3 PreStepVelocity;
    internal PhysicsWorld? World;
    internal readonly List<Collider> Colliders = new(2);
    internal Vector3 PendingForce;
    internal Vector3 PendingTorque;
    internal bool HasMoveTarget;
    internal Vector3 MoveTargetPosition;
    internal bool HasMoveRotation;
    internal Quaternion MoveTargetRotation;
    internal Vector3 PrevPosition, CurrPosition;
    internal Quaternion PrevRotation = Quaternion.Identity, CurrRotation = Quaternion.Identity;
    internal Vector3 WrittenPosition;
    internal Quaternion WrittenRotation = Quaternion.Identity;
    internal int Depth;
    // A pose game code gave the transform since the last step, kept through interpolated drawing until the step reads it.
    internal bool HeldMove;
    internal bool ReportedNonFinite;
    internal Vector3 HeldPosition;
    internal Quaternion HeldRotation;

    /// <summary>Mass in kilograms (above zero).</summary>
    [Scenes.AuthoredRange(0, Scenes.AuthoredRangeAttribute.MaxMass)]
    public float mass
    {
        get => massValue;
        set
        {
            if (!float.IsFinite(value))
                return;
            massValue = value > 1e-7f ? value : 1e-7f;
            World?.UpdateMass(this);
        }
    }

    /// <summary>Linear drag: the velocity shrinks by the factor 1 / (1 + drag × dt) each step.</summary>
    public float drag
    {
        get => dragValue;
        set => dragValue = float.IsFinite(value) ? MathF.Max(0, value) : dragValue;
    }

    /// <summary>Angular drag, applied like <see cref="drag"/> to the angular velocity.</summary>
    public float angularDrag
    {
        get => angularDragValue;
        set => angularDragValue = float.IsFinite(value) ? MathF.Max(0, value) : angularDragValue;
    }

    /// <summary>Largest angular speed in rad/s; faster spin is clamped before each step.</summary>
    public float maxAngularVelocity
    {
        get => maxAngularVelocityValue;
        set => maxAngularVelocityValue = float.IsNaN(value) ? maxAngularVelocityValue : MathF.Max(0, value);
    }

    /// <summary>A kinematic body is moved by game code (<see cref="MovePosition"/>) and pushes dynamic bodies without being pushed.</summary>
    public bool isKinematic
    {
        get => kinematicValue;
        set
        {
            if (kinematicValue == value)
                return;
            kinematicValue = value;
            if (J is not null)
            {
                J.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
                // Velocities set while kinematic are kept for the moment the body is released.
                J.Velocity = value ? Vector3.Zero : Mask(heldVelocity, constraintsValue, linear: true);
                J.AngularVelocity = value ? Vector3.Zero : Mask(heldAngularVelocity, constraintsValue, linear: false);
                J.AffectedByGravity = gravityValue && !value;
            }
            heldVelocity = heldAngularVelocity = Vector3.Zero;
        }
    }

    /// <summary>Whether world gravity (<see cref="Physics.gravity"/>) pulls the body.</summary>
    public bool useGravity
    {
        get => gravityValue;
        set
        {
            gravityValue = value;
            if (J is not null)
                J.AffectedByGravity = value && !kinematicValue;
        }
    }

    /// <summary>Whether the body's colliders collide and report at all.</summary>
    public bool detectCollisions
    {
        get => detectValue;
        set
        {
            if (detectValue == value)
                return;
            detectValue = value;
            J?.ClearContactCache();
        }
    }

    /// <summary>World axes the body may not move along or turn about.</summary>
    public RigidbodyConstraints constraints
    {
        get => constraintsValue;
        set
        {
            constraintsValue = value;
            if (J is not null)
                J.AllowedMotion = ToMotionAxes(value);
        }
    }

    /// <summary>Whether the transform is blended between physics steps.</summary>
    public RigidbodyInterpolation interpolation { get; set; }

    /// <summary>Position solver iterations this body asks for (the world runs the largest request).</summary>
    public int solverIterations
    {
        get => solverIterationsValue;
        set => solverIterationsValue = Math.Clamp(value, 1, 255);
    }

    /// <summary>Velocity solver iterations this body asks for (the world runs the largest request).</summary>
    public int solverVelocityIterations
    {
        get => solverVelocityIterationsValue;
        set => solverVelocityIterationsValue = Math.Clamp(value, 0, 255);
    }

    /// <summary>Centre of mass in the body's local frame; computed from the solid colliders until set.</summary>
    [IgnoreDataMember]
    public Vector3 centerOfMass
    {
        get => comValue;
        set
        {
            var origin = position;
            autoCom = false;
            comValue = value;
            World?.RebuildBody(this, origin);
        }
    }

    /// <summary>The centre of mass in world space.</summary>
    public Vector3 worldCenterOfMass => J is not null ? (Vector3)J.Position : Transform.TransformPoint(comValue);

    /// <summary>Linear velocity in m/s, world space.</summary>
    [IgnoreDataMember]
    public Vector3 velocity
    {
        get => J is null ? Vector3.Zero : kinematicValue ? heldVelocity : J.Velocity;
        set
        {
            if (!IsFinite(value))
                return;
            if (kinematicValue)
                heldVelocity = value;
            else if (J is not null)
                J.Velocity = Mask(value, constraintsValue, linear: true);
        }
    }

    /// <summary>Angular velocity in rad/s about world axes.</summary>
    [IgnoreDataMember]
    public Vector3 angularVelocity
    {
        get => J is null ? Vector3.Zero : kinematicValue ? heldAngularVelocity : J.AngularVelocity;
        set
        {
            if (!IsFinite(value))
                return;
            if (kinematicValue)
                heldAngularVelocity = value;
            else if (J is not null)
                J.AngularVelocity = Mask(value, constraintsValue, linear: false);
        }
    }

    /// <summary>World position of the body's origin (its transform position). Setting it teleports the body.</summary>
    [IgnoreDataMember]
    public Vector3 position
    {
        get => J is null ? Transform.Position : (Vector3)J.Position - Vector3.Transform(comValue, (Quaternion)J.Orientation);
        set
        {
            if (!IsFinite(value))
                return;
            if (J is null)
            {
                Transform.Position = value;
                return;
            }
            J.Position = value + Vector3.Transform(comValue, (Quaternion)J.Orientation);
            HasMoveTarget = false;
            World!.WritePose(this, snap: true);
        }
    }

    /// <summary>World rotation of the body. Setting it teleports the body.</summary>
    [IgnoreDataMember]
    public Quaternion rotation
    {
        get => J is null ? Transform.Rotation : J.Orientation;
        set
        {
            if (!IsFinite(value))
                return;
            if (J is null)
            {
                Transform.Rotation = value;
                return;
            }
            var origin = position;
            var q = Quaternion.Normalize(value);
            J.Orientation = q;
            J.Position = origin + Vector3.Transform(comValue, q);
            HasMoveRotation = false;
            World!.WritePose(this, snap: true);
        }
    }

    /// <summary>Inverse of the world inertia tensor applied to <paramref name="torque"/>: the angular acceleration it gives.</summary>
    internal Vector3 ApplyInverseInertia(Vector3 torque)
    {
        if (J is null || kinematicValue)
            return Vector3.Zero;
        var t = (Jitter2.LinearMath.JVector)torque;
        return Jitter2.LinearMath.JVector.Transform(t, J.Data.InverseInertiaWorld);
    }

    internal float InverseMass => J is null || kinematicValue ? 0f : 1f / massValue;

    internal bool AutoCenterOfMass => autoCom;

    internal void SetComputedCenterOfMass(Vector3 com) => comValue = com;

    /// <summary>Recomputes the centre of mass from the solid colliders.</summary>
    public void ResetCenterOfMass()
    {
        var origin = position;
        autoCom = true;
        World?.RebuildBody(this, origin);
    }

    /// <summary>Recomputes the inertia tensor from the solid colliders and the mass.</summary>
    public void ResetInertiaTensor() => World?.UpdateMass(this);

    /// <summary>Bodies never sleep; kept so game code reads as it would elsewhere.</summary>
    public void WakeUp() { }

    /// <summary>Always false: gameplay bodies never sleep.</summary>
    public bool IsSleeping() => false;

    /// <summary>Velocity of the body at a world point (linear plus the turn about the centre of mass).</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) =>
        velocity + Vector3.Cross(angularVelocity, worldPoint - worldCenterOfMass);

    internal override void OnObjectActivated() => PhysicsWorld.ForCurrent()?.AddBody(this);

    internal override void OnObjectDeactivated() => World?.RemoveBody(this);

    internal override void OnDestroyed() => World?.RemoveBody(this);

    private static bool IsFinite(Quaternion q) =>
        float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W) && q.LengthSquared() > 1e-12f;

    internal static MotionAxes ToMotionAxes(RigidbodyConstraints c)
    {
        var m = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) m &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) m &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) m &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) m &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) m &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) m &= ~MotionAxes.AngularZ;
        return m;
    }

    internal static Vector3 Mask(Vector3 v, RigidbodyConstraints c, bool linear)
    {
        int shift = linear ? 0 : 3;
        if (((int)c & (2 << shift)) != 0) v.X = 0;
        if (((int)c & (4 << shift)) != 0) v.Y = 0;
        if (((int)c & (8 << shift)) != 0) v.Z = 0;
        return v;
    }
}
