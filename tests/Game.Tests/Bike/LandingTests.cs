using System.Numerics;
using Kavel.Engine;
using Kavel.Engine.Physics;
using Kavel.Game.Bike.Physics;
using Kavel.Game.Bikes;
using Kavel.Game.Core;
using Kavel.Game.Input;
using Xunit.Abstractions;

namespace Kavel.Game.Tests.Bike;

/// <summary>The shipped downhill bike's fork: standing under the rider, and landing front wheel first off drops.</summary>
public sealed class LandingTests(ITestOutputHelper output)
{
    // Pitching a frame 20–40° nose-down level onto its rear wheel needs about 10 rad/s at most; the
    // fork that sat on its stop under the rider gave the impact straight back, and the bike that
    // looped backwards off the shipped drops left its landing at 18 rad/s.
    private const float MaxTurnRate = 12f;


    /// <summary>Every shipped bike with a suspension fork, then every one with a rear shock.</summary>
    public static TheoryData<string, string> Shocks => new()
    {
        { "Scree", "fork" }, { "Kestrel", "fork" }, { "Cairn", "fork" }, { "Drover", "fork" },
        { "Scree", "rear" }, { "Cairn", "rear" }, { "Drover", "rear" },
    };

    [Theory]
    [MemberData(nameof(Shocks))]
    public void StandingBike_SitsEachShockAQuarterToAThirdIntoItsTravel(string bikeId, string shock)
    {
        using var game = new GameHarness(60);
        InputManager.ResetStatics();
        new SceneObject("GameManager").AddComponent<GameManager>();
        TestTrack.Flat(-200f, 200f);
        game.Step();
        var bike = Spawn(bikeId, Vector3.Zero);
        game.RunSeconds(3.0);

        float sag = shock == "fork" ? ForkSag(bike) : RearSag(bike);
        output.WriteLine($"{bikeId}: {shock} sag {sag:P0} of its travel");
        // On its stop it would pass every hit straight to the frame; barely in, it would be a pogo stick.
        Assert.InRange(sag, 0.2f, 0.35f);
    }

    [Theory]
    [InlineData(1.5f, 8f)]
    [InlineData(1.8f, 10.5f)]
    [InlineData(3f, 11f)]
    public void NoseFirstLandingOffADrop_PitchesLevelOntoBothWheels_WithoutALoop(float height, float speed)
    {
        const float slope = 20f;
        using var game = new GameHarness(60);
        InputManager.ResetStatics();
        new SceneObject("GameManager").AddComponent<GameManager>();
        TestTrack.Drop(height, slope);
        game.Step();
        var bike = Spawn("Scree", new Vector3(50f, 0f, 0f));
        var frame = bike.frameRB!;
        game.RunSeconds(1.0);
        // Pedal up to speed and hold it to the edge, then keep pedalling as a pedal-only rider does.
        Assert.True(game.RunUntil(() =>
        {
            InputManager.PedalPressed = -frame.velocity.X < speed;
            return frame.position.X < 2f;
        }, 30), "never reached the edge");
        InputManager.PedalPressed = true;

        bool airborne = false;
        float? touchPitch = null;
        int sinceTouch = 0;
        float peakTurn = 0f, worstNoseUp = float.MinValue, deepest = 0f;
        // One second from the touchdown, or three in the air at most.
        for (int step = 0; step < 180 && sinceTouch < 60; step++)
        {
            game.Step();
            bool front = bike.frontWheel!.IsOnTheGround, rear = bike.rearWheel!.IsOnTheGround;
            airborne |= !front && !rear;
            if (airborne && touchPitch is null && (front || rear))
                touchPitch = Pitch(frame);
            if (touchPitch is not null)
            {
                sinceTouch++;
                peakTurn = MathF.Max(peakTurn, MathF.Abs(frame.angularVelocity.Z));
                deepest = MathF.Max(deepest, ForkSag(bike));
                worstNoseUp = MathF.Max(worstNoseUp, Pitch(frame) + slope);
            }
        }
        output.WriteLine($"{height} m at {speed} m/s: touched down at {touchPitch:F0}°, peak turn {peakTurn:F1} rad/s, most nose-up {worstNoseUp:F0}° against the slope, fork to {deepest:P0} of its travel");

        Assert.True(touchPitch is not null, "never came down");
        Assert.True(touchPitch < -slope, $"landed at {touchPitch:F0}°, not nose first");
        Assert.InRange(peakTurn, 0f, MaxTurnRate);
        // Levelled, never thrown into a wheelie loop.
        Assert.InRange(worstNoseUp, -90f, 30f);
        Assert.True(bike.frontWheel!.IsOnTheGround && bike.rearWheel!.IsOnTheGround, "not on both wheels after the landing");
        Assert.InRange(Pitch(frame) + slope, -12f, 12f);
    }

    private static PhysicsBikeController Spawn(string bikeId, Vector3 at)
    {
        var generator = new SceneObject("StartPoint").AddComponent<BikeGenerator>();
        generator.bike = BikeConfigManager.AllBikes.Single(b => b.bikeID == bikeId);
        generator.paint = generator.bike.defaultPaint;
        return generator.GenerateBike(at)!.GetComponentInChildren<PhysicsBikeController>()!;
    }

    private static ShockController Fork(PhysicsBikeController bike) =>
        bike.frontWheel!.GetComponent<HingeJoint>()!.connectedBody!.GetComponent<ShockController>()!;

    /// <summary>How far the fork has slid in from where it was fitted, as a share of its travel.</summary>
    private static float ForkSag(PhysicsBikeController bike)
    {
        var fork = Fork(bike);
        return Compression(fork) / fork.joint!.linearLimit.limit;
    }

    /// <summary>How far the swing arm has swung from where it was fitted toward its stop, as a share of that swing.</summary>
    private static float RearSag(PhysicsBikeController bike)
    {
        var arm = bike.swingArmJoint!;
        float rest = arm.spring.targetPosition;
        return (arm.angle - rest) / (arm.limits.max - rest);
    }

    /// <summary>How far the fork slides in from where it was fitted, along its steerer.</summary>
    private static float Compression(ShockController fork)
    {
        var joint = fork.joint!;
        var slide = Vector3.Normalize(fork.Transform.TransformDirection(Vector3.Cross(joint.axis, joint.secondaryAxis)));
        var offset = fork.Transform.TransformPoint(joint.anchor) - joint.connectedBody!.Transform.TransformPoint(joint.connectedAnchor);
        return Vector3.Dot(offset, slide);
    }

    /// <summary>Frame pitch in degrees, positive nose up when riding toward −x.</summary>
    private static float Pitch(Rigidbody frame)
    {
        var q = frame.rotation;
        return -2f * MathF.Atan2(q.Z, q.W) * 180f / MathF.PI;
    }
}
