/*
 * Rides the lap level from a script while LapWatch, run as a runtime system, measures passes from
 * the bike's position alone. That count is then compared with what the trigger zones noticed and
 * with the laps in the run report.
 */
using Kavel.Engine;
using Kavel.Game.Bike.Physics;
using Kavel.Game.Levels;
using Kavel.Game.Tests.Rides;

namespace Kavel.Game.Tests.Levels;

/// <summary>The lap level ridden with the shipped rig, whose six colliders all carry the "Bike" tag.</summary>
public class LapLevelRideTests
{
    /// <summary>Counts, step by step, the bike frame's passes over the lap counter and what the zones heard.</summary>
    private sealed class LapWatch : IRuntimeSystem
    {
        private LapCounter? counter;
        private TriggerRunStart? start;
        private PhysicsBikeController? bike;
        /// <summary>
        /// Side of the counter the bike was last on, -1 or 1; 0 until it is first known, so the
        /// first reading is not a pass.
        /// </summary>
        private float lastSide;
        private bool counterHeard, startHeard;

        public int Passes;
        public int CounterEnters;
        public int StartEnters;

        public void PhysicsStep(float dt)
        {
            if (counter is null || counter.IsDestroyed)
                counter = SceneObject.FindObjectOfType<LapCounter>();
            if (bike is null || bike.IsDestroyed)
                bike = SceneObject.FindObjectOfType<PhysicsBikeController>();
            start = TriggerRunStart.Instance;
            if (counter is null || bike?.frameRB is null)
                return;
            // With the counter at X 50, a bike going from 48 to 53 changes side from -1 to 1,
            // which is one pass. A step exactly at 50 gives 0 and leaves lastSide alone, so that
            // crossing still counts once.
            float side = MathF.Sign(bike.frameRB.position.X - counter.Transform.Position.X);
            if (lastSide != 0f && side != 0f && side != lastSide)
                Passes++;
            if (side != 0f)
                lastSide = side;
            // Counts only the change from outside to inside, so a stay of many steps is one enter.
            if (counter.BikeInside && !counterHeard)
                CounterEnters++;
            counterHeard = counter.BikeInside;
            bool inStart = start?.BikeInside ?? false;
            if (inStart && !startHeard)
                StartEnters++;
            startHeard = inStart;
        }
    }

    [Fact]
    public void PedallingThroughTheBowl_CountsOneLapPerPassOverTheCounter_AndReportsWhenEachCame()
    {
        var watch = new LapWatch();
        var ride = RideScript.RideWatched(watch, "Level_A2", "pedal.txt", seconds: 60);

        Assert.True(ride.RunStarted, ride.ToString());
        Assert.True(watch.Passes >= 1, $"the bike never passed the lap counter: {ride}");
        Assert.Equal(1, watch.StartEnters);
        // One enter per pass, although several colliders of the bike go through the zone.
        Assert.Equal(watch.Passes, watch.CounterEnters);
        // noOfLaps 3: each pass counts a lap until the final one
        var laps = ride.Report["laps"]!.AsArray().Select(n => (double)n!).ToList();
        // Two passes give two laps; five passes still give three.
        Assert.Equal(Math.Min(watch.Passes, 3), laps.Count);
        Assert.True(laps.SequenceEqual(laps.Order()), string.Join(", ", laps));
        Assert.All(laps, t => Assert.InRange(t, 1.0, ride.RunTime));
    }
}
