/*
 * Pins down how the frame loop turns frames of any length into fixed physics steps.
 * HeadlessBackend stands in for a display with a given frame rate, so running a set number of
 * frames gives an exact amount of time. Small behaviours record from FixedUpdate what the loop
 * did, and the tests compare that with the static Time class. The runtime is created before the
 * scene objects and before TimeScale is set.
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
            // Inside FixedUpdate, DeltaTime is the length of the step and not that of the frame,
            // which lets the sum be compared with steps times FixedDeltaTime.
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

        // Twice the frame rate in frames is two seconds of real time.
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
        // The frame lasts a whole second and the unscaled clock counts all of it, but the steps
        // are limited to what fits into MaximumDeltaTime, with one more for time left over.
        Assert.InRange(counter.Steps, 1, (int)(Time.MaximumDeltaTime / Time.FixedDeltaTime) + 1);
    }

    /// <summary>Notes the step clock at every step.</summary>
    private sealed class ClockProbe : Behaviour
    {
        public readonly List<double> AtStep = new();

        protected override void FixedUpdate() => AtStep.Add(Time.FixedUnscaledTime);
    }

    [Theory]
    [InlineData(10, 1f)]
    [InlineData(30, 1f)]
    [InlineData(144, 1f)]
    [InlineData(144, 0.25f)]
    public void StepClock_ReadsTheSameAtEveryStep_WhateverTheFrameRate(int fps, float timeScale)
    {
        // Runs three seconds at the given frame rate and returns the clock reading of each step.
        List<double> Ride(int framesPerSecond)
        {
            using var runtime = new Runtime(new HeadlessBackend(framesPerSecond));
            var probe = new SceneObject("probe").AddComponent<ClockProbe>();
            Time.TimeScale = timeScale;
            runtime.Run(maxFrames: framesPerSecond * 3);
            return probe.AtStep;
        }
        var reference = Ride(100);
        var other = Ride(fps);
        // The two runs may differ by a step at the end, so only the stretch both have is compared.
        int n = Math.Min(reference.Count, other.Count);
        // At scale 0.25 this demands more than 50 steps, which also makes index 50 below valid.
        Assert.True(n > 100 * timeScale * 2, $"only {n} steps");
        // Compared without tolerance: the readings must be identical, not merely close.
        Assert.Equal(reference.Take(n), other.Take(n));
        // Each step stands for its length over the scale in real time; after whole steps, whole hundredths.
        Assert.Equal(50 * 0.01 / timeScale, reference[50] - reference[0], 9);
    }

    [Fact]
    public void StepClock_KeepsUnscaledTimeThroughAPause()
    {
        using var runtime = new Runtime(new HeadlessBackend(60));
        runtime.Run(maxFrames: 60);
        double before = Time.FixedUnscaledTime;
        Time.TimeScale = 0f;
        runtime.Run(maxFrames: 30);
        // With the scale at zero, 30 frames at 60 a second still add 0.5 s.
        Assert.Equal(before + 0.5, Time.FixedUnscaledTime, 6);
    }

    private sealed class QuitAtStep : Behaviour
    {
        public int Steps;
        public int QuitAt = 3;

        protected override void FixedUpdate()
        {
            // Equality and not "at least": Quit is called once, in the third step, and any further
            // step would show in Steps.
            if (++Steps == QuitAt)
                Runtime.Current!.Quit();
        }
    }

    [Fact]
    public void QuitAskedForInAStep_TakesNoFurtherStepsInThatFrame()
    {
        // Ten steps a frame: a headless ride that ends in its third step ends there.
        using var runtime = new Runtime(new HeadlessBackend(10));
        var q = new SceneObject("quitter").AddComponent<QuitAtStep>();
        // No frame limit is given, so the run ends through Quit.
        runtime.Run();
        Assert.Equal(3, q.Steps);
    }
}
