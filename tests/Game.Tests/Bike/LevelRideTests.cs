using Kavel.Engine;
using Kavel.Engine.Scenes;
using Kavel.Game.Bike.Physics;
using Kavel.Game.Bikes;
using Kavel.Game.Core;
using Kavel.Game.Input;
using Kavel.Game.Levels;
using Kavel.Game.Tests.Core;
using Xunit.Abstractions;

namespace Kavel.Game.Tests.Bike;

/// <summary>The generated bike on the shipped levels, ridden from a scripted control map.</summary>
public sealed class LevelRideTests(ITestOutputHelper output)
{
    private static (GameHarness Game, GameManager Manager) Load(string scene, string script)
    {
        var game = new GameHarness(60);
        InputManager.ResetStatics();
        InputManager.ActiveControl = RunRig.Script(script);
        SceneManager.LoadScene(scene);
        var gm = GameManager.Instance!;
        var def = Resources.LoadAll<LevelDef>("Episodes").First(l => l.sceneName == scene);
        gm.LevelDef = DataAsset.Clone(def);
        // The spawn point becomes the bike generator when the scene does not carry one yet.
        if (SceneObject.FindObjectOfType<BikeGenerator>() is null)
            SceneObject.Find("BikeSpawn")!.AddComponent<BikeGenerator>();
        return (game, gm);
    }

    [Theory]
    [InlineData("Level_A1")]
    [InlineData("Level_A3")]
    [InlineData("Level_B1")]
    public void ItsFinishScript_ReachesTheFinishOfADownhillLevel(string scene)
    {
        // Pedal alone, except that Level_B1's script brakes before its fastest berm.
        var script = File.ReadAllText(Path.Combine(Kavel.Game.Tests.Rides.RideScript.ScriptFolder, scene, "finish.txt"));
        var (game, gm) = Load(scene, script);
        using (game)
        {
            Assert.True(game.RunUntil(() => GameManager.RunOver(), 240), $"run not over; bike at {gm.BikeController?.pBikeControl?.FramePosition}");
            var physics = gm.BikeController!.SceneObject.GetComponentInChildren<PhysicsBikeController>()!;
            output.WriteLine($"{scene}: finished {gm.RunFinished} in {gm.FinishRunTime:F2} s, top speed {physics.TopSpeed:F1} m/s, {physics.DistanceTravelled:F0} m");
            Assert.False(gm.BikeController.Crashed);
            Assert.True(gm.RunFinished);
        }
    }

    // Level_A1's first slope: 9° down from 14 m to 54 m along the track (world x −14 to −54).
    private const float SlopeTop = -14f, SlopeFoot = -54f;

    private static float Pitch(PhysicsBikeController bike)
    {
        var q = bike.frameRB!.rotation;
        return -2f * MathF.Atan2(q.Z, q.W) * 180f / MathF.PI;
    }

    [Fact]
    public void BrakingOnLevelA1sSlope_From10MetresASecond_WithNeutralLean_StopsOnBothWheels()
    {
        var (game, gm) = Load("Level_A1", "0 Pedal 1");
        using (game)
        {
            PhysicsBikeController Bike() => gm.BikeController!.SceneObject.GetComponentInChildren<PhysicsBikeController>()!;
            Assert.True(game.RunUntil(() => gm.BikeController is not null && -Bike().frameRB!.velocity.X >= 10f, 30), "never reached 10 m/s");
            var bike = Bike();
            float x0 = bike.frameRB!.position.X;
            Assert.InRange(x0, SlopeFoot + 10f, SlopeTop);
            // The rider lets go of the pedals and brakes, leaning neither way.
            InputManager.ActiveControl = RunRig.Script("0 Brake 1");
            float worstPitch = 0f, wheelOff = 0f;
            bool stopped = false;
            for (int i = 0; i < 600 && !stopped && !gm.BikeController!.Crashed; i++)
            {
                game.Step();
                worstPitch = MathF.Max(worstPitch, MathF.Abs(Pitch(bike) + 9f));
                if (!bike.rearWheel!.IsOnTheGround || !bike.frontWheel!.IsOnTheGround)
                    wheelOff += 1f / 60f;
                stopped = bike.frameRB.velocity.Length() < 0.1f;
            }
            float distance = x0 - bike.frameRB.position.X;
            output.WriteLine($"Level_A1's slope: stopped from 10 m/s with neutral lean in {distance:F2} m, pitch off the slope at most {worstPitch:F1}°, a wheel off the ground {wheelOff:F2} s");
            Assert.True(stopped, $"still rolling at {bike.frameRB.velocity.Length():F2} m/s");
            Assert.False(gm.BikeController!.Crashed);
            // The slope takes a sixth of g from the brakes: longer than the 8 m on the flat.
            Assert.InRange(distance, 3f, 12f);
            Assert.InRange(worstPitch, 0f, 25f);
            Assert.InRange(wheelOff, 0f, 0.5f);
        }
    }

    /// <summary>Speed at the foot of Level_A1's first slope, pedalling all the way or coasting from part-way down it.</summary>
    private float SpeedAtTheSlopesFoot(string script, out float pedalTarget)
    {
        var (game, gm) = Load("Level_A1", script);
        using (game)
        {
            Assert.True(game.RunUntil(() => gm.BikeController?.pBikeControl?.FramePosition.X < SlopeFoot, 30), "never reached the slope's foot");
            var bike = gm.BikeController!.SceneObject.GetComponentInChildren<PhysicsBikeController>()!;
            Assert.False(gm.BikeController.Crashed);
            pedalTarget = bike.rearWheel!.maxPedalSpeed * MathF.PI / 180f * bike.rearWheel.MyCollider!.radius;
            return -bike.frameRB!.velocity.X;
        }
    }

    [Fact]
    public void PedallingDownLevelA1sSlope_RunsPastThePedalTarget_NeverSlowerThanCoasting()
    {
        float pedalling = SpeedAtTheSlopesFoot("0 Pedal 1", out float target);
        float coasting = SpeedAtTheSlopesFoot("0 Pedal 1\n3.5 Pedal 0", out _);
        output.WriteLine($"Level_A1's slope: {pedalling:F2} m/s at its foot pedalling, {coasting:F2} m/s coasting from part-way down (pedal target {target:F2} m/s)");
        // The freewheel: pedalling never holds the bike back to the pedal target, nor below coasting.
        Assert.True(pedalling > target + 0.3f, $"{pedalling:F2} m/s at the foot, pedal target {target:F2} m/s");
        Assert.True(pedalling >= coasting, $"pedalling {pedalling:F2} m/s, coasting {coasting:F2} m/s");
    }
}
