/*
 * Runs single bodies and small groups through the simulation and compares the outcome with
 * hand-worked mechanics: falling, rolling, friction, forces, drag, plane locks, kinematic motion
 * and centre of mass. A second group of tests covers the link between a body's simulated pose and
 * its Transform, including teleports, parenting and interpolation. A test usually places bodies
 * with the static PhysicsRig helpers, advances the rig by steps or seconds, then reads the body.
 * Tests that depend on the frame rate dispose the default rig first and run one of their own.
 */
using System.Numerics;
using Kavel.Engine.Physics;
using Phys = Kavel.Engine.Physics.Physics;

namespace Kavel.Engine.Tests.Physics;

public sealed class RigidbodyTests : IDisposable
{
    private readonly PhysicsRig rig = new();

    public void Dispose() => rig.Dispose();

    [Fact]
    public void FreeFall_FollowsHalfGTSquared()
    {
        var rb = PhysicsRig.Sphere("ball", new Vector3(0, 100, 0));
        rig.Seconds(1f);
        float fallen = 100f - rb.Transform.Position.Y;
        // The exact fall is 4.905 m. Steps of 0.01 s come only close to it: updating speed before
        // position gives about 4.954, one percent more, hence the two percent band.
        Assert.InRange(fallen, 0.5f * 9.81f * 0.98f, 0.5f * 9.81f * 1.02f);
        Assert.InRange(rb.velocity.Y, -9.81f * 1.01f, -9.81f * 0.99f);
    }

    [Fact]
    public void Gravity_ChangedAtRunTime_PullsTheOtherWay()
    {
        var rb = PhysicsRig.Sphere("ball", Vector3.Zero);
        Phys.gravity = new Vector3(9.81f, 0, 0);
        rig.Seconds(0.5f);
        // Half a second at 9.81 gives about 4.9. The check on Y shows that the former downward
        // pull is gone, not merely added to.
        Assert.True(rb.velocity.X > 4.5f);
        Assert.InRange(rb.velocity.Y, -0.01f, 0.01f);
    }

    [Fact]
    public void SphereOnFlatGround_ComesToRest()
    {
        PhysicsRig.Ground();
        var rb = PhysicsRig.Sphere("ball", new Vector3(0.3f, 2, 0.2f));
        rig.Seconds(3f);
        // The centre of a ball of radius 0.5 should rest near y = 0.5; the band lets it sink in by
        // up to 0.05.
        Assert.True(rb.Transform.Position.Y is > 0.45f and < 0.52f, $"resting at {rb.Transform.Position.Y}");
        Assert.True(rb.velocity.Length() < 0.05f, $"still moving at {rb.velocity}");
    }

    [Fact]
    public void SphereOnSlope_RollsDownhill()
    {
        var slope = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 20f * MathF.PI / 180f);
        PhysicsRig.StaticBox("slope", new Vector3(0, 0, 0), new Vector3(40, 1, 4), slope);
        var up = Vector3.Transform(Vector3.UnitY, slope);
        // Half the slope's thickness plus the ball's radius is 1.0, so the ball starts 0.05 clear
        // of the surface, measured along the slope's normal.
        var rb = PhysicsRig.Sphere("ball", up * 1.05f);
        rig.Seconds(1.5f);
        // The slope rises toward +x, so the ball rolls toward −x and down.
        Assert.True(rb.Transform.Position.X < -2f, $"x = {rb.Transform.Position.X}");
        Assert.True(rb.angularVelocity.Length() > 1f, "it should roll, not slide");
    }

    [Theory]
    [InlineData(0.1f, true)]
    [InlineData(1f, false)]
    public void BoxOnThirtyDegreeRamp_SlidesOnlyWhenFrictionIsLow(float friction, bool slides)
    {
        // A box holds on a slope when friction exceeds the tangent of the angle, here about 0.577,
        // so 1 holds and 0.1 slides. At 0.1 the acceleration is roughly 9.81 × (0.5 - 0.087),
        // about 4.05, or some 8 m in two seconds, well past the 3 m asked for. Ramp and box share
        // the material, so neither brings in a default friction.
        var mat = new PhysicMaterial { dynamicFriction = friction, staticFriction = friction };
        var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 30f * MathF.PI / 180f);
        var ramp = PhysicsRig.StaticBox("ramp", Vector3.Zero, new Vector3(40, 1, 4), tilt);
        ramp.material = mat;
        var up = Vector3.Transform(Vector3.UnitY, tilt);
        // At 1.0 along the normal the box just touches the ramp, so no drop disturbs the measured
        // distance.
        var box = PhysicsRig.Box("box", up * 1.0f, new Vector3(1, 1, 1));
        box.Transform.Rotation = tilt;
        box.GetComponent<BoxCollider>()!.material = mat;
        rig.Seconds(2f);
        float moved = Vector3.Distance(box.Transform.Position, up * 1.0f);
        if (slides)
            Assert.True(moved > 3f, $"moved only {moved} m");
        else
            Assert.True(moved < 0.1f, $"slid {moved} m to {box.Transform.Position}");
    }

    [Fact]
    public void PlaneLock_KeepsZAndTiltAtZero_ThroughCollisions()
    {
        PhysicsRig.Ground();
        var rb = PhysicsRig.Box("crate", new Vector3(0, 3, 0), new Vector3(1, 0.5f, 0.7f));
        rb.constraints = RigidbodyConstraints.FreezePositionZ | RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationY;
        // The starting velocity and spin break the lock on purpose, with motion along z and spin
        // about x and y. The hitter also strikes off centre, at z = 0.4, which tries to turn the
        // crate about y.
        rb.velocity = new Vector3(3, 0, 2);
        rb.angularVelocity = new Vector3(4, 5, 6);
        var hitter = PhysicsRig.Sphere("hitter", new Vector3(-3, 1.2f, 0.4f));
        hitter.velocity = new Vector3(8, 0, 0);
        rig.Seconds(2f);
        // Despite its name, this holds a quaternion, not Euler angles.
        var euler = rb.Transform.Rotation;
        Assert.InRange(rb.Transform.Position.Z, -1e-3f, 1e-3f);
        var fwd = Vector3.Transform(Vector3.UnitZ, euler);
        // Spin about z is still allowed and leaves the z axis where it was, so only forbidden tilt
        // lowers this product; 0.9999 corresponds to about 0.8 degrees.
        Assert.True(Vector3.Dot(fwd, Vector3.UnitZ) > 0.9999f, $"tilted out of the plane: forward {fwd}");
        Assert.InRange(rb.angularVelocity.X, -1e-4f, 1e-4f);
        Assert.InRange(rb.angularVelocity.Y, -1e-4f, 1e-4f);
    }

    [Theory]
    [InlineData(ForceMode.Force, 10f, 0.01f)]
    [InlineData(ForceMode.Acceleration, 10f, 0.1f)]
    [InlineData(ForceMode.Impulse, 10f, 1f)]
    [InlineData(ForceMode.VelocityChange, 10f, 10f)]
    public void AddForce_ChangesVelocityByMode(ForceMode mode, float amount, float expected)
    {
        // Mass 10; one step of 0.01 s: force 10 N → 0.01 m/s, acceleration 10 → 0.1, impulse 10 → 1, velocity change 10 → 10.
        var rb = PhysicsRig.Sphere("ball", Vector3.Zero, mass: 10f);
        rb.useGravity = false;
        // This step runs before the force is added, so the velocity read at the end comes from the
        // one step that follows.
        rig.Steps(1);
        rb.AddForce(new Vector3(amount, 0, 0), mode);
        rig.Steps(1);
        Assert.Equal(expected, rb.velocity.X, 4);
    }

    [Fact]
    public void Drag_SlowsABody_AndMaxAngularVelocityCapsSpin()
    {
        var rb = PhysicsRig.Sphere("ball", Vector3.Zero);
        rb.useGravity = false;
        rb.drag = 1f;
        rb.maxAngularVelocity = 15f;
        rb.velocity = new Vector3(10, 0, 0);
        rb.angularVelocity = new Vector3(0, 0, 100);
        rig.Seconds(1f);
        Assert.InRange(rb.velocity.X, 3.4f, 3.9f); // (1/(1+0.01))^100 ≈ 0.37
        // The spin was set to 100, far above the cap of 15; the small excess allowed here is for
        // rounding.
        Assert.True(rb.angularVelocity.Length() <= 15.001f);
    }

    [Fact]
    public void KinematicBody_PushesDynamicOnes_AndIsNotPushedBack()
    {
        PhysicsRig.Ground();
        // The faces start 1 m apart, at x = -1.5 and x = -0.5. At 1 m/s the pusher touches after
        // one second and shoves for another, so the crate should end near x = 1. The pusher is the
        // lighter of the two, so being kinematic, not its mass, keeps it on course.
        var pusher = PhysicsRig.Box("pusher", new Vector3(-2, 0.5f, 0), new Vector3(1, 1, 3), mass: 1f);
        pusher.isKinematic = true;
        var crate = PhysicsRig.Box("crate", new Vector3(0, 0.5f, 0), new Vector3(1, 1, 1), mass: 5f);
        var driver = pusher.SceneObject.AddComponent<Mover>();
        // Must be set before the first step, because Mover uses Body without a null check.
        driver.Body = pusher;
        rig.Seconds(2f);
        Assert.InRange(pusher.position.X, -2f + 1.9f, -2f + 2.1f);
        Assert.True(crate.position.X > 0.8f, $"crate at {crate.position.X}");
        Assert.InRange(pusher.position.Y, 0.49f, 0.51f);
    }

    /// <summary>
    /// Drives a body along +x at 1 m/s by asking for a target slightly ahead of its current
    /// position in each fixed update. The 2 m expected after two seconds hold only if
    /// Time.DeltaTime is the fixed step's length during FixedUpdate.
    /// </summary>
    private sealed class Mover : Behaviour
    {
        public Rigidbody? Body;
        protected override void FixedUpdate() => Body!.MovePosition(Body.position + new Vector3(1f * Time.DeltaTime, 0, 0));
    }

    [Fact]
    public void VelocitySetWhileKinematic_IsAppliedWhenTheBodyIsReleased()
    {
        var rb = PhysicsRig.Sphere("ball", Vector3.Zero);
        rb.useGravity = false;
        rb.isKinematic = true;
        rb.velocity = new Vector3(3, 0, 0);
        // The velocity must be remembered but not acted on while the body is kinematic. After
        // release it carries the ball 3 m in one second.
        rig.Steps(5);
        Assert.Equal(Vector3.Zero, rb.position);
        rb.isKinematic = false;
        rig.Seconds(1f);
        Assert.InRange(rb.position.X, 2.95f, 3.05f);
    }

    [Fact]
    public void MovingTheTransform_TeleportsTheBody()
    {
        var rb = PhysicsRig.Sphere("ball", Vector3.Zero);
        rb.useGravity = false;
        // Lets the body settle into the simulation at the origin, so that the next assignment is a
        // move and not a starting pose. With no gravity or velocity, the new position can be
        // compared exactly.
        rig.Steps(2);
        rb.Transform.Position = new Vector3(5, 6, 7);
        rig.Steps(1);
        Assert.Equal(new Vector3(5, 6, 7), rb.position);
        Assert.Equal(new Vector3(5, 6, 7), rb.Transform.Position);
    }

    [Fact]
    public void ChildRigidbody_WritesItsWorldPose_UnderAMovingParent()
    {
        var parent = PhysicsRig.Sphere("parent", new Vector3(0, 10, 0));
        parent.useGravity = false;
        parent.velocity = new Vector3(1, 0, 0);
        var child = PhysicsRig.Sphere("child", new Vector3(0, 20, 0));
        // The child keeps its world position here, since it is expected to fall from y = 20 and
        // not from 30. Its X must stay at 0 while the parent moves 1 m, so its pose comes from its
        // own body.
        child.Transform.SetParent(parent.Transform);
        rig.Seconds(1f);
        Assert.InRange(parent.Transform.Position.X, 0.99f, 1.01f);
        Assert.InRange(child.Transform.Position.Y, 20f - 4.95f, 20f - 4.85f);
        Assert.InRange(child.Transform.Position.X, -0.01f, 0.01f);
    }

    [Fact]
    public void Interpolation_DrawsBetweenSteps()
    {
        // Ends the default rig so that the two do not run side by side. Dispose is called on it
        // again after the test, so PhysicsRig must tolerate a second call.
        rig.Dispose();
        using var slow = new PhysicsRig(fps: 40); // 2.5 steps a frame
        var rb = PhysicsRig.Sphere("ball", Vector3.Zero);
        rb.useGravity = false;
        rb.interpolation = RigidbodyInterpolation.Interpolate;
        rb.velocity = new Vector3(1, 0, 0);
        slow.Runtime.RunFrame();
        float drawn = rb.Transform.Position.X;
        float simulated = rb.position.X;
        Assert.True(drawn < simulated, $"drawn {drawn} should lag the simulated {simulated}");
        // A 25 ms frame holds two 10 ms steps and 5 ms over, so the drawn pose falls between the
        // last two steps. At 1 m/s a step covers 0.01 m, which is the furthest it may lag; the
        // rest is for rounding.
        Assert.True(drawn > simulated - 0.0101f);
    }

    [Theory]
    [InlineData(30)]
    [InlineData(144)]
    public void InterpolatedBody_FeedsFixedUpdateTheSimulatedPose_AtAnyFrameRate(double fps)
    {
        rig.Dispose();
        using var run = new PhysicsRig(fps);
        var rb = PhysicsRig.Sphere("ball", Vector3.Zero);
        rb.useGravity = false;
        rb.interpolation = RigidbodyInterpolation.Interpolate;
        rb.velocity = new Vector3(1, 0, 0);
        var probe = rb.SceneObject.AddComponent<FixedPoseProbe>();
        run.Steps(40);
        // Without this count the test would also pass if the probe had never run.
        Assert.True(probe.Checked > 30);
        Assert.Equal(0, probe.Mismatches);
    }

    /// <summary>
    /// Counts the fixed updates in which the Transform differs from the simulated position.
    /// Interpolation leaves an in-between pose in the Transform for drawing, so the simulated one
    /// has to be back before FixedUpdate runs; the comparison is exact.
    /// </summary>
    private sealed class FixedPoseProbe : Behaviour
    {
        public int Checked, Mismatches;
        protected override void FixedUpdate()
        {
            var rb = GetComponent<Rigidbody>()!;
            Checked++;
            if (Transform.Position != rb.position)
                Mismatches++;
        }
    }

    [Fact]
    public void BodyPlacedByGameCode_InAFrameWithoutAStep_KeepsThatPlace()
    {
        rig.Dispose();
        using var fast = new PhysicsRig(fps: 400); // most frames run no step
        var rb = PhysicsRig.Sphere("ball", Vector3.Zero);
        rb.useGravity = false;
        rb.interpolation = RigidbodyInterpolation.Interpolate;
        fast.Steps(2);
        long steps = Time.PhysicsStepCount;
        rb.Transform.Position = new Vector3(3, 0, 0);
        // A 2.5 ms frame is a quarter of a step, so this one draws without simulating.
        // Interpolation must not overwrite the new place with a blend of older poses, and the next
        // step must take it over into the body.
        fast.Runtime.RunFrame();
        Assert.Equal(steps, Time.PhysicsStepCount); // a frame without a step
        Assert.Equal(3f, rb.Transform.Position.X);
        fast.Steps(1);
        Assert.Equal(3f, rb.position.X, 4);
    }

    [Fact]
    public void BodyUnderAnInterpolatedParent_KeepsItsOwnPath()
    {
        rig.Dispose();
        using var slow = new PhysicsRig(fps: 30);
        var parent = PhysicsRig.Sphere("parent", Vector3.Zero);
        parent.useGravity = false;
        parent.interpolation = RigidbodyInterpolation.Interpolate;
        parent.velocity = new Vector3(5, 0, 0);
        var child = PhysicsRig.Sphere("child", new Vector3(0, 3, 0));
        child.useGravity = false;
        child.Transform.SetParent(parent.Transform);
        // Thirty frames at 30 fps make one second, in which the parent covers 5 m. A frame is
        // about 3.3 steps long, so the parent's drawn pose keeps differing from its simulated one.
        for (int i = 0; i < 30; i++)
            slow.Runtime.RunFrame();
        // The child was never pushed: it must not have been carried along by its parent's drawn pose.
        Assert.InRange(child.position.X, -1e-3f, 1e-3f);
        Assert.InRange(child.Transform.Position.X, -1e-3f, 1e-3f);
        Assert.InRange(parent.position.X, 4.9f, 5.1f);
    }

    [Fact]
    public void CentreOfMass_FollowsOffsetColliders_AndResets()
    {
        var o = new SceneObject("lever");
        var a = o.AddComponent<BoxCollider>();
        a.center = new Vector3(2, 0, 0);
        var rb = o.AddComponent<Rigidbody>();
        Assert.Equal(2f, rb.centerOfMass.X, 3);
        // An assigned centre replaces the one worked out from the colliders until
        // ResetCenterOfMass brings that back. The object stands unrotated at the origin, so local
        // and world centres agree.
        rb.centerOfMass = Vector3.Zero;
        Assert.Equal(0f, rb.centerOfMass.X, 3);
        rb.ResetCenterOfMass();
        Assert.Equal(2f, rb.centerOfMass.X, 3);
        Assert.Equal(2f, rb.worldCenterOfMass.X, 3);
    }
}
