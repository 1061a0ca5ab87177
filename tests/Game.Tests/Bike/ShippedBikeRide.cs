using System.Numerics;
using Kavel.Engine;
using Kavel.Game.Bike.Physics;
using Kavel.Game.Bikes;
using Kavel.Game.Core;
using Kavel.Game.Input;

namespace Kavel.Game.Tests.Bike;

/// <summary>
/// A shipped bike configuration generated on a test track and ridden through the input values a
/// player's controls give (lean, pedal, brake, pump), with the run manager and coordinator of a level.
/// </summary>
public sealed class ShippedBikeRide : IDisposable
{
    public ShippedBikeRide(string bikeId, Action buildTrack)
    {
        Harness = new GameHarness(60);
        InputManager.ResetStatics();
        Manager = new SceneObject("GameManager").AddComponent<GameManager>();
        buildTrack();
        Harness.Step(); // the run manager's first frame has passed: it spawns no bike of its own here
        var generator = new SceneObject("StartPoint").AddComponent<BikeGenerator>();
        generator.bike = BikeConfigManager.AllBikes.Single(b => b.bikeID == bikeId);
        generator.paint = generator.bike.defaultPaint;
        var rig = generator.GenerateBike(Vector3.Zero) ?? throw new InvalidOperationException($"bike {bikeId} was not generated");
        Controller = rig.GetComponent<BikeController>()!;
        Bike = rig.GetComponentInChildren<PhysicsBikeController>()!;
        // Lean and brakes answer once the run is on, as after a level's start line.
        Manager.StartRun();
    }

    /// <summary>The shipped bikes, cheapest downhill bike first.</summary>
    public static TheoryData<string> BikeIds => ["Tarnwhelk", "Scree", "Kestrel", "Cairn", "Drover"];

    public GameHarness Harness { get; }

    public GameManager Manager { get; }

    public BikeController Controller { get; }

    public PhysicsBikeController Bike { get; }

    public Vector3 Position => Bike.frameRB!.position;

    /// <summary>Speed along the track, which runs toward −x.</summary>
    public float SpeedX => -Bike.frameRB!.velocity.X;

    /// <summary>Frame pitch in degrees, −180…180 (positive: nose up).</summary>
    public float Pitch
    {
        get
        {
            float p = -Bike.frameRB!.Transform.LocalEulerAngles.Z;
            return p - 360f * MathF.Round(p / 360f);
        }
    }

    public float Lean { set => InputManager.XAxis = value; }

    public bool Pedal { set => InputManager.PedalPressed = value; }

    public bool Brake { set => InputManager.BrakePressed = value; }

    public bool Pump { set => InputManager.PumpPressed = value; }

    /// <summary>Lowest point of both tyres above the ground plane y = 0.</summary>
    public float WheelClearance()
    {
        float r = Bike.rearWheel!.MyRigidbody!.position.Y - Bike.rearWheel.MyCollider!.radius;
        float f = Bike.frontWheel!.MyRigidbody!.position.Y - Bike.frontWheel.MyCollider!.radius;
        return MathF.Min(r, f);
    }

    public void Step() => Harness.Step();

    public void Run(double seconds) => Harness.RunSeconds(seconds);

    public bool RunUntil(Func<bool> condition, double maxSeconds) => Harness.RunUntil(condition, maxSeconds);

    public void Dispose()
    {
        InputManager.ResetStatics();
        Harness.Dispose();
    }
}
