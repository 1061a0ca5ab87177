/*
 * Exercises the engine's hinge, configurable, spring and fixed joints in short simulations and
 * checks where the bodies end up. A test builds bodies with the static helpers of PhysicsRig, adds
 * a joint component and sets it up, steps the rig, then asserts on angles, speeds or positions.
 * Gravity is off unless a test sets it, so a body moves only through its joint or the velocity it
 * was given. Wheel and Slider build the two set-ups that several tests share. Many of the accepted
 * ranges follow from the masses, forces and times used, so changing one of those means working out
 * its range again.
 */
using System.Numerics;
using Kavel.Engine.Physics;
using Phys = Kavel.Engine.Physics.Physics;

namespace Kavel.Engine.Tests.Physics;

public sealed class JointTests : IDisposable
{
    private readonly PhysicsRig rig = new();

    /// <summary>
    /// The field initializer has already built the rig when this body runs. That order matters,
    /// because a new runtime puts gravity back to its default and would undo the zero set here.
    /// </summary>
    public JointTests() => Phys.gravity = Vector3.Zero;

    public void Dispose() => rig.Dispose();

    /// <summary>A wheel (1 kg, radius 0.3) hinged about world z to a heavy frame held by the world.</summary>
    private static (Rigidbody Wheel, HingeJoint Hinge) Wheel()
    {
        var frame = PhysicsRig.Box("frame", Vector3.Zero, new Vector3(1, 0.2f, 0.2f), mass: 50f);
        frame.isKinematic = true;
        var wheel = PhysicsRig.Sphere("wheel", new Vector3(1, 0, 0), 0.3f, mass: 1f);
        // The cap is in rad/s and must stay above the fastest motor target: 720°/s is about 12.6
        // rad/s.
        wheel.maxAngularVelocity = 500f;
        var hinge = wheel.SceneObject.AddComponent<HingeJoint>();
        hinge.axis = Vector3.UnitZ;
        hinge.connectedBody = frame;
        return (wheel, hinge);
    }

    [Theory]
    [InlineData(50f, 360f)]
    [InlineData(50f, -720f)]
    public void HingeMotor_ReachesTargetSpeed_GivenEnoughForce(float force, float target)
    {
        var (wheel, hinge) = Wheel();
        hinge.useMotor = true;
        hinge.motor = new JointMotor { force = force, targetVelocity = target };
        rig.Seconds(1f);
        // The margin is 2 % of the target's size. Abs keeps the lower bound below the upper one
        // for a negative target: −720 gives −734.4 to −705.6.
        Assert.InRange(hinge.velocity, target - MathF.Abs(target) * 0.02f, target + MathF.Abs(target) * 0.02f);
        // The frame is kinematic and at rest and the axis is world z, so the wheel's own spin,
        // turned from rad/s into degrees, must agree with the speed that the hinge reports.
        Assert.InRange(wheel.angularVelocity.Z * 180f / MathF.PI, target - MathF.Abs(target) * 0.02f, target + MathF.Abs(target) * 0.02f);
    }

    [Fact]
    public void HingeMotor_FallsShort_WithTooLittleForce()
    {
        // I = 0.4 · 1 · 0.3² = 0.036 kg·m²; 0.01 N·m for 1 s gives at most 0.28 rad/s ≈ 16°/s.
        var (_, hinge) = Wheel();
        hinge.useMotor = true;
        hinge.motor = new JointMotor { force = 0.01f, targetVelocity = 720f };
        rig.Seconds(1f);
        // The lower bound matters too: it shows that the weak motor did push, and that the hinge
        // was not simply stuck.
        Assert.InRange(hinge.velocity, 5f, 25f);
    }

    [Fact]
    public void HingeMotor_FreeSpin_DoesNotBrakeAFasterWheel()
    {
        var (wheel, hinge) = Wheel();
        hinge.useMotor = true;
        hinge.motor = new JointMotor { force = 100f, targetVelocity = 90f, freeSpin = true };
        wheel.angularVelocity = new Vector3(0, 0, 10f); // ≈ 573°/s, faster than the target
        rig.Seconds(0.5f);
        // A loss from 573 to 500°/s is tolerated, but a braking motor would have brought the wheel
        // near 90.
        Assert.True(hinge.velocity > 500f, $"braked to {hinge.velocity}");
        // The same force with freeSpin off now slows the wheel to 90°/s. This shows that the motor
        // was strong enough to brake in the first half and held back only because of the flag.
        hinge.motor = new JointMotor { force = 100f, targetVelocity = 90f, freeSpin = false };
        rig.Seconds(0.5f);
        Assert.InRange(hinge.velocity, 85f, 95f);
    }

    [Fact]
    public void HingeAngle_TracksTheTurn_AndLimitsStopIt()
    {
        var (wheel, hinge) = Wheel();
        wheel.angularVelocity = new Vector3(0, 0, MathF.PI / 2f); // 90°/s
        rig.Seconds(0.5f);
        // 90°/s for half a second is 45°, with 2° allowed either way.
        Assert.InRange(hinge.angle, 43f, 47f);
        // The limits go on while the hinge stands near 45°, inside −10 to 60, so the joint starts
        // within its range and has to stop a turn, not correct a pose.
        hinge.limits = new JointLimits { min = -10f, max = 60f };
        hinge.useLimits = true;
        // At 180°/s the wheel would turn another 180° in the second that follows, so ending near
        // 60° can only come from the upper limit.
        wheel.angularVelocity = new Vector3(0, 0, MathF.PI);
        rig.Seconds(1f);
        Assert.InRange(hinge.angle, 55f, 62f);
        // The wheel spins about its own centre, so stopping it at the limit must not push that
        // centre off the axle.
        Assert.InRange(Vector3.Distance(wheel.position, new Vector3(1, 0, 0)), 0f, 0.01f);
    }

    [Fact]
    public void HingeSpring_PullsTowardItsTargetAngle()
    {
        var (_, hinge) = Wheel();
        hinge.useSpring = true;
        hinge.spring = new JointSpring { spring = 5f, damper = 0.5f, targetPosition = 30f };
        rig.Seconds(3f);
        Assert.InRange(hinge.angle, 28f, 32f);
        // A low speed tells a wheel that has settled at 30° from one that is just swinging through
        // it.
        Assert.InRange(hinge.velocity, -2f, 2f);
    }

    /// <summary>
    /// Builds a 2 kg sphere at the origin that can move only in the x–y plane: z and the three
    /// rotations are locked, while x and y keep the joint's default motion until a test changes
    /// them. A null anchorBody ties the joint to the world.
    /// </summary>
    private static (Rigidbody Mass, ConfigurableJoint Joint) Slider(Rigidbody? anchorBody)
    {
        var m = PhysicsRig.Sphere("mass", new Vector3(0, 0, 0), 0.2f, mass: 2f);
        var j = m.SceneObject.AddComponent<ConfigurableJoint>();
        j.connectedBody = anchorBody;
        j.zMotion = ConfigurableJointMotion.Locked;
        j.angularXMotion = ConfigurableJointMotion.Locked;
        j.angularYMotion = ConfigurableJointMotion.Locked;
        j.angularZMotion = ConfigurableJointMotion.Locked;
        return (m, j);
    }

    [Fact]
    public void ConfigurableLinearDrive_SettlesAtItsTarget()
    {
        var (m, j) = Slider(null);
        // With 2 kg, a spring of 400 and a damper of 40 the motion is slightly underdamped
        // (critical would be about 57), and its swing dies away as e^(−10t). Three seconds
        // therefore leave nothing measurable of it.
        var drive = new JointDrive { positionSpring = 400f, positionDamper = 40f };
        j.xDrive = drive;
        j.yDrive = drive;
        // A positive target moves the joint's own body in the positive direction, as the unequal,
        // opposite-signed x and y values check below.
        j.targetPosition = new Vector3(0.5f, -0.25f, 0);
        rig.Seconds(3f);
        Assert.InRange(m.position.X, 0.49f, 0.51f);
        Assert.InRange(m.position.Y, -0.26f, -0.24f);
        Assert.InRange(m.position.Z, -0.001f, 0.001f);
        Assert.True(m.velocity.Length() < 0.01f);
    }

    [Fact]
    public void ConfigurableJoint_MovingTheConnectedAnchor_DragsTheBody()
    {
        var frame = PhysicsRig.Box("frame", Vector3.Zero, Vector3.One, mass: 100f);
        frame.isKinematic = true;
        var (m, j) = Slider(frame);
        j.xDrive = j.yDrive = new JointDrive { positionSpring = 2000f, positionDamper = 100f };
        // The joint runs for two steps first, so that the anchor is moved on a live joint and not
        // as part of its set-up.
        rig.Steps(2);
        j.connectedAnchor = new Vector3(0.3f, 0.2f, 0);
        rig.Seconds(2f);
        // The drive's target was left alone, so the body comes to rest where the two anchors meet,
        // at the new point (0.3, 0.2).
        Assert.InRange(m.position.X, 0.28f, 0.32f);
        Assert.InRange(m.position.Y, 0.18f, 0.22f);
    }

    [Fact]
    public void MovingTheConnectedAnchor_OfALimitedAxis_KeepsTheLimitAroundTheNewPoint()
    {
        var frame = PhysicsRig.Box("frame", Vector3.Zero, Vector3.One, mass: 100f);
        frame.isKinematic = true;
        var (m, j) = Slider(frame);
        j.xMotion = ConfigurableJointMotion.Limited;
        j.yMotion = ConfigurableJointMotion.Locked;
        j.linearLimit = new SoftJointLimit { limit = 0.1f };
        // Sideways gravity presses the mass against the low end of its ±0.1 m travel, so its x
        // position shows where the limit is.
        Phys.gravity = new Vector3(-9.81f, 0, 0);
        rig.Seconds(0.5f);
        Assert.InRange(m.position.X, -0.11f, -0.09f);
        for (int i = 1; i <= 50; i++)
        {
            // The anchor moves 1 cm in x and 4 mm in y per step and ends at (0.5, 0.2). The mass
            // should trail it by the 0.1 m limit in x, at 0.4, and follow it exactly on the locked
            // y axis.
            j.connectedAnchor = new Vector3(0.01f * i, 0.004f * i, 0);
            rig.Steps(1);
        }
        rig.Seconds(0.5f);
        Assert.InRange(m.position.X, 0.5f - 0.11f, 0.5f - 0.09f);
        Assert.InRange(m.position.Y, 0.19f, 0.21f);
    }

    [Fact]
    public void ConfigurableDrive_MaximumForce_ClampsTheDrive()
    {
        var (m, j) = Slider(null);
        j.xDrive = new JointDrive { positionSpring = 1e6f, positionDamper = 1e4f, maximumForce = 2f };
        // Ten metres away, the spring alone would ask for 10 million newtons, so the clamp decides
        // the force for the whole run.
        j.targetPosition = new Vector3(10f, 0, 0);
        rig.Seconds(1f);
        // 2 N on 2 kg: 1 m/s² for 1 s → 0.5 m at most.
        Assert.InRange(m.position.X, 0.4f, 0.55f);
    }

    [Fact]
    public void AngularDamperDrive_SpinsAtTheTargetAngularVelocity()
    {
        var body = PhysicsRig.Box("bike", Vector3.Zero, new Vector3(2, 0.5f, 0.3f), mass: 20f);
        var j = body.SceneObject.AddComponent<ConfigurableJoint>();
        j.xMotion = j.yMotion = j.zMotion = ConfigurableJointMotion.Locked;
        // With no spring the drive has no angle to hold and acts on speed alone. The box's inertia
        // about z is about 7 kg·m², so a damper of 300 closes the gap in a few hundredths of a
        // second, far inside the 2 s run.
        j.angularYZDrive = new JointDrive { positionSpring = 0f, positionDamper = 300f };
        j.targetAngularVelocity = new Vector3(0, 0, 3f);
        rig.Seconds(2f);
        Assert.InRange(body.angularVelocity.Z, 2.85f, 3.05f);
        Assert.InRange(body.angularVelocity.X, -0.05f, 0.05f);
    }

    [Fact]
    public void AngularSpringDrive_HoldsTargetRotation()
    {
        var body = PhysicsRig.Box("spin", Vector3.Zero, new Vector3(1, 0.2f, 0.2f), mass: 5f);
        var j = body.SceneObject.AddComponent<ConfigurableJoint>();
        // The axis and secondary axis define the joint's own x and y, which here are world y and
        // z. The drive, the locks and the target rotation are read in that frame, so the target's
        // UnitX below means world y.
        j.axis = Vector3.UnitY;
        j.secondaryAxis = Vector3.UnitZ;
        j.xMotion = j.yMotion = j.zMotion = ConfigurableJointMotion.Locked;
        j.angularYMotion = j.angularZMotion = ConfigurableJointMotion.Locked;
        j.angularXDrive = new JointDrive { positionSpring = float.PositiveInfinity, positionDamper = 50000f };
        j.targetRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        rig.Seconds(1f);
        // Joint x is world y here: a quarter turn about y sends the box's long axis from +x to −z.
        var right = Vector3.Transform(Vector3.UnitX, body.rotation);
        // A dot product above 0.99 allows an error of about 8°.
        Assert.True(Vector3.Dot(right, -Vector3.UnitZ) > 0.99f, $"long axis {right}");
    }

    [Fact]
    public void Hinge_ReconnectedAtRunTime_TurnsAboutItsNewPartner()
    {
        var (wheel, hinge) = Wheel();
        var other = PhysicsRig.Box("other", new Vector3(5, 0, 0), Vector3.One, mass: 1f);
        hinge.connectedBody = other;
        // One step lets the new connection take effect before the box is set moving.
        rig.Steps(1);
        other.velocity = new Vector3(0, 2, 0);
        rig.Seconds(0.5f);
        // Tied to the box now, not to the kinematic frame: the box swings about the wheel's axle 4 m away.
        Assert.True(Vector3.Distance(other.position, new Vector3(5, 0, 0)) > 0.3f, "the box should have moved");
        Assert.InRange(Vector3.Distance(wheel.position, other.position), 3.98f, 4.02f);
        // With no partner the hinge pins the wheel to the world at the place it has reached, so
        // the reference position is read only after the next step.
        hinge.connectedBody = null;
        rig.Steps(1);
        var held = wheel.position;
        wheel.velocity = new Vector3(0, 3, 0);
        rig.Seconds(0.5f);
        // Unheld, the wheel would have travelled 1.5 m at 3 m/s.
        Assert.InRange(Vector3.Distance(wheel.position, held), 0f, 0.02f);
    }

    [Fact]
    public void AutomaticConnectedAnchor_IsReadable_BeforeTheFirstStep_AndFollowsAMovedJoint()
    {
        // Gravity is on here so that a joint that fails to hold shows up as a fall, about 1.2 m in
        // half a second.
        Phys.gravity = new Vector3(0, -9.81f, 0);
        var frame = PhysicsRig.Box("frame", Vector3.Zero, Vector3.One, mass: 10f);
        frame.isKinematic = true;
        var wheel = PhysicsRig.Sphere("wheel", new Vector3(1, -0.5f, 0), 0.3f);
        var hinge = wheel.SceneObject.AddComponent<HingeJoint>();
        hinge.axis = Vector3.UnitZ;
        hinge.connectedBody = frame;
        // The frame sits at the origin without rotation, so the anchor in its space equals the
        // wheel's world position. The value has to be there before any physics step has run.
        Assert.Equal(new Vector3(1, -0.5f, 0), hinge.connectedAnchor);
        rig.Steps(5);

        // Re-seat the joint elsewhere the way bike assembly does: kinematic, anchor off, move, anchor on.
        wheel.isKinematic = true;
        hinge.autoConfigureConnectedAnchor = false;
        wheel.Transform.Position = new Vector3(-1, -0.5f, 0);
        // The flag must come back on after the move, because the connected anchor is then taken
        // from the wheel's new place. Otherwise the joint would pull the wheel back to x = 1.
        hinge.autoConfigureConnectedAnchor = true;
        wheel.isKinematic = false;
        rig.Seconds(0.5f);
        Assert.InRange(Vector3.Distance(wheel.position, new Vector3(-1, -0.5f, 0)), 0f, 0.01f);
        Assert.Equal(-1f, hinge.connectedAnchor.X, 3);
    }

    [Theory]
    [InlineData(4f, 60f)]
    [InlineData(-4f, -10f)]
    public void ConfigurableTwistLimit_WithTheSwingFree_StopsTheTurnAboutX(float spin, float stopDegrees)
    {
        var body = PhysicsRig.Box("arm", Vector3.Zero, new Vector3(1, 0.3f, 0.3f), mass: 2f);
        var j = body.SceneObject.AddComponent<ConfigurableJoint>();
        j.xMotion = j.yMotion = j.zMotion = ConfigurableJointMotion.Locked;
        j.angularXMotion = ConfigurableJointMotion.Limited;
        j.lowAngularXLimit = new SoftJointLimit { limit = -10f };
        j.highAngularXLimit = new SoftJointLimit { limit = 60f };
        rig.Steps(1);
        // 4 rad/s for the 100 steps below would be about 229°, far beyond either limit. The step
        // before it lets the joint start from its rest pose.
        body.angularVelocity = Vector3.UnitX * spin;
        float furthest = 0f;
        for (int i = 0; i < 100; i++)
        {
            rig.Steps(1);
            var q = j.currentRotation;
            // For a turn purely about x the quaternion is (sin(θ/2), 0, 0, cos(θ/2)), so atan2
            // gives the signed half angle: X = 0.5 and W = 0.866 make 60°.
            float turned = 2f * MathF.Atan2(q.X, q.W) * 180f / MathF.PI;
            // The extreme is kept because the body may bounce back off the stop before the loop
            // ends.
            furthest = spin > 0 ? MathF.Max(furthest, turned) : MathF.Min(furthest, turned);
        }
        Assert.InRange(furthest, stopDegrees - 3f, stopDegrees + 3f);
    }

    [Theory]
    [InlineData(0, 4f, 60f)]    // about joint x, turning up to its high limit
    [InlineData(0, -4f, -10f)]  // and down to its low limit
    [InlineData(1, 4f, 25f)]    // about joint y (x and z locked): ± the y limit
    [InlineData(2, -4f, -35f)]  // about joint z: ± the z limit
    public void ConfigurableAngularLimit_StopsTheTurn(int axisIndex, float spin, float stopDegrees)
    {
        var body = PhysicsRig.Box("arm", Vector3.Zero, new Vector3(1, 0.3f, 0.3f), mass: 2f);
        var j = body.SceneObject.AddComponent<ConfigurableJoint>();
        j.xMotion = j.yMotion = j.zMotion = ConfigurableJointMotion.Locked;
        // One axis is limited and the other two are locked. Joint x has separate low and high
        // limits, while y and z each take a single value that applies both ways.
        j.angularXMotion = axisIndex == 0 ? ConfigurableJointMotion.Limited : ConfigurableJointMotion.Locked;
        j.angularYMotion = axisIndex == 1 ? ConfigurableJointMotion.Limited : ConfigurableJointMotion.Locked;
        j.angularZMotion = axisIndex == 2 ? ConfigurableJointMotion.Limited : ConfigurableJointMotion.Locked;
        j.lowAngularXLimit = new SoftJointLimit { limit = -10f };
        j.highAngularXLimit = new SoftJointLimit { limit = 60f };
        j.angularYLimit = new SoftJointLimit { limit = 25f };
        j.angularZLimit = new SoftJointLimit { limit = 35f };
        rig.Steps(1);
        var axis = axisIndex == 0 ? Vector3.UnitX : axisIndex == 1 ? Vector3.UnitY : Vector3.UnitZ;
        body.angularVelocity = axis * spin;
        float furthest = 0f;
        Quaternion q = Quaternion.Identity;
        for (int i = 0; i < 100; i++)
        {
            rig.Steps(1);
            q = j.currentRotation;
            // The dot product picks out the part of the rotation about the tested axis, so one
            // formula serves x, y and z.
            float turned = 2f * MathF.Atan2(Vector3.Dot(new Vector3(q.X, q.Y, q.Z), axis), q.W) * 180f / MathF.PI;
            furthest = spin > 0 ? MathF.Max(furthest, turned) : MathF.Min(furthest, turned);
        }
        Assert.InRange(furthest, stopDegrees - 3f, stopDegrees + 3f);
        // A vector at right angles to the axis stays at right angles to it if the body turned
        // about that axis alone. A result of 0.02 corresponds to a tilt of about 1.1°.
        var other = Vector3.Transform(axis == Vector3.UnitX ? Vector3.UnitY : Vector3.UnitX, q);
        Assert.True(MathF.Abs(Vector3.Dot(other, axis)) < 0.02f, "the locked axes should hold");
    }

    [Fact]
    public void SpringJoint_BouncesBackToItsRestLength()
    {
        var anchor = PhysicsRig.Box("post", Vector3.Zero, Vector3.One * 0.2f);
        anchor.isKinematic = true;
        var m = PhysicsRig.Sphere("bob", new Vector3(0, -2, 0), 0.1f, mass: 1f);
        var s = m.SceneObject.AddComponent<SpringJoint>();
        s.connectedBody = anchor;
        // The anchor is set by hand to the post's centre, so the length is measured from there.
        s.autoConfigureConnectedAnchor = false;
        s.connectedAnchor = Vector3.Zero;
        s.spring = 100f;
        s.damper = 5f;
        // Equal minimum and maximum distances leave no slack, which makes 1 m the rest length. The
        // bob starts at 2 m, and without gravity it should settle at exactly 1 m, with no sag.
        s.minDistance = 1f;
        s.maxDistance = 1f;
        rig.Seconds(4f);
        Assert.InRange(m.position.Y, -1.05f, -0.95f);
    }

    [Fact]
    public void FixedJoint_HoldsTheRelativePose_AndCanBeDestroyedAtRunTime()
    {
        Phys.gravity = new Vector3(0, -9.81f, 0);
        var post = PhysicsRig.Box("post", Vector3.Zero, Vector3.One);
        post.isKinematic = true;
        // The weight hangs beside the post with a 1 m gap between the boxes, so only the joint can
        // hold it up.
        var weight = PhysicsRig.Box("weight", new Vector3(2, 0, 0), Vector3.One, 5f);
        var j = weight.SceneObject.AddComponent<FixedJoint>();
        j.connectedBody = post;
        rig.Seconds(1f);
        Assert.InRange(weight.position.Y, -0.05f, 0.05f);
        // Only the joint component is destroyed. The weight stays and falls about 1.2 m in the
        // next half second.
        SceneObject.Destroy(j);
        rig.Seconds(0.5f);
        Assert.True(weight.position.Y < -1f);
    }
}
