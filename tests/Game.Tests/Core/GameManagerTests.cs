/*
 * Exercises the run manager over the fakes of RunRig: when a run starts, what a crash, a finish
 * and a restart do to its state, and what reaches analytics, the save, the leaderboards and level
 * loading. Most tests build a rig, call Start to get a run going, fire the coordinator's OnCrash
 * or the manager's OnLevelComplete, and read back what the fakes recorded. The tests of LevelDef
 * and of a second manager use a bare GameHarness, since they need no bike. The restart counters
 * are statics, so the test that follows them over several rigs carries the values across itself.
 */
using Kavel.Engine;
using Kavel.Game.Core;
using Kavel.Game.Input;
using Kavel.Game.Levels;

namespace Kavel.Game.Tests.Core;

public class GameManagerTests
{
    [Fact]
    public void LevelWithoutStartLine_StartsOnTheFirstFrameAfterLoadingFinished()
    {
        using var rig = new RunRig();
        // Set before the first frame, so the manager is held in loading for all five frames;
        // without a start line nothing else would hold the run back.
        rig.Flow.IsLoading = true;
        rig.Step(5);
        Assert.False(rig.Manager.ReadyToStart);
        Assert.False(rig.Manager.RunStarted);
        Assert.False(InputManager.BlockInput);

        rig.Flow.IsLoading = false;
        // One frame has to do both steps: the manager becomes ready and, with no start line to
        // wait for, starts the run at once.
        rig.Step();
        Assert.True(rig.Manager.ReadyToStart);
        Assert.True(rig.Manager.RunStarted);
        Assert.Equal(1, rig.AnalyticsLog.Count("LevelStart"));
        Assert.Equal("Level_Test", rig.AnalyticsLog.Events.Single(e => e.Event == "LevelStart").Values["scene"]);
    }

    [Fact]
    public void LevelWithStartLine_WaitsForIt_AndStartsOnceHoweverOftenAsked()
    {
        using var rig = new RunRig(startLine: true);
        // Ten frames make the manager ready, yet the run clock stays at 0, because the start line
        // and not readiness decides when the run begins.
        rig.Step(10);
        Assert.True(rig.Manager.ReadyToStart);
        Assert.False(rig.Manager.RunStarted);
        Assert.Equal(0f, rig.Log.GetRunTime());

        rig.Manager.StartRun();
        // The second call must do nothing: a repeat would log LevelStart twice and could add the
        // combo handlers again, which the count of three below would show.
        rig.Manager.StartRun();
        Assert.True(rig.Manager.RunStarted);
        Assert.Equal(1, rig.AnalyticsLog.Count("LevelStart"));
        // Score calculator, challenge tracker, then the log's own filing, added once.
        Assert.Equal(3, rig.Log.OnComboFinished.Count);
    }

    [Fact]
    public void StartRun_WithoutABike_NeverStarts()
    {
        // With the spawner's object inactive no coordinator appears, so BikeController stays null
        // and the explicit StartRun has to return without starting or logging anything.
        using var rig = new RunRig(startLine: true, spawner: false);
        rig.Step(3);
        Assert.Null(rig.Manager.BikeController);
        rig.Manager.StartRun();
        Assert.False(rig.Manager.RunStarted);
        Assert.Equal(0, rig.AnalyticsLog.Count("LevelStart"));
    }

    [Fact]
    public void RestartCounters_CountAcrossReloads_AndZeroForAnotherLevel()
    {
        // A run of the level, a crash restart, then three restarts by hand, each a fresh scene.
        RideAndRestart("Level_A", InterstitialAdReason.FailedAttempt, crashFirst: true);
        // The state goes from (null, 0, 0) to (Level_A, 0, 1) after the failed attempt, then the
        // three manual restarts take it to (Level_A, 3, 1), since an unchanged level name keeps
        // the counts.
        for (int i = 0; i < 3; i++)
            RideAndRestart("Level_A", InterstitialAdReason.ManualRestart, crashFirst: false);
        Assert.Equal(3, GameManager.manualRestartCount);
        Assert.Equal(1, GameManager.crashRestartCount);

        using var other = new RunRig(level: RunRig.Level("Level_B"));
        // The rig's constructor zeroes the statics, so the values of the other level are put in
        // after it, and before Start runs the frames in which the manager notices the new name.
        GameManager.lastTrackedLevel = "Level_A";
        GameManager.manualRestartCount = 3;
        GameManager.crashRestartCount = 1;
        other.Start();
        Assert.Equal("Level_B", GameManager.lastTrackedLevel);
        Assert.Equal(0, GameManager.manualRestartCount);
        Assert.Equal(0, GameManager.crashRestartCount);
    }

    /// <summary>
    /// Last level, manual count and crash count, handed from one RideAndRestart call to the next;
    /// it begins as (null, 0, 0).
    /// </summary>
    private static (string, int, int) saved;

    /// <summary>
    /// Plays one scene lifetime: restores the counters, starts a run, crashes it if asked, restarts
    /// it and keeps the result. The rig is disposed on return, so the next call meets a new manager
    /// with old statics, as after a reload.
    /// </summary>
    private static void RideAndRestart(string scene, InterstitialAdReason reason, bool crashFirst)
    {
        var (last, manual, crash) = saved;
        using var rig = new RunRig(level: RunRig.Level(scene));
        // The statics survive a reload; the rig zeroes them, so put back what the last scene left.
        GameManager.lastTrackedLevel = last;
        GameManager.manualRestartCount = manual;
        GameManager.crashRestartCount = crash;
        rig.Start();
        // The crash adds nothing to the counters by itself; the reason given to ResetLevel decides
        // which one goes up.
        if (crashFirst)
            rig.Coordinator.OnCrash.Invoke();
        rig.Manager.ResetLevel(reason);
        Assert.True(InputManager.BlockInput);
        // Without an active episode the active scene is reloaded by name.
        Assert.Equal([Runtime.Current!.Scenes.ActiveScene.Name], rig.Flow.SceneLoads);
        // Read after ResetLevel, which has already raised the counter by the time it returns, so
        // the next call continues from the raised value.
        saved = (GameManager.lastTrackedLevel!, GameManager.manualRestartCount, GameManager.crashRestartCount);
    }

    /// <summary>
    /// PlayAgain counts as a manual restart and FailedAttempt as a crash restart. ReturnToMenu
    /// still loads the level, but touches neither counter and logs no restart event.
    /// </summary>
    [Theory]
    [InlineData(InterstitialAdReason.ManualRestart, 1, 0, "ManualRestart")]
    [InlineData(InterstitialAdReason.PlayAgain, 1, 0, "ManualRestart")]
    [InlineData(InterstitialAdReason.FailedAttempt, 0, 1, "CrashRestart")]
    [InlineData(InterstitialAdReason.ReturnToMenu, 0, 0, null)]
    public void ResetLevel_CountsByReason_AndLoadsTheEpisodeLevelWithIt(InterstitialAdReason reason, int manual, int crash, string? analyticsEvent)
    {
        using var rig = new RunRig();
        rig.Start();
        // An active episode sends the restart through the level flow, recorded as (0, reason);
        // without one the scene would be loaded by name and land in SceneLoads.
        rig.Flow.activeEpisode = new LevelList { levels = [rig.Manager.LevelDef] };
        rig.Flow.activeLevel = 0;

        rig.Manager.ResetLevel(reason);
        Assert.Equal(manual, GameManager.manualRestartCount);
        Assert.Equal(crash, GameManager.crashRestartCount);
        Assert.Equal([(0, reason)], rig.Flow.Loads);
        Assert.Empty(rig.Flow.SceneLoads);
        if (analyticsEvent is not null)
            Assert.Equal(1, rig.AnalyticsLog.Events.Single(e => e.Event == analyticsEvent).Values["count"]);
    }

    [Fact]
    public void RunOver_OneSecondOfRealTimeAfterACrash_OrAtTheFinish()
    {
        // RunOver is static, so the crash and the finish get a rig each, the first disposed before
        // the second is built.
        using (var rig = new RunRig())
        {
            rig.Start();
            Assert.False(GameManager.RunOver());
            rig.Coordinator.OnCrash.Invoke();
            // 0.9 s after the crash is short of the one-second delay, and 0.15 s more makes 1.05 s
            // and passes it. The finish further down needs no delay.
            rig.RunSeconds(0.9);
            Assert.False(GameManager.RunOver());
            rig.RunSeconds(0.15);
            Assert.True(GameManager.RunOver());
        }
        using (var rig = new RunRig())
        {
            rig.Start();
            rig.Manager.OnLevelComplete.Invoke();
            Assert.True(GameManager.RunOver());
        }
    }

    [Fact]
    public void CrashAfterTheFinish_NeitherPausesNorReportsAFailure()
    {
        using var rig = new RunRig();
        rig.Start();
        rig.Manager.OnLevelComplete.Invoke();
        Assert.True(rig.Manager.RunFinished);

        // The coordinator still marks itself as crashed, but the finished run keeps the manager
        // from pausing, logging LevelFail or showing the help.
        rig.Coordinator.OnCrash.Invoke();
        Assert.True(rig.Coordinator.Crashed);
        Assert.False(rig.Manager.CrashPaused);
        Assert.Equal(0, rig.AnalyticsLog.Count("LevelFail"));
        Assert.Empty(rig.Ui.Shown);
    }

    [Fact]
    public void Crash_PausesOnce_ReportsTheFailure_AndShowsTheCrashHelp()
    {
        using var rig = new RunRig();
        rig.Start();
        rig.Coordinator.OnCrash.Invoke();
        rig.Coordinator.OnCrash.Invoke();
        Assert.True(rig.Manager.CrashPaused);
        Assert.Equal(1, rig.AnalyticsLog.Count("LevelFail"));
        Assert.Equal("crash", rig.AnalyticsLog.Events.Single(e => e.Event == "LevelFail").Values["reason"]);
        // The help comes up once per crash call, so two calls leave two entries, while LevelFail
        // is reported once for the run.
        Assert.Equal(["HelpCrash", "HelpCrash"], rig.Ui.Shown);
    }

    /// <summary>
    /// Seconds are multiplied by 1000 on Android and by 100 elsewhere, then rounded: 61.25 gives
    /// 61250 or 6125. The inputs 0.125 and 0.375 are exact in binary, so 12.5 and 37.5 are true
    /// ties and show the rounding to even (12 and 38).
    /// </summary>
    [Theory]
    [InlineData(61.25f, true, 61250L)]
    [InlineData(61.25f, false, 6125L)]
    [InlineData(0.125f, false, 12L)] // 12.5: halves go to even
    [InlineData(0.375f, false, 38L)] // 37.5
    [InlineData(41.27f, false, 4127L)]
    public void LeaderboardTime_IsThousandthsOnAndroid_HundredthsElsewhere(float runTime, bool android, long expected) =>
        Assert.Equal(expected, GameManager.LeaderboardTime(runTime, android));

    [Fact]
    public void Finish_SavesScoreTimeAndChallenges_PostsLeaderboards_AndReportsStars()
    {
        // A run without tricks scores 0, which meets the first challenge and misses the second, so
        // the log is [true, false] and one star is reported.
        var easy = new ChallengeDef { combos = [new ComboDef { trickType = ComboDef.TrickType.Score, score = 0 }] };
        var hard = new ChallengeDef { combos = [new ComboDef { trickType = ComboDef.TrickType.Score, score = 1_000_000 }] };
        using var rig = new RunRig(level: RunRig.Level("Level_C", easy, hard));
        rig.Start();
        rig.RunSeconds(1);
        rig.Manager.OnLevelComplete.Invoke();

        Assert.Equal([true, false], rig.Manager.ChallengeLog!);
        var saved = rig.Save.PlayerData!.levelData!["Level_C"];
        Assert.Equal([true, false], saved.challengeLog!);
        Assert.Equal(1, rig.Save.Saves);
        float time = rig.Manager.FinishRunTime!.Value;
        // Start lets about 0.3 s pass after the run begins and the test adds one second, so the
        // clock should read close to 1.3 s.
        Assert.InRange(time, 1.2f, 1.5f);
        Assert.Equal(time, saved.bestTime);
        var complete = rig.AnalyticsLog.Events.Single(e => e.Event == "LevelComplete").Values;
        Assert.Equal(1, complete["stars"]);
        // The post holds score 0, as no trick was made, and the time in hundredths, matching the
        // non-Android conversion.
        Assert.Equal([("Level_C", 0L, GameManager.LeaderboardTime(time, false))], rig.Boards.Posts);
        Assert.Equal(["Level_C"], rig.Boards.Inits);
    }

    [Fact]
    public void LevelWithoutChallenges_SavesAnEmptyLog_AndReportsNoStars()
    {
        using var rig = new RunRig();
        rig.Start();
        rig.Manager.OnLevelComplete.Invoke();
        // Having no challenges gives an empty log, not null, in the manager and in the save, and
        // the star count is still sent, as 0.
        Assert.Empty(rig.Manager.ChallengeLog!);
        Assert.Empty(rig.Save.PlayerData!.levelData!["Level_Test"].challengeLog!);
        Assert.Equal(0, rig.AnalyticsLog.Events.Single(e => e.Event == "LevelComplete").Values["stars"]);
    }

    [Fact]
    public void Finish_BooksTheOpenCombo_BeforeTheScoreIsSaved()
    {
        using var rig = new RunRig();
        rig.Start();
        // The bike stays in the air up to the finish, so the combo with the backflip is still open
        // when OnLevelComplete fires.
        rig.Bike.Airborne = true;
        rig.Log.LogSpin(Kavel.Game.Tricks.DataLogger.BikeSpin.Backflip);
        rig.Step();
        rig.Manager.OnLevelComplete.Invoke();

        // 500 points for the flip times one element in the combo. The saved high score can match
        // only if the combo is closed before the save is written.
        Assert.Equal(500, rig.Score.Score);
        Assert.Equal(500, rig.Save.PlayerData!.levelData!["Level_Test"].highScore);
        Assert.Null(rig.Log.ActiveCombo);
        Assert.Single(rig.Log.ComboLog);
    }

    [Fact]
    public void LevelDef_FallsBackToABlankDefinition_WhenNoneIsAvailable()
    {
        using var harness = new GameHarness();
        var gm = new SceneObject("GameManager").AddComponent<GameManager>();
        Assert.NotNull(gm.LevelDef);
        // The blank definition is kept after the first read; a new one on each read would lose
        // changes made through the property.
        Assert.Same(gm.LevelDef, gm.LevelDef);
    }

    [Fact]
    public void LevelDef_IsAPrivateCopyOfTheActiveEpisodeLevel()
    {
        using var harness = new GameHarness();
        var authored = new LevelDef { sceneName = "Level_E2", maxVelocity = 30f };
        // activeLevel 1 picks the second entry; the blank one before it would give a different
        // scene name if the index were off.
        RunLinks.LevelFlow = new FakeLevelFlow { activeEpisode = new LevelList { levels = [new LevelDef(), authored] }, activeLevel = 1 };
        var gm = new SceneObject("GameManager").AddComponent<GameManager>();
        Assert.Equal("Level_E2", gm.LevelDef.sceneName);
        // The write lands in the manager's copy, so the authored level keeps 30. With a shared
        // object, one run's change would carry over into later runs of that level.
        gm.LevelDef.maxVelocity = 99f;
        Assert.Equal(30f, authored.maxVelocity);
    }

    [Theory]
    [InlineData(true, false, true)]
    [InlineData(false, false, false)]
    [InlineData(false, true, true)] // unlocked for every level
    public void AllowFakie_IsTheLevelsRuleOrTheUnlock(bool levelAllows, bool unlocked, bool expected)
    {
        var level = RunRig.Level();
        level.allowFakie = levelAllows;
        using var rig = new RunRig(level: level);
        // Written after the manager exists, so the property has to look at the store when it is
        // read, not when the manager is created.
        if (unlocked)
            Kavel.Engine.Storage.SettingsStore.SetInt(GameManager.FakieUnlockedKey, 1);
        Assert.Equal(expected, rig.Manager.AllowFakie);
    }

    [Fact]
    public void SecondGameManager_DestroysItsOwnObject()
    {
        using var harness = new GameHarness();
        var first = new SceneObject("A").AddComponent<GameManager>();
        var second = new SceneObject("B").AddComponent<GameManager>();
        // The frame lets the destruction take effect. The duplicate removes its whole scene
        // object, and Instance stays with the first manager.
        harness.Step();
        Assert.Same(first, GameManager.Instance);
        Assert.True(second.SceneObject.IsDestroyed);
    }
}
