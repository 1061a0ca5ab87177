using Kavel.Engine;
using Kavel.Engine.Physics;
using Kavel.Engine.Scenes;
using Kavel.Game.Core;

namespace Kavel.Game.Levels;

/// <summary>The finish line: completes the run once, unless the bike has crashed or the run is already over.</summary>
public sealed class TriggerRunFinish : TriggerZoneObject
{
    private const float CamZoneDelay = 0.3f;

    /// <summary>Seconds after the finish before the next level loads when there is no end-of-level screen to choose from.</summary>
    private const float NextLevelDelay = 3f;

    private static readonly Action<bool> showEndLevel = EndLevelAsked;

    /// <summary>
    /// The end-of-level screen's answer. Without one the next level of the episode follows when it
    /// is unlocked; otherwise (locked, or the last level) the player stays at the finish, where a
    /// restart still works.
    /// </summary>
    internal static void EndLevelAsked(bool shown)
    {
        Log.Debug("TriggerRunFinish :: Show EndLevel UI : " + (shown ? "True" : "False"));
        if (!shown && Runtime.Current is { } runtime)
            runtime.StartRoutine(LoadNextLevelSoon(SceneManager.GetActiveScene()));
    }

    private static System.Collections.IEnumerator LoadNextLevelSoon(Scene finishedIn)
    {
        yield return new WaitForSecondsRealtime(NextLevelDelay);
        // A restart or another load in the meantime wins.
        if (SceneManager.GetActiveScene() != finishedIn || LevelManager.IsLoading)
            yield break;
        var levels = LevelManager.activeEpisode?.levels;
        if (levels is null || LevelManager.activeLevel + 1 >= levels.Length)
            yield break; // the selection screens take over from the last level
        if (!LevelManager.IsNextLevelUnlocked())
        {
            Log.Debug("TriggerRunFinish :: The next level is locked; staying at the finish.");
            yield break;
        }
        LevelManager.LoadNextLevel();
    }

    private static TriggerRunFinish? instance;

    // the camera that set the hook belongs to a runtime that is gone
    static TriggerRunFinish() => Runtime.Created += _ => ClearFocusTarget = null;

    /// <summary>The live finish line of the loaded scene; null when there is none or it was destroyed.</summary>
    public static TriggerRunFinish? Instance => instance is { IsDestroyed: false } ? instance : null;

    /// <summary>A camera zone that frames the finish (a behaviour that is an <see cref="ICamZone"/>); driven by the finish line alone.</summary>
    public Behaviour? camZone;

    /// <summary>Clears the depth-of-field focus target of the ride camera's post effects; set by the camera while it exists.</summary>
    public static Action? ClearFocusTarget { get; set; }

    /// <summary>Brake the rear wheel on crossing.</summary>
    public bool applyBrakes;

    protected override void Start()
    {
        if (Instance is not null && Instance != this)
        {
            SceneObject.Destroy(SceneObject);
            return;
        }
        instance = this;
        ZoneSetup();
        if (camZone is ICamZone zone)
        {
            var box = camZone.GetComponent<BoxCollider>();
            if (box is not null)
                box.enabled = false;
            zone.forceEnabled = true;
            zone.slowTime = false;
        }
    }

    protected override void OnBikeEnter(Collider other)
    {
        if (Instance != this)
            return;
        var gm = GameManager.Instance;
        if (gm is null || gm.RunFinished)
            return;
        var bike = bikeController ?? gm.BikeController;
        if (bike is not null && bike.Crashed)
            return;

        if (camZone is ICamZone zone)
        {
            zone.waiting = true;
            camZone.StartRoutine(zone.DelayedTrigger(other, CamZoneDelay));
            if (!zone.trackTarget)
                ClearFocusTarget?.Invoke();
        }
        if (applyBrakes && bike?.pBikeControl?.RearWheel is { } rear)
            rear.IsBraking = true;
        gm.OnLevelComplete.Invoke();
        RunLinks.UiManager?.ShowUI("EndLevel", showEndLevel, true);
    }
}
