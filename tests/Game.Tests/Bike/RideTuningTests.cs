using System.Numerics;
using Kavel.Engine;

namespace Kavel.Game.Tests.Bike;

public sealed class RideTuningTests
{
    [Fact]
    public void Pedalling_FromStandstill_ReachesRidingSpeed_InAboutFiveSeconds()
    {
        using var ride = new BikeRide();
        TestTrack.Flat();
        ride.Run(1.0);
        ride.Host.Pedal = true;
        double t0 = Time.GameTime;
        ride.Run(5.0);
        Console.WriteLine($"speed after 5 s: {ride.SpeedX:F2} m/s, x {ride.Position.X:F1}");
        Assert.InRange(ride.SpeedX, 7.5f, 10.5f);
        Assert.False(ride.Host.Crashed);
    }
}
