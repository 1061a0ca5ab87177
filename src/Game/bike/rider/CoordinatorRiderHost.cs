using System.Numerics;
using Kavel.Engine;
using Kavel.Game.Bike.Physics;
using Kavel.Game.Core;
using Kavel.Game.Input;

namespace Kavel.Game.Bike.Rider;

/// <summary>The bike as the rider sees it, read from the coordinator, its physics bike and its visual bike.</summary>
public sealed class CoordinatorRiderHost(BikeController controller) : IRiderHost
{
    private PhysicsBikeController? Bike => controller.pBikeControl as PhysicsBikeController;

    public BikeController Controller => controller;

    public bool Crashed => controller.Crashed;

    public bool IsTeleporting => Bike?.IsTeleporting ?? false;

    public bool IsFakie => Bike?.IsFakie ?? false;

    public bool IsInverted => Bike?.IsInverted ?? false;

    public bool IsManual => Bike?.IsManual ?? false;

    public bool IsNoseManual => Bike?.IsNoseManual ?? false;

    public float Speed => Bike?.GetSpeed ?? 0f;

    public float BikeAngle => Bike?.bikeAngle ?? 0f;

    public float ManualMaxThreshold => Bike?.manualMaxThreshold ?? 0.9f;

    // The body's pumping and pedalling rhythm is a ground thing; in the air the trick layer has the body.
    public bool IsPumping => Bike is { OnGround: true } b && (InputManager.PumpPressed || b.pump);

    public bool IsPedalling => Bike is { OnGround: true } b && (b.rearWheel?.IsPedalling ?? false);

    public float RiderYPosPerc => Bike?.RiderYPosPerc ?? 0f;

    public Vector3 CrashVelocity => Bike?.CrashVelocity ?? Vector3.Zero;

    public float SpinTipAmount => (controller.visBikeControl as ISpinTipSource)?.SpinTipAmount ?? 0f;

    public int TerrainLayer => GameManager.Instance?.terrainLayer ?? Layers.GetMask("Terrain");

    public void InvokeCrash() => controller.OnCrash.Invoke();

    public void AddCrashHandler(Action handler) => controller.OnCrash.Add(handler);

    public void RemoveCrashHandler(Action handler) => controller.OnCrash.Remove(handler);
}
