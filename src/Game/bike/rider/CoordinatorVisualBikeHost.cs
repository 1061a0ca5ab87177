/*
 * Adapts the bike coordinator to what the visual rig reads and commands. Values are read afresh on
 * each access from the coordinator, its physics bike, the input or the game manager, so nothing is
 * cached here. Without a physics bike of the expected type, its reads fall back to neutral
 * defaults and its commands do nothing.
 */
using System.Numerics;
using Kavel.Engine;
using Kavel.Game.Bike.Physics;
using Kavel.Game.Core;
using Kavel.Game.Input;

namespace Kavel.Game.Bike.Rider;

/// <summary>The bike as the visual rig sees it, read from the coordinator, its physics bike and its rider.</summary>
public sealed class CoordinatorVisualBikeHost(BikeController controller) : IVisualBikeHost
{
    private PhysicsBikeController? Bike => controller.pBikeControl as PhysicsBikeController;

    public BikeController Controller => controller;

    public bool Crashed => controller.Crashed;

    public bool IsTeleporting => Bike?.IsTeleporting ?? false;

    public bool OnGround => Bike?.OnGround ?? false;

    public bool IsInverted => Bike?.IsInverted ?? false;

    public bool IsFakie => Bike?.IsFakie ?? false;

    public bool HasFakieFreehub => controller.hasFakieFreehub;

    public bool SpinHeld => InputManager.SpinPressed;

    public bool IsPedalling => Bike?.rearWheel?.IsPedalling ?? false;

    public bool FrontWheelGrounded => Bike?.frontWheel?.IsOnTheGround ?? false;

    /// <summary>
    /// The physics body's z rate in radians per second, turned into degrees: 2 rad/s reads as about
    /// 114.6. Any missing link in the chain reads as a standing wheel.
    /// </summary>
    public float RearWheelSpinSpeed => (Bike?.rearWheel?.MyRigidbody?.angularVelocity.Z ?? 0f) * Mathf.Rad2Deg;

    public float BikeAngle => Bike?.bikeAngle ?? 0f;

    public float ManualMaxThreshold => Bike?.manualMaxThreshold ?? 0.9f;

    public Vector3 CrashVelocity => Bike?.CrashVelocity ?? Vector3.Zero;

    public Vector3 SpinPivot
    {
        get
        {
            var bike = Bike;
            // The anchor wins, then the frame position, then the coordinator's own position, so
            // the spin tip has a pivot even without a physics bike.
            if (bike?.bikeAnchor is { } anchor)
                return anchor.Transform.Position;
            return bike?.FramePosition ?? controller.Transform.Position;
        }
    }

    public int TerrainLayer => GameManager.Instance?.terrainLayer ?? Layers.GetMask("Terrain");

    public RiderController? Rider => controller.riderControl as RiderController;

    public void ToggleColliders(bool solid) => Bike?.ToggleColliders(solid);

    public void DisablePhys() => Bike?.DisablePhys();

    public void InvokeCrash() => controller.OnCrash.Invoke();

    public void AddCrashHandler(Action handler) => controller.OnCrash.Add(handler);

    public void RemoveCrashHandler(Action handler) => controller.OnCrash.Remove(handler);
}
