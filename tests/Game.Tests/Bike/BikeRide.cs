using System.Numerics;
using Kavel.Engine;
using Kavel.Engine.Scenes;
using Kavel.Game.Bike.Physics;

namespace Kavel.Game.Tests.Bike;

/// <summary>A headless runtime with the shipped bike rig on a test track, driven through <see cref="RideHost"/>.</summary>
public sealed class BikeRide : IDisposable
{
    public BikeRide(Func<SceneObject>? spawn = null, Vector3? start = null)
    {
        Harness = new GameHarness(60);
        var hostObject = new SceneObject("RideHost");
        Host = hostObject.AddComponent<RideHost>();
        // The rig's coordinator only lives beside a run manager: a loaded level brings its own.
        if (spawn is null)
            new SceneObject("GameManager").AddComponent<Kavel.Game.Core.GameManager>();
        Root = spawn is not null ? spawn() : SpawnRig(start ?? Vector3.Zero);
        // The ride brings its own bike: a level's spawn point must not add a second one.
        foreach (var generator in SceneObject.FindObjectsOfType<Kavel.Game.Bikes.BikeGenerator>())
            generator.SceneObject.SetActive(false);
        Bike = Root.GetComponentInChildren<PhysicsBikeController>()!;
        Host.Bike = Bike;
        Bike.Init(Host);
    }

    public GameHarness Harness { get; }

    public RideHost Host { get; }

    public SceneObject Root { get; }

    public PhysicsBikeController Bike { get; }

    public Vector3 Position => Bike.frameRB!.position;

    public float SpeedX => -Bike.frameRB!.velocity.X;

    public static SceneObject SpawnRig(Vector3 position)
    {
        var template = Resources.Load<SceneObject>("Bikes/BikeRig") ?? throw new InvalidOperationException("no bike rig");
        return SceneObject.Instantiate(template, position, Quaternion.Identity);
    }

    public void Run(double seconds) => Harness.RunSeconds(seconds);

    public bool RunUntil(Func<bool> condition, double maxSeconds) => Harness.RunUntil(condition, maxSeconds);

    /// <summary>Lowest point of both tyres above the ground plane y = 0.</summary>
    public float WheelClearance()
    {
        float r = Bike.rearWheel!.MyRigidbody!.position.Y - Bike.rearWheel.MyCollider!.radius;
        float f = Bike.frontWheel!.MyRigidbody!.position.Y - Bike.frontWheel.MyCollider!.radius;
        return MathF.Min(r, f);
    }

    /// <summary>Frame pitch in degrees (positive: nose up when riding toward −x).</summary>
    public float Pitch => -Bike.frameRB!.Transform.LocalEulerAngles.Z;

    public void Dispose() => Harness.Dispose();
}
