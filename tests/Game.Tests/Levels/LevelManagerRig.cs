/*
 * Gives the loading tests a small world of their own: scene files in a temporary folder, a local
 * advert service, a game harness and an episode of three levels. The constructor sets static
 * engine and game state, and Dispose puts back the scene root and resets the adverts, so a test
 * must dispose its rig. Tests start a load through LevelManager, call FinishLoad and then read
 * ActiveScene.
 */
using Kavel.Engine;
using Kavel.Engine.Scenes;
using Kavel.Engine.Services;
using Kavel.Game.Levels;

namespace Kavel.Game.Tests.Levels;

/// <summary>A headless game whose scene folder holds small menu and level scenes, with a two-level episode active.</summary>
public sealed class LevelManagerRig : IDisposable
{
    /// <summary>
    /// Read by a field initialiser, which runs before the constructor body replaces the root.
    /// </summary>
    private readonly string previousRoot = SceneManager.Root;
    private readonly string sceneDir;

    public LevelManagerRig(bool additiveFirstLevel = false)
    {
        sceneDir = Directory.CreateTempSubdirectory("kavel-scenes-").FullName;
        foreach (var name in new[] { "Start", "MainMenu", "LevelSelect", "PC_EpisodeSelect", "CustomisationScreen", "Base" })
            Write(name, name);
        // The level scenes lie one folder down, yet the levels name them without it, so loading
        // has to find them below the root.
        Directory.CreateDirectory(Path.Combine(sceneDir, "fixture"));
        Write("fixture/Fix_L1", "Fix_L1");
        Write("fixture/Fix_L2", "Fix_L2");
        Write("fixture/Fix_L3", "Fix_L3");
        SceneManager.Root = sceneDir;
        Adverts.Current = Ads;
        Harness = new GameHarness();
        // A known starting scene, so tests can tell a refused or failed load by "Start" still
        // being active.
        SceneManager.LoadScene("Start");
        Level1 = new LevelDef { sceneName = "Fix_L1", includeAdditiveScene = additiveFirstLevel, additiveSceneName = "Base" };
        Level2 = new LevelDef { sceneName = "Fix_L2" };
        // The one level with a star threshold, which the unlock tests rely on.
        Level3 = new LevelDef { sceneName = "Fix_L3", unlockThreshold = 5 };
        Episode = new LevelList { Name = "Fixture", assetBundleName = "fixture", levels = [Level1, Level2, Level3] };
        LevelManager.activeEpisode = Episode;
    }

    public GameHarness Harness { get; }

    public LocalAdvertService Ads { get; } = new();

    public LevelDef Level1 { get; }

    public LevelDef Level2 { get; }

    public LevelDef Level3 { get; }

    public LevelList Episode { get; }

    public string ActiveScene => SceneManager.GetActiveScene().Name;

    /// <summary>Runs frames until the running load ends; fails the test when it never does.</summary>
    public void FinishLoad()
    {
        // Returns true at once when no load is running, so call it after the load has been
        // requested.
        Assert.True(Harness.RunUntil(() => !LevelManager.IsLoading, 10), "the load never finished");
        // Let the fade-out run down too.
        Harness.RunSeconds(0.7);
    }

    private void Write(string relative, string objectName) =>
        WriteScene(relative, $$"""{ "objects": [ { "name": "{{objectName}}_Marker" } ] }""");

    /// <summary>Writes a scene file into the fixture folder (relative path without the suffix).</summary>
    public void WriteScene(string relative, string json) =>
        File.WriteAllText(Path.Combine(sceneDir, relative + SceneManager.SceneFileSuffix), json);

    public void Dispose()
    {
        Harness.Dispose();
        SceneManager.Root = previousRoot;
        Adverts.Reset();
        try
        {
            // A folder that cannot be deleted must not fail a test that has otherwise passed.
            Directory.Delete(sceneDir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
