/*
 * Covers where the rider's root and body target end up, and what the controller passes on to the
 * animator and the solvers. Each test builds a RiderFixture inside a headless Runtime, moves the
 * attach points or sets host state, runs frames and reads the result. The frame rate given to the
 * backend fixes the time step, so a frame count stands for an exact duration. Expected positions
 * are local to the rider root, which stays at the origin unless a test moves RootAttach.
 */
using System.Numerics;
using Kavel.Engine;

namespace Kavel.Game.Tests.Rider;

public class RiderBodyTests
{
    [Fact]
    public void RiderRoot_FollowsTheVisualBikePoint_AndTheModelTheSeat()
    {
        using var rt = new Runtime(new HeadlessBackend(60));
        var rig = new RiderFixture();
        // Root and seat get different positions, so the assertions can tell which of the two
        // points each part follows.
        rig.RootAttach.SetPositionAndRotation(new(3f, 1f, 0f), MathUtil.Euler(0f, 0f, 20f));
        rig.RiderAttach.Position = new(3.1f, 1.8f, 0f);
        rig.Frames(rt, 1);
        Assert.True(Vector3.Distance(rig.Root.Transform.Position, new(3f, 1f, 0f)) < 1e-4f);
        Assert.True(MathUtil.Angle(rig.Root.Transform.Rotation, MathUtil.Euler(0f, 0f, 20f)) < 0.01f);
        Assert.Equal(new Vector3(3.1f, 1.8f, 0f), rig.Controller_.GetSmoothedRiderPos);
        // With full attach weight the model root sits on the body target.
        Assert.True(Vector3.Distance(rig.Controller_.rider!.Position, rig.BodyTarget.Position) < 1e-4f);
    }

    /// <summary>
    /// The shift is half the tip amount: 0.8 gives 0.4 m, or -0.4 m when the bike is inverted.
    /// </summary>
    [Theory]
    [InlineData(0.8f, false, 0.4f)]
    [InlineData(0.8f, true, -0.4f)]
    [InlineData(0f, false, 0f)]
    public void SpinTip_ShiftsTheBodySideways_MirroredWhenInverted(float tip, bool inverted, float x)
    {
        using var rt = new Runtime(new HeadlessBackend(60));
        var rig = new RiderFixture();
        rig.Host.SpinTipAmount = tip;
        rig.Host.IsInverted = inverted;
        rig.RiderAttach.Position = new(0f, 1f, 0f);
        rig.Frames(rt, 2);
        Assert.Equal(x, rig.BodyTarget.LocalPosition.X, 4);
    }

    [Fact]
    public void BodyHeight_StaysWithin35cmOfWhereItStarted()
    {
        using var rt = new Runtime(new HeadlessBackend(60));
        var rig = new RiderFixture();
        // The first frame takes height 1 as the reference. Raising the seat to 3 is then held at 1
        // + 0.35 = 1.35, and lowering it to 0.2 at 1 - 0.35 = 0.65. Without this frame there would
        // be no known start height to measure from.
        rig.RiderAttach.Position = new(0f, 1f, 0f);
        rig.Frames(rt, 1);
        rig.RiderAttach.Position = new(0f, 3f, 0f);
        rig.Frames(rt, 1);
        Assert.Equal(1.35f, rig.BodyTarget.LocalPosition.Y, 4);
        rig.RiderAttach.Position = new(0f, 0.2f, 0f);
        rig.Frames(rt, 1);
        Assert.Equal(0.65f, rig.BodyTarget.LocalPosition.Y, 4);
    }

    [Fact]
    public void NoseManual_EasesTheBodyForward_InHalfASecond()
    {
        // At 10 frames per second a step is 0.1 s, so five frames make the half second in which
        // the offset goes from 0 to 1.
        using var rt = new Runtime(new HeadlessBackend(10));
        var rig = new RiderFixture();
        rig.RiderAttach.Position = new(0f, 1f, 0f);
        rig.Frames(rt, 1);
        rig.Host.IsNoseManual = true;
        rig.Frames(rt, 5);
        Assert.Equal(1f, rig.Controller_.noseManualOffset, 4);
        // A full offset of 1 moves the body target 0.1 m along its local Z.
        Assert.Equal(0.1f, rig.BodyTarget.LocalPosition.Z, 4);
        rig.Host.IsNoseManual = false;
        rig.Frames(rt, 5);
        Assert.Equal(0f, rig.Controller_.noseManualOffset, 4);
        Assert.Equal(0f, rig.BodyTarget.LocalPosition.Z, 4);
    }

    [Fact]
    public void TrickToggles_AndHopAndTweak_ReachTheAnimator()
    {
        using var rt = new Runtime(new HeadlessBackend(60));
        var rig = new RiderFixture();
        rig.Frames(rt, 1);
        // No frame runs after these calls, so the assertions read what the controller wrote,
        // before the animator has had an update in which to act on it.
        rig.Controller_.ToggleTrickAnim("Trick1", true);
        Assert.True(rig.Animator.GetBool("Trick1"));
        rig.Controller_.BunnyHop(0.7f);
        // The fixture gives this layer a default weight of 0, so 0.7 can come just from the
        // BunnyHop argument.
        Assert.Equal(0.7f, rig.Animator.GetLayerWeight(rig.Animator.GetLayerIndex("BunnyHop")), 5);
        Assert.True(rig.Animator.GetBool("BunnyHop"));
        rig.Controller_.TrickTweaked();
        Assert.True(rig.Animator.GetBool("Tweak"));
        rig.Controller_.TogglePump(true);
        Assert.True(rig.Animator.GetBool("Pump"));
    }

    [Fact]
    public void Init_PointsTheSolversAtTheRidersTargets()
    {
        using var rt = new Runtime(new HeadlessBackend(60));
        // The fixture's constructor ends with Init, so the targets are already wired here and no
        // frame is needed.
        var rig = new RiderFixture();
        var r = rig.Controller_;
        var s = rig.BodyIK.solver;
        Assert.Same(r.lHandTarget, s.leftHandEffector.target);
        Assert.Same(r.rHandTarget, s.rightHandEffector.target);
        Assert.Same(r.lFootTarget, s.leftFootEffector.target);
        Assert.Same(r.rFootTarget, s.rightFootEffector.target);
        Assert.Same(r.bodyIKTarget, s.bodyEffector.target);
        Assert.Same(r.lookTarget, rig.Aim.solver.target);
    }
}
