using Kavel.Engine;
using Xunit.Abstractions;

namespace Kavel.Game.Tests.Bike;

public sealed class Probe3(ITestOutputHelper o)
{
    private void Line(BikeRide ride, string tag = "")
    {
        var b = ride.Bike;
        o.WriteLine($"{tag} t {Time.GameTime:F2} v {ride.SpeedX:F2} x {ride.Position.X:F2} y {ride.Position.Y:F2} clr {ride.WheelClearance():F2} pitch {ride.Pitch:F0} g {b.OnGround} r {b.rearWheel!.IsOnTheGround} f {b.frontWheel!.IsOnTheGround} man {b.IsManual} ang {b.bikeAngle:F2} w {b.frameRB!.angularVelocity.Z:F2} m {b.manualRB!.mass:F1} crash {ride.Host.Crashed} log {string.Join(",", ride.Host.TrickLog)}");
    }

    [Fact]
    public void Brake()
    {
        using var ride = new BikeRide();
        TestTrack.Flat();
        ride.Run(1.0);
        ride.Host.Pedal = true;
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
        int lt = int.Parse(Environment.GetEnvironmentVariable("LT") ?? "4"); for (int i = 0; i < 60; i++) { ride.Run(0.05); Line(ride); if (i == lt) ride.Host.Lean = float.Parse(Environment.GetEnvironmentVariable("HOLD") ?? "-0.3"); }
    }
}
public sealed class Probe4(ITestOutputHelper o)
{
    [Fact]
    public void ManualHeld()
    {
        using var ride = new BikeRide();
        TestTrack.Flat();
        ride.Run(1.0);
        ride.Host.Pedal = true;
        ride.RunUntil(() => ride.SpeedX >= 7f, 15);
        ride.Host.Pedal = false;
        float target = float.Parse(Environment.GetEnvironmentVariable("PT") ?? "35");
        float k = float.Parse(Environment.GetEnvironmentVariable("K") ?? "15");
        for (int i = 0; i < 240; i++)
        {
            float p = ride.Pitch; if (p > 180) p -= 360; if (p < -180) p += 360;
            ride.Host.Lean = Math.Clamp(-(target - p) / k, -1f, 1f);
            ride.Harness.Step();
            var b = ride.Bike;
            if (i % 10 == 0) o.WriteLine($"t {Time.GameTime:F2} v {ride.SpeedX:F2} x {ride.Position.X:F2} pitch {p:F0} lean {ride.Host.Lean:F2} r {b.rearWheel!.IsOnTheGround} f {b.frontWheel!.IsOnTheGround} man {b.IsManual} ang {b.bikeAngle:F2} log {string.Join(",", ride.Host.TrickLog)}");
        }
    }
}
public sealed class Probe5(ITestOutputHelper o)
{
    [Fact]
    public void Kicker()
    {
        using var ride = new BikeRide();
        TestTrack.Kicker(-40f, 2f, float.Parse(Environment.GetEnvironmentVariable("KL") ?? "4"));
        ride.Run(1.0);
        ride.Host.Pedal = true;
        bool air = false;
        float maxY = 0;
        for (int i = 0; i < 600; i++)
        {
            ride.Harness.Step();
            var b = ride.Bike;
            if (ride.Position.X < -40f + 0.5f) ride.Host.Pedal = false;
            if (!b.OnGround && ride.Position.X < -42f) { air = true; ride.Host.Lean = -1f; }
            if (air && b.OnGround) ride.Host.Lean = 0f;
            maxY = MathF.Max(maxY, ride.Position.Y);
            if (i % 10 == 0) o.WriteLine($"t {Time.GameTime:F2} v {ride.SpeedX:F2} x {ride.Position.X:F2} y {ride.Position.Y:F2} pitch {ride.Pitch:F0} g {b.OnGround} lean {ride.Host.Lean} log {string.Join(",", ride.Host.TrickLog)}");
        }
        o.WriteLine($"maxY {maxY:F2}");
    }
}
public sealed class Probe6(ITestOutputHelper o)
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Rollers(bool pump)
    {
        using var ride = new BikeRide();
        float len = float.Parse(Environment.GetEnvironmentVariable("RL") ?? "4"), h = float.Parse(Environment.GetEnvironmentVariable("RH") ?? "0.6");
        float es = float.Parse(Environment.GetEnvironmentVariable("ES") ?? "5");
        TestTrack.Rollers(-10f - es * es / 2f, 8, len, h);
        ride.Run(1.0);
        ride.Host.Pedal = true;
        ride.RunUntil(() => ride.SpeedX >= es, 15);
        ride.Host.Pedal = false;
        float entry = 0;
        for (int i = 0; i < 900; i++)
        {
            var b = ride.Bike;
            if (ride.Position.X > -10f - es * es / 2f) entry = ride.SpeedX;
            if (pump) ride.Host.PumpHeld = b.OnGround && b.groundVector.X < -0.03f;
            ride.Harness.Step();
            if (i % 20 == 0) o.WriteLine($"t {Time.GameTime:F2} v {ride.SpeedX:F2} x {ride.Position.X:F2} y {ride.Position.Y:F2} pitch {ride.Pitch:F0} g {b.OnGround} pump {ride.Host.PumpHeld} hops {ride.Host.HopWeights.Count}");
            if (ride.Position.X < -10f - es * es / 2f - 8 * len - 2f) break;
        }
        o.WriteLine($"pump {pump} entry {entry:F2} exit {ride.SpeedX:F2}");
    }
}
