using System.Numerics;

namespace Kavel.Game.Bike.Physics;

/// <summary>
/// What the simulated bike needs from the run around it: the coordinator's input and crash list,
/// the level's rules, the rider's hooks, the trick log and the camera. The bike coordinator
/// implements it; tests drive the bike through a small stand-in.
/// </summary>
public interface IBikeHost
{
    /// <summary>Lean and rotation input of this frame, −1…1.</summary>
    float RotationInput { get; }

    /// <summary>The bike has crashed in this run.</summary>
    bool Crashed { get; }

    /// <summary>The spin input is held.</summary>
    bool SpinHeld { get; }

    /// <summary>The level allows riding fakie.</summary>
    bool AllowFakie { get; }

    /// <summary>Layer mask of the colliders that count as terrain.</summary>
    int TerrainLayer { get; }

    /// <summary>The level's top speed for the rider body, m/s.</summary>
    float LevelMaxVelocity { get; }

    /// <summary>Unit gravity direction in the riding plane.</summary>
    Vector3 GravityDirection { get; }

    /// <summary>A trick is in the dangerous part of its animation at this step: landing now is a trick crash.</summary>
    bool TricksActive { get; }

    /// <summary>The active combo shows a manual (or nose manual) running.</summary>
    bool ComboShowsManual(bool nose);

    /// <summary>Invokes the crash callback list.</summary>
    void InvokeCrash();

    /// <summary>Adds handlers for the crash and level-complete callback lists.</summary>
    void AddHandlers(Action onCrash, Action onLevelComplete);

    /// <summary>Removes the handlers added by <see cref="AddHandlers"/>.</summary>
    void RemoveHandlers(Action onCrash, Action onLevelComplete);

    /// <summary>Removes a handler from the level-complete list only (a finished bike still hears a crash).</summary>
    void RemoveLevelCompleteHandler(Action onLevelComplete);

    /// <summary>Rider hook: bunny-hop animation layer weight and trigger.</summary>
    void BunnyHop(float weight);

    void LogSpin(BikeSpin kind);

    void LogGroundTrickStart(GroundTrick kind);

    void LogGroundTrickEnd();

    /// <summary>Shows or hides the bike's renderers.</summary>
    void ToggleVis(bool visible);

    /// <summary>Asks the ride camera to hold the teleport view, or (false) to follow normally again.</summary>
    void TeleportCamera(bool hold);

    /// <summary>Distance from a point to the ride camera; 0 without a camera.</summary>
    float CameraDistance(Vector3 point);
}
