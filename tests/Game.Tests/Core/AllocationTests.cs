using Kavel.Engine.Input;
using Kavel.Game.Core;
using Kavel.Game.Levels;
using Kavel.Game.Tricks;

namespace Kavel.Game.Tests.Core;

public class AllocationTests
{
    [Fact]
    public void SteadyFramesInTheAir_WithATrickHeldAndChallengesTesting_AllocateNothingInTheRunRules()
    {
        var air = new ComboDef { trickType = ComboDef.TrickType.Air, spinCount = 5, airTricks = [new AirTrickDef()] };
        var ground = new ComboDef { trickType = ComboDef.TrickType.Ground, groundTrickThreshold = 50f };
        using var rig = new RunRig(60, RunRig.Level("Level_Alloc", new ChallengeDef { combos = [air] }, new ChallengeDef { combos = [ground] }));
        rig.Start();
        // The fakes record every call; the real HUD and mixer are measured on their own.
        RunLinks.Hud = null;
        rig.TimeCtl.masterMixer = null;
        rig.Bike.Airborne = true;
        RunRig.Key(KeyCode.W, true);
        RunRig.Key(KeyCode.D, true);
        RunRig.Key(KeyCode.RightArrow, true);
        RunRig.Key(KeyCode.Space, true);
        rig.Log.LogSpin(DataLogger.BikeSpin.Spin);
        // Past the trick's tweak, whose log line is a one-off.
        rig.RunSeconds(2.5);
        Assert.NotNull(rig.Coordinator.GetActiveTrick);
        Assert.True(rig.Log.ActiveCombo!.activeAirTrick!.tweaked);

        // Garbage made every frame shows in every window; the least of three leaves out one-offs of the host.
        long withRules = LeastAllocated(rig, 100);
        rig.Input.Enabled = false;
        rig.Coordinator.Enabled = false;
        rig.TimeCtl.Enabled = false;
        rig.Step(5);
        long withoutRules = LeastAllocated(rig, 100);
        Assert.True(withRules <= withoutRules, $"{withRules - withoutRules} bytes over 100 frames");
    }

    private static long LeastAllocated(RunRig rig, int frames)
    {
        long least = long.MaxValue;
        for (int window = 0; window < 3; window++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            rig.Step(frames);
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return least;
    }
}
