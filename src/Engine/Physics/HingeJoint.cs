using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;

namespace Kavel.Engine.Physics;

/// <summary>A hinge about <see cref="Joint.axis"/> through <see cref="Joint.anchor"/>, with an optional motor, spring and limits.</summary>
/// <remarks>
/// <see cref="angle"/> is this body's turn about the axis relative to the connected body since
/// the joint was built, in degrees, positive the way <c>Quaternion.CreateFromAxisAngle(axis, +a)</c>
/// turns (about +z: +x toward +y); <see cref="velocity"/> is its rate in degrees per second, and a
/// positive motor target turns the same way. A wheel hinged about +z with a positive target rolls
/// toward −x.
/// </remarks>
public sealed class HingeJoint : Joint
{
    private JointMotor motorValue;
    private JointSpring springValue;
    private JointLimits limitsValue;
    private bool useMotorValue;
    private bool useSpringValue;
    private bool useLimitsValue;
    private BallSocket? ball;
    private HingeAngle? hinge;
    private AngularMotor? motorConstraint;
    private AngularMotor? springConstraint;
    private AngularMotor? damperConstraint;

    /// <summary>A motor speed no hinge reaches (rad/s): a motor driven toward it always gives its full torque.</summary>
    private const float SaturatedSpeed = 1e4f;
    private Quaternion startRelative = Quaternion.Identity;
    private Vector3 axisLocal = Vector3.UnitX;

    /// <summary>The motor (applied while <see cref="useMotor"/> is set).</summary>
    public JointMotor motor
    {
        get => motorValue;
        set
        {
            motorValue = value;
            ApplyMotor();
        }
    }

    /// <summary>Whether the motor drives the hinge.</summary>
    public bool useMotor
    {
        get => useMotorValue;
        set
        {
            useMotorValue = value;
            ApplyMotor();
        }
    }

    /// <summary>The spring (applied while <see cref="useSpring"/> is set).</summary>
    public JointSpring spring
    {
        get => springValue;
        set => springValue = value;
    }

    /// <summary>Whether the spring pulls the hinge toward its target position.</summary>
    public bool useSpring
    {
        get => useSpringValue;
        set => useSpringValue = value;
    }

    /// <summary>Angle limits in degrees (applied while <see cref="useLimits"/> is set).</summary>
    public JointLimits limits
    {
        get => limitsValue;
        set
        {
            limitsValue = value;
            ApplyLimits();
        }
    }

    /// <summary>Whether the limits hold the hinge.</summary>
    public bool useLimits
    {
        get => useLimitsValue;
        set
        {
            useLimitsValue = value;
            ApplyLimits();
        }
    }

    /// <summary>Current hinge angle in degrees (0 when the joint was built).</summary>
    public float angle
    {
        get
        {
            var own = OwnBody;
            if (!Built || own is null)
                return 0f;
            var rel = Relative(own);
            var d = Quaternion.Inverse(startRelative) * rel;
            float twist = 2f * MathF.Atan2(Vector3.Dot(new Vector3(d.X, d.Y, d.Z), axisLocal), d.W);
            twist = MathF.IEEERemainder(twist, 2f * MathF.PI);
            return twist * (180f / MathF.PI);
        }
    }

    /// <summary>Current hinge rate in degrees per second.</summary>
    public float velocity => Built ? Vector3.Dot(RelativeAngularVelocity(), AxisWorld) * (180f / MathF.PI) : 0f;

    internal override void Build(Jitter2.World world, Rigidbody own, RigidBody ownBody, RigidBody connectedBody)
    {
        var axisW = AxisWorld;
        axisLocal = Vector3.Normalize(axis);
        ball = Add<BallSocket>(world, ownBody, connectedBody);
        ball.Initialize(AnchorWorld);
        ball.Anchor2 = ConnectedAnchorWorld;
        hinge = Add<HingeAngle>(world, ownBody, connectedBody);
        hinge.Initialize(axisW, AngularLimit.Full);
        motorConstraint = Add<AngularMotor>(world, ownBody, connectedBody);
        motorConstraint.Initialize(axisW);
        springConstraint = Add<AngularMotor>(world, ownBody, connectedBody);
        springConstraint.Initialize(axisW);
        springConstraint.IsEnabled = false;
        damperConstraint = Add<AngularMotor>(world, ownBody, connectedBody);
        damperConstraint.Initialize(axisW);
        damperConstraint.IsEnabled = false;
        startRelative = Relative(own);
        ApplyLimits();
        ApplyMotor();
    }

    protected override void AnchorMoved()
    {
        if (ball is not null && Built)
            ball.Anchor2 = ConnectedAnchorWorld;
        else
            MarkDirty();
    }

    internal override void Drive(float dt)
    {
        ApplyMotor();
        var own = OwnBody;
        if (!useSpringValue || own is null)
        {
            if (springConstraint is not null)
                springConstraint.IsEnabled = false;
            if (damperConstraint is not null)
                damperConstraint.IsEnabled = false;
            return;
        }
        var n = AxisWorld;
        var (carried, other) = CarriedSides(own);
        float mass = JointDriveMath.AngularMass(carried, other, n, AnchorWorld);
        const float toRad = MathF.PI / 180f;
        float error = MathF.IEEERemainder((springValue.targetPosition - angle) * toRad, 2f * MathF.PI);
        float rate = Vector3.Dot(RelativeAngularVelocity(), n);
        float torque = JointDriveMath.Force(springValue.spring, 0f, float.MaxValue, error, rate, 0f, mass, dt);
        // Both go in through the solver, so it shares them with the contacts and joints of everything
        // the hinge carries (a shock's push on a loaded wheel lifts the frame) instead of kicking the
        // light arm alone: the spring as a motor held at exactly its torque, the damper as a motor
        // that stops the hinge with at most damper × speed, so it can never overshoot.
        springConstraint!.IsEnabled = torque != 0f;
        springConstraint.TargetVelocity = MotorSign * MathF.Sign(torque) * SaturatedSpeed;
        springConstraint.MaximumTorque = MathF.Abs(torque);
        float damping = MathF.Max(0f, springValue.damper) * MathF.Abs(rate);
        damperConstraint!.IsEnabled = damping > 0f && float.IsFinite(damping);
        damperConstraint.TargetVelocity = 0f;
        damperConstraint.MaximumTorque = float.IsFinite(damping) ? damping : 0f;
    }

    protected override void OnTeardown()
    {
        ball = null;
        hinge = null;
        motorConstraint = null;
        springConstraint = null;
        damperConstraint = null;
    }

    private Quaternion Relative(Rigidbody own)
    {
        var conn = connectedBody;
        var qo = own.rotation;
        return conn is null ? qo : Quaternion.Inverse(conn.rotation) * qo;
    }

    private void ApplyMotor()
    {
        if (motorConstraint is null)
            return;
        bool on = useMotorValue && motorValue.force > 0f;
        float target = motorValue.targetVelocity;
        if (on && motorValue.freeSpin)
        {
            // A free-spinning motor only pushes: once the hinge turns at least as fast the target's way, it lets go.
            float v = velocity;
            if (target == 0f || (MathF.Sign(v) == MathF.Sign(target) && MathF.Abs(v) >= MathF.Abs(target)))
                on = false;
        }
        motorConstraint.IsEnabled = on;
        motorConstraint.TargetVelocity = MotorSign * target * (MathF.PI / 180f);
        motorConstraint.MaximumTorque = MathF.Max(0f, motorValue.force);
    }

    private void ApplyLimits()
    {
        if (hinge is null)
            return;
        if (!useLimitsValue)
        {
            hinge.Limit = AngularLimit.Full;
            return;
        }
        float lo = MathF.Min(limitsValue.min, limitsValue.max), hi = MathF.Max(limitsValue.min, limitsValue.max);
        hinge.Limit = LimitSign > 0 ? AngularLimit.FromDegree(lo, hi) : AngularLimit.FromDegree(-hi, -lo);
    }

    // Solver conventions against ours (checked by the hinge tests).
    private const float MotorSign = -1f;
    private const float LimitSign = -1f;
}
