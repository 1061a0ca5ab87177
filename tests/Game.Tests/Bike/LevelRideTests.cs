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
}
