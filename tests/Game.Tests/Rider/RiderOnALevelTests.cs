/*
 * Rides a level from a script and checks that a no-hander takes the rider's hands off the grips
 * and brings them back. A watcher added to the ride's runtime measures the hand-to-grip distance
 * at each frame's end and keeps one maximum for the trick and another for the time after it. The
 * test reads those figures once the ride has returned, beside the combos in its report.
 */
using System.Numerics;
using Kavel.Engine;
using Kavel.Game.Bike.Rider;
using Kavel.Game.Bike.Visual;
using Kavel.Game.Core;
using Kavel.Game.Tests.Rides;

namespace Kavel.Game.Tests.Rider;

public class RiderOnALevelTests
{
    /// <summary>Watches the rider at the end of every frame: how far each hand is from its grip while a trick is held and after.</summary>
    private sealed class HandWatch : IRuntimeSystem
    {
        private BikeController? bike;
        private RiderRig? body;
        private HandlebarModel? bars;

        public float MaxOffGripDuringTrick { get; private set; }
        public float MaxOffGripAfterReturn { get; private set; }
        public bool SawTrick { get; private set; }
        public int FramesBackOnTheBars { get; private set; }
        /// <summary>
        /// Negative while no release is being timed.
        /// </summary>
        private double releasedAt = -1;

        public void EndFrame()
        {
            // Body and bars belong to the bike found, so all three are looked up again together
            // when it is destroyed.
            if (bike is null || bike.IsDestroyed)
            {
                bike = SceneObject.FindObjectOfType<BikeController>();
                body = bike?.SceneObject.GetComponentInChildren<RiderRig>();
                bars = bike?.SceneObject.GetComponentInChildren<HandlebarModel>();
            }
            if (bike is null || body is null || bars?.LeftGrip is null || bars.RightGrip is null || bike.Crashed)
                return;
            // The worse hand counts: 0.02 m and 0.31 m give 0.31.
            float off = MathF.Max(
                Vector3.Distance(body.LeftArm.End.Position, bars.LeftGrip.Position),
                Vector3.Distance(body.RightArm.End.Position, bars.RightGrip.Position));
            if (bike.GetActiveTrick is not null)
            {
                SawTrick = true;
                MaxOffGripDuringTrick = MathF.Max(MaxOffGripDuringTrick, off);
                // A new trick restarts the wait: released at 4.0 s, tricking again at 4.3 and
                // released at 4.6, frames count only after 5.1.
                releasedAt = -1;
            }
            else if (SawTrick)
            {
                if (releasedAt < 0)
                    releasedAt = Time.UnscaledTime;
                // A correction takes a third of a second to take hold again; give it half.
                if (Time.UnscaledTime - releasedAt > 0.5)
                {
                    MaxOffGripAfterReturn = MathF.Max(MaxOffGripAfterReturn, off);
                    FramesBackOnTheBars++;
                }
            }
        }
    }

    [Fact]
    public void NoHanderOverADrop_TakesTheHandsOffTheGrips_AndPutsThemBackAfterwards()
    {
        var watch = new HandWatch();
        var ride = RideScript.RideWatched(watch, "Level_A3", "no-hander-over-the-first-drop.txt", seconds: 12);

        Assert.False(ride.Crashed, ride.ToString());
        Assert.Contains(ride.Combos.OfType<System.Text.Json.Nodes.JsonObject>(),
            c => (c["events"] as System.Text.Json.Nodes.JsonArray)?.Any(e => (string?)e == "No Hander") == true);
        Assert.True(watch.SawTrick);
        Assert.True(watch.MaxOffGripDuringTrick > 0.3f, $"hands at most {watch.MaxOffGripDuringTrick:F2} m from the grips during the no-hander");
        // The maximum below starts at 0 and would pass with no frames watched; at 60 fps this
        // demands over a second of them.
        Assert.True(watch.FramesBackOnTheBars > 60, $"only {watch.FramesBackOnTheBars} frames watched after the trick");
        Assert.InRange(watch.MaxOffGripAfterReturn, 0f, 0.03f);
    }
}
