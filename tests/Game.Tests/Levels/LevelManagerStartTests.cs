/*
 * Starts the game on its shipped content in three ways: through the app's level option, through
 * the splash sequence and straight through LevelManager. SaveTestFolder is set up first and
 * SetEpisodes(null) is called before anything reads the catalogue. The splash and restart tests
 * step the runtime themselves and watch state between frames, while the option tests let the app
 * run to its end and read its exit code, report or exception.
 */
using System.Text.Json.Nodes;
using Kavel.App;
using Kavel.Engine;
using Kavel.Engine.Scenes;
using Kavel.Game.Levels;
using Kavel.Game.Save;
using Kavel.Game.Tests.Save;

namespace Kavel.Game.Tests.Levels;

/// <summary>Starting the game on real content: a level by name, and the start-up sequence.</summary>
public class LevelManagerStartTests
{
    [Theory]
    [InlineData("Level_A1")]
    [InlineData("Level_B1")]
    public void LevelOption_StartsTheLevelHeadless_AndTheReportNamesIt(string level)
    {
        using var folder = new SaveTestFolder();
        LevelCatalogue.SetEpisodes(null);
        // The report goes inside the test's save folder.
        string report = Path.Combine(folder.Path, "r.json");
        var app = new GameApp(new AppOptions { Headless = true, Level = level, Seconds = 3, Report = report });

        Assert.Equal(0, app.Run());

        var json = JsonNode.Parse(File.ReadAllText(report))!;
        Assert.Equal(level, (string?)json["scene"]);
        // Headless, --seconds counts from the level scene's start: 3 s of it at 60 fps, after a load of under a second.
        Assert.InRange((int)json["frames"]!, 181, 180 + 60);
        // The main menu's job of loading the save was done on the way.
        Assert.True(SaveManager.Initialised);
    }

    [Fact]
    public void LevelOption_WithAnUnknownLevel_FailsNamingTheKnownOnes()
    {
        using var folder = new SaveTestFolder();
        LevelCatalogue.SetEpisodes(null);
        var app = new GameApp(new AppOptions { Headless = true, Level = "Level_Z9", Seconds = 1 });
        var e = Assert.Throws<StartupException>(() => app.Run());
        Assert.Contains("Level_Z9", e.Message);
        // The message has to list a valid level as well as repeat the wrong name.
        Assert.Contains("Level_A1", e.Message);
    }

    [Fact]
    public void Splash_ShowsEachLogoInTurn_ThenOpensTheFirstLevelOfTheFirstEpisode()
    {
        using var folder = new SaveTestFolder();
        LevelCatalogue.SetEpisodes(null);
        // Using declarations are disposed in reverse order, so the runtime ends before the save
        // folder does.
        using var rt = new Runtime(new HeadlessBackend(60));
        SceneManager.LoadScene("Splash");
        var splash = SceneObject.FindObjectOfType<Splash>()!;
        var caption = splash.inAssociationTxt!;
        var seen = new List<int>();
        var captionShown = new List<bool>();
        string? soundtrackCaption = null;
        // Game-time limit that ends the loop if the splash never leaves its scene; the checks
        // after the loop then fail.
        double end = Time.UnscaledTime + 20;
        while (SceneManager.GetActiveScene().Name == "Splash" && Time.UnscaledTime < end)
        {
            rt.RunFrame();
            // Skips frames without a new logo: the splash may be gone after the frame, the index
            // is negative before the first logo, and a logo already seen has been checked.
            if (splash.IsDestroyed || splash.CurrentLogo < 0 || seen.Contains(splash.CurrentLogo))
                continue;
            seen.Add(splash.CurrentLogo);
            captionShown.Add(caption.SceneObject.ActiveSelf);
            // Only the current logo shows.
            Assert.Equal(1, splash.logoSequnce.Count(l => l!.ActiveSelf));
            Assert.True(splash.logoSequnce[splash.CurrentLogo]!.ActiveSelf);
            // The text is read while this logo is up, because the caption is shared by the logos
            // and the splash is gone once the loop ends.
            if (splash.CurrentLogo == Splash.SoundtrackLogo)
                soundtrackCaption = caption.Label!.Text;
        }
        Assert.Equal([0, 1, 2, 3], seen);
        Assert.Equal([false, true, true, true], captionShown);
        Assert.Equal("Soundtrack by:", soundtrackCaption);
        // Four logos of 2.5 s after half a second.
        Assert.InRange(Time.UnscaledTime, 10.4, 12.5);

        Assert.True(RunUntilLoaded(rt, 10));
        Assert.Equal("Level_A1", SceneManager.GetActiveScene().Name);
        Assert.Same(LevelCatalogue.Episodes[0], LevelManager.activeEpisode);
        Assert.Equal(0, LevelManager.activeLevel);
    }

    [Fact]
    public void RealLevel_RunWaitsForTheLoad_AndARestartReloadsThroughTheLoader()
    {
        using var folder = new SaveTestFolder();
        LevelCatalogue.SetEpisodes(null);
        using var rt = new Runtime(new HeadlessBackend(60));
        // This test enters at LevelManager, past the start-up steps that would load the save, so
        // it loads the save itself.
        SaveManager.Initialise(null);
        var episode = LevelCatalogue.Episodes[0];
        LevelManager.activeEpisode = episode;
        LevelManager.LoadLevel(1);
        bool readyWhileLoading = false;
        while (LevelManager.IsLoading && Time.UnscaledTime < 10)
        {
            rt.RunFrame();
            // IsLoading is read again after the frame, so a run that becomes ready in the very
            // frame that ends the load does not count as too early.
            readyWhileLoading |= LevelManager.IsLoading && Kavel.Game.Core.GameManager.Instance?.ReadyToStart == true;
        }
        Assert.False(LevelManager.IsLoading);
        Assert.False(readyWhileLoading);
        rt.RunFrame();
        rt.RunFrame();
        // Held on to so that the restart below can be shown to have built a new manager and not
        // reused this one.
        var gm = Kavel.Game.Core.GameManager.Instance!;
        Assert.True(gm.ReadyToStart);
        Assert.Equal(episode.levels[1].sceneName, SceneManager.GetActiveScene().Name);
        Assert.Equal(episode.levels[1].sceneName, gm.LevelDef.sceneName);

        gm.ResetLevel();
        // ResetLevel goes through the same loader as a first load, so IsLoading is set before it
        // returns.
        Assert.True(LevelManager.IsLoading);
        Assert.True(RunUntilLoaded(rt, 10));
        rt.RunFrame();
        Assert.NotSame(gm, Kavel.Game.Core.GameManager.Instance);
        Assert.Equal(1, LevelManager.activeLevel);
        Assert.Equal(episode.levels[1].sceneName, SceneManager.GetActiveScene().Name);
    }

    /// <summary>
    /// Steps frames until the load ends or the given game time has passed, and returns whether it
    /// ended. Returns true at once when nothing is loading.
    /// </summary>
    private static bool RunUntilLoaded(Runtime rt, double seconds)
    {
        double end = Time.UnscaledTime + seconds;
        while (LevelManager.IsLoading && Time.UnscaledTime < end)
            rt.RunFrame();
        return !LevelManager.IsLoading;
    }
}
