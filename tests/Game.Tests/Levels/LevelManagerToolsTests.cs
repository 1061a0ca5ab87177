/*
 * Tests two helpers around level loading. The bundle finder is given a temporary folder with
 * chosen files and must report through its callback and status text, ending its load on success
 * and failure alike. The additive tool is a component that adds a scene when its object becomes
 * active. Both tests change static settings and set them again in a finally block, so a failed
 * assertion does not affect later tests.
 */
using Kavel.Engine.Scenes;
using Kavel.Game.Core;
using Kavel.Game.Levels;

namespace Kavel.Game.Tests.Levels;

/// <summary>The loading side tools: the bundle finder and the additive-scene developer tool.</summary>
public class LevelManagerToolsTests
{
    [Theory]
    [InlineData(true, true, true, "Level assets ready")]
    [InlineData(true, false, false, "Level assets missing")]
    [InlineData(false, true, false, "Shared assets missing")]
    public void BundleFinder_ReportsWhatLiesInTheFolder_AndAlwaysEndsItsLoad(bool shared, bool level, bool ok, string status)
    {
        using var harness = new GameHarness();
        var dir = Directory.CreateTempSubdirectory("kavel-bundles-").FullName;
        // Kept so that the finally block can put the static path back.
        var previous = AssetBundleManager.StreamingAssetsPath;
        try
        {
            AssetBundleManager.StreamingAssetsPath = dir;
            // Empty files are enough, since the finder is tested on whether they are present and
            // not on their content.
            if (shared)
                File.WriteAllText(Path.Combine(dir, AssetBundleManager.sharedContentBundleName), "");
            if (level)
                File.WriteAllText(Path.Combine(dir, "qx_level_a1"), "");
            // Null means that the callback has not run yet, which keeps "no answer" apart from a
            // reported false.
            bool? result = null;
            AssetBundleManager.LoadAssets("Level_A1", r => result = r);
            Assert.True(AssetBundleManager.IsLoading);
            Assert.True(harness.RunUntil(() => result is not null, 2));
            Assert.Equal(ok, result);
            Assert.Equal(status, AssetBundleManager.LoadingStatus);
            Assert.False(AssetBundleManager.IsLoading);
            // The path is built from the lower-cased level name and is set even when files are
            // missing.
            Assert.EndsWith("qx_level_a1", AssetBundleManager.urlLevelPath);
            if (!ok)
                return;
            // The same level again is skipped, and that also ends the load.
            result = null;
            // Written in capitals to show that the repeat is recognised whatever the case. The
            // callback must still run, or a caller waiting for it would hang.
            AssetBundleManager.LoadAssets("LEVEL_A1", r => result = r);
            Assert.True(harness.RunUntil(() => result is not null, 2));
            Assert.True(result);
            Assert.False(AssetBundleManager.IsLoading);
        }
        finally
        {
            AssetBundleManager.StreamingAssetsPath = previous;
            Directory.Delete(dir, recursive: true);
        }
    }

    [Theory]
    [InlineData(true, "EngineSandbox", true)]
    [InlineData(false, "EngineSandbox", false)] // a developer tool: only with the debug log on
    [InlineData(true, "No_Such_Scene", false)] // logged, nothing thrown
    public void AdditiveTool_AddsItsSceneOnlyWithTheDebugLog(bool debug, string scene, bool loaded)
    {
        using var harness = new GameHarness();
        SceneManager.LoadScene("Splash");
        GlobalSettings.DebugLog = debug;
        try
        {
            var tool = new Kavel.Engine.SceneObject("Tool");
            // The object stays inactive while levelToLoad is set, so the component does not start
            // with an empty scene name.
            tool.SetActive(false);
            tool.AddComponent<LoadSceneAdditive>().levelToLoad = scene;
            tool.SetActive(true);
            harness.Step(2);
            Assert.Equal(loaded, SceneManager.GetSceneByName(scene) is not null);
            // The added scene must not take over as the active one.
            Assert.Equal("Splash", SceneManager.GetActiveScene().Name);
        }
        finally
        {
            GlobalSettings.DebugLog = true;
        }
    }
}
