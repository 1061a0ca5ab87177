/*
 * Prints traces of braking, a bunny hop and a manual, asserting nothing. Each test settles for a
 * second on flat ground, pedals up to a speed, then scripts the host's inputs while Line prints
 * the state at intervals. The environment variables LEAN, TAP and HOLD replace one input each,
 * with a default when unset.
 */
using Kavel.Engine;
using Xunit.Abstractions;

namespace Kavel.Game.Tests.Bike;

public sealed class Probe3(ITestOutputHelper o)
{
    private void Line(BikeRide ride, string tag = "")
    {
        var b = ride.Bike;
        o.WriteLine($"{tag} t {Time.GameTime:F2} v {ride.SpeedX:F2} x {ride.Position.X:F2} y {ride.Position.Y:F2} clr {ride.WheelClearance():F2} pitch {ride.Pitch:F0} g {b.OnGround} r {b.rearWheel!.IsOnTheGround} f {b.frontWheel!.IsOnTheGround} man {b.IsManual} ang {b.bikeAngle:F2} crash {ride.Host.Crashed} log {string.Join(",", ride.Host.TrickLog)}");
    }

    [Fact]
    public void Brake()
    {
        using var ride = new BikeRide();
        TestTrack.Flat();
        ride.Run(1.0);
        ride.Host.Pedal = true;
        // The wait's result is not checked, so after 15 s braking starts from whatever speed was
        // reached, which the start line shows.
        ride.RunUntil(() => ride.SpeedX >= 10f, 15);
        ride.Host.Pedal = false;
        ride.Host.Brake = true;
        ride.Host.Lean = float.Parse(Environment.GetEnvironmentVariable("LEAN") ?? "0");
        float x0 = ride.Position.X;
        Line(ride, "start");
        for (int i = 0; i < 12; i++) { ride.Run(0.25); Line(ride); }
        o.WriteLine($"dist {x0 - ride.Position.X:F2}");
    }

    [Fact]
    public void Hop()
    {
        using var ride = new BikeRide();
        TestTrack.Flat();
        ride.Run(1.0);
        ride.Host.Pedal = true;
        ride.RunUntil(() => ride.SpeedX >= 6f, 15);
        ride.Host.Pedal = false;
        ride.Host.PumpHeld = true;
        ride.Run(float.Parse(Environment.GetEnvironmentVariable("TAP") ?? "0.15"));
        ride.Host.PumpHeld = false;
        float best = 0;
        // Clearance is sampled on each of the 120 steps but a line is printed on every sixth, so
        // the peak can lie between two printed lines.
        for (int i = 0; i < 120; i++) { ride.Run(1 / 60.0); best = MathF.Max(best, ride.WheelClearance()); if (i % 6 == 0) Line(ride); }
        o.WriteLine($"clear {best:F2} hops {string.Join(",", ride.Host.HopWeights)}");
    }

    [Fact]
    public void Manual()
    {
        using var ride = new BikeRide();
        TestTrack.Flat();
        ride.Run(1.0);
        ride.Host.Pedal = true;
        ride.RunUntil(() => ride.SpeedX >= 7f, 15);
        ride.Host.Pedal = false;
        ride.Host.Lean = -1f;
        // Full lean back lasts five steps of 0.1 s, then HOLD takes over from the sixth.
        for (int i = 0; i < 30; i++) { ride.Run(0.1); Line(ride); if (i == 4) ride.Host.Lean = float.Parse(Environment.GetEnvironmentVariable("HOLD") ?? "-0.3"); }
    }
}
