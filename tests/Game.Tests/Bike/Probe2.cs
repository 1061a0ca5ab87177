/*
 * Sets the whole bike rolling at 8 m/s without pedalling and prints how its speed and wheel spin
 * change over 2.5 s; nothing is asserted.
 */
using Kavel.Engine;
using Xunit.Abstractions;

namespace Kavel.Game.Tests.Bike;

public sealed class Probe2(ITestOutputHelper o)
{
    [Fact]
    public void Coast()
    {
        using var ride = new BikeRide();
        TestTrack.Flat();
        ride.Run(1.0);
        foreach (var rb in ride.Bike.myRigidbodies)
            rb.velocity = new System.Numerics.Vector3(-8f, 0, 0);
        // Spin matched to the speed lets a wheel of radius 0.35 roll without slipping from the
        // first step: 8 / 0.35 is about 22.9 rad/s, positive about z for travel toward −x.
        foreach (var w in new[] { ride.Bike.rearWheel!, ride.Bike.frontWheel! })
            w.MyRigidbody!.angularVelocity = new System.Numerics.Vector3(0, 0, 8f / 0.35f);
        for (int i = 0; i < 10; i++)
        {
            ride.Run(0.25);
            var b = ride.Bike;
            o.WriteLine($"t {Time.GameTime:F2} v {ride.SpeedX:F2} rv {b.RiderRB!.velocity.X:F2} w {b.rearWheel!.MyRigidbody!.angularVelocity.Z:F1} fw {b.frontWheel!.MyRigidbody!.angularVelocity.Z:F1} y {ride.Position.Y:F2} motor {b.rearWheel.joint!.useMotor}");
        }
    }
}
