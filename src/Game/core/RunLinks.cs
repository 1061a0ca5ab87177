using Kavel.Engine;
using Kavel.Game.Input;

namespace Kavel.Game.Core;

/// <summary>Where the subsystems around a run register themselves; each link may be absent.</summary>
/// <remarks>
/// The run rules call the HUD, screen manager, level loading, leaderboards, music and touch
/// controls through these links and skip a call when the link is empty, so a level runs (and is
/// tested) with any of them missing. Links are cleared with each new runtime.
/// </remarks>
public static class RunLinks
{
    static RunLinks() => Runtime.Created += _ => Reset();

    public static IHudManager? Hud { get; set; }

    public static IUIManager? UiManager { get; set; }

    public static ILevelFlow? LevelFlow { get; set; }

    public static ILeaderboards? Leaderboards { get; set; }

    /// <summary>Shuffles the music playlist.</summary>
    public static Action? ShuffleMusic { get; set; }

    /// <summary>The touch-control manager's active control map, asked when no control map is active.</summary>
    public static Func<IControlMap?>? TouchControlMap { get; set; }

    /// <summary>Raised by level loading when it has loaded a scene other than the active one.</summary>
    public static event Action? NewSceneLoaded;

    public static void RaiseNewSceneLoaded() => NewSceneLoaded?.Invoke();

    public static void Reset()
    {
        Hud = null;
        UiManager = null;
        LevelFlow = null;
        Leaderboards = null;
        ShuffleMusic = null;
        TouchControlMap = null;
        NewSceneLoaded = null;
    }
}
