/*
 * Covers the level loader's contract on a rig of three small levels that begins in the scene
 * "Start". A load blocks riding input, raises the cover, changes the scene, prepares the level and
 * uncovers again; IsLoading spans all of it and a second request meanwhile is refused. Most tests
 * start a load, step frames or call FinishLoad, then check scene, level number, cover and input.
 * State that exists only during a load is sampled in scene events or frame by frame.
 */
using Kavel.Engine;
using Kavel.Engine.Scenes;
using Kavel.Game.Core;
using Kavel.Game.Input;
using Kavel.Game.Levels;
using Kavel.Game.Ui;
using Kavel.Engine.Ui;

namespace Kavel.Game.Tests.Levels;

public class LevelManagerTests
{
    [Fact]
    public void SecondLoad_IsRefused_WhileOneRuns()
    {
        using var rig = new LevelManagerRig();
        LevelManager.LoadLevel(1);
        Assert.True(LevelManager.IsLoading);
        rig.Harness.Step(3);
        // Both calls come while the first load runs and are dropped, not queued: the level stays
        // Fix_L2 and no menu scene appears.
        LevelManager.LoadMainMenu();
        LevelManager.LoadLevel(0);
        rig.FinishLoad();
        Assert.Equal("Fix_L2", rig.ActiveScene);
        Assert.Equal(1, LevelManager.activeLevel);
        Assert.Null(SceneManager.GetSceneByName("MainMenu"));
        // Once the first load is done the next one is taken.
        LevelManager.LoadMainMenu();
        rig.FinishLoad();
        Assert.Equal("MainMenu", rig.ActiveScene);
    }

    [Fact]
    public void Fade_CoversTheScreen_BeforeTheSceneChanges_AndUncoversAfter()
    {
        using var rig = new LevelManagerRig();
        // Starts outside the cover's range, so the check below also fails if the scene change
        // event is never raised.
        float alphaAtChange = -1f;
        // The cover has to be read at the moment of the change; by the end of the load its alpha
        // is back at 0.
        SceneManager.activeSceneChanged += (_, _) => alphaAtChange = SceneFade.Instance!.alpha;
        LevelManager.LoadLevel(0);
        var fade = SceneFade.Instance!;
        // The fade begins inside LoadLevel, before the next frame.
        Assert.True(fade.IsFading);
        rig.FinishLoad();
        Assert.Equal(1f, alphaAtChange);
        Assert.Equal(0f, fade.alpha);
        Assert.False(fade.isActive);
        Assert.False(fade.IsFading);
        Assert.False(fade.canvas!.Enabled);
        Assert.Equal(0f, fade.canvasGroup!.alpha);
        // The cover lives on across the load, and the same one serves the next.
        LevelManager.LoadMainMenu();
        Assert.Same(fade, SceneFade.Instance);
        rig.FinishLoad();
        // A second cover made by the second load would show up here.
        Assert.Single(SceneObject.FindObjectsOfType<SceneFade>());
    }

    [Fact]
    public void RidingInput_IsBlocked_FromLoadLevel_UntilTheLoadEnds()
    {
        using var rig = new LevelManagerRig();
        InputManager.BlockInput = false;
        // Stays false if the event is not raised, so the check on it cannot pass by default.
        bool blockedAtChange = false;
        SceneManager.activeSceneChanged += (_, _) => blockedAtChange = InputManager.BlockInput;
        LevelManager.LoadLevel(0);
        // Blocked within the call itself, so no frame of riding input gets through between the
        // request and the fade.
        Assert.True(InputManager.BlockInput);
        Assert.True(rig.Harness.RunUntil(() => !LevelManager.IsLoading, 10));
        Assert.True(blockedAtChange);
        Assert.False(InputManager.BlockInput);
    }

    [Fact]
    public void ActiveEpisodeAndLevel_Persist_AndMenuLoadsResetTheLevel()
    {
        using var rig = new LevelManagerRig();
        LevelManager.LoadLevel(1);
        rig.FinishLoad();
        Assert.Same(rig.Episode, LevelManager.activeEpisode);
        Assert.Equal(1, LevelManager.activeLevel);
        Assert.Equal("Fix_L2", LevelManager.ActiveSceneName);
        Assert.False(LevelManager.InMenu);
        // The run rules read the same state through their link.
        Assert.Same(rig.Episode, RunLinks.LevelFlow!.activeEpisode);
        Assert.Equal(1, RunLinks.LevelFlow.activeLevel);

        // The argument sets the challenge flag. Going to the selection screen puts the level
        // number back to 0 but keeps the episode, and the main menu load further down clears the
        // flag.
        LevelManager.LoadLevelSelectionScreen(true);
        rig.FinishLoad();
        Assert.Equal("LevelSelect", rig.ActiveScene);
        Assert.Equal(0, LevelManager.activeLevel);
        Assert.True(LevelManager.ChallengeEpsiodeLoaded);
        Assert.True(LevelManager.InMenu);
        Assert.Same(rig.Episode, LevelManager.activeEpisode);

        LevelManager.LoadMainMenu();
        rig.FinishLoad();
        Assert.False(LevelManager.ChallengeEpsiodeLoaded);
        Assert.Equal(0, LevelManager.activeLevel);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(3)]
    [InlineData(99)]
    public void LoadLevel_OutsideTheEpisode_ChangesNothing(int number)
    {
        using var rig = new LevelManagerRig();
        // A value other than 0, so that a reset by the refused call would be noticed. The rig has
        // levels 0 to 2, so -1 lies just below the range and 3 just above it.
        LevelManager.activeLevel = 1;
        InputManager.BlockInput = false;
        LevelManager.LoadLevel(number);
        Assert.False(LevelManager.IsLoading);
        Assert.False(InputManager.BlockInput);
        Assert.Equal(1, LevelManager.activeLevel);
        // Frames are run as well, to show that the refused call did not leave a load for later.
        rig.Harness.Step(5);
        Assert.Equal("Start", rig.ActiveScene);
    }

    [Fact]
    public void LoadNextLevel_Advances_AndAfterTheLastOpensEpisodeSelection()
    {
        using var rig = new LevelManagerRig();
        // the third level needs 5 stars: opened here by its reward unlock
        Kavel.Engine.Storage.SettingsStore.SetInt(rig.Level3.RewardUnlockPref, 1);
        LevelManager.LoadLevel(1);
        rig.FinishLoad();
        LevelManager.LoadNextLevel();
        rig.FinishLoad();
        Assert.Equal("Fix_L3", rig.ActiveScene);
        Assert.Equal(2, LevelManager.activeLevel);
        // Level 2 is the last of three, so there is nothing to advance to: episode selection opens
        // and the level number returns to 0.
        LevelManager.LoadNextLevel();
        rig.FinishLoad();
        Assert.Equal("PC_EpisodeSelect", rig.ActiveScene);
        Assert.Equal(0, LevelManager.activeLevel);
        Assert.False(LevelManager.ChallengeEpsiodeLoaded);
    }

    [Fact]
    public void LoadNextLevel_NeverLoadsALockedLevel()
    {
        using var rig = new LevelManagerRig();
        LevelManager.LoadLevel(1);
        rig.FinishLoad();

        LevelManager.LoadNextLevel(); // the third level needs 5 stars
        Assert.False(LevelManager.IsLoading);
        // The refusal shows at once in IsLoading; the extra second shows that no delayed load
        // follows.
        rig.Harness.RunSeconds(1);
        Assert.Equal("Fix_L2", rig.ActiveScene);
        Assert.Equal(1, LevelManager.activeLevel);
    }

    [Theory]
    [InlineData(0, 0, true)]  // the second level has no threshold
    [InlineData(1, 0, false)] // the third needs 5 stars
    [InlineData(2, 0, true)]  // the last level always answers yes
    public void IsNextLevelUnlocked_FollowsTheNextLevelsThreshold(int active, int rewardUnlock, bool expected)
    {
        using var rig = new LevelManagerRig();
        LevelManager.activeLevel = active;
        // Written in each case, so a value left in the settings cannot decide the result.
        Kavel.Engine.Storage.SettingsStore.SetInt(rig.Level3.RewardUnlockPref, rewardUnlock);
        Assert.Equal(expected, LevelManager.IsNextLevelUnlocked());
        Kavel.Engine.Storage.SettingsStore.SetInt(rig.Level3.RewardUnlockPref, 1);
        // With the reward unlock set, the answer is yes from any level: the unlock opens the third
        // level without its 5 stars, and the other two cases were open already.
        Assert.True(LevelManager.IsNextLevelUnlocked());
    }

    [Fact]
    public void AdditiveScene_LoadsFirst_AndTheLevelOnTopBecomesActive()
    {
        using var rig = new LevelManagerRig(additiveFirstLevel: true);
        var loaded = new List<(string, LoadSceneMode)>();
        SceneManager.sceneLoaded += (s, m) => loaded.Add((s.Name, m));
        LevelManager.LoadLevel(0);
        rig.FinishLoad();
        // The order matters: the base scene loads in Single mode and so removes "Start", then the
        // level is added on top. The other way round, the base scene would throw the level out.
        Assert.Equal([("Base", LoadSceneMode.Single), ("Fix_L1", LoadSceneMode.Additive)], loaded);
        Assert.Equal("Fix_L1", rig.ActiveScene);
        Assert.NotNull(SceneManager.GetSceneByName("Base"));
        Assert.Null(SceneManager.GetSceneByName("Start"));
    }

    [Fact]
    public void NewSceneEvent_IsRaisedForAnotherScene_ButNotForAReload()
    {
        using var rig = new LevelManagerRig();
        int raised = 0, linked = 0;
        LevelManager.OnNewSceneLoaded.Add(() => raised++);
        // Two separate ways to hear of a new scene, the callback list and the run link; both must
        // fire once per change.
        RunLinks.NewSceneLoaded += () => linked++;
        LevelManager.LoadLevel(0);
        rig.FinishLoad();
        Assert.Equal((1, 1), (raised, linked));
        LevelManager.LoadLevel(0, InterstitialAdReason.ManualRestart);
        rig.FinishLoad();
        // Still one each: the scene was Fix_L1 before and after, so the restart is a reload and
        // not a new scene.
        Assert.Equal((1, 1), (raised, linked));
        Assert.Equal("Fix_L1", rig.ActiveScene);
    }

    [Fact]
    public void FirstLevelLoad_ShowsNoAdvert_LaterLevelLoadsDo_MenusNever()
    {
        using var rig = new LevelManagerRig();
        // A menu load comes first to show that it does not use up the advert-free first level
        // load.
        LevelManager.LoadMainMenu();
        rig.FinishLoad();
        LevelManager.LoadLevel(0);
        rig.FinishLoad();
        Assert.Equal(0, rig.Ads.ShownCount);
        LevelManager.LoadLevel(0, InterstitialAdReason.FailedAttempt);
        rig.FinishLoad();
        // The second level load is the first to show an advert, and the menu load after it leaves
        // the count at 1.
        Assert.Equal(1, rig.Ads.ShownCount);
        LevelManager.LoadLevelSelectionScreen();
        rig.FinishLoad();
        Assert.Equal(1, rig.Ads.ShownCount);
    }

    [Fact]
    public void MissingScene_KeepsTheCurrentScene_AndReleasesCoverAndInput()
    {
        using var rig = new LevelManagerRig();
        var errors = new List<string>();
        Log.LineWritten += (level, line) =>
        {
            if (level == LogLevel.Error)
                errors.Add(line);
        };
        // Points the second level at a scene that does not exist, so the load fails after the
        // cover and the input block are already in place.
        rig.Episode.levels[1] = new LevelDef { sceneName = "Fix_Missing" };
        LevelManager.LoadLevel(1);
        rig.FinishLoad();
        Assert.Equal("Start", rig.ActiveScene);
        // The failure path must undo both; otherwise the player would be left behind a black cover
        // without controls.
        Assert.False(InputManager.BlockInput);
        Assert.Equal(0f, SceneFade.Instance!.alpha);
        Assert.Contains(errors, e => e.Contains("Fix_Missing"));
        // Nothing is stuck: the next load goes through.
        LevelManager.LoadLevel(0);
        rig.FinishLoad();
        Assert.Equal("Fix_L1", rig.ActiveScene);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void LoadingIcon_AndStatus_ShowOnlyWhenAsked(bool levelLoad)
    {
        using var rig = new LevelManagerRig();
        if (levelLoad)
            LevelManager.LoadLevel(0);
        else
            LevelManager.LoadLevelSelectionScreen();
        var fade = SceneFade.Instance!;
        bool everShown = false;
        float iconTurn = 0f;
        // The rotation before the first frame, against which the turn is measured.
        var start = fade.loadingIcon!.Transform.LocalRotation;
        while (LevelManager.IsLoading)
        {
            rig.Harness.Step();
            // Collected over the whole load, because the icon, text and bar are hidden again once
            // it ends. For the menu load, none of them may show in any frame.
            everShown |= fade.loadingIcon.ActiveSelf || fade.statusText!.SceneObject.ActiveSelf || fade.loadingBar!.SceneObject.ActiveSelf;
            // Measured only while the icon is visible, so the last visible angle is kept. In the
            // menu case it stays 0 and the check for a turn above 10 expects false.
            if (fade.loadingIcon.ActiveSelf)
                iconTurn = MathUtil.Angle(start, fade.loadingIcon.Transform.LocalRotation);
        }
        Assert.Equal(levelLoad, everShown);
        // The icon turns while it shows.
        Assert.Equal(levelLoad, iconTurn > 10f);
        if (levelLoad)
        {
            // Text and bar keep their last values after being hidden, so the final state can still
            // be read here.
            Assert.Equal("Ready", fade.statusText!.text);
            Assert.Equal(1f, fade.loadingBar!.fillAmount);
        }
    }

    [Fact]
    public void StopLevelLoading_ReleasesTheLoad()
    {
        using var rig = new LevelManagerRig();
        LevelManager.LoadLevel(1);
        // Two frames in, the cover is still closing and the scene has not changed yet.
        rig.Harness.Step(2);
        LevelManager.StopLevelLoading();
        Assert.False(LevelManager.IsLoading);
        Assert.False(InputManager.BlockInput);
        // Time enough for an uncancelled load to go on; staying in "Start" shows that the stop
        // ended the work and did not just clear the flag.
        rig.Harness.RunSeconds(1.5);
        Assert.Equal("Start", rig.ActiveScene);
        Assert.Equal(0f, SceneFade.Instance!.alpha);
    }

    [Fact]
    public void LevelLoad_PreloadsTheInRunScreens_BeforeTheCoverComesDown_MenusDoNot()
    {
        using var rig = new LevelManagerRig();
        // A scene with nothing but a UI manager. Both the level and the menu get one, so a
        // difference in loaded screens comes from the kind of load and not from the scene.
        const string withScreens = """{ "objects": [ { "name": "UI", "components": [ { "$type": "UIManager" } ] } ] }""";
        rig.WriteScene("fixture/Fix_L2", withScreens);
        rig.WriteScene("LevelSelect", withScreens);

        LevelManager.LoadLevelSelectionScreen();
        rig.FinishLoad();
        Assert.Empty(UIManager.Instance!.loadedUI);

        LevelManager.LoadLevel(1);
        bool loadedBeforeUncover = false;
        while (LevelManager.IsLoading)
        {
            rig.Harness.Step();
            // Counts only frames in which the cover is fully closed; once uncovering starts alpha
            // is below 1, and screens loaded then would be too late.
            if (UIManager.Instance is { } ui && SceneFade.Instance!.alpha == 1f)
                loadedBeforeUncover |= ui.loadedUI.ContainsKey("HUD") && ui.loadedUI.ContainsKey("HelpCrash");
        }
        Assert.True(loadedBeforeUncover);
        // Loaded, not shown.
        Assert.False(UIManager.Instance!.loadedUI["HUD"].ActiveSelf);
    }

    [Fact]
    public void Cover_DrawsAboveTheScreens_AndTakesThePointerWhileUp()
    {
        using var rig = new LevelManagerRig();
        var events = UiFactory.CreateEventSystem();
        var hud = UiFactory.CreateCanvas("HudLike", sortingOrder: 20);
        // Canvas and event system must outlive the scene change, so that the same raycast can be
        // repeated after the load.
        SceneObject.DontDestroyOnLoad(hud.SceneObject);
        SceneObject.DontDestroyOnLoad(events.SceneObject);
        var button = UiFactory.Button(hud.Transform, "Restart", "Restart", new System.Numerics.Vector2(400, 300));
        var centre = new System.Numerics.Vector2(Kavel.Engine.Screen.Width / 2f, Kavel.Engine.Screen.Height / 2f);
        var hits = new List<RaycastResult>();
        rig.Harness.Step();
        events.RaycastAll(centre, hits);
        // Baseline: with no cover up, the centre of the screen hits the button.
        Assert.Same(button.SceneObject, hits[0].GameObject);

        LevelManager.LoadLevel(0);
        Assert.True(rig.Harness.RunUntil(() => SceneFade.Instance!.alpha == 1f, 2));
        Assert.True(SceneFade.Instance!.canvas!.sortingOrder > hud.sortingOrder);
        // Emptied before each raycast, so an earlier hit cannot be taken for the new result.
        hits.Clear();
        events.RaycastAll(centre, hits);
        // The button is still there but no longer the first hit, so a click during the load cannot
        // reach it.
        Assert.Equal("Cover", hits[0].GameObject!.Name);

        rig.FinishLoad();
        hits.Clear();
        events.RaycastAll(centre, hits);
        // The cover object lives on after the load, so this shows that it stops taking the pointer
        // once it is down.
        Assert.Same(button.SceneObject, hits[0].GameObject);
    }

    [Fact]
    public void Cover_HoldsBackKeyboardAndPadNavigation_UntilItComesDown()
    {
        using var rig = new LevelManagerRig();
        var events = UiFactory.CreateEventSystem();
        SceneObject.DontDestroyOnLoad(events.SceneObject);
        rig.Harness.Step();
        Assert.True(events.sendNavigationEvents);

        LevelManager.LoadLevel(0);
        Assert.True(rig.Harness.RunUntil(() => SceneFade.Instance!.alpha == 1f, 2));
        // A further frame under the closed cover before navigation is read; the same is done after
        // the load, before it is expected back on.
        rig.Harness.Step();
        Assert.False(events.sendNavigationEvents);

        rig.FinishLoad();
        rig.Harness.Step();
        Assert.True(events.sendNavigationEvents);
    }
}
