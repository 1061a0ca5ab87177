/*
 * Checks the zone rules twice: first by calling their decision methods with hand-picked speeds,
 * then by riding the test level from a script. During a ride, ZoneWatch runs as a runtime system,
 * works out each active zone's answer again in every physics step, and gathers mismatches in
 * Faults and visited cases in counters. Ride pairs the ride's result with its watch, and the tests
 * assert on both only once the ride is over. The last test repeats the ride at three frame rates
 * and compares the reports.
 */
using System.Numerics;
using Kavel.Engine;
using Kavel.Game.Bike.Physics;
using Kavel.Game.Core;
using Kavel.Game.Tests.Rides;
using Kavel.Game.Track;

namespace Kavel.Game.Tests.Track;

/// <summary>Speed-up, slow-down and brake zones: their decisions, and the test level FeatureTest_Speed ridden from a script.</summary>
public class SpeedZoneTests
{
    private const string Level = "FeatureTest_Speed";
    private const string Script = "feature-speed.txt";

    public enum Push { None, Forward, Back }

    [Theory]
    [InlineData(10.3f, true, Push.None)] // in the band above the target
    [InlineData(10.6f, true, Push.Back)] // past the band: held back
    [InlineData(10.0f, true, Push.None)] // at the target the band begins
    [InlineData(10.5f, true, Push.None)] // the band's top still leaves it alone
    [InlineData(9.0f, true, Push.Forward)]
    [InlineData(3.0f, true, Push.None)] // at or below the minimum
    [InlineData(9.0f, false, Push.None)] // airborne: nothing either way
    [InlineData(12.0f, false, Push.None)]
    public void SpeedUpZone_PushesBelowTheTarget_HoldsBackAboveTheBand_AndLeavesTheAirAlone(float speed, bool onGround, Push expected)
    {
        // With these limits the forward range is above 4 and below 10, and the band left alone
        // runs from 10 to 10.5 inclusive.
        var zone = new SpeedUpZone { speedMinThreshhold = 4f, speedMaxThreshhold = 10f };
        var direction = new Vector3(-1f, 0f, 0f);
        var velocity = direction * speed;
        var push = zone.PushFor(speed, onGround, direction, velocity);
        switch (expected)
        {
            case Push.None:
                Assert.Equal(Vector3.Zero, push);
                break;
            case Push.Forward:
                // Unlike the backward push, this one does not scale with the current speed: at 9
                // m/s the expected value is 10 * 1.3 = 13 along -x.
                Assert.Equal(direction * 10f * 1.3f, push);
                break;
            case Push.Back:
                // Scales with the velocity and opposes it: 10.6 m/s along -x gives 13.78 along +x.
                Assert.Equal(-velocity * 1.3f, push);
                break;
        }
    }

    [Theory]
    [InlineData(8.6f, false, true)] // on above threshold + 0.5
    [InlineData(8.4f, false, false)] // not yet
    [InlineData(8.4f, true, true)] // once on, held through the band
    [InlineData(7.6f, true, true)]
    [InlineData(7.4f, true, false)] // off below threshold - 0.5
    [InlineData(7.6f, false, false)] // once off, stays off through the band
    public void BrakeZone_Hysteresis_HalfAMetrePerSecondEitherSideOfTheThreshold(float speed, bool braking, bool expected)
    {
        // The previous brake state is passed in, so each row stands alone without a ride leading
        // up to it. Between 7.5 and 8.5 the answer is that state: 8.4 gives false after false and
        // true after true.
        var zone = new BrakeZone { brakeThresholdSpeed = 8f };
        Assert.Equal(expected, zone.HoldBrakes(speed, braking));
    }

    [Theory]
    [InlineData(200f, 0.5f, 102.5f)]
    [InlineData(200f, 3f, 200f)] // the cut is clamped to 0..1
    [InlineData(40f, -1f, 5f)]
    public void SlowDownZone_DerivesItsLimitFromTheLevelsTopSpeed(float levelMax, float cut, float expected)
    {
        // The rows fit a straight line from 5 at cut 0 to the level's top speed at cut 1: 5 + (200
        // - 5) * 0.5 = 102.5. A cut of 3 counts as 1 and gives 200; a cut of -1 counts as 0 and
        // gives 5.
        Assert.Equal(expected, SlowDownZone.DerivedLimit(levelMax, cut), 4);
    }

    /// <summary>Watches every zone of the level each physics step and checks what it did against its rule.</summary>
    private sealed class ZoneWatch(bool allowPumpAtStart) : IRuntimeSystem
    {
        public readonly List<string> Faults = [];
        /// <summary>
        /// Counted in physics steps per active zone, not in visits, so one pass through a zone can
        /// add many.
        /// </summary>
        public int Forward, Back, Band, AirborneInside;
        public int BrakesOn, BrakesOff;
        /// <summary>
        /// Starts true and is only ever and-ed, so a single step with pumping allowed inside the
        /// zone turns it false for the rest of the ride.
        /// </summary>
        public bool PumpInsideBrakeZone = true;
        /// <summary>
        /// Stays null until the first step after the brake zone, so comparing it with a bool also
        /// proves that the bike came out of the zone.
        /// </summary>
        public bool? PumpAfterBrakeZone;
        public float? SlowDownLimit;
        public int SlowDownPushes;
        private bool primed, wasBraking, wasInBrake;

        public void PhysicsStep(float dt)
        {
            var gm = GameManager.Instance;
            var bike = gm?.BikeController?.pBikeControl as PhysicsBikeController;
            // Steps before the manager and bike exist are skipped without setting primed, so the
            // setup below waits for the first usable step.
            if (gm is null || bike is null)
                return;
            // Done once only: writing the flag in every step would overwrite what the brake zone
            // does to it and make both pump checks worthless.
            if (!primed)
            {
                gm.LevelDef.allowPump = allowPumpAtStart;
                primed = true;
            }
            foreach (var zone in SceneObject.FindObjectsOfType<SpeedUpZone>())
            {
                if (!zone.speedZoneActive)
                    continue;
                // Uses the speed the zone stored but the bike's present direction and velocity.
                // The exact comparison below therefore needs the bike's state to be what the zone
                // saw when it set lastPush.
                var expected = zone.PushFor(zone.bikeSpeed, bike.OnGround, bike.CurrentDirection, bike.CurrentVelocity);
                if (expected != zone.lastPush)
                    Faults.Add($"{zone.SceneObject.Name} at {zone.bikeSpeed:0.00} m/s (ground {bike.OnGround}): pushed {zone.lastPush}, rule says {expected}");
                // These limits repeat a target of 10 m/s and must change with the level's zones. A
                // grounded step at or below the minimum speed is counted nowhere.
                if (!bike.OnGround)
                    AirborneInside++;
                else if (zone.bikeSpeed > 10.5f)
                    Back++;
                else if (zone.bikeSpeed >= 10f)
                    Band++;
                else if (zone.bikeSpeed > zone.speedMinThreshhold)
                    Forward++;
            }
            var brake = SceneObject.FindObjectOfType<BrakeZone>();
            bool braking = gm.BikeController!.BrakeOverride;
            if (brake is not null && brake.isBraking)
            {
                // Only the step in which the override flips is judged; inside the band either
                // state is legal.
                if (braking && !wasBraking)
                {
                    BrakesOn++;
                    if (brake.bikeSpeed <= 8.5f)
                        Faults.Add($"brakes on at {brake.bikeSpeed:0.00} m/s");
                }
                if (!braking && wasBraking)
                {
                    // Counts releases while the zone is still active, so brakes let go by leaving
                    // it do not add to this.
                    BrakesOff++;
                    if (brake.bikeSpeed >= 7.5f)
                        Faults.Add($"brakes off at {brake.bikeSpeed:0.00} m/s");
                }
                PumpInsideBrakeZone &= !gm.LevelDef.allowPump;
                wasInBrake = true;
            }
            else if (wasInBrake)
            {
                if (braking)
                    Faults.Add("the brakes stayed on after the bike left the brake zone");
                // Keeps the value from the first step after the zone; later changes to the flag
                // are ignored.
                PumpAfterBrakeZone ??= gm.LevelDef.allowPump;
            }
            // Must follow the brake checks, which need the value from the step before to see a
            // flip.
            wasBraking = braking;
            var slow = SceneObject.FindObjectOfType<SlowDownZone>();
            if (slow is not null && slow.speedZoneActive)
            {
                SlowDownLimit = slow.maxVelocity;
                if (slow.lastPush != Vector3.Zero)
                    SlowDownPushes++;
            }
        }
    }

    private static (RideResult Ride, ZoneWatch Watch) Ride(double fps, bool allowPump = true)
    {
        var watch = new ZoneWatch(allowPump);
        return (RideScript.RideScene(Level, Script, fps, seconds: 60, watch: watch), watch);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)] // a level that forbids pumping still forbids it after the brake zone
    public void RidingTheSpeedLevel_EveryZoneFollowsItsRule_AndTheRiderFinishes(bool allowPump)
    {
        var (ride, watch) = Ride(60, allowPump);

        Assert.True(ride.RunFinished, ride.ToString());
        Assert.False(ride.Crashed);
        Assert.Empty(watch.Faults);
        // the level puts the bike through every case of the speed-up rule
        Assert.True(watch.Back > 0, "never held back");
        Assert.True(watch.Band > 0, "never in the band");
        Assert.True(watch.Forward > 0, "never pushed");
        Assert.True(watch.AirborneInside > 0, "never airborne inside a speed-up zone");
        // brakes on above 8.5 and off again below 7.5, pumping off inside and given back as it was
        Assert.True(watch.BrakesOn > 0 && watch.BrakesOff > 0, $"brakes on {watch.BrakesOn}, off {watch.BrakesOff}");
        Assert.True(watch.PumpInsideBrakeZone);
        // Fails for both rows if the bike never left the zone, as the value is then still null.
        Assert.Equal(allowPump, watch.PumpAfterBrakeZone);
        // the slow-down zone with no limit of its own takes 102.5 from the level's 200 m/s and never brakes a pedalling bike
        Assert.Equal(102.5f, watch.SlowDownLimit);
        // Means something only together with the limit above, which is non-null only if the zone
        // was active in some step.
        Assert.Equal(0, watch.SlowDownPushes);

        var zones = ride.Report["zones"]!.AsArray();
        Assert.Equal(["SpeedUp_Flat", "SpeedUp_Jump", "Brake_Flat", "SlowDown_Flat"], zones.Select(z => (string)z!["name"]!));
        Assert.Equal(["SpeedUpZone", "SpeedUpZone", "BrakeZone", "SlowDownZone"], zones.Select(z => (string)z!["type"]!));
        var enters = zones.Select(z => (double)z!["enter"]!).ToList();
        // Entry times must not decrease in the order reported, and must lie after the start and
        // before the end of the run.
        Assert.True(enters.SequenceEqual(enters.Order()) && enters[0] > 0 && enters[^1] < ride.RunTime, string.Join(", ", enters));
    }

    [Fact]
    public void TheSpeedLevel_RidesTheSameAt30_60And144Fps()
    {
        // ToList runs the three rides here, once each; a lazy query would ride again on every
        // access.
        var rides = new[] { 30.0, 60.0, 144.0 }.Select(fps => Ride(fps).Ride).ToList();
        foreach (var ride in rides.Skip(1))
        {
            Assert.Equal((string?)rides[0].Report["physicsHash"], (string?)ride.Report["physicsHash"]);
            // Compared without tolerance: the frame rate may change how often frames are drawn but
            // not the simulated result.
            Assert.Equal(rides[0].RunTime, ride.RunTime);
            Assert.Equal(rides[0].Report["zones"]!.ToJsonString(), ride.Report["zones"]!.ToJsonString());
        }
        Assert.True(rides[0].RunFinished, rides[0].ToString());
    }
}
