/*
 * Rides the bike over generated terrain in small steps and checks measured results: speed,
 * stopping distance, hop height, roller gain, flip and manual. Each ride creates its BikeRide
 * first and then a TestTrack strip. All but the braking test run for a second so the bike can
 * settle before any input. Inputs are switched on ride.Host between steps and must be released by
 * the test. Travel is toward −x, so distance covered is the earlier x minus the later one.
 */
using Kavel.Engine;
using Xunit.Abstractions;

namespace Kavel.Game.Tests.Bike;

/// <summary>
/// The feel goals of the shipped rig, ridden headless on test tracks through the same inputs a
/// player gives. Figures are recorded in docs/bike-tuning.md.
/// </summary>
public sealed class RideTuningTests(ITestOutputHelper output)
{
    /// <summary>
    /// Brings the pitch into −180…180 with at most one turn of correction: 350 becomes −10 and −190
    /// becomes 170. Readings beyond ±540 would need more than one.
    /// </summary>
    private static float WrappedPitch(BikeRide ride)
    {
        float p = ride.Pitch;
        return p > 180f ? p - 360f : p < -180f ? p + 360f : p;
    }

    /// <summary>
    /// Returns with the pedal released, so whatever the caller does next starts from coasting at no
    /// less than the given speed.
    /// </summary>
    private static void PedalTo(BikeRide ride, float speed)
    {
        ride.Host.Pedal = true;
        Assert.True(ride.RunUntil(() => ride.SpeedX >= speed, 15), $"never reached {speed} m/s");
        ride.Host.Pedal = false;
    }

    [Fact]
    public void Pedalling_FromStandstill_ReachesRidingSpeed_InAboutFiveSeconds()
    {
        using var ride = new BikeRide();
        TestTrack.Flat();
        ride.Run(1.0);
        ride.Host.Pedal = true;
        ride.Run(5.0);
        output.WriteLine($"speed after 5 s of pedalling: {ride.SpeedX:F2} m/s");
        // 8 to 10 m/s after 5 s is an average gain of 1.6 to 2 m/s each second.
        Assert.InRange(ride.SpeedX, 8f, 10f);
        Assert.InRange(WrappedPitch(ride), -10f, 10f);
    }

    [Fact]
    public void Braking_From10MetresASecond_LeaningBack_StopsWithinAboutSevenMetres()
    {
        using var ride = new BikeRide();
        // Pedalling tops out just under 10 m/s: a descent brings the bike onto the flat faster.
        TestTrack.Descent(12f, 60f);
        ride.Host.Pedal = true;
        // The descent ends at x = −60, so the bike is 5 m onto the flat here and gravity no longer
        // drives it.
        Assert.True(ride.RunUntil(() => ride.Position.X < -65f, 30), "never reached the flat");
        ride.Host.Pedal = false;
        Assert.True(ride.RunUntil(() => ride.SpeedX <= 10f, 10));
        float x0 = ride.Position.X;
        ride.Host.Brake = true;
        ride.Host.Lean = -0.5f; // weight back, as a rider brakes hard
        Assert.True(ride.RunUntil(() => ride.SpeedX < 0.1f, 4));
        output.WriteLine($"stopping distance from 10 m/s: {x0 - ride.Position.X:F2} m");
        // From 10 m/s, 7.5 m means an average deceleration of at least 100 / 15, about 6.7 m/s².
        Assert.InRange(x0 - ride.Position.X, 3f, 7.5f);
        ride.Host.Lean = 0f;
        ride.Run(0.5);
        Assert.InRange(WrappedPitch(ride), -20f, 20f);
    }

    [Fact]
    public void BunnyHop_TapOfPump_ClearsAboutHalfAMetre()
    {
        using var ride = new BikeRide();
        TestTrack.Flat();
        ride.Run(1.0);
        PedalTo(ride, 6f);
        ride.Host.PumpHeld = true;
        ride.Run(0.15);
        ride.Host.PumpHeld = false;
        float best = 0f;
        // The clearance is sampled after every step because the peak height can come at any point
        // of the hop.
        for (int i = 0; i < 90; i++)
        {
            ride.Harness.Step();
            best = MathF.Max(best, ride.WheelClearance());
        }
        output.WriteLine($"hop clearance: {best:F2} m");
        // One tap must leave exactly one entry; none or two fail even if the height is right.
        Assert.Single(ride.Host.HopWeights);
        Assert.InRange(best, 0.42f, 0.75f);
    }

    /// <summary>
    /// The cut is the spacing of the profile points: 0.03 m makes about 200 segments of each 6 m
    /// roller, 0.3 m about 20. The gain from pumping has to hold on fine and coarse ground alike.
    /// </summary>
    [Theory]
    [InlineData(0.03f)]
    [InlineData(0.1f)]
    [InlineData(0.3f)]
    public void Pumping_ThroughRollers_LeavesFasterThanItEntered_WhereCoastingStalls(float cut)
    {
        // Eight rollers of 6 m end at −12 − 48 = −60, and a ride counts as through at −62.
        const float first = -12f, last = first - 8 * 6f;

        (float In, float Out) Ride(bool pump)
        {
            using var ride = new BikeRide();
            TestTrack.Rollers(first, 8, 6f, 0.5f, cut);
            ride.Run(1.0);
            PedalTo(ride, 5f);
            float entry = float.NaN;
            for (int i = 0; i < 1800 && ride.Position.X > last - 2f; i++)
            {
                // NaN means not entered yet, so the speed is taken once, on the first step at or
                // past the first roller.
                if (float.IsNaN(entry) && ride.Position.X <= first)
                    entry = ride.SpeedX;
                // Crouch and push on each back side, rise on the faces.
                if (pump)
                    ride.Host.PumpHeld = ride.Bike.OnGround && ride.Bike.groundVector.X < -0.03f;
                ride.Harness.Step();
            }
            // A ride that runs out of steps short of the end reports exactly 0, which lets the
            // coasting check below compare for equality.
            return (entry, ride.Position.X > last - 2f ? 0f : ride.SpeedX);
        }

        var coasting = Ride(pump: false);
        var pumping = Ride(pump: true);
        output.WriteLine($"rollers cut every {cut} m: pumping {pumping.In:F2} -> {pumping.Out:F2} m/s, coasting {coasting.In:F2} -> {coasting.Out:F2} m/s");
        Assert.Equal(0f, coasting.Out);
        Assert.True(pumping.Out > pumping.In + 1f, $"pumping went in at {pumping.In:F2} m/s and out at {pumping.Out:F2} m/s");
    }

    [Fact]
    public void Backflip_OffATwoMetreKicker_WithFullLean_IsLoggedAndLandsUpright()
    {
        using var ride = new BikeRide();
        // The kicker rises 2 m over 5 m as a parabola, so its lip at x = −45 slopes at 2 · 2 / 5 =
        // 0.8, about 39°.
        TestTrack.Kicker(-40f, 2f, 5f);
        ride.Run(1.0);
        ride.Host.Pedal = true;
        bool left = false, landed = false;
        float turned = 0f;
        for (int i = 0; i < 600 && !landed; i++)
        {
            ride.Harness.Step();
            // Pedalling up the kicker to the lip.
            if (ride.Position.X < -42f)
                ride.Host.Pedal = false;
            // The position test keeps a bounce on the run-in from counting as the take-off.
            if (!ride.Bike.OnGround && ride.Position.X < -42f)
            {
                left = true;
                float rate = ride.Bike.frameRB!.angularVelocity.Z * 180f / MathF.PI;
                // Sums the spin over 1/60 s steps: 300°/s adds 5°. Once 250° is passed, a pitch of
                // −30° at that rate gives (−30 + 30) / 20 = 0, so the lean eases off before the
                // bike is level.
                turned += rate / 60f;
                // Full lean back for most of the turn, then spot the landing: level the bike against its spin.
                ride.Host.Lean = MathF.Abs(turned) < 250f ? -1f : Math.Clamp((WrappedPitch(ride) + 0.1f * MathF.Abs(rate)) / 20f, -1f, 1f);
            }
            else if (left && ride.Bike.OnGround)
            {
                ride.Host.Lean = 0f;
                landed = true;
            }
        }
        Assert.True(landed, "the bike never left the kicker and came down");
        Assert.Equal(["Backflip"], ride.Host.TrickLog);
        ride.Run(1.0);
        output.WriteLine($"pitch 1 s after the back flip landing: {WrappedPitch(ride):F1}°");
        Assert.InRange(WrappedPitch(ride), -25f, 25f);
        Assert.True(ride.Bike.OnGround);
    }

    [Fact]
    public void Manual_HeldWithLean_RunsOverThreeMetres()
    {
        using var ride = new BikeRide();
        TestTrack.Flat();
        ride.Run(1.0);
        PedalTo(ride, 7f);
        float? startX = null;
        float rearOnly = 0f;
        // The lean is proportional to the error from 30°: at 15° it is −1, at 30° it is 0 and at
        // 45° it is +1.
        for (int i = 0; i < 240; i++)
        {
            // A rider balancing a wheelie near 30° nose up.
            ride.Host.Lean = Math.Clamp(-(30f - WrappedPitch(ride)) / 15f, -1f, 1f);
            ride.Harness.Step();
            if (ride.Bike.IsManual)
            {
                // Only the first manual step sets the start. The loop stops at the first step out
                // of the manual, so a second one cannot add to the distance.
                startX ??= ride.Position.X;
                rearOnly = startX.Value - ride.Position.X;
            }
            else if (startX is not null)
                break;
        }
        output.WriteLine($"manual held for {rearOnly:F2} m");
        Assert.Contains("Manual start", ride.Host.TrickLog);
        Assert.True(rearOnly >= 3f, $"manual held for {rearOnly:F2} m");
        Assert.False(ride.Bike.frontWheel!.IsOnTheGround && rearOnly < 3f);
    }
}
