using System.Numerics;
using Kavel.Engine;
using Kavel.Engine.Physics;
using Kavel.Game.Bike.Physics;
using Kavel.Game.Bikes;
using Kavel.Game.Core;
using Kavel.Game.Input;
using Xunit.Abstractions;

namespace Kavel.Game.Tests.Bike;

/// <summary>The shipped downhill bike rolled off drops with no lean, landing front wheel first.</summary>
public sealed class LandingTests(ITestOutputHelper output)
{
    // Pitching a frame 20–40° nose-down level onto its rear wheel takes well under 10 rad/s; the rig
    // that looped backwards off the shipped drops left these landings at 10.4–18 rad/s, its fork and
    // rear shock sitting on their stops under the rider, so the impact came back undamped.
    private const float MaxTurnRate = 10f;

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
        var generator = new SceneObject("StartPoint").AddComponent<BikeGenerator>();
        generator.bike = BikeConfigManager.AllBikes.Single(b => b.bikeID == "Scree");
        generator.paint = generator.bike.defaultPaint;
        var bike = generator.GenerateBike(new Vector3(50f, 0f, 0f))!.GetComponentInChildren<PhysicsBikeController>()!;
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
        float peakTurn = 0f, worstNoseUp = float.MinValue;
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
                worstNoseUp = MathF.Max(worstNoseUp, Pitch(frame) + slope);
            }
        }
        output.WriteLine($"{height} m at {speed} m/s: touched down at {touchPitch:F0}°, peak turn {peakTurn:F1} rad/s, most nose-up {worstNoseUp:F0}° against the slope");

        Assert.True(touchPitch is not null, "never came down");
        Assert.True(touchPitch < -slope, $"landed at {touchPitch:F0}°, not nose first");
        Assert.InRange(peakTurn, 0f, MaxTurnRate);
        // Levelled, never thrown into a wheelie loop.
        Assert.InRange(worstNoseUp, -90f, 30f);
        Assert.True(bike.frontWheel!.IsOnTheGround && bike.rearWheel!.IsOnTheGround, "not on both wheels after the landing");
        Assert.InRange(Pitch(frame) + slope, -12f, 12f);
    }

    /// <summary>Frame pitch in degrees, positive nose up when riding toward −x.</summary>
    private static float Pitch(Rigidbody frame)
    {
        var q = frame.rotation;
        return -2f * MathF.Atan2(q.Z, q.W) * 180f / MathF.PI;
    }
}
