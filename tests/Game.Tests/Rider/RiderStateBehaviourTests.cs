/*
 * Checks how the ToggleIK and CrashCutoff behaviours change the controller's flags as the animator
 * enters, plays and leaves a trick state. Each test sets Trick1 through ToggleTrickAnim and
 * advances at 10 frames per second. The trick state lasts one second, so a frame is a tenth of it.
 * The first frame after the flag is set enters the state at time 0, so n frames put the animator n
 * - 1 tenths into it.
 */
using Kavel.Engine;
using Kavel.Game.Bike.Rider;

namespace Kavel.Game.Tests.Rider;

public class RiderStateBehaviourTests
{
    [Fact]
    public void TrickState_WithCrashCollider_SetsTricksActiveOnEntry_AndCutoffClearsItHalfWay()
    {
        using var rt = new Runtime(new HeadlessBackend(10));
        var rig = new RiderFixture(cutoff: 0.5f);
        // Lets the riding state settle before the trick, so the first assertion shows that riding
        // alone activates no trick.
        rig.Frames(rt, 2);
        Assert.False(rig.Controller_.TrickActive);
        rig.Controller_.ToggleTrickAnim("Trick1", true);
        rig.Frames(rt, 1);
        Assert.True(rig.Controller_.TrickActive);
        Assert.True(rig.Controller_.CrashEnabled);
        Assert.False(rig.Controller_.rHandIKEnabled);
        Assert.False(rig.Controller_.frameAttachEnabled);
        rig.Frames(rt, 3); // 0.3 of the state
        Assert.True(rig.Controller_.TrickActive);
        rig.Frames(rt, 2); // 0.5 reached
        Assert.False(rig.Controller_.TrickActive);
    }

    [Fact]
    public void OtherLayersStates_LeaveTheFlagsAlone_WhileATrickIsActive()
    {
        using var rt = new Runtime(new HeadlessBackend(10));
        // A cutoff of two full loops lies beyond the few frames run here, so TrickActive cannot
        // end early and hide the result.
        var rig = new RiderFixture(cutoff: 2f);
        rig.Frames(rt, 1);
        rig.Controller_.ToggleTrickAnim("Trick1", true);
        rig.Frames(rt, 2);
        Assert.False(rig.Controller_.lHandIKEnabled);
        // Re-enter the riding state on the base layer: its toggle would switch every correction on.
        rig.Animator.Play("Ride", 0);
        // The base layer re-enters its state in this frame, but the active trick keeps its flags.
        rig.Frames(rt, 1);
        Assert.False(rig.Controller_.lHandIKEnabled);
        Assert.True(rig.Controller_.TrickActive);
    }

    [Fact]
    public void ExitOverrideLeftAtOne_RestoresTheFlagsOnlyWhenTheStateIsLeft()
    {
        using var rt = new Runtime(new HeadlessBackend(10));
        // The early cutoff ends TrickActive long before the state is left, so restoring the flags
        // is shown not to depend on it.
        var rig = new RiderFixture(cutoff: 0.2f);
        rig.Frames(rt, 1);
        rig.Controller_.ToggleTrickAnim("Trick1", true);
        rig.Frames(rt, 25); // two and a half loops of the trick
        Assert.False(rig.Controller_.rFootIKEnabled);
        // Time in the state has passed 1 more than once by now, yet an override left at one does
        // not trigger the restore.
        Assert.False(rig.TrickToggle.IKexitTriggered);
        rig.Controller_.ToggleTrickAnim("Trick1", false);
        // A single frame is enough, because the transition out of the state has no duration.
        rig.Frames(rt, 1);
        Assert.True(rig.Controller_.rFootIKEnabled);
        Assert.True(rig.Controller_.lookTargetEnabled);
        Assert.True(rig.Controller_.frameAttachEnabled);
        Assert.False(rig.Controller_.CrashEnabled);
    }

    [Fact]
    public void ExitOverride_RestoresTheFlagsPartWayThroughTheState()
    {
        using var rt = new Runtime(new HeadlessBackend(10));
        // Restoring needs time strictly past 0.6. The seventh frame lands on 0.6 and changes
        // nothing; the eighth, at 0.7, restores the flags while Trick1 is still set.
        var toggle = new ToggleIK { resetOnExit = true, IkExitTimeOverride = 0.6f };
        var rig = new RiderFixture(toggle, cutoff: 0.2f);
        rig.Frames(rt, 1);
        rig.Controller_.ToggleTrickAnim("Trick1", true);
        rig.Frames(rt, 7); // entered on the first of these: 0.6 in, not yet past it
        Assert.False(rig.Controller_.lHandIKEnabled);
        rig.Frames(rt, 1);
        Assert.True(rig.Controller_.lHandIKEnabled);
        Assert.True(rig.TrickToggle.IKexitTriggered);
    }

    [Fact]
    public void EntryOverride_HoldsTheLimbFlagsUntilItsShareOfTheState_ButTheFrameFlagsAtOnce()
    {
        using var rt = new Runtime(new HeadlessBackend(10));
        // The limb flags wait for 0.45 of the state. Four frames reach 0.3, where the hand is
        // still on; two more reach 0.5, where it has been let go. The frame attachment is off from
        // the start.
        var toggle = new ToggleIK { resetOnExit = true, IkEntryTimeOverride = 0.45f };
        var rig = new RiderFixture(toggle, cutoff: 2f);
        rig.Frames(rt, 1);
        rig.Controller_.ToggleTrickAnim("Trick1", true);
        rig.Frames(rt, 4); // 0.3 into the state
        Assert.True(rig.Controller_.lHandIKEnabled);
        Assert.False(rig.Controller_.frameAttachEnabled);
        rig.Frames(rt, 2);
        Assert.False(rig.Controller_.lHandIKEnabled);
        Assert.True(rig.TrickToggle.IKentryTriggered);
    }
}
