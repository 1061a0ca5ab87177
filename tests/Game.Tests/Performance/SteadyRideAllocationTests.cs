using Kavel.Engine;
using Kavel.Game.Core;
using Kavel.Game.Tests.Rides;

namespace Kavel.Game.Tests.Performance;

/// <summary>
/// Steady frames of a ride allocate nothing: counted with the runtime's allocation counter for this
/// thread (bytes, not time), frame by frame, on shipped levels ridden headless.
/// </summary>
public class SteadyRideAllocationTests
{
    /// <summary>Counts the bytes each frame allocated, from one end of frame to the next, and whether the run had started.</summary>
    private sealed class AllocationProbe : IRuntimeSystem
    {
        private long last = -1;
        private GameManager? run;

        public List<(long Frame, double Time, bool Running, long Bytes)> Frames { get; } = new(8192);

        public void EndFrame()
        {
            long now = GC.GetAllocatedBytesForCurrentThread();
            if (run is null || run.IsDestroyed)
                run = GameManager.Instance;
            if (last >= 0)
                Frames.Add((Time.FrameCount, Time.UnscaledTime, run?.RunStarted == true, now - last));
            // Re-read so the list's own growth is not charged to the next frame.
            last = GC.GetAllocatedBytesForCurrentThread();
        }
    }

    [Theory]
    [InlineData("Level_A1")]
    [InlineData("Level_B1")]
    public void PedalRide_AfterItsFirstSecond_AllocatesOnlyOnTheFramesWhereSomethingHappens(string level)
    {
        AllocationProbe? probe = null;
        void Attach(Runtime rt) => rt.AddSystem(probe = new AllocationProbe());
        Runtime.Created += Attach;
        RideResult ride;
        try
        {
            ride = RideScript.Ride(level, "pedal.txt", seconds: 30);
        }
        finally
        {
            Runtime.Created -= Attach;
        }
        Assert.True(ride.RunStarted, ride.ToString());
        Assert.NotNull(probe);

        // Frames from a second after the run started (the level's load and fade are over); the last
        // frame writes the report and is left out.
        double started = probe.Frames.First(f => f.Running).Time;
        var steady = probe.Frames.Where(f => f.Time > started + 1.0).SkipLast(1).ToList();
        var allocating = steady.Where(f => f.Bytes > 0).ToList();
        Assert.True(steady.Count > 1000, $"only {steady.Count} frames were ridden");
        // What happens once (a debug line, a ground trick logged, a challenge met) may allocate on
        // its frame; anything a frame or a physics step does every time shows on every frame.
        Assert.True(allocating.Count * 100 <= steady.Count * 3,
            $"{allocating.Count} of {steady.Count} steady frames allocated, {allocating.Sum(f => f.Bytes)} B in all; first ones: " +
            string.Join(", ", allocating.Take(60).Select(f => $"frame {f.Frame} ({f.Time:0.00} s): {f.Bytes} B")));
    }
}
