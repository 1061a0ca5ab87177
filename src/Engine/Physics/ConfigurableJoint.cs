using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;

namespace Kavel.Engine.Physics;

/// <summary>
/// A joint whose three linear and three angular axes are each locked, limited or free, with
/// spring-damper drives toward a target position, rotation and velocities.
/// </summary>
/// <remarks>
/// Joint space: x is <see cref="Joint.axis"/>, y is <see cref="secondaryAxis"/> (made square to x)
/// and z = x × y, all fixed to this body as it stood when the joint was built. Linear targets are
/// the offset of this body's anchor from the connected anchor, in joint axes, metres; angular
/// targets are this body's rotation relative to its built pose, in joint axes. The X drive turns
/// about joint x; the YZ drive about joint y and z. Locks and limits are solver constraints; the
/// drives are forces, each clamped by its maximum force.
/// </remarks>
public sealed class ConfigurableJoint : Joint
{
    private Vector3 secondaryValue = Vector3.UnitY;
    private ConfigurableJointMotion xm = ConfigurableJointMotion.Free, ym = ConfigurableJointMotion.Free, zm = ConfigurableJointMotion.Free;
    private ConfigurableJointMotion axm = ConfigurableJointMotion.Free, aym = ConfigurableJointMotion.Free, azm = ConfigurableJointMotion.Free;
    private SoftJointLimit linearLimitValue, lowX, highX, yLimit, zLimit;
    private BallSocket? ball;
    private Quaternion jointFrame = Quaternion.Identity;
    private Quaternion startRelative = Quaternion.Identity;
    private readonly List<(PointOnPlane Plane, int Axis, LinearLimit Limit)> planes = new(3);

    private bool anchorMoved;

    /// <summary>The joint's y axis in this object's local space (made square to <see cref="Joint.axis"/>).</summary>
    public Vector3 secondaryAxis
    {
        get => secondaryValue;
        set
        {
            secondaryValue = value;
            MarkDirty();
        }
    }

    /// <summary>Motion along joint x.</summary>
    public ConfigurableJointMotion xMotion { get => xm; set { xm = value; MarkDirty(); } }

    /// <summary>Motion along joint y.</summary>
    public ConfigurableJointMotion yMotion { get => ym; set { ym = value; MarkDirty(); } }

    /// <summary>Motion along joint z.</summary>
    public ConfigurableJointMotion zMotion { get => zm; set { zm = value; MarkDirty(); } }

    /// <summary>Rotation about joint x.</summary>
    public ConfigurableJointMotion angularXMotion { get => axm; set { axm = value; MarkDirty(); } }

    /// <summary>Rotation about joint y.</summary>
    public ConfigurableJointMotion angularYMotion { get => aym; set { aym = value; MarkDirty(); } }

    /// <summary>Rotation about joint z.</summary>
    public ConfigurableJointMotion angularZMotion { get => azm; set { azm = value; MarkDirty(); } }

    /// <summary>Distance (metres) each limited linear axis may move either way from the connected anchor.</summary>
    public SoftJointLimit linearLimit { get => linearLimitValue; set { linearLimitValue = value; MarkDirty(); } }

    /// <summary>Lowest angle about joint x, degrees.</summary>
    public SoftJointLimit lowAngularXLimit { get => lowX; set { lowX = value; MarkDirty(); } }

    /// <summary>Highest angle about joint x, degrees.</summary>
    public SoftJointLimit highAngularXLimit { get => highX; set { highX = value; MarkDirty(); } }

    /// <summary>Angle either way about joint y, degrees.</summary>
    public SoftJointLimit angularYLimit { get => yLimit; set { yLimit = value; MarkDirty(); } }

    /// <summary>Angle either way about joint z, degrees.</summary>
    public SoftJointLimit angularZLimit { get => zLimit; set { zLimit = value; MarkDirty(); } }

    /// <summary>Drive along joint x.</summary>
    public JointDrive xDrive { get; set; } = new();

    /// <summary>Drive along joint y.</summary>
    public JointDrive yDrive { get; set; } = new();

    /// <summary>Drive along joint z.</summary>
    public JointDrive zDrive { get; set; } = new();

    /// <summary>Drive about joint x.</summary>
    public JointDrive angularXDrive { get; set; } = new();

    /// <summary>Drive about joint y and z.</summary>
    public JointDrive angularYZDrive { get; set; } = new();

    /// <summary>Target offset of the anchor from the connected anchor, joint axes, metres.</summary>
    public Vector3 targetPosition { get; set; }

    /// <summary>Target relative velocity of the anchors, joint axes, m/s.</summary>
    public Vector3 targetVelocity { get; set; }

    /// <summary>Target rotation of this body relative to its built pose, in joint space.</summary>
    public Quaternion targetRotation { get; set; } = Quaternion.Identity;

    /// <summary>Target angular velocity of this body relative to the connected one, joint axes, rad/s.</summary>
    public Vector3 targetAngularVelocity { get; set; }

    /// <summary>This body's rotation relative to its built pose, in joint space (identity before the joint is built).</summary>
    public Quaternion currentRotation
    {
        get
        {
            var own = OwnBody;
            if (!Built || own is null)
                return Quaternion.Identity;
            var d = Quaternion.Inverse(startRelative) * Relative(own);
            return Quaternion.Normalize(Quaternion.Inverse(jointFrame) * d * jointFrame);
        }
    }

    internal override void Build(Jitter2.World world, Rigidbody own, RigidBody ownBody, RigidBody connectedBody)
    {
        var x = Vector3.Normalize(axis);
        var z = Vector3.Cross(x, secondaryValue);
        if (z.LengthSquared() < 1e-9f)
            z = Vector3.Cross(x, MathF.Abs(x.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX);
        z = Vector3.Normalize(z);
        var y = Vector3.Cross(z, x);
        jointFrame = Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(new Matrix4x4(
            x.X, x.Y, x.Z, 0, y.X, y.Y, y.Z, 0, z.X, z.Y, z.Z, 0, 0, 0, 0, 1)));
        startRelative = Relative(own);

        var a = AnchorWorld;
        var c = ConnectedAnchorWorld;
        var rot = own.rotation;
        var axesW = new[] { Vector3.Transform(x, rot), Vector3.Transform(y, rot), Vector3.Transform(z, rot) };
        var motions = new[] { xm, ym, zm };
        planes.Clear();
        anchorMoved = false;
        ball = null;
        if (xm == ConfigurableJointMotion.Locked && ym == ConfigurableJointMotion.Locked && zm == ConfigurableJointMotion.Locked)
        {
            ball = Add<BallSocket>(world, ownBody, connectedBody);
            ball.Initialize(a);
            ball.Anchor2 = c;
        }
        else
        {
            for (int i = 0; i < 3; i++)
            {
                if (motions[i] == ConfigurableJointMotion.Free)
                    continue;
                float l = MathF.Abs(linearLimitValue.limit);
                var limit = motions[i] == ConfigurableJointMotion.Locked ? LinearLimit.Fixed : LinearLimit.FromMinMax(-l, l);
                var plane = Add<PointOnPlane>(world, ownBody, connectedBody);
                plane.Initialize(axesW[i], a, c, limit);
                planes.Add((plane, i, limit));
            }
        }

        BuildAngular(world, ownBody, connectedBody, axesW);
    }

    private void BuildAngular(Jitter2.World world, RigidBody ownBody, RigidBody connectedBody, Vector3[] axesW)
    {
        var motions = new[] { axm, aym, azm };
        int locked = 0, open = -1;
        for (int i = 0; i < 3; i++)
        {
            if (motions[i] == ConfigurableJointMotion.Locked)
                locked++;
            else
                open = i;
        }
        if (locked == 3)
        {
            Add<FixedAngle>(world, ownBody, connectedBody).Initialize();
            return;
        }
        if (locked == 2)
        {
            // One axis turns: a hinge about it.
            Add<HingeAngle>(world, ownBody, connectedBody).Initialize(axesW[open], AngleLimit(open));
            return;
        }
        for (int i = 0; i < 3; i++)
            if (motions[i] == ConfigurableJointMotion.Locked)
                Add<TwistAngle>(world, ownBody, connectedBody).Initialize(axesW[i], axesW[i], AngularLimit.Fixed);
        if (axm == ConfigurableJointMotion.Limited)
            Add<TwistAngle>(world, ownBody, connectedBody).Initialize(axesW[0], axesW[0], AngleLimit(0));
        if (aym == ConfigurableJointMotion.Limited || azm == ConfigurableJointMotion.Limited)
        {
            // One cone holds the swing of joint x; it takes the tighter of the y and z limits.
            float swing = MathF.Min(aym == ConfigurableJointMotion.Limited ? MathF.Abs(yLimit.limit) : 180f,
                                    azm == ConfigurableJointMotion.Limited ? MathF.Abs(zLimit.limit) : 180f);
            Add<ConeLimit>(world, ownBody, connectedBody).Initialize(axesW[0], AngularLimit.FromDegree(0f, MathF.Max(swing, 0.01f)));
        }
    }

    /// <summary>The solver limit of one angular axis: free turns fully; x uses its low and high limits, y and z ± theirs.</summary>
    private AngularLimit AngleLimit(int axis)
    {
        var motion = axis == 0 ? axm : axis == 1 ? aym : azm;
        if (motion != ConfigurableJointMotion.Limited)
            return AngularLimit.Full;
        if (axis == 0)
        {
            // The solver measures the angle the other way round from this joint's rotations.
            float lo = MathF.Min(lowX.limit, highX.limit), hi = MathF.Max(lowX.limit, highX.limit);
            return AngularLimit.FromDegree(-hi, -lo);
        }
        float l = MathF.Abs(axis == 1 ? yLimit.limit : zLimit.limit);
        return AngularLimit.FromDegree(-l, l);
    }

    protected override void AnchorMoved()
    {
        if (!Built)
            MarkDirty();
        else if (ball is not null)
            ball.Anchor2 = ConnectedAnchorWorld;
        else
            anchorMoved = planes.Count > 0;
    }

    internal override void Drive(float dt)
    {
        var own = OwnBody;
        if (own is null)
            return;
        var other = connectedBody;
        if (ball is not null)
            ball.Anchor2 = ConnectedAnchorWorld;
        if (anchorMoved)
            MovePlanes(own);
        DriveLinear(own, other, dt);
        DriveAngular(own, other, dt);
    }

    private void DriveLinear(Rigidbody own, Rigidbody? other, float dt)
    {
        if (!Active(xDrive) && !Active(yDrive) && !Active(zDrive))
            return;
        var pa = AnchorWorld;
        var pb = ConnectedAnchorWorld;
        var frame = own.rotation * jointFrame;
        var ra = pa - own.worldCenterOfMass;
        var rb = other is null ? Vector3.Zero : pb - other.worldCenterOfMass;
        var relVel = own.GetPointVelocity(pa) - (other?.GetPointVelocity(pb) ?? Vector3.Zero);
        var offset = pa - pb;
        var (carried, carriedOther) = CarriedSides(own);
        var force = Vector3.Zero;
        for (int i = 0; i < 3; i++)
        {
            var motion = i == 0 ? xm : i == 1 ? ym : zm;
            var drive = i == 0 ? xDrive : i == 1 ? yDrive : zDrive;
            if (motion == ConfigurableJointMotion.Locked || !Active(drive))
                continue;
            var n = Vector3.Transform(Axis(i), frame);
            float bodyMass = JointDriveMath.LinearMass(carried, pa, carriedOther, pb, n);
            float mass = drive.useAcceleration ? 1f : bodyMass;
            float error = Component(targetPosition, i) - Vector3.Dot(offset, n);
            float f = JointDriveMath.Force(drive.positionSpring, drive.positionDamper, drive.maximumForce, error,
                Vector3.Dot(relVel, n), Component(targetVelocity, i), mass, dt);
            if (drive.useAcceleration)
                f *= bodyMass;
            force += n * f;
        }
        if (force != Vector3.Zero)
            JointDriveMath.ApplyForce(own, ra, other, rb, force, dt);
    }

    private void DriveAngular(Rigidbody own, Rigidbody? other, float dt)
    {
        bool xOn = axm != ConfigurableJointMotion.Locked && Active(angularXDrive);
        bool yzOn = (aym != ConfigurableJointMotion.Locked || azm != ConfigurableJointMotion.Locked) && Active(angularYZDrive);
        if (!xOn && !yzOn)
            return;
        // The joint frame as the connected body carries it: targets are held relative to that.
        var connRot = other?.rotation ?? Quaternion.Identity;
        var frame = Quaternion.Normalize(connRot * startRelative * jointFrame);
        var current = currentRotation;
        var error = JointDriveMath.RotationVector(Quaternion.Normalize(targetRotation * Quaternion.Inverse(current)));
        var w = RelativeAngularVelocity();
        var torque = Vector3.Zero;
        var (carried, carriedOther) = CarriedSides(own);
        // Pinned anchors swing each side about the joint point; a free one turns it about its centre.
        Vector3? pivot = xm == ConfigurableJointMotion.Locked && ym == ConfigurableJointMotion.Locked && zm == ConfigurableJointMotion.Locked
            ? AnchorWorld : null;
        for (int i = 0; i < 3; i++)
        {
            var motion = i == 0 ? axm : i == 1 ? aym : azm;
            if (motion == ConfigurableJointMotion.Locked || (i == 0 ? !xOn : !yzOn))
                continue;
            var drive = i == 0 ? angularXDrive : angularYZDrive;
            var n = Vector3.Transform(Axis(i), frame);
            float bodyMass = JointDriveMath.AngularMass(carried, carriedOther, n, pivot);
            float mass = drive.useAcceleration ? 1f : bodyMass;
            float t = JointDriveMath.Force(drive.positionSpring, drive.positionDamper, drive.maximumForce,
                Component(error, i), Vector3.Dot(w, n), Component(targetAngularVelocity, i), mass, dt);
            if (drive.useAcceleration)
                t *= bodyMass;
            torque += n * t;
        }
        if (torque != Vector3.Zero)
            JointDriveMath.ApplyTorque(own, other, torque, dt);
    }

    /// <summary>Re-seats the axis constraints on the moved connected anchor (the same constraints, nothing rebuilt).</summary>
    private void MovePlanes(Rigidbody own)
    {
        anchorMoved = false;
        var frame = own.rotation * jointFrame;
        var a = AnchorWorld;
        var c = ConnectedAnchorWorld;
        foreach (var (plane, axisIndex, limit) in planes)
            plane.Initialize(Vector3.Transform(Axis(axisIndex), frame), a, c, limit);
    }

    protected override void OnTeardown()
    {
        ball = null;
        planes.Clear();
    }

    private Quaternion Relative(Rigidbody own)
    {
        var conn = connectedBody;
        return conn is null ? own.rotation : Quaternion.Inverse(conn.rotation) * own.rotation;
    }

    private static bool Active(JointDrive d) => d.positionSpring > 0f || d.positionDamper > 0f;

    private static Vector3 Axis(int i) => i == 0 ? Vector3.UnitX : i == 1 ? Vector3.UnitY : Vector3.UnitZ;

    private static float Component(Vector3 v, int i) => i == 0 ? v.X : i == 1 ? v.Y : v.Z;
}
