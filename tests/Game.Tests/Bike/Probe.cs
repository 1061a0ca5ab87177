/*
 * Pedals across flat ground for 8 s and prints the bike's state every half second, with motor
 * settings taken from environment variables; it asserts nothing, so only an exception fails it.
 */
using Kavel.Engine;
using Xunit.Abstractions;

namespace Kavel.Game.Tests.Bike;

public sealed class Probe(ITestOutputHelper o)
{
    [Fact]
    public void Pedal()
    {
        using var ride = new BikeRide();
        TestTrack.Flat();
        ride.Run(1.0);
        // NFS and MAW act on being set, whatever the value, while PF and PS must parse as numbers
        // and fall back to 120 and 1750 when unset. They are applied after the settling second,
        // which therefore runs on the rig's own values.
        ride.Host.Pedal = true; if (Environment.GetEnvironmentVariable("NFS") is not null) ride.Bike.rearWheel!.pedallingMotor.freeSpin = false; if (Environment.GetEnvironmentVariable("MAW") is not null) foreach (var rb in ride.Bike.myRigidbodies) rb.maxAngularVelocity = 500; ride.Bike.rearWheel!.maxPedalForce = float.Parse(Environment.GetEnvironmentVariable("PF") ?? "120"); ride.Bike.rearWheel.pedallingMotor.targetVelocity = float.Parse(Environment.GetEnvironmentVariable("PS") ?? "1750");
        for (int i = 0; i < 16; i++)
        {
            ride.Run(0.5);
            var b = ride.Bike;
            o.WriteLine($"t {Time.GameTime:F1} v {ride.SpeedX:F2} x {ride.Position.X:F1} y {ride.Position.Y:F2} pitch {ride.Pitch:F1} g {b.OnGround} r {b.rearWheel!.IsOnTheGround} f {b.frontWheel!.IsOnTheGround} ws {b.rearWheel.Speed:F2} force {b.rearWheel.pedallingMotor.force:F0} cap {b.RiderSpeedCap} rv {b.RiderRB!.velocity.Length():F2} fsw {b.frontWheel.joint!.velocity:F0} w {b.rearWheel.MyRigidbody!.angularVelocity.Z:F1} hv {b.rearWheel.joint!.velocity:F0} tv {b.rearWheel.joint.motor.targetVelocity} use {b.rearWheel.joint.useMotor} ad {b.rearWheel.MyRigidbody.angularDrag}");
        }
    }
}
