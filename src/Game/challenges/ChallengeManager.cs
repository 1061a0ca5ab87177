using Kavel.Engine;
using Kavel.Game.Core;
using Kavel.Game.Levels;
using Kavel.Game.Save;
using Kavel.Game.Tricks;

namespace Kavel.Game.Challenges;

/// <summary>Judges the running level's challenges from the trick log and score, once per frame.</summary>
/// <remarks>
/// One tracker exists per step being attempted. A step met advances its challenge; a linked chain
/// broken by a landing resets it. Progress per challenge is −1 (completed in an earlier run) or the
/// number of steps completed. Challenge and step numbers in log lines are 1-based.
/// </remarks>
public sealed partial class ChallengeManager
{
    private readonly BikeController? bikeController;
    private readonly IPhysicsBike? bike;
    private readonly LevelDef level;
    private readonly DataLogger dataLogger;
    private readonly ScoreCalculator scoreCalculator;

    public readonly int[] challengesTracker;
    public readonly List<ComboTrack> comboTracker = new();
    public readonly List<ComboTrack> removeComboCache = new();
    public DataLogger.Combo? activeCombo;
    public bool activeTracking;

    /// <summary>Tracks the level of the running <see cref="GameManager"/> for <paramref name="owner"/>.</summary>
    public ChallengeManager(BikeController owner)
        : this(GameManager.Instance?.LevelDef ?? new LevelDef(), owner.MyDataLogger!, owner.MyScoreCalculator!,
            owner.pBikeControl, SaveManager.LoadedPlayerData)
    {
        bikeController = owner;
    }

    /// <summary>Tracks <paramref name="level"/> over the given log and score.</summary>
    /// <param name="playerData">Challenges it reports complete start at −1; null for none.</param>
    public ChallengeManager(LevelDef level, DataLogger dataLogger, ScoreCalculator scoreCalculator,
        IPhysicsBike? bike, SaveManager.PlayerData? playerData)
    {
        this.level = level;
        this.dataLogger = dataLogger;
        this.scoreCalculator = scoreCalculator;
        this.bike = bike;
        var challenges = level.Challenges ?? [];
        challengesTracker = new int[challenges.Length];
        for (int n = 0; n < challenges.Length; n++)
        {
            if (playerData is not null && playerData.IsLevelChallengeComplete(level.sceneName, n))
                challengesTracker[n] = -1;
            if (!(challenges[n]?.useZones ?? false))
                StartComboCheck(n, 0, -1f, true);
        }
        dataLogger.OnComboFinished.Add(OnLogComboFinished);
        activeTracking = true;
    }

    public BikeController? Owner => bikeController;

    private int ChallengeCount => challengesTracker.Length;

    internal ChallengeDef Challenge(int c) => level.Challenges[c];

    internal ComboDef Step(int c, int k) => level.Challenges[c].combos[k];

    private int StepCount(int c) => level.Challenges[c]?.combos?.Length ?? 0;

    private float Now => dataLogger.GetRunTime();

    internal int LoggedEvents => dataLogger.EventCount;

    /// <summary>−1 completed in an earlier run, 1 completed in this run, 0 otherwise.</summary>
    public int GetChallengeStatus(int challengeNumber)
    {
        if (challengeNumber < 0 || challengeNumber >= ChallengeCount)
            return 0;
        int progress = challengesTracker[challengeNumber];
        if (progress == -1)
            return -1;
        return progress == StepCount(challengeNumber) && progress > 0 ? 1 : 0;
    }

    /// <summary>Starts testing step <paramref name="k"/> of challenge <paramref name="c"/>; only the next due step may start.</summary>
    /// <param name="startTime">Run seconds at which the challenge began; negative for now.</param>
    public void StartComboCheck(int c, int k, float startTime, bool startActive)
    {
        if (c < 0 || c >= ChallengeCount)
        {
            Log.Debug("ChallengeManager :: Challenge " + (c + 1) + " not set");
            return;
        }
        if (k < 0 || k >= StepCount(c))
        {
            Log.Debug("ChallengeManager :: Challenge " + (c + 1) + " | Combo " + (k + 1) + " not set");
            return;
        }
        if (challengesTracker[c] == -1 || k != challengesTracker[c])
            return;
        float now = Now;
        var existing = GetTrackedCombo(c, k);
        if (existing is not null)
        {
            existing.ResetComboStartTime(now);
            existing.isActive = true;
            return;
        }
        Log.Debug("ChallengeManager :: START CHALLENGE " + (c + 1) + " : COMBO " + (k + 1));
        var step = Step(c, k);
        comboTracker.Add(new ComboTrack(this, c, k)
        {
            ComboStartTime = now,
            ComboStartEvent = LoggedEvents,
            ChallengeStartTime = startTime < 0f ? now : startTime,
            startScore = -1,
            isActive = startActive,
            stayInTracker = step.trickType == ComboDef.TrickType.Air && step.stayInTheAir,
        });
    }

    /// <summary>A step's zone is left (or the run ends): counts a waiting or timed step, else drops it.</summary>
    public void StopComboCheck(int c, int k)
    {
        if (c < 0 || c >= ChallengeCount)
        {
            Log.Debug("ChallengeManager :: Challenge " + (c + 1) + " not set");
            return;
        }
        var track = GetTrackedCombo(c, k);
        if (track is null)
        {
            var next = GetTrackedCombo(c, k + 1);
            if (next is not null && !Challenge(c).separateZones)
                ResetChallenge(next);
            return;
        }
        if (track.complete)
        {
            track.stayInTracker = false;
            TrackedComboComplete(track);
            return;
        }
        var step = track.Combo;
        if (step.trickType == ComboDef.TrickType.Time && Now - track.ComboStartTime < step.targetTime)
        {
            TrackedComboComplete(track);
            return;
        }
        Log.Debug("ChallengeManager :: END CHALLENGE " + (c + 1) + " : COMBO " + (k + 1));
        removeComboCache.Add(track);
    }

    /// <summary>Each frame: tests every active tracker, then drops the ones collected for removal.</summary>
    public void Update()
    {
        if (!activeTracking)
            return;
        for (int i = 0; i < comboTracker.Count; i++)
        {
            var track = comboTracker[i];
            if (track.isActive && !removeComboCache.Contains(track))
                CheckCombo(track);
        }
        FlushRemovals();
    }

    /// <summary>The level is completed: stops testing and settles every tracker.</summary>
    public void RunFinished()
    {
        activeTracking = false;
        for (int i = 0; i < comboTracker.Count; i++)
        {
            var t = comboTracker[i];
            if (!removeComboCache.Contains(t))
                StopComboCheck(t.challengeNumber, t.comboNumber);
        }
        FlushRemovals();
    }

    public ComboTrack? GetTrackedCombo(int c, int k)
    {
        for (int i = 0; i < comboTracker.Count; i++)
        {
            var t = comboTracker[i];
            if (t.challengeNumber == c && t.comboNumber == k && !removeComboCache.Contains(t))
                return t;
        }
        return null;
    }

    private void FlushRemovals()
    {
        for (int i = 0; i < removeComboCache.Count; i++)
            comboTracker.Remove(removeComboCache[i]);
        removeComboCache.Clear();
    }

    private void OnLogComboFinished()
    {
        for (int i = 0; i < comboTracker.Count; i++)
        {
            var t = comboTracker[i];
            if (t.comboNumber > 0 && Challenge(t.challengeNumber).linkCombos && !removeComboCache.Contains(t))
                ResetChallenge(t);
        }
    }

    private void ResetChallenge(ComboTrack track)
    {
        int c = track.challengeNumber;
        removeComboCache.Add(track);
        Log.Debug("ChallengeManager :: RESET CHALLENGE " + (c + 1));
        challengesTracker[c] = 0;
        if (!Challenge(c).useZones)
            StartComboCheck(c, 0, -1f, true);
    }

    private void TrackedComboComplete(ComboTrack track)
    {
        if (track.stayInTracker)
        {
            if (!track.Combo.stayInTheAir || track.leftTheGround)
                track.complete = true;
            return;
        }
        int c = track.challengeNumber, k = track.comboNumber;
        Log.Debug("ChallengeManager :: CHALLENGE " + (c + 1) + " | Combo " + (k + 1) + " complete!");
        challengesTracker[c] = k + 1;
        var challenge = Challenge(c);
        // Collected first, so the next step (which may have the same numbers after a reset) is a new tracker.
        removeComboCache.Add(track);
        if (challengesTracker[c] == StepCount(c))
        {
            RunLinks.Hud?.OnChallengeComplete(c);
            Log.Debug("ChallengeManager :: CHALLENGE " + (c + 1) + " complete!");
        }
        else if (!challenge.useZones)
        {
            StartComboCheck(c, challengesTracker[c], track.ChallengeStartTime, true);
        }
        else if (challenge.linkCombos)
        {
            StartComboCheck(c, challengesTracker[c], track.ChallengeStartTime, !challenge.separateZones);
        }
    }
}
