/*
 * Checks small helpers of the game core: easing curves, a callback list that may change while it
 * runs, the global flags with their debug banner, a runner for static coroutines, and a keeper of
 * objects across reloads. The easing and callback tests are plain calls; the others need a
 * GameHarness, whose Step runs the frames in which banners appear, coroutines advance and
 * destroyed objects go. GlobalSettings holds its flags in statics, so a test that turns DebugLog
 * off turns it on again before it ends.
 */
using System.Collections;
using Kavel.Engine;
using Kavel.Game.Core;

namespace Kavel.Game.Tests.Core;

public class HelpersTests
{
    /// <summary>
    /// The expected values follow from the curves: Sinerp is sin(t·π/2), so 0.5 gives 0.70711;
    /// Coserp is 1 − cos(t·π/2), giving 0.29289; Quadratic is t²; Smooth is t²(3 − 2t), so 0.25
    /// gives 0.0625 × 2.5 = 0.15625.
    /// </summary>
    [Theory]
    [InlineData(LerpType.Linear, 0.5f, 0.5f)]
    [InlineData(LerpType.Sinerp, 0.5f, 0.70711f)]
    [InlineData(LerpType.Coserp, 0.5f, 0.29289f)]
    [InlineData(LerpType.Quadratic, 0.5f, 0.25f)]
    [InlineData(LerpType.Smooth, 0.25f, 0.15625f)]
    [InlineData(LerpType.Smooth, 1.7f, 1f)]   // clamped above
    [InlineData(LerpType.Sinerp, -0.3f, 0f)]  // and below
    public void Lerp01_EasesAClampedFraction(LerpType type, float t, float expected) =>
        Assert.Equal(expected, LerpMath.Lerp01(t, type), 4);

    [Fact]
    public void Lerp_IsLerp01OfTheRatio_AndAZeroRangeIsComplete()
    {
        // 5 of 10 is 0.5, squared 0.25. A range of 0 has to be caught before the division, which
        // would give infinity for 3/0 and NaN for 0/0.
        Assert.Equal(0.25f, LerpMath.Lerp(5f, 10f, LerpType.Quadratic), 5);
        Assert.Equal(1f, LerpMath.Lerp(3f, 0f, LerpType.Linear));
        Assert.False(float.IsNaN(LerpMath.Lerp(0f, 0f, LerpType.Smooth)));
    }

    [Fact]
    public void CallbackList_RunsInTheOrderAdded_AndAHandlerMayRemoveItselfMidway()
    {
        var list = new CallbackList();
        var order = new List<string>();
        // Declared first and assigned afterwards, because the lambda has to name itself in order
        // to remove itself.
        Action? self = null;
        self = () =>
        {
            order.Add("a");
            list.Remove(self!);
        };
        list.Add(self);
        list.Add(() => order.Add("b"));
        // The first pass must still reach "b" although "a" leaves the list during it; a plain
        // index loop over the shrinking list would skip it. The second pass runs "b" alone.
        list.Invoke();
        list.Invoke();
        Assert.Equal(["a", "b", "b"], order);
    }

    [Fact]
    public void GlobalSettings_FirstInstanceSetsTheFlags_LaterOnesChangeNothing()
    {
        using var harness = new GameHarness();
        Assert.False(GlobalSettings.initialised);
        Assert.True(GlobalSettings.DebugLog); // on from process start
        var first = new SceneObject("Settings");
        // The object is inactive while the fields are filled in, so that activation takes the
        // flags from the values set here.
        first.SetActive(false);
        var gs = first.AddComponent<GlobalSettings>();
        gs.useLeaderboards = true;
        gs.showDevOptions = true;
        gs.forceDebug = true;
        first.SetActive(true);
        Assert.True(GlobalSettings.initialised);
        Assert.True(GlobalSettings.LeaderboardsEnabled);
        Assert.True(GlobalSettings.DevOptionsEnabled);
        Assert.False(GlobalSettings.IsBetaBuild);
        Assert.True(GlobalSettings.DebugLog);

        // Cleared so that a second instance acting on its forceDebug would be seen turning it on
        // again; its isBeta must have no effect either.
        GlobalSettings.DebugLog = false;
        var later = new SceneObject("Settings2");
        later.SetActive(false);
        var gs2 = later.AddComponent<GlobalSettings>();
        gs2.isBeta = true;
        gs2.forceDebug = true;
        later.SetActive(true);
        Assert.False(GlobalSettings.IsBetaBuild);
        Assert.False(GlobalSettings.DebugLog);
        // On again for the next frame, in which the first instance gets a banner and the later one
        // does not.
        GlobalSettings.DebugLog = true;
        harness.Step();
        Assert.NotNull(gs.Banner);
        Assert.Null(gs2.Banner);
    }

    [Fact]
    public void GlobalSettings_ShowTheRedBanner_WhileTheDebugLogIsOn()
    {
        using var harness = new GameHarness();
        var obj = new SceneObject("Settings");
        obj.SetActive(false);
        var gs = obj.AddComponent<GlobalSettings>();
        gs.useLeaderboards = true;
        obj.SetActive(true);
        Assert.True(GlobalSettings.LeaderboardsEnabled);
        harness.Step();
        Assert.NotNull(gs.Banner);
        Assert.Equal("--- DEBUG LOG ENABLED! ---", gs.Banner!.PlainText);
        Assert.Equal(new Kavel.Engine.Color(1f, 0f, 0f, 1f), gs.Banner.Color);
        Assert.Equal(24f, gs.Banner.FontSize);

        GlobalSettings.DebugLog = false;
        harness.Step();
        // With the flag off the banner still exists but is disabled, and Log.DebugEnabled follows
        // the flag.
        Assert.False(gs.Banner.Enabled);
        Assert.False(Log.DebugEnabled);
        GlobalSettings.DebugLog = true;
    }

    [Fact]
    public void FirstSceneSettings_InitialiseTheFlags_AndKeepTheBannerAcrossScenes()
    {
        using var harness = new GameHarness();
        // No settings object is made by hand here; loading Splash has to bring one, and the second
        // load shows that a banner is still enabled in the next scene.
        Kavel.Engine.Scenes.SceneManager.LoadScene("Splash");
        harness.Step(2);
        Assert.True(GlobalSettings.initialised);
        Assert.True(GlobalSettings.LeaderboardsEnabled);

        Kavel.Engine.Scenes.SceneManager.LoadScene("Level_A1");
        harness.Step(2);
        var settings = SceneObject.FindObjectOfType<GlobalSettings>();
        Assert.NotNull(settings);
        Assert.True(settings!.Banner?.Enabled);
    }

    [Fact]
    public void StaticRoutine_RunsOnARunnerItMakes_AndMakesANewOneAfterItIsGone()
    {
        using var harness = new GameHarness();
        int ticks = 0;
        // Endless, with one tick per frame while its runner lives, so a counter that stands still
        // shows that the coroutine ended with its runner.
        IEnumerator Count()
        {
            while (true)
            {
                ticks++;
                yield return null;
            }
        }
        Assert.NotNull(StaticRoutine.Start(Count()));
        var runner = SceneObject.Find("StaticRoutine");
        Assert.NotNull(runner);
        harness.Step(3);
        Assert.True(ticks >= 3);

        SceneObject.Destroy(runner);
        harness.Step();
        int stopped = ticks;
        harness.Step(3);
        Assert.Equal(stopped, ticks);

        // Start has to notice that its earlier runner was destroyed and make another, not hold on
        // to the dead one.
        Assert.NotNull(StaticRoutine.Start(Count()));
        Assert.NotSame(runner, SceneObject.Find("StaticRoutine"));
    }

    [Fact]
    public void KeepOnReload_GroupsObjects_AndDropsThemForAnotherScene()
    {
        using var harness = new GameHarness();
        var keep = new SceneObject("KeepOnReload").AddComponent<KeepOnReload>();
        var a = new SceneObject("a");
        var b = new SceneObject("b");
        var c = new SceneObject("c");
        keep.AddObject(a, "Details");
        keep.AddObject(b, "Details");
        keep.AddObject(c, "Other");
        // Entries are counted per group name, so three objects make two. An unknown name gives
        // null, not an empty list.
        Assert.Equal(2, keep.parentObjects.Count);
        Assert.Equal([a, b], keep.GetObjects("Details"));
        Assert.Null(keep.GetObjects("Missing"));

        // Destroys the objects of the group and drops its entry as well, leaving "Details" alone.
        keep.DestroyObjects("Other");
        harness.Step();
        Assert.True(c.IsDestroyed);
        Assert.Single(keep.parentObjects);

        var second = new SceneObject("KeepOnReload2").AddComponent<KeepOnReload>();
        harness.Step();
        Assert.True(second.SceneObject.IsDestroyed);
        Assert.Same(keep, KeepOnReload.Instance);

        // Signals a different level, not a reload: the keeper then goes, together with the objects
        // it still held.
        RunLinks.RaiseNewSceneLoaded();
        harness.Step();
        Assert.Null(KeepOnReload.Instance);
        Assert.True(a.IsDestroyed);
    }
}
