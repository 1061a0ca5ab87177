/*
 * Adapts the live game to IBikeHost, so the physics bike reads input, level rules, crash state and
 * camera through one object. Values are fetched anew at each read from the coordinator,
 * InputManager and GameManager, and none is cached here. Where the game manager, camera, data
 * logger or a hop-capable rider is missing, reads give a fallback and calls do nothing.
 */
using System.Numerics;
using Kavel.Engine;
using Kavel.Engine.Rendering;
using Kavel.Game.Core;
using Kavel.Game.Input;
using Kavel.Game.Tricks;
using EnginePhysics = Kavel.Engine.Physics.Physics;

namespace Kavel.Game.Bike.Physics;

/// <summary>The run as the physics bike sees it, read from the bike coordinator, the run manager and the input values.</summary>
public sealed class CoordinatorBikeHost(BikeController controller) : IBikeHost
{
    /// <summary>
    /// LogSpin and LogGroundTrickStart index these two tables with the enum's number, so the order
    /// must follow BikeSpin and GroundTrick: NoseManual is 1 and picks Grounds[1]. An enum value
    /// added without an entry here throws when it is logged.
    /// </summary>
    private static readonly DataLogger.BikeSpin[] Spins = [DataLogger.BikeSpin.Backflip, DataLogger.BikeSpin.Frontflip, DataLogger.BikeSpin.Spin];
    private static readonly DataLogger.GroundTrick[] Grounds = [DataLogger.GroundTrick.Manual, DataLogger.GroundTrick.NoseManual];

    public BikeController Controller => controller;

    public float RotationInput => controller.RotationInput;

    public bool Crashed => controller.Crashed;

    public bool SpinHeld => InputManager.SpinPressed;

    public bool AllowFakie => GameManager.Instance?.AllowFakie ?? true;

    public int TerrainLayer => GameManager.Instance?.terrainLayer ?? Layers.GetMask("Terrain");

    /// <summary>
    /// Without a game manager the level rules fall back to 5 m/s here, to fakie being allowed, and
    /// to the Terrain layer mask.
    /// </summary>
    public float LevelMaxVelocity => GameManager.Instance?.LevelDef.maxVelocity ?? 5f;

    public Vector3 GravityDirection
    {
        get
        {
            // Gravity shorter than 1e-5 gives zero instead of a division by almost nothing, so
            // callers must allow for a zero vector; (0, −9.81, 0) gives (0, −1, 0).
            var g = EnginePhysics.gravity;
            return g.LengthSquared() < 1e-10f ? Vector3.Zero : Vector3.Normalize(g);
        }
    }

    // The coordinator switches the rider's trick flag on exactly while it holds an active trick.
    public bool TricksActive => controller.GetActiveTrick is not null;

    public bool ComboShowsManual(bool nose)
    {
        var combo = controller.MyDataLogger?.ActiveCombo;
        return combo is not null && (nose ? combo.noseManualActive : combo.manualActive);
    }

    public void InvokeCrash() => controller.OnCrash.Invoke();

    public void AddHandlers(Action onCrash, Action onLevelComplete)
    {
        // Pass the same delegates to RemoveHandlers later. The level-complete list is reached just
        // if a game manager exists at the moment of the call.
        controller.OnCrash.Add(onCrash);
        GameManager.Instance?.OnLevelComplete.Add(onLevelComplete);
    }

    public void RemoveHandlers(Action onCrash, Action onLevelComplete)
    {
        controller.OnCrash.Remove(onCrash);
        GameManager.Instance?.OnLevelComplete.Remove(onLevelComplete);
    }

    public void BunnyHop(float weight) => (controller.riderControl as IBunnyHopRider)?.BunnyHop(weight);

    public void LogSpin(BikeSpin kind) => controller.MyDataLogger?.LogSpin(Spins[(int)kind]);

    public void LogGroundTrickStart(GroundTrick kind) => controller.MyDataLogger?.LogGroundTrickStart(Grounds[(int)kind]);

    public void LogGroundTrickEnd() => controller.MyDataLogger?.LogGroundTrickEnd();

    public void ToggleVis(bool visible) => controller.ToggleVis(visible);

    public void TeleportCamera(bool hold)
    {
        var cam = Kavel.Game.Cameras.CameraController.Instance;
        if (cam is null)
            return;
        if (hold)
            cam.OverrideCamPos(cam.SideOffset(new Vector3(4f, 4f, 4f)), 70f, true, false, Vector2.Zero);
        else
            cam.ResetCamPos(false);
    }

    public float CameraDistance(Vector3 point)
    {
        var cam = Camera.Main;
        return cam is null ? 0f : Vector3.Distance(cam.Transform.Position, point);
    }
}
