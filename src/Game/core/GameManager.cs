using System.Collections;
using Kavel.Engine;
using Kavel.Engine.Scenes;
using Kavel.Engine.Services;
using Kavel.Engine.Storage;
using Kavel.Game.Input;
using Kavel.Game.Levels;

namespace Kavel.Game.Core;

/// <summary>Owns one run of a level: bike spawn, start, crash, finish, and the restart of the level.</summary>
/// <remarks>
/// A run moves loading → ready (<see cref="ReadyToStart"/>) → running (<see cref="RunStarted"/>) →
/// crashed (<see cref="CrashPaused"/>, time runs down to a stop) or finished (<see cref="RunFinished"/>).
/// The restart counters are static: they count restarts of one level across reloads.
/// </remarks>
public sealed class GameManager : SingleInstanceBehaviour<GameManager>
{
    public const string BlankLevelPath = "Level_Blank";
    public const string FakieUnlockedKey = "FakieUnlocked";

    public static string? lastTrackedLevel;
    public static int manualRestartCount;
    public static int crashRestartCount;

    /// <summary>Collision layers that count as terrain for ground rays, wheel contact and crash triggers.</summary>
    public int terrainLayer = Layers.GetMask("Terrain");

    public bool showDebugReadout;

    private LevelDef? levelDef;
    private DebugReadout? debugReadout;

    static GameManager() => Runtime.Disposed += () => Last = null;

    /// <summary>The most recent run's manager, kept after its scene is gone (run report).</summary>
    internal static GameManager? Last { get; private set; }

    public BikeController? BikeController { get; private set; }

    public bool GamePaused { get; set; }

    public bool CrashPaused { get; private set; }

    public bool RunStarted { get; private set; }

    public bool RunFinished { get; private set; }

    public bool ReadyToStart { get; private set; }

    public CallbackList OnLevelComplete { get; } = new();

    /// <summary>The run time stored at the finish; null before it.</summary>
    public float? FinishRunTime { get; private set; }

    /// <summary>Step-clock unscaled time of the crash that paused the run (<see cref="Time.FixedUnscaledTime"/>); null without one.</summary>
    public double? CrashedAt { get; private set; }

    /// <summary>
    /// Whether the latest run is over for a headless ride: it finished, or it crashed at least
    /// <paramref name="afterCrashSeconds"/> of unscaled time ago on the step clock, so it ends after
    /// the same step at any frame rate. A level load under way (a restart asked for in the
    /// run-down) keeps it going: the next run follows.
    /// </summary>
    public static bool RunOver(double afterCrashSeconds = 1.0)
    {
        var gm = Last;
        if (gm is null || RunLinks.LevelFlow?.IsLoading == true)
            return false;
        return gm.RunFinished || (gm.CrashedAt is double t && Time.FixedUnscaledTime - t >= afterCrashSeconds - 1e-9);
    }

    /// <summary>The challenge log built at the finish; null before it.</summary>
    public bool[]? ChallengeLog { get; private set; }

    public DebugReadout? Readout => debugReadout;

    /// <summary>This run's private copy of the level definition; the blank level stands in when there is none.</summary>
    public LevelDef LevelDef
    {
        get
        {
            if (levelDef is not null)
                return levelDef;
            var flow = RunLinks.LevelFlow;
            var episode = flow?.activeEpisode;
            if (episode is not null && flow!.activeLevel >= 0 && flow.activeLevel < episode.levels.Length
                && episode.levels[flow.activeLevel] is { } def)
                levelDef = DataAsset.Clone(def);
            if (levelDef is null)
            {
                var blank = Resources.Load<LevelDef>(BlankLevelPath);
                levelDef = blank is not null ? DataAsset.Clone(blank) : new LevelDef { sceneName = SceneName() };
            }
            return levelDef;
        }
        set => levelDef = value;
    }

    public bool AllowFakie => LevelDef.allowFakie || SettingsStore.GetInt(FakieUnlockedKey, 0) == 1;

    protected override void Awake()
    {
        Last = this;
        RunReportFields.Register();
        // The run's digest covers this level scene's physics, not what an earlier scene (or a restart's load) simulated.
        Runtime.Current?.GetSystem<Kavel.Engine.Physics.PhysicsWorld>()?.RestartRunHash();
    }

    protected override void Start()
    {
        Kavel.Game.Save.PlayerReport.LevelName = LevelDef.sceneName;
        if (showDebugReadout && debugReadout is null && GlobalSettings.DebugLog)
            debugReadout = SceneObject.AddComponent<DebugReadout>();

        var spawner = SceneObject.FindObjectOfType<IBikeSpawner>();
        spawner?.SpawnBike();

        OnLevelComplete.Add(DoLevelComplete);
        StartRoutine(WaitForStart());

        var boards = RunLinks.Leaderboards;
        if (boards is not null && boards.IsSignedIn)
            boards.InitLeaderboards(LevelDef.sceneName);

        RunLinks.Hud?.UpdateTimer(0f);
    }

    private IEnumerator WaitForStart()
    {
        while (RunLinks.LevelFlow?.IsLoading == true)
            yield return null;
        ReadyToStart = true;
        if (SceneObject.FindObjectOfType<IRunStartTrigger>() is null)
            StartRun();
    }

    /// <summary>Called by the coordinator at the end of its set-up; lifts the input block.</summary>
    public void RegisterBike(BikeController bike)
    {
        BikeController = bike;
        bike.OnCrash.Add(DoCrash);
        InputManager.BlockInput = false;
    }

    public void StartRun()
    {
        if (BikeController is null)
        {
            Log.Debug("GameManager :: Bike controller not assigned!");
            return;
        }
        if (RunStarted)
            return;
        RunStarted = true;
        BikeController.MyDataLogger?.StartRun();
        Log.Debug("GameManager :: Starting");

        string scene = LevelDef.sceneName;
        if (lastTrackedLevel != scene)
        {
            lastTrackedLevel = scene;
            manualRestartCount = 0;
            crashRestartCount = 0;
        }
        Analytics.Report("LevelStart", ("scene", scene));
    }

    public void DoCrash()
    {
        BikeController?.OnCrash.Remove(DoCrash);
        if (RunFinished)
            return;
        CrashPaused = true;
        CrashedAt = Time.FixedUnscaledTime;
        Analytics.Report("LevelFail", ("scene", LevelDef.sceneName), ("reason", "crash"));
    }

    public void DoLevelComplete()
    {
        Log.Debug("GameManager :: Level Complete!");
        OnLevelComplete.Remove(DoLevelComplete);
        RunFinished = true;
        AdvertHooks.ResetRestartAttempts();

        var level = LevelDef;
        var challenges = level.Challenges ?? [];
        var log = new bool[challenges.Length];
        int stars = 0;
        var tracker = BikeController?.MyChallengeManager;
        for (int i = 0; i < log.Length; i++)
        {
            log[i] = tracker is not null && tracker.GetChallengeStatus(i) != 0;
            if (log[i])
                stars++;
        }
        ChallengeLog = log;

        int score = BikeController?.MyScoreCalculator?.Score ?? 0;
        float runTime = BikeController?.MyDataLogger?.GetRunTime() ?? 0f;
        FinishRunTime = runTime;
        Kavel.Game.Save.SaveManager.GetPlayerData?.SaveLevelData(level.sceneName, log, score, runTime);

        Analytics.Report("LevelComplete", ("scene", level.sceneName), ("stars", stars),
            ("runTime", runTime), ("score", score));
        DoLeaderboards(score, runTime);
    }

    private void DoLeaderboards(int score, float runTime)
    {
        long myScore = score;
        Log.Debug("myScore = " + myScore);
        bool android = Kavel.Game.Host.GameHost.IsAndroid;
        long time = LeaderboardTime(runTime, android);
        Log.Debug(android ? "Set Leaderboard Time Android" : "Set Leaderboard Time other");
        Log.Always("long run time = " + time);
        var boards = RunLinks.Leaderboards;
        if (boards is not null && boards.IsSignedIn)
            boards.UpdateLeaderboards(LevelDef.sceneName, myScore, time);
    }

    /// <summary>The run time as posted: thousandths on Android, hundredths elsewhere, rounded half to even.</summary>
    public static long LeaderboardTime(float runTime, bool android) =>
        (long)Math.Round((double)runTime * (android ? 1000 : 100), MidpointRounding.ToEven);

    public void ResetLevel() => ResetLevel(InterstitialAdReason.ManualRestart);

    public void ResetLevel(InterstitialAdReason reason)
    {
        InputManager.BlockInput = true;
        InputManager.HoldScriptClock();
        GamePaused = false;
        CrashPaused = false;
        TimeController.ResetTimeScale();
        KeepOnReload.Instance?.Lock();

        string scene = LevelDef.sceneName;
        Log.Debug("GameManager :: Restarting " + scene + " (" + reason + ")");
        switch (reason)
        {
            case InterstitialAdReason.ManualRestart or InterstitialAdReason.PlayAgain:
                manualRestartCount++;
                Analytics.Report("ManualRestart", ("scene", scene), ("count", manualRestartCount));
                break;
            case InterstitialAdReason.FailedAttempt:
                crashRestartCount++;
                Analytics.Report("CrashRestart", ("scene", scene), ("count", crashRestartCount));
                break;
        }

        var flow = RunLinks.LevelFlow;
        if (flow is null)
        {
            // A scene started directly (not through level selection) still restarts through level loading.
            LevelManager.Link();
            flow = RunLinks.LevelFlow!;
        }
        if (flow.activeEpisode is not null)
            flow.LoadLevel(flow.activeLevel, reason);
        else
            flow.LoadScene(SceneName());
    }

    /// <summary>Forwards a readout line when the developer readout is shown; otherwise does nothing.</summary>
    public void AddDebugReadout(string name, string value)
    {
        if (showDebugReadout && debugReadout is not null)
            debugReadout.Set(name, value);
    }

    private string SceneName() => SceneObject.Scene?.Name ?? Runtime.Current?.Scenes.ActiveScene.Name ?? "";
}
