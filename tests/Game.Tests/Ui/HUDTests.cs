/*
 * Drives the shipped HUD in a harness and checks its texts, timer, stars, animations and buttons.
 * The constructor adds the UIManager the HUD is shown through, and StartLevel then adds a
 * GameManager and runs frames until the HUD is initialised. From there most updates go through
 * RunLinks.Hud, the link the run itself uses, while results are read from the HUDManager's own
 * fields. Time passes only when a test steps the harness, so the timing tests count in game
 * seconds. Static hooks, log handlers and keys changed by a test are put back before it ends.
 */
using System.Text;
using Kavel.Engine;
using Kavel.Engine.Ui;
using Kavel.Game.Core;
using Kavel.Game.Levels;
using Kavel.Game.Ui;

namespace Kavel.Game.Tests.Ui;

/// <summary>The shipped HUD screen driven the way the run drives it.</summary>
public sealed class HUDTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the harness already exists when the
    /// UIManager object is created.
    /// </summary>
    private readonly GameHarness game = new();

    public HUDTests()
    {
        new SceneObject("UIManager").AddComponent<UIManager>();
    }

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Each array becomes one challenge and each trick type in it one combo: Level(Plain, Plain,
    /// Timed) gives three challenges and four combos.
    /// </summary>
    private static LevelDef Level(params ComboDef.TrickType[][] challenges) => new()
    {
        sceneName = "Level_Test",
        Challenges = challenges.Select(c => new ChallengeDef { combos = c.Select(t => new ComboDef { trickType = t }).ToArray() }).ToArray(),
    };

    /// <summary>A level with the given challenges whose start brings the HUD up through the run's link.</summary>
    private HUDManager StartLevel(LevelDef level)
    {
        // The level is assigned before any frame runs, so the run starts with its challenges
        // known. Waiting for initialised, and not just for an instance, matters because the tests
        // read the HUD's text fields straight away.
        var gm = new SceneObject("GameManager").AddComponent<GameManager>();
        gm.LevelDef = level;
        Assert.True(game.RunUntil(() => HUDManager.Instance is { initialised: true }, 1), "the HUD was not shown");
        return HUDManager.Instance!;
    }

    private static readonly ComboDef.TrickType[] Plain = [ComboDef.TrickType.Air];
    private static readonly ComboDef.TrickType[] Timed = [ComboDef.TrickType.Any, ComboDef.TrickType.Time];

    [Fact]
    public void RunStart_ShowsTheHud_WithScoreZero_CombosHidden_AndStarsFaded()
    {
        var hud = StartLevel(Level(Plain, Plain));

        Assert.Equal("HUD", UIManager.Instance!.ActiveUI!.Name);
        Assert.Equal("Score: 0", hud.scoreText!.text);
        Assert.False(hud.comboText!.Enabled);
        Assert.False(hud.comboScoreText!.Enabled);
        // The stars are hidden by a zero alpha, not by being absent: the container already holds
        // one child for each of the two challenges.
        Assert.Equal(0f, hud.challengeStarContainer!.GetComponent<CanvasGroup>()!.alpha);
        Assert.Equal(2, hud.challengeStarContainer.Transform.ChildCount);
        Assert.False(hud.showTimer);
        Assert.False(hud.runTime!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void TimedComboInALaterChallenge_StillShowsTheTimer()
    {
        // The time combo is the second combo of the third challenge, so a search that stopped at
        // the first challenge, or at the first combo of each, would leave the timer hidden.
        var hud = StartLevel(Level(Plain, Plain, Timed));

        Assert.True(hud.showTimer);
        Assert.True(hud.runTime!.SceneObject.ActiveSelf);
        Assert.Equal(3, hud.challengeStarContainer!.Transform.ChildCount);
    }

    /// <summary>
    /// Hundredths are rounded to the nearest and carry upwards: 83.456 ends in 46, and 59.999
    /// becomes a full minute. Minutes don't roll over into hours, so 6000 s reads 100 minutes.
    /// Negative and NaN times read as zero, and infinity is held at 10,000,000 s, which is 166666
    /// minutes and 40 seconds.
    /// </summary>
    [Theory]
    [InlineData(0f, "00.00.00")]
    [InlineData(60f, "01.00.00")]
    [InlineData(83.456f, "01.23.46")]
    [InlineData(59.999f, "01.00.00")]
    [InlineData(3599.5f, "59.59.50")]
    [InlineData(6000f, "100.00.00")]
    [InlineData(-3f, "00.00.00")]
    [InlineData(float.NaN, "00.00.00")] // a broken clock shows the start, not digits of garbage
    [InlineData(float.PositiveInfinity, "166666.40.00")]
    public void Timer_ReadsMinutesSecondsAndHundredths(float seconds, string shown)
    {
        Assert.Equal(shown, HUDManager.FormatTime(seconds));
    }

    [Fact]
    public void TimerScoreAndComboUpdates_AllocateNothing_OnceTheirTextsFit()
    {
        var hud = StartLevel(Level(Timed));
        var line = new StringBuilder("Backflip + Manual 3.2m");
        void Update(int i)
        {
            // Overwrites the digit just before the final "m" in place, so the line changes with
            // each update while the builder keeps its length and the test itself allocates
            // nothing.
            line[^2] = (char)('0' + i % 10);
            RunLinks.Hud!.UpdateTimer(i / 60f);
            RunLinks.Hud.UpdateScore(1000 + i);
            RunLinks.Hud.UpdateComboScore(100 + i, 1f + i * 0.5f, line);
            // What drawing reads each frame.
            _ = hud.runTime!.PlainSpan;
            _ = hud.scoreText!.PlainSpan;
            _ = hud.comboText!.PlainSpan;
        }
        // The first update may allocate while text buffers grow and code is compiled, so it runs
        // before the counter is read. The counter covers this thread only, which keeps work on
        // other threads out of the result.
        Update(0);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 1; i <= 300; i++)
            Update(i);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        // These are the values of the last update, i = 300: 300 / 60 = 5 s, 1000 + 300, 100 + 300,
        // 1 + 150 = 151, and 300 % 10 = 0 for the digit. They show that the updates without
        // allocations still changed the texts.
        Assert.Equal("00.05.00", hud.runTime!.text);
        Assert.Equal("Score: 1300", hud.scoreText!.text);
        Assert.Equal("Combo: 400", hud.comboScoreText!.text);
        Assert.Equal("151x", hud.comboMultiplierText!.text);
        Assert.Equal("Backflip + Manual 3.0m", hud.comboText!.text);
    }

    [Fact]
    public void AfterACrash_TheTimerKeepsItsLastText()
    {
        var hud = StartLevel(Level(Timed));
        RunLinks.Hud!.UpdateTimer(12.5f);

        // The crash falls between two timer updates, so the 20 s sent afterwards must be ignored
        // and 12.5 s stays on screen.
        hud.DoCrash();
        RunLinks.Hud.UpdateTimer(20f);

        Assert.Equal("00.12.50", hud.runTime!.text);
        Assert.Equal("Play", hud.crash!.CurrentClip?.trigger);
    }

    [Fact]
    public void ComboLine_ShowsScoreMultiplierAndTricks_ThroughTheRunLink()
    {
        var hud = StartLevel(Level(Plain));
        var line = new StringBuilder("Backflip + Manual");

        RunLinks.Hud!.UpdateComboScore(1100, 2f, line);
        RunLinks.Hud.ToggleComboText(true);

        Assert.Equal("Combo: 1100", hud.comboScoreText!.text);
        Assert.Equal("2x", hud.comboMultiplierText!.text);
        Assert.Equal("Backflip + Manual", hud.comboText!.text);
        Assert.True(hud.comboText.Enabled && hud.comboScoreText.Enabled && hud.comboMultiplierText.Enabled);
    }

    /// <summary>
    /// The limit belongs to the big animation: 1000 plays HighScore and 999 still plays LowScore.
    /// </summary>
    [Theory]
    [InlineData(1000, "HighScore")]
    [InlineData(999, "LowScore")]
    public void FinishedCombo_PopsTheFinalScore_BigFromAThousand(int score, string trigger)
    {
        var hud = StartLevel(Level(Plain));

        RunLinks.Hud!.UpdateScore(score);
        RunLinks.Hud.ToggleComboText(false);
        RunLinks.Hud.OnComboComplete(score);

        Assert.Equal(score.ToString(), hud.finalComboScore!.text);
        Assert.Equal(trigger, hud.finalComboScore.GetComponent<TweenAnimator>()!.CurrentClip?.trigger);
        Assert.Equal($"Score: {score}", hud.scoreText!.text);
    }

    [Fact]
    public void SecondComboDuringTheScoreFlash_RestartsItsCount()
    {
        var hud = StartLevel(Level(Plain));
        var fx = UIManager.Instance!.UIfx!;
        // Read before any flash starts, since the colour changes during one and the test must see
        // it return to this value.
        var rest = hud.scoreText!.color;

        // Counted from the first combo, its flash would end at about 1.2 s. The second combo at
        // 0.8 s starts the count again, so the text is still flashing at 1.6 s and has finished by
        // 2.2 s.
        hud.OnComboComplete(200);
        game.RunSeconds(0.8);
        hud.OnComboComplete(300);
        game.RunSeconds(0.8); // 1.6 s after the first: a single flash would be over
        Assert.True(fx.IsFlashing(hud.scoreText));

        game.RunSeconds(0.6); // six flashes of 0.2 s after the restart, plus a frame each
        Assert.False(fx.IsFlashing(hud.scoreText));
        Assert.Equal(rest, hud.scoreText.color);
    }

    [Fact]
    public void ChallengeCompletedSoonAfterAnother_KeepsTheStarsUp_UntilTwoSecondsAfterTheLast()
    {
        var hud = StartLevel(Level(Plain, Plain));
        var group = hud.challengeStarContainer!.GetComponent<CanvasGroup>()!;

        // With the first star at 0 s and the second at 1 s, the fade has to run from 3.0 to 3.5 s.
        // The checks at 2.9 s and 3.6 s lie on either side of it; a fade left over from the first
        // star would already have reached zero at 2.9 s.
        RunLinks.Hud!.OnChallengeComplete(0);
        game.RunSeconds(1.0);
        RunLinks.Hud.OnChallengeComplete(1);
        game.RunSeconds(1.9); // 2.9 s after the first: its fade would be done
        Assert.Equal(1f, group.alpha);

        game.RunSeconds(0.7); // 2 s delay plus 0.5 s fade after the second
        Assert.Equal(0f, group.alpha);
        Assert.All(hud.challengeStarContainer.GetComponentsInChildren<ChallengeStar>(), s => Assert.True(s.IsLit));
    }

    [Fact]
    public void TrickTweaked_PlaysThePop()
    {
        var hud = StartLevel(Level(Plain));

        RunLinks.Hud!.TrickTweaked();

        Assert.Equal("Play", hud.trickTweaked!.CurrentClip?.trigger);
    }

    [Fact]
    public void PauseButton_AsksForThePauseMenuOverTheHud()
    {
        var hud = StartLevel(Level(Plain));
        var lines = new List<string>();
        void Collect(LogLevel _, string line) => lines.Add(line);
        Log.LineWritten += Collect;
        try
        {
            hud.Transform.Find("PauseButton")!.SceneObject.GetComponent<Button>()!.Press();
            // Pressing only queues the request. The manager handles it in later frames, and only
            // then does the HUD log the outcome.
            game.Step(3);
        }
        finally
        {
            Log.LineWritten -= Collect;
        }

        // No pause menu template ships yet, so the request is made and reported as not shown.
        Assert.Contains("UIManager :: Adding PauseMenu request to the queue.", lines);
        Assert.Contains("HUDManager :: Show PauseMenu UI : False", lines);
        Assert.Equal("HUD", UIManager.Instance!.ActiveUI!.Name);
    }

    [Fact]
    public void RestartButton_RestartsAsAManualRestart_WhenNotCrashed()
    {
        var hud = StartLevel(Level(Plain));
        // These counters are static and may hold counts from other tests, so the test compares
        // against their values before the press instead of against fixed numbers.
        int attempts = AdvertHooks.RestartAttempts, manual = GameManager.manualRestartCount, crashed = GameManager.crashRestartCount;

        hud.Transform.Find("RestartButton")!.SceneObject.GetComponent<Button>()!.Press();

        Assert.Equal(attempts + 1, AdvertHooks.RestartAttempts);
        Assert.Equal(manual + 1, GameManager.manualRestartCount);
        Assert.Equal(crashed, GameManager.crashRestartCount);
    }

    [Fact]
    public void RidingKeys_NeitherFocusNorPressTheHudButtons()
    {
        StartLevel(Level(Plain));
        int attempts = AdvertHooks.RestartAttempts;
        var state = Kavel.Engine.Input.HostInput.State;

        // The arrow is held for many frames to give focus a chance to move, then Return gets a
        // chance to press whatever was focused. Both keys are released again because the input
        // state is shared beyond this test.
        state.SetKey(Kavel.Engine.Input.KeyCode.RightArrow, true);
        game.Step(40);
        state.SetKey(Kavel.Engine.Input.KeyCode.RightArrow, false);
        state.SetKey(Kavel.Engine.Input.KeyCode.Return, true);
        game.Step(2);
        state.SetKey(Kavel.Engine.Input.KeyCode.Return, false);
        game.Step();

        Assert.Null(EventSystem.current!.currentSelectedGameObject);
        Assert.Equal(attempts, AdvertHooks.RestartAttempts);
    }

    [Fact]
    public void FirstHudFrame_OffersTheStandardInputModuleForReplacement()
    {
        StandaloneInputModule? offered = null;
        // Must be set before the level starts, because the module is offered in the HUD's first
        // frame. The hook is static, so the finally block clears it for later tests.
        HUDManager.ReplaceInputModule = (_, module) => offered = module;
        try
        {
            StartLevel(Level(Plain));
            game.Step();
        }
        finally
        {
            HUDManager.ReplaceInputModule = null;
        }

        Assert.NotNull(offered);
        Assert.Same(EventSystem.current!.GetComponent<StandaloneInputModule>(), offered);
    }
}
