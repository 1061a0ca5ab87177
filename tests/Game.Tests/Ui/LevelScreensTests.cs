/*
 * Loads a shipped level through LevelManager with a headless runtime and checks that the run
 * screens are preloaded and the HUD comes up by itself. Frames are run until loading has ended and
 * the HUD is initialised.
 */
using Kavel.Engine;
using Kavel.Game.Core;
using Kavel.Game.Levels;
using Kavel.Game.Tests.Save;
using Kavel.Game.Ui;

namespace Kavel.Game.Tests.Ui;

/// <summary>The screens on a shipped level, loaded the way level selection loads it.</summary>
public sealed class LevelScreensTests
{
    [Fact]
    public void LevelLoad_PreloadsTheRunScreens_AndTheRunStartBringsUpTheHud()
    {
        try
        {
            LoadAndCheck();
        }
        finally
        {
            // The save folder leaves an empty catalogue behind; later tests expect the shipped one.
            LevelCatalogue.SetEpisodes(null);
        }
    }

    private static void LoadAndCheck()
    {
        using var folder = new SaveTestFolder();
        // Must follow the creation of the save folder, which leaves the catalogue empty; null
        // brings back the shipped episodes that the level name is looked up in.
        LevelCatalogue.SetEpisodes(null);
        using var rt = new Runtime(new HeadlessBackend(60));
        LevelManager.LoadLevelScene("Level_A1", InterstitialAdReason.Generic);
        // The limit is ten seconds of game time. Running out doesn't fail here; the assertions
        // below then name what is missing.
        double end = Time.UnscaledTime + 10;
        while ((LevelManager.IsLoading || HUDManager.Instance is not { initialised: true }) && Time.UnscaledTime < end)
            rt.RunFrame();

        var ui = UIManager.Instance;
        Assert.NotNull(ui);
        Assert.True(ui.loadedUI.ContainsKey("HUD") && ui.loadedUI.ContainsKey("HelpCrash"), "the run screens were not preloaded");
        Assert.False(ui.loadedUI["HelpCrash"].ActiveSelf);
        Assert.True(HUDManager.Instance is { initialised: true }, "the HUD did not come up");
        Assert.Equal("HUD", ui.ActiveUI?.Name);
        Assert.Same(ui, RunLinks.UiManager);
    }
}
