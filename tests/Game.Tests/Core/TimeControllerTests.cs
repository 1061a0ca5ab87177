using Kavel.Engine;

namespace Kavel.Game.Tests.Core;

public class TimeControllerTests
{
    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    public void CrashRunDown_ReachesStandstill_InAboutSevenPointFourSecondsOfRealTime(double fps)
    {
        using var rig = new RunRig(fps);
        rig.Start();
        rig.Coordinator.OnCrash.Invoke();
        Assert.True(rig.Manager.CrashPaused);

        double crashedAt = Time.UnscaledTime;
        Assert.True(rig.Harness.RunUntil(() => Time.TimeScale == 0f, 10));
        double took = Time.UnscaledTime - crashedAt;
        // One range serves 30, 60 and 144 fps, so frame length may shift the duration by no more
        // than a tenth of a second.
        Assert.InRange(took, 7.3, 7.5);

        rig.RunSeconds(1);
        Assert.Equal(0f, Time.TimeScale);
    }

    [Fact]
    public void Pause_FreezesTheRunDownAtOnce_AndUnpausingResumesFromWhereItStood()
    {
        using var rig = new RunRig(60);
        rig.Start();
        rig.Coordinator.OnCrash.Invoke();
        rig.RunSeconds(2);
        float before = Kavel.Game.Core.TimeController._currentTimeScale;
        Assert.InRange(before, 0.70f, 0.75f);

        rig.Manager.GamePaused = true;
        rig.Step();
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal(22000f, rig.Mixer.Values[^1]);
        rig.RunSeconds(3);
        Assert.Equal(before, Kavel.Game.Core.TimeController._currentTimeScale);

        rig.Manager.GamePaused = false;
        // The frame that unpauses restores the scale; the steps of the next one move it on.
        rig.Step(2);
        float resumed = Kavel.Game.Core.TimeController._currentTimeScale;
        Assert.InRange(before - resumed, 0.001f, 0.0035f);
        Assert.Equal(resumed, Time.TimeScale);
    }

    /// <summary>
    /// Targets are kept within 0.1 to 0.9: 0.05 is raised to 0.1, 2 is cut to 0.9, and 0.5 passes
    /// unchanged.
    /// </summary>
    [Theory]
    [InlineData(0.05f, 0.1f)]
    [InlineData(2f, 0.9f)]
    [InlineData(0.5f, 0.5f)]
    public void StartSlowMo_ClampsTheTargetSpeed(float asked, float target)
    {
        using var rig = new RunRig(60);
        rig.Start();
        rig.TimeCtl.StartSlowMo(asked);
        Assert.Equal(target, rig.TimeCtl._slowMoSpeed);

        rig.RunSeconds(5);
        // Lowered by whole frames of scaled time: it may pass the target by at most one frame's step.
        Assert.InRange(Time.TimeScale, target - 1f / 60f, target);
        float settled = Time.TimeScale;
        rig.RunSeconds(1);
        Assert.Equal(settled, Time.TimeScale);
    }

    [Fact]
    public void MixerCutOff_FollowsTheScaleSquared_AndNeverFallsBelow5500()
    {
        using var rig = new RunRig(60);
        rig.Start();
        Assert.Equal(22000f, rig.Mixer.Values[^1]);
        Assert.Equal("MasterSlowMo", rig.Mixer.LastName);

        rig.TimeCtl.StartSlowMo(0.1f);
        rig.RunSeconds(8);
        Assert.All(rig.Mixer.Values, v => Assert.InRange(v, 5500f, 22000f));
        // At a scale of 0.1 the square rule alone would give 22000 × 0.01 = 220, so this reading
        // comes from the floor.
        Assert.Equal(5500f, rig.Mixer.Values[^1]);

        rig.TimeCtl.EndSlowMo();
        rig.RunSeconds(8);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(22000f, rig.Mixer.Values[^1]);
    }

    [Fact]
    public void ResetLevel_RestoresFullSpeed_AfterACrash()
    {
        using var rig = new RunRig(60);
        rig.Start();
        rig.Coordinator.OnCrash.Invoke();
        rig.RunSeconds(3);
        // Confirms that the crash has slowed time, without which the full speed after the reset
        // would prove nothing.
        Assert.True(Time.TimeScale < 1f);

        rig.Manager.ResetLevel();
        rig.Step();
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(rig.Manager.CrashPaused);
    }
}
