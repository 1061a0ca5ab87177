/*
 * Stands in for the physics bike behind IVisualBikeHost. Tests write the state properties
 * directly, and nothing is simulated: collider and physics calls are just recorded for assertions.
 * InvokeCrash plays the part of a crash, raising the flag and then running the handlers that were
 * registered through AddCrashHandler.
 */
using System.Numerics;
using Kavel.Engine;
using Kavel.Game.Bike.Rider;

namespace Kavel.Game.Tests.Rider;

/// <summary>A physics bike the test sets by hand for the visual rig.</summary>
internal sealed class FakeVisualBikeHost : IVisualBikeHost
{
    private readonly List<Action> handlers = new();

    public bool Crashed { get; set; }
    public bool IsTeleporting { get; set; }
    public bool OnGround { get; set; } = true;
    public bool IsInverted { get; set; }
    public bool IsFakie { get; set; }
    public bool HasFakieFreehub { get; set; }
    public bool SpinHeld { get; set; }
    public bool IsPedalling { get; set; }
    public bool FrontWheelGrounded { get; set; } = true;
    public float RearWheelSpinSpeed { get; set; }
    public float BikeAngle { get; set; }
    public float ManualMaxThreshold { get; set; } = 0.9f;
    public Vector3 CrashVelocity { get; set; }
    public Vector3 SpinPivot { get; set; }
    public int TerrainLayer { get; set; } = Layers.GetMask("Terrain");
    public RiderController? Rider { get; set; }
    public int SolidCalls { get; private set; }
    public bool PhysicsDisabled { get; private set; }
    public int Crashes { get; private set; }

    public void ToggleColliders(bool solid)
    {
        // Counts requests for solid colliders; a call with false leaves no trace.
        if (solid)
            SolidCalls++;
    }

    public void DisablePhys() => PhysicsDisabled = true;

    public void InvokeCrash()
    {
        // Count and flag change before the handlers run, so a handler that reads Crashed sees
        // true.
        Crashes++;
        Crashed = true;
        // Loops over a copy, because a handler that removes itself would otherwise change the list
        // during enumeration and throw.
        foreach (var h in handlers.ToArray())
            h();
    }

    public void AddCrashHandler(Action handler) => handlers.Add(handler);

    public void RemoveCrashHandler(Action handler) => handlers.Remove(handler);
}
