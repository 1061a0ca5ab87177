/*
 * Covers the numbers the controller derives each frame: correction weights, arm reach and the look
 * target's position. Tests set a flag or host value, run an exact number of frames and compare the
 * solver's fields with worked values. Flags do not act at once: the weight behind each one moves
 * towards 0 or 1 at its own rate, so assertions about weights first need enough frames to settle.
 */
using System.Numerics;
using Kavel.Engine;
using Kavel.Game.Bike.Rider;

namespace Kavel.Game.Tests.Rider;

public class RiderWeightTests
{
    [Fact]
    public void SwitchedOffCorrection_FallsToZeroIn0_1s_AndComesBackInAbout0_33s()
    {
        using var rt = new Runtime(new HeadlessBackend(60));
        var rig = new RiderFixture();
        var hand = rig.BodyIK.solver.rightHandEffector;
        // Half a second is more than the third of a second a weight needs to rise from 0 to 1.
        rig.Frames(rt, 30);
        Assert.Equal(1f, hand.positionWeight);

        // The weight falls by 10 per second, or 1/6 per frame. After five frames about 0.17 is
        // left, and the sixth brings it to exactly 0.
        rig.Controller_.rHandIKEnabled = false;
        rig.Frames(rt, 5);
        Assert.True(hand.positionWeight > 0f, "not yet gone after 5/60 s");
        rig.Frames(rt, 1);
        Assert.Equal(0f, hand.positionWeight);
        Assert.Equal(0f, rig.BodyIK.solver.rightArmMapping.weight);
        Assert.Equal(1f, rig.BodyIK.solver.leftHandEffector.positionWeight); // the other hand stays

        // It rises by 3 per second, or 0.05 per frame: 0.95 after nineteen frames and 1 after
        // twenty.
        rig.Controller_.rHandIKEnabled = true;
        rig.Frames(rt, 19);
        Assert.InRange(hand.positionWeight, 0.9f, 0.999f);
        rig.Frames(rt, 1);
        Assert.Equal(1f, hand.positionWeight);
    }

    [Theory]
    [InlineData(nameof(RiderController.riderAttachEnabled))]
    [InlineData(nameof(RiderController.lFootIKEnabled))]
    [InlineData(nameof(RiderController.lookTargetEnabled))]
    [InlineData(nameof(RiderController.frameAttachEnabled))]
    public void EachFlag_DrivesItsOwnWeights(string flag)
    {
        using var rt = new Runtime(new HeadlessBackend(60));
        var rig = new RiderFixture();
        var r = rig.Controller_;
        var s = rig.BodyIK.solver;
        rig.Frames(rt, 30); // every weight up to 1 first
        // Looked up by name as a public field. If a flag became a property, GetField would return
        // null and the row would fail.
        typeof(RiderController).GetField(flag)!.SetValue(r, false);
        rig.Frames(rt, 10);
        // The last arm stands for frameAttachEnabled. A flag added to the rows needs its own arm,
        // or it would be checked against the frame weights.
        float[] expectedOff = flag switch
        {
            nameof(RiderController.riderAttachEnabled) => [s.bodyEffector.positionWeight, r.riderPhysicsAttachWeight],
            nameof(RiderController.lFootIKEnabled) => [s.leftFootEffector.positionWeight, s.leftLegMapping.weight],
            nameof(RiderController.lookTargetEnabled) => [rig.Aim.solver.IKPositionWeight],
            _ => [r.framePhysicsAttachWeight, r.GetFrameAttachWeight],
        };
        Assert.All(expectedOff, w => Assert.Equal(0f, w));
        // Everything else stays on.
        Assert.Equal(1f, s.rightHandEffector.positionWeight);
        // The body effector belongs to riderAttachEnabled, so it must stay at full weight in the
        // other rows.
        if (flag != nameof(RiderController.riderAttachEnabled))
            Assert.Equal(1f, s.bodyEffector.positionWeight);
    }

    /// <summary>
    /// Without a manual, reach runs linearly from 0.2 to 0.8 with crouch: a crouch of 0.5 gives 0.2
    /// + 0.6 × 0.5 = 0.5.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, false, 0.2f)] // standing tall: least reach
    [InlineData(0f, 1f, false, 0.8f)] // fully crouched: most reach
    [InlineData(0f, 0.5f, false, 0.5f)]
    [InlineData(0.9f, 0f, true, 0f)] // manual at its limit: reach falls to nothing when upright
    public void Reach_FollowsCrouch_AndShrinksDuringAManual(float bikeAngle, float crouch, bool manual, float expected)
    {
        using var rt = new Runtime(new HeadlessBackend(60));
        var rig = new RiderFixture();
        rig.Host.RiderYPosPerc = crouch;
        rig.Host.IsManual = manual;
        rig.Host.BikeAngle = bikeAngle;
        rig.Frames(rt, 1);
        Assert.Equal(expected, rig.Controller_.reach, 4);
        Assert.Equal(expected, rig.BodyIK.solver.leftArmChain.reach, 4);
        // Reach drops to 0 in the first frame, while the weight of the same hand still needs six,
        // and the other arm keeps its reach.
        rig.Controller_.lHandIKEnabled = false;
        rig.Frames(rt, 1);
        Assert.Equal(0f, rig.BodyIK.solver.leftArmChain.reach);
        Assert.Equal(expected, rig.BodyIK.solver.rightArmChain.reach, 4);
    }

    /// <summary>
    /// The rate goes from 2 at rest to 10, following 2 + 8 × min(1, 0.06 × speed). At speed 5 that
    /// is 2 + 8 × 0.3 = 4.4.
    /// </summary>
    [Theory]
    [InlineData(16.7f, 10f)] // 0.06 × 16.7 ≥ 1: the full rate
    [InlineData(30f, 10f)]
    [InlineData(0f, 2f)]
    [InlineData(5f, 4.4f)]
    public void LookTarget_ChasesTheCameraPoint_FasterWithSpeed(float speed, float rate)
    {
        using var rt = new Runtime(new HeadlessBackend(100));
        var rig = new RiderFixture();
        rig.Host.Speed = speed;
        rig.Controller_.LookTargetPos = new Vector3(10f, 0f, 0f);
        rig.Frames(rt, 1);
        // One frame covers the distance of 10 m times rate times 0.01 s, so a rate of 4.4 moves
        // the target 0.44 m.
        Assert.Equal(10f * rate * 0.01f, rig.LookTarget.Position.X, 3);
    }

    [Fact]
    public void LookTarget_SitsOneMetreNearerWhileRollingFakie()
    {
        using var rt = new Runtime(new HeadlessBackend(10));
        var rig = new RiderFixture();
        rig.Host.IsFakie = true;
        // Speed 20 gives the full rate of 10, and 10 × 0.1 s = 1, so the target covers its whole
        // distance in a frame. What the five frames allow for is the look-ahead offset reaching
        // -1.
        rig.Host.Speed = 20f;
        rig.Controller_.LookTargetPos = new Vector3(4f, 2f, 0f);
        rig.Frames(rt, 5);
        Assert.Equal(-1f, rig.Controller_.lookAheadPos.Z, 4);
        Assert.True(Vector3.Distance(rig.LookTarget.Position, new Vector3(4f, 2f, -1f)) < 1e-3f);
    }
}
