using System.Numerics;
using Kavel.Engine;
using Kavel.Engine.Input;
using Kavel.Engine.Scenes;
using Kavel.Game.Bike.Physics;
using Kavel.Game.Core;
using Kavel.Game.Input;
using Kavel.Game.Tests.Bike;

namespace Kavel.Game.Tests.Core;

/// <summary>The coordinator driving the shipped bike rig on flat ground, from the keyboard.</summary>
public class RealBikeTests
{
    /// <summary>
    /// Supplies the manager's bike through IBikeSpawner and keeps the coordinator, so that the test
    /// can reach it.
    /// </summary>
    private sealed class RigSpawner : Behaviour, IBikeSpawner
    {
        public BikeController? Spawned;

        public void SpawnBike()
        {
            var template = Resources.Load<SceneObject>("Bikes/BikeRig") ?? throw new InvalidOperationException("no bike rig");
            var root = SceneObject.Instantiate(template, new Vector3(0f, 0.1f, 0f), Quaternion.Identity);
            // A rig without a coordinator gets one added. The tricks are assigned before Init, so
            // they are in place when it runs.
            Spawned = root.GetComponent<BikeController>() ?? root.AddComponent<BikeController>();
            Spawned.trickList = RunRig.Tricks();
            Spawned.Init();
        }
    }

    [Fact]
    public void PedalKey_RidesTheSimulatedBikeForward_AndACrashReachesItsHandlers()
    {
        using var harness = new GameHarness(60);
        InputMapping.Activate(InputMapping.DefaultKeyboard);
        InputManager.ActiveControl = new InputMapping();
        TestTrack.Flat();
        var root = new SceneObject("GameManager");
        var gm = root.AddComponent<GameManager>();
        gm.LevelDef = RunRig.Level();
        root.AddComponent<TimeController>();
        new SceneObject("InputManager").AddComponent<InputManager>();
        var spawner = new SceneObject("BikeGenerator").AddComponent<RigSpawner>();

        Assert.True(harness.RunUntil(() => gm.RunStarted, 2));
        var bike = spawner.Spawned!;
        var link = Assert.IsType<PhysicsBikeLink>(bike.pBikeControl);
        harness.RunSeconds(1.5);
        float startX = link.FramePosition.X;
        Assert.True(link.OnGround);

        HostInput.State.SetKey(KeyCode.UpArrow, true);
        harness.RunSeconds(3);
        Assert.True(link.RearWheel!.IsPedalling);
        // Riding forwards runs toward −x.
        Assert.True(startX - link.FramePosition.X > 2f, $"moved {startX - link.FramePosition.X} m");
        HostInput.State.SetKey(KeyCode.UpArrow, false);

        // Coordinator first, then the physics bike, the visual bike, the rider, the bike audio, then the run manager.
        Assert.Equal(6, bike.OnCrash.Count);
        bike.OnCrash.Invoke();
        harness.Step();
        Assert.True(bike.Crashed);
        Assert.True(gm.CrashPaused);
        InputMapping.ResetStatics();
    }
}
