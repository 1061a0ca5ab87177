/*
 * Checks that the fixed-step loop follows scaled game time and that one very long frame cannot
 * trigger unlimited steps. A counting behaviour is added to a headless runtime, frames are run,
 * and its totals are compared with the static Time values.
 */
using Xunit;

namespace Kavel.Engine.Tests.Core;

public class FrameLoopTests
{
    private sealed class StepCounter : Behaviour
    {
        public int Steps;
        public double SimulatedSeconds;

        protected override void FixedUpdate()
        {
            Steps++;
            // Inside FixedUpdate, DeltaTime is expected to be the fixed step, so this sum must
            // equal Steps times FixedDeltaTime.
            SimulatedSeconds += Time.DeltaTime;
        }
    }

    [Theory]
    [InlineData(30, 1f)]
    [InlineData(60, 1f)]
    [InlineData(144, 1f)]
    [InlineData(60, 0.5f)]
    [InlineData(144, 0.25f)]
    public void PhysicsSteps_FollowScaledTime_WhateverTheFrameRate(int fps, float timeScale)
    {
        using var runtime = new Runtime(new HeadlessBackend(fps));
        var counter = new SceneObject("counter").AddComponent<StepCounter>();
        Time.TimeScale = timeScale;

        // Twice the frame rate in frames is always two unscaled seconds.
        runtime.Run(maxFrames: fps * 2);

        Assert.Equal(2.0, Time.UnscaledTime, 6);
        Assert.Equal(2.0 * timeScale, Time.GameTime, 6);
        // Every 10 ms of game time is one step, no matter how the frames cut it.
        Assert.InRange(counter.Steps, (int)(200 * timeScale) - 1, (int)(200 * timeScale));
        Assert.Equal(counter.Steps * Time.FixedDeltaTime, counter.SimulatedSeconds, 4);
    }

    [Fact]
    public void LongFrame_IsCappedSoTheGameDoesNotSpiral()
    {
        using var runtime = new Runtime(new HeadlessBackend(1));
        var counter = new SceneObject("counter").AddComponent<StepCounter>();

        runtime.RunFrame();

        Assert.Equal(1.0, Time.UnscaledTime, 6);
        // At one frame a second, 10 ms steps would need 100 of them. The unscaled clock still
        // counts the full second, but the steps are bounded by MaximumDeltaTime.
        Assert.InRange(counter.Steps, 1, (int)(Time.MaximumDeltaTime / Time.FixedDeltaTime) + 1);
    }
}
