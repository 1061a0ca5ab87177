/*
 * Runs each feel check once per shipped bike, with xUnit supplying the bike ids. Constructing a
 * ShippedBikeRide builds the harness, track and bike and starts the run, so a test only sets
 * inputs, steps and measures. Those inputs are static state in InputManager, reset when a ride is
 * created and disposed, so two rides must not be alive together. Pitch already comes wrapped to
 * −180…180, and x falls as the bike advances.
 */
using Xunit.Abstractions;

namespace Kavel.Game.Tests.Bike;

/// <summary>
/// The feel goals ridden on every shipped bike configuration, through the player's input values.
/// Figures are recorded in the README's tuning notes.
/// </summary>
public sealed class ShippedBikeFigureTests(ITestOutputHelper output)
{
    /// <summary>
    /// Fails the test if the speed is not reached within 20 s. The message is built after the wait,
    /// so it shows the speed the bike had when time ran out.
    /// </summary>
    private static void PedalTo(ShippedBikeRide ride, float speed)
    {
        ride.Pedal = true;
        Assert.True(ride.RunUntil(() => ride.SpeedX >= speed, 20), $"never reached {speed} m/s (at {ride.SpeedX:F2})");
        ride.Pedal = false;
    }

    [Theory]
    [MemberData(nameof(ShippedBikeRide.BikeIds), MemberType = typeof(ShippedBikeRide))]
    public void Pedalling_FromStandstill_ReachesEightToTenMetresASecond_InFiveSeconds(string bike)
    {
        // The track is passed as a delegate because the ride has to create its harness and run
        // manager before the terrain, and the terrain before the bike.
        using var ride = new ShippedBikeRide(bike, () => TestTrack.Flat());
        ride.Run(1.0);
        ride.Pedal = true;
        ride.Run(5.0);
        output.WriteLine($"{bike}: {ride.SpeedX:F2} m/s after 5 s of pedalling");
        Assert.InRange(ride.SpeedX, 8f, 10f);
        Assert.InRange(ride.Pitch, -10f, 10f);
        Assert.False(ride.Controller.Crashed);
    }

    [Theory]
    [MemberData(nameof(ShippedBikeRide.BikeIds), MemberType = typeof(ShippedBikeRide))]
    public void Braking_From10MetresASecond_LeaningBack_StopsWithinAboutSevenMetres(string bike)
    {
        using var ride = new ShippedBikeRide(bike, () => TestTrack.Descent(12f, 60f));
        // Pedal onto the descent, then let gravity carry it: the pedal motor stops pushing at its top speed.
        ride.Pedal = true;
        // The descent is eased in, so 3 m along it has dropped only about 9 cm. Pedalling this far
        // makes sure the bike rolls off the level start.
        Assert.True(ride.RunUntil(() => ride.Position.X < -3f, 30), "never reached the descent");
        ride.Pedal = false;
        Assert.True(ride.RunUntil(() => ride.Position.X < -65f, 30), "never reached the flat");
        // Without this check a slower bike would satisfy the next wait at once, and its stopping
        // distance would be measured from less than 10 m/s.
        Assert.True(ride.SpeedX > 10f, $"reached the flat at {ride.SpeedX:F2} m/s");
        Assert.True(ride.RunUntil(() => ride.SpeedX <= 10f, 10));
        float x0 = ride.Position.X;
        ride.Brake = true;
        ride.Lean = -1f; // weight right back, as a rider brakes hard
        Assert.True(ride.RunUntil(() => ride.SpeedX < 0.1f, 5), "never stopped");
        output.WriteLine($"{bike}: stopped from 10 m/s in {x0 - ride.Position.X:F2} m");
        Assert.InRange(x0 - ride.Position.X, 3f, 7.5f);
        ride.Lean = 0f;
        ride.Run(0.5);
        // Half a second after the lean is released, the bike must have come back near level rather
        // than stay tipped by the stop.
        Assert.InRange(ride.Pitch, -20f, 20f);
        Assert.False(ride.Controller.Crashed);
    }

    [Theory]
    [MemberData(nameof(ShippedBikeRide.BikeIds), MemberType = typeof(ShippedBikeRide))]
    public void Braking_From10MetresASecond_WithNeutralLean_StopsWithinAboutEightMetres_OnBothWheels(string bike)
    {
        using var ride = new ShippedBikeRide(bike, () => TestTrack.Descent(12f, 60f));
        ride.Pedal = true;
        Assert.True(ride.RunUntil(() => ride.Position.X < -3f, 30), "never reached the descent");
        ride.Pedal = false;
        Assert.True(ride.RunUntil(() => ride.Position.X < -65f, 30), "never reached the flat");
        Assert.True(ride.RunUntil(() => ride.SpeedX <= 10f, 10));
        float x0 = ride.Position.X;
        ride.Brake = true;
        // The flat lies level, so the pitch itself is the deviation to track; no slope angle has
        // to be taken off.
        float worstPitch = 0f, wheelOff = 0f;
        bool stopped = false;
        // Up to 300 steps, 5 s at 60 steps a second. A crash ends the loop early with stopped
        // still false.
        for (int i = 0; i < 300 && !stopped && !ride.Controller.Crashed; i++)
        {
            ride.Step();
            worstPitch = MathF.Max(worstPitch, MathF.Abs(ride.Pitch));
            // A step with either wheel up, or both, adds 1/60 s once, so the limit of 0.5 s is
            // about 30 such steps.
            if (!ride.Bike.rearWheel!.IsOnTheGround || !ride.Bike.frontWheel!.IsOnTheGround)
                wheelOff += 1f / 60f;
            stopped = ride.SpeedX < 0.1f;
        }
        float distance = x0 - ride.Position.X;
        output.WriteLine($"{bike}: stopped from 10 m/s with neutral lean in {distance:F2} m, pitch at most {worstPitch:F1}°, a wheel off the ground {wheelOff:F2} s");
        // Checked before the distance, which means nothing if the loop ended by a crash or by
        // running out of steps.
        Assert.True(stopped, "never stopped");
        Assert.False(ride.Controller.Crashed);
        // The limit is a metre longer than with the weight back: 8.5 m from 10 m/s is an average
        // of about 5.9 m/s².
        Assert.InRange(distance, 3f, 8.5f);
        Assert.InRange(worstPitch, 0f, 25f);
        Assert.InRange(wheelOff, 0f, 0.5f);
    }

    [Theory]
    [MemberData(nameof(ShippedBikeRide.BikeIds), MemberType = typeof(ShippedBikeRide))]
    public void BunnyHop_TapOfPump_ClearsAboutHalfAMetre(string bike)
    {
        using var ride = new ShippedBikeRide(bike, () => TestTrack.Flat());
        ride.Run(1.0);
        PedalTo(ride, 6f);
        ride.Pump = true;
        // At 60 steps a second the tap lasts about 9 steps; the hop is measured from the release.
        ride.Run(0.15);
        ride.Pump = false;
        float best = 0f;
        for (int i = 0; i < 90; i++)
        {
            ride.Step();
            // WheelClearance takes the lower tyre, so both wheels must be up at the same moment to
            // score. It measures from y = 0, which is where the flat track lies.
            best = MathF.Max(best, ride.WheelClearance());
        }
        output.WriteLine($"{bike}: hop clears {best:F2} m");
        Assert.InRange(best, 0.4f, 0.75f);
        // Another second of riding lets a crash on landing show before the check.
        ride.Run(1.0);
        Assert.False(ride.Controller.Crashed);
    }

    [Theory]
    [MemberData(nameof(ShippedBikeRide.BikeIds), MemberType = typeof(ShippedBikeRide))]
    public void Pumping_ThroughRollers_LeavesFasterThanItEntered(string bike)
    {
        // The rollers end at x = −60; the ride goes on to −62 so that the exit speed is read past
        // the last one.
        const float first = -12f, last = first - 8 * 6f;
        using var ride = new ShippedBikeRide(bike, () => TestTrack.Rollers(first, 8, 6f, 0.5f));
        ride.Run(1.0);
        PedalTo(ride, 5f);
        // If the rollers are never reached this stays NaN, and the final comparison is then false,
        // so the test fails.
        float entry = float.NaN;
        for (int i = 0; i < 1800 && ride.Position.X > last - 2f && !ride.Controller.Crashed; i++)
        {
            if (float.IsNaN(entry) && ride.Position.X <= first)
                entry = ride.SpeedX;
            // Crouches only with the tyres down and groundVector.X below −0.03, the back sides;
            // the margin leaves out the flat and near-level crests.
            ride.Pump = ride.Bike.OnGround && ride.Bike.groundVector.X < -0.03f;
            ride.Step();
        }
        output.WriteLine($"{bike}: pumping through 8 rollers, in at {entry:F2} m/s, out at {ride.SpeedX:F2} m/s");
        Assert.False(ride.Controller.Crashed);
        // Position is checked before speed, so a bike that ran out of steps on the rollers is
        // reported as stalled and not as too slow.
        Assert.True(ride.Position.X <= last - 2f, $"stalled at x {ride.Position.X:F1}");
        Assert.True(ride.SpeedX > entry + 1f, $"in at {entry:F2} m/s, out at {ride.SpeedX:F2} m/s");
    }

    /// <summary>Every bike but the downhill frame's "Scree", which turns slowest in the air and needs a bigger jump.</summary>
    public static TheoryData<string> FlippingBikes => ["Tarnwhelk", "Kestrel", "Cairn", "Drover"];

    [Theory]
    [MemberData(nameof(FlippingBikes))]
    public void Backflip_OffATwoMetreKicker_WithFullLean_IsLoggedAndLandsUpright(string bike)
    {
        using var ride = new ShippedBikeRide(bike, () => TestTrack.Kicker(-40f, 2f, 5f));
        ride.Run(1.0);
        ride.Pedal = true;
        bool left = false, landed = false;
        float turned = 0f, takeOff = 0f;
        for (int i = 0; i < 600 && !landed; i++)
        {
            ride.Step();
            // Pedalling up the kicker to the lip.
            if (ride.Position.X < -42f)
                ride.Pedal = false;
            if (!ride.Bike.OnGround && ride.Position.X < -42f)
            {
                // Must come before left is set: only the first airborne step records the speed off
                // the lip.
                if (!left)
                    takeOff = ride.SpeedX;
                left = true;
                float rate = ride.Bike.frameRB!.angularVelocity.Z * 180f / MathF.PI;
                // Signed, so spin the other way would cancel; the lean below uses its size to
                // decide when 250° has been turned.
                turned += rate / 60f;
                // Full lean back for most of the turn, then spot the landing: level the bike against its spin.
                ride.Lean = MathF.Abs(turned) < 250f ? -1f : Math.Clamp((ride.Pitch + 0.1f * MathF.Abs(rate)) / 20f, -1f, 1f);
            }
            else if (left && ride.Bike.OnGround)
            {
                ride.Lean = 0f;
                landed = true;
            }
        }
        Assert.True(landed, "the bike never left the kicker and came down");
        ride.Run(1.0);
        // Flattens the events of every combo into one list. It is read after the extra second, so
        // anything logged just after touchdown counts too, and the check below allows nothing but
        // a single back flip.
        var tricks = ride.Controller.MyDataLogger!.ComboLog.SelectMany(c => c.EventLog).Select(e => e.name).ToList();
        output.WriteLine($"{bike}: off the lip at {takeOff:F2} m/s, turned {MathF.Abs(turned):F0}° in the air, pitch {ride.Pitch:F1}° a second after landing, logged [{string.Join(", ", tricks)}]");
        Assert.Equal(["Backflip"], tricks);
        Assert.InRange(ride.Pitch, -25f, 25f);
        Assert.False(ride.Controller.Crashed);
    }

    [Theory]
    [MemberData(nameof(ShippedBikeRide.BikeIds), MemberType = typeof(ShippedBikeRide))]
    public void Manual_HeldWithLean_RunsOverThreeMetres(string bike)
    {
        using var ride = new ShippedBikeRide(bike, () => TestTrack.Flat());
        ride.Run(1.0);
        PedalTo(ride, 7f);
        float? startX = null;
        float held = 0f;
        // Allows 5 s for the bike to tip up and hold. The lean follows the pitch error: 20° gives
        // −10 / 15, about −0.67, and it saturates 15° either side of 30°.
        for (int i = 0; i < 300; i++)
        {
            // A rider balancing a wheelie near 30° nose up.
            ride.Lean = Math.Clamp(-(30f - ride.Pitch) / 15f, -1f, 1f);
            ride.Step();
            if (ride.Bike.IsManual)
            {
                // Keeps the x of the first manual step, so the distance covers one unbroken
                // manual; the loop ends as soon as it is lost.
                startX ??= ride.Position.X;
                held = startX.Value - ride.Position.X;
            }
            else if (startX is not null)
                break;
        }
        output.WriteLine($"{bike}: manual held for {held:F2} m");
        Assert.True(held >= 3f, $"manual held for {held:F2} m");
    }
}
