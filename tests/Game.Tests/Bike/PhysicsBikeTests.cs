/*
 * Runs the shipped bike rig on small test tracks and checks its riding rules: speed cap, fakie,
 * hops, spins, plane shifts, braking, crashes and teleports. BikeRide owns the runtime and the
 * rig, and its Host stands for the rider and the level: tests set inputs on it and read crashes,
 * hops and tricks back. Where time is run, the track is laid before the first step, and many tests
 * then let the bike settle before acting. Forward is toward −x, so SpeedX is positive when riding
 * forward.
 */
using System.Numerics;
using Kavel.Engine;
using Kavel.Engine.Physics;
using Kavel.Game.Bike.Physics;

namespace Kavel.Game.Tests.Bike;

public sealed class PhysicsBikeTests
{
    /// <summary>
    /// Sets the whole rig moving at once, replacing any earlier velocity, so a positive speed rolls
    /// the bike backwards. The wheels get a matching spin of -speed / radius, which leaves the
    /// tyre's contact point at rest; without it they would skid and drag the speed off.
    /// </summary>
    private static void Roll(BikeRide ride, float speedAlongX)
    {
        foreach (var rb in ride.Bike.myRigidbodies)
            rb.velocity = new Vector3(speedAlongX, 0f, 0f);
        foreach (var w in new[] { ride.Bike.rearWheel!, ride.Bike.frontWheel! })
            w.MyRigidbody!.angularVelocity = new Vector3(0f, 0f, -speedAlongX / w.MyCollider!.radius);
    }

    /// <summary>
    /// The share is clamped to 0..1 and spread over 5 to 20 m/s: 0.5 gives 5 + 0.5 × 15 = 12.5.
    /// </summary>
    [Theory]
    [InlineData(0f, 5f)]
    [InlineData(-1f, 5f)]
    [InlineData(0.5f, 12.5f)]
    [InlineData(1f, 20f)]
    [InlineData(2f, 20f)]
    public void MaxVelocity_MapsTheShareOntoFiveToTheLevelsTopSpeed(float share, float cap)
    {
        using var ride = new BikeRide();
        ride.Bike.MaxVelocity = share;
        Assert.Equal(cap, ride.Bike.RiderSpeedCap, 3);
    }

    [Fact]
    public void RiderSpeedCap_OfFiveMetresASecond_HoldsThePedallingBikeBack()
    {
        using var ride = new BikeRide();
        TestTrack.Flat();
        ride.Bike.MaxVelocity = 0f;
        ride.Run(1.0);
        ride.Host.Pedal = true;
        ride.Run(6.0);
        // The cap is checked on the rider's body, with the frame allowed a little more because it
        // is a separate body. The lower bounds prove that the bike did get going.
        Assert.InRange(ride.Bike.RiderRB!.velocity.Length(), 4f, 5.3f);
        Assert.InRange(ride.SpeedX, 4f, 6f);
    }

    [Fact]
    public void StandingStill_NeverBecomesFakie()
    {
        using var ride = new BikeRide();
        TestTrack.Flat();
        // With fakie forbidden, a false detection from small movements at rest would also show up
        // as a crash.
        ride.Host.Fakie = false;
        ride.Run(2.0);
        Assert.True(ride.Bike.OnGround);
        Assert.False(ride.Bike.IsFakie);
        Assert.Equal(0, ride.Host.CrashCount);
    }

    /// <summary>
    /// The same backward roll is detected in both rows; only the host's permission decides whether
    /// it costs a crash. The count stays at one although time runs on after it.
    /// </summary>
    [Theory]
    [InlineData(true, 0)]
    [InlineData(false, 1)]
    public void RollingBackwards_IsFakie_AndCrashesOnlyWhereFakieIsNotAllowed(bool allowed, int crashes)
    {
        using var ride = new BikeRide();
        TestTrack.Flat();
        ride.Host.Fakie = allowed;
        ride.Run(1.0);
        Roll(ride, 4f);
        ride.Run(0.5);
        Assert.True(ride.Bike.IsFakie);
        Assert.Equal(crashes, ride.Host.CrashCount);
    }

    [Fact]
    public void Fakie_IsJudgedOnlyAfterTheLandingGrace()
    {
        // Starting in the air lets the bike touch down already rolling backwards. Fakie must still
        // be off at 0.08 s after touchdown and on by 0.48 s, so a changed grace period has to stay
        // between those.
        using var ride = new BikeRide(start: new Vector3(0f, 1.2f, 0f));
        TestTrack.Flat();
        ride.Harness.Step();
        Roll(ride, 4f);
        Assert.True(ride.RunUntil(() => ride.Bike.OnGround, 2));
        Assert.False(ride.Bike.IsFakie);
        ride.Run(0.08);
        Assert.False(ride.Bike.IsFakie);
        ride.Run(0.4);
        Assert.True(ride.Bike.IsFakie);
    }

    [Fact]
    public void LongPumpPress_NeverHops_AndTwoQuickTapsHopOnce()
    {
        using var ride = new BikeRide();
        TestTrack.Flat();
        ride.Run(1.0);
        // A single 0.6 s hold must leave the hop list empty, also after release. The two taps
        // below last 0.1 s each with 0.1 s between them, and the wait after them would reveal an
        // unwanted second hop.
        ride.Host.PumpHeld = true;
        ride.Run(0.6);
        ride.Host.PumpHeld = false;
        ride.Run(1.0);
        Assert.Empty(ride.Host.HopWeights);

        for (int tap = 0; tap < 2; tap++)
        {
            ride.Host.PumpHeld = true;
            ride.Run(0.1);
            ride.Host.PumpHeld = false;
            ride.Run(0.1);
        }
        ride.Run(1.5);
        Assert.Single(ride.Host.HopWeights);
        Assert.Equal(1f, ride.Host.HopWeights[0], 2); // flat ground: full weight
        Assert.Equal(ride.Bike.hopForce, ride.Bike.LastHop.Force, 1);
    }

    /// <summary>
    /// Where fakie is forbidden, the log shows two spins and the bike ends facing forward again;
    /// where it is allowed, one spin leaves it inverted. The 14 m start must keep the bike airborne
    /// until the turning ends, which the OnGround check confirms.
    /// </summary>
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void SpinTap_LandsTurnedAround_OnlyWhereFakieIsAllowed(bool allowed, bool inverted)
    {
        using var ride = new BikeRide(start: new Vector3(0f, 14f, 0f));
        TestTrack.Flat();
        ride.Host.Fakie = allowed;
        ride.Run(0.1);
        ride.Host.Spin = true;
        ride.Run(0.1);
        ride.Host.Spin = false;
        Assert.True(ride.RunUntil(() => !ride.Bike.IsSpinning, 1.5));
        Assert.False(ride.Bike.OnGround);
        Assert.Equal(inverted, ride.Bike.IsInverted);
        Assert.Equal(inverted ? 1 : 2, ride.Host.TrickLog.Count(e => e == "Spin"));
    }

    [Fact]
    public void LandingWhileTheSpinStillTurns_Crashes()
    {
        // Low enough for the bike to reach the ground with the spin unfinished; a higher start
        // could let it complete.
        using var ride = new BikeRide(start: new Vector3(0f, 2.5f, 0f));
        TestTrack.Flat();
        ride.Run(0.05);
        ride.Host.Spin = true;
        Assert.True(ride.RunUntil(() => ride.Host.Crashed, 3));
        Assert.True(ride.Bike.OnGround);
    }

    [Fact]
    public void GroundValues_StayWhenTheRayFindsNothingWithinFiftyMetres()
    {
        using var ride = new BikeRide();
        // The track falls 10 m over 100 m, so the stored slope and normal differ from those of
        // flat ground, and a reset to flat values would be caught.
        TestTrack.Build([new Vector2(-50f, 5f), new Vector2(50f, -5f)]);
        ride.Run(1.0);
        var normal = ride.Bike.groundVector;
        float slope = ride.Bike.groundSlope, height = ride.Bike.GetHeight;
        Assert.True(slope > 0.001f);
        foreach (var rb in ride.Bike.myRigidbodies)
        {
            // 80 m up puts the ground beyond the 50 m ray, and 0.2 s of falling from rest does not
            // bring it back in reach. The old values must then remain exactly.
            rb.position += new Vector3(0f, 80f, 0f);
            rb.velocity = Vector3.Zero;
        }
        ride.Run(0.2);
        Assert.False(ride.Bike.OnGround);
        Assert.Equal(normal, ride.Bike.groundVector);
        Assert.Equal(slope, ride.Bike.groundSlope);
        Assert.Equal(height, ride.Bike.GetHeight);
    }

    [Fact]
    public void ToggleColliders_TurnsTheRigsCollidersIntoTriggersAndBack()
    {
        using var ride = new BikeRide();
        TestTrack.Flat();
        ride.Run(0.2);
        // The wheels' ground detectors are left out because they are triggers in normal riding
        // too. The last check makes sure that switching the colliders back on does not turn them
        // solid.
        var solid = ride.Bike.myColliders.Where(c => c.SceneObject.GetComponent<WheelGroundDetection>() is null).ToArray();
        Assert.NotEmpty(solid);
        ride.Bike.ToggleColliders(false);
        Assert.All(solid, c => Assert.True(c.isTrigger));
        Assert.False(ride.Bike.collisionEnabled);
        ride.Bike.ToggleColliders(true);
        Assert.All(solid, c => Assert.False(c.isTrigger));
        Assert.All(ride.Bike.myColliders.Except(solid), c => Assert.True(c.isTrigger));
    }

    [Fact]
    public void PlaneShift_EasesToTheNewLine_AndStopsWhereACrashLeavesIt()
    {
        using var ride = new BikeRide();
        TestTrack.Flat();
        ride.Run(0.5);
        ride.Bike.DoShift(2f, 0.5f);
        ride.Run(0.25);
        Assert.True(ride.Bike.IsShifting);
        Assert.InRange(ride.Position.Z, 0.7f, 1.3f); // smooth step: half way at half time
        ride.Run(0.4);
        Assert.False(ride.Bike.IsShifting);
        Assert.Equal(2f, ride.Position.Z, 2);

        // The way back from 2 to 0 is cut by a crash at 0.3 of its time, where a smooth step has
        // covered about 0.22, so z is near 1.57. It must stay there instead of easing on to 0.
        ride.Bike.DoShift(0f, 1f);
        ride.Run(0.3);
        ride.Host.InvokeCrash();
        float z = ride.Position.Z;
        ride.Run(0.5);
        Assert.Equal(z, ride.Position.Z, 3);
        Assert.InRange(z, 0.1f, 1.9f);
    }

    [Fact]
    public void Braking_OnTheGroundDragsTheWheelHard_InTheAirOnlyLightly()
    {
        using var ride = new BikeRide(start: new Vector3(0f, 3f, 0f));
        TestTrack.Flat();
        ride.Host.Brake = true;
        ride.Run(0.1);
        Assert.False(ride.Bike.rearWheel!.IsOnTheGround);
        Assert.Equal(0.2f, ride.Bike.rearWheel.MyRigidbody!.angularDrag);
        Assert.Equal(0.2f, ride.Bike.rearWheel.MyRigidbody.drag);
        // The brake stays held through the landing, so only ground contact changes the drag. The
        // short run after touchdown gives the wheel time to apply the ground value of twice
        // brakeForce.
        Assert.True(ride.RunUntil(() => ride.Bike.rearWheel.IsOnTheGround, 2));
        ride.Run(0.05);
        Assert.Equal(2f * ride.Bike.rearWheel.brakeForce, ride.Bike.rearWheel.MyRigidbody.angularDrag);
    }

    [Fact]
    public void PedalForce_RampsUpWhilePedalling_AndDropsAtOnceOnRelease()
    {
        using var ride = new BikeRide();
        TestTrack.Flat();
        ride.Run(1.0);
        var rear = ride.Bike.rearWheel!;
        ride.Host.Pedal = true;
        ride.Run(1.0);
        float oneSecond = rear.pedallingMotor.force;
        // After one second the force has climbed 20 to 40 percent of the way from minimum to
        // maximum, and after four it is at the maximum. The release is compared exactly, because
        // the force is reset and not eased down.
        Assert.InRange(oneSecond, rear.minPedalForce + 0.2f * (rear.maxPedalForce - rear.minPedalForce),
            rear.minPedalForce + 0.4f * (rear.maxPedalForce - rear.minPedalForce));
        ride.Run(3.0);
        Assert.Equal(rear.maxPedalForce, rear.pedallingMotor.force, 2);
        ride.Host.Pedal = false;
        ride.Run(0.05);
        Assert.Equal(rear.minPedalForce, rear.pedallingMotor.force);
        Assert.Equal(0f, rear.pedalForceLerp);
    }

    [Fact]
    public void DisablePhys_FreezesEveryBody_AndKeepsTheCrashVelocity()
    {
        using var ride = new BikeRide();
        TestTrack.Flat();
        ride.Run(1.0);
        ride.Host.Pedal = true;
        ride.Run(2.0);
        // Read before the call, since the bodies are kinematic afterwards and the riding speed
        // survives only in CrashVelocity.
        var v = ride.Bike.frameRB!.velocity;
        ride.Bike.DisablePhys();
        Assert.Equal(v, ride.Bike.CrashVelocity);
        Assert.All(ride.Bike.myRigidbodies, rb => Assert.True(rb.isKinematic));
        Assert.False(ride.Bike.rearWheel!.MyCollider!.enabled);
    }

    [Fact]
    public void Crash_LoosensTheRiderAndCounterweights_AndDropsTheSpinJoint()
    {
        using var ride = new BikeRide();
        TestTrack.Flat();
        ride.Run(1.0);
        ride.Host.Pedal = true;
        ride.Run(1.0);
        var v = ride.Bike.frameRB!.velocity;
        ride.Host.InvokeCrash();
        Assert.Equal(v, ride.Bike.CrashVelocity);
        Assert.Equal(0.1f, ride.Bike.RiderRB!.mass, 4);
        Assert.Equal(0.1f, ride.Bike.manualRB!.mass, 4);
        Assert.Equal(0.1f, ride.Bike.ballastRB!.mass, 4);
        Assert.Null(ride.Bike.spinJoint);
        // An unchanged counter while the harness keeps running shows that the bike no longer steps
        // after a crash.
        int interval = ride.Bike.updateInterval;
        ride.Run(0.2);
        Assert.Equal(interval, ride.Bike.updateInterval); // the bike's steps have stopped
    }

    [Fact]
    public void LevelComplete_EndsAirControlAndManuals_AndUnsubscribesOnce()
    {
        using var ride = new BikeRide();
        TestTrack.Flat();
        ride.Run(0.5);
        Assert.True(ride.Bike.airControl);
        // One handler before completion and none after it shows that the bike subscribed once and
        // removed that handler. The crash below must still get through, which the dropped spin
        // joint proves.
        Assert.Equal(1, ride.Host.LevelCompleteHandlerCount);
        ride.Host.CompleteLevel();
        Assert.False(ride.Bike.airControl);
        Assert.False(ride.Bike.IsManual);
        Assert.Equal(0, ride.Host.LevelCompleteHandlerCount);
        ride.Host.InvokeCrash(); // a crash after the finish is still handled
        Assert.Null(ride.Bike.spinJoint);
    }

    [Fact]
    public void Teleport_MovesTheBikeToTheTarget_KeepingItsMotionRelativeToThePortal()
    {
        using var ride = new BikeRide();
        TestTrack.Flat(-400f, 400f);
        ride.Run(1.0);
        ride.Host.Pedal = true;
        ride.Run(2.0);
        ride.Host.Pedal = false;
        var portal = new SceneObject("Portal").Transform;
        portal.Position = ride.Position;
        var target = new SceneObject("Target").Transform;
        // 40 m ahead, since forward is −x. Portal and target have the same orientation, so the
        // speed should carry over without a change of direction.
        target.Position = ride.Position + new Vector3(-40f, 0f, 0f);
        float speed = ride.SpeedX;
        ride.Bike.TeleportBike(portal, target);
        ride.Bike.TeleportBike(portal, target); // a second call while one runs is ignored
        Assert.True(ride.Bike.IsTeleporting);
        Assert.True(ride.RunUntil(() => !ride.Bike.IsTeleporting, 1));
        Assert.InRange(ride.Position.X, target.Position.X - 2f, target.Position.X + 1f);
        // The pedal is released before the jump, so the bike coasts; the range allows more loss
        // than gain.
        Assert.InRange(ride.SpeedX, speed - 1.5f, speed + 0.5f);
        Assert.All(ride.Bike.myRigidbodies, rb => Assert.False(rb.isKinematic));
        Assert.True(ride.Bike.collisionEnabled);
    }

    [Fact]
    public void WallHop_DoesNothing_WithGroundCloseUnderTheBike()
    {
        using var ride = new BikeRide();
        TestTrack.Flat();
        ride.Run(1.0);
        // Called directly with the bike standing on the track, so only the method's own ground
        // check can refuse the hop.
        ride.Bike.DoWallHop(1f);
        ride.Run(0.5);
        Assert.Empty(ride.Host.HopWeights);
        Assert.True(ride.Bike.GetHeight < 2.5f);
    }
}
