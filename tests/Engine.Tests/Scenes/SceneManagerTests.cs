/*
 * Exercises scene loading, unloading and activation through the static SceneManager, using a
 * headless runtime and scene files written into a content folder. xUnit builds a new instance for
 * each test, so the constructor writes the common scenes and subscribes to the scene events anew.
 * Tests judge the outcome by the order of entries in the events list and in WakeProbe.Log, and by
 * which objects SceneObject.Find still returns. A load asked directly from a test is complete when
 * the call returns; an asynchronous one, or one asked inside an Update, advances only as frames
 * run.
 */
using System.Collections;
using Kavel.Engine.Scenes;

namespace Kavel.Engine.Tests.Scenes;

public sealed class SceneManagerTests : IDisposable
{
    /// <summary>
    /// Field initialisers run in textual order, so the content folder exists before the runtime
    /// does; Dispose releases them in the opposite order.
    /// </summary>
    private readonly ContentFolder content = new();
    private readonly Runtime runtime = new(new HeadlessBackend(60));
    private readonly List<string> events = new();

    public SceneManagerTests()
    {
        // The log is static and outlives each test instance, so entries left by an earlier test
        // would break the exact sequences asserted below.
        WakeProbe.Log.Clear();
        content.Scene("A", Probe("a"));
        content.Scene("B", Probe("b"));
        content.Scene("Sub/Deep", Probe("deep"));
        // The handlers format names when the event is raised, so an entry keeps what the scene was
        // called then, even if it is unloaded afterwards.
        SceneManager.sceneLoaded += (s, m) => events.Add($"loaded {s.Name} {m}");
        SceneManager.sceneUnloaded += s => events.Add($"unloaded {s.Name}");
        SceneManager.activeSceneChanged += (a, b) => events.Add($"active {a.Name}>{b.Name}");
    }

    public void Dispose()
    {
        runtime.Dispose();
        content.Dispose();
    }

    /// <summary>
    /// With two dollar signs only double braces interpolate, so the single JSON braces stay
    /// literal. The first object refers to "later", an id declared on the second: the probe sees
    /// speed 8 at Awake only if references are linked across the whole scene first, and -1 if the
    /// link is still null.
    /// </summary>
    private static string Probe(string label) => $$"""
        { "objects": [
            { "name": "{{label}}-root", "components": [ { "$type": "WakeProbe", "label": "{{label}}", "watch": { "$ref": "later" } } ] },
            { "name": "{{label}}-later", "components": [ { "$type": "Linker", "$id": "later", "speed": 8 } ] } ] }
        """;

    /// <summary>
    /// Relies on root order following the file: the probe sits on the first object that Probe
    /// writes.
    /// </summary>
    private static WakeProbe ProbeIn(Scene scene) => scene.Roots[0].GetComponent<WakeProbe>()!;

    [Fact]
    public void LoadScene_Single_DestroysEveryObjectNotKept_AndWakesTheNewScene()
    {
        var old = new SceneObject("old").AddComponent<WakeProbe>();
        old.label = "old";
        var kept = new SceneObject("kept").AddComponent<WakeProbe>();
        kept.label = "kept";
        SceneObject.DontDestroyOnLoad(kept.SceneObject);
        // Drops whatever the two probes logged while being set up, leaving just the effects of the
        // load.
        WakeProbe.Log.Clear();

        SceneManager.LoadScene("A");

        var scene = SceneManager.GetActiveScene();
        Assert.Equal("A", scene.Name);
        Assert.Equal(["a-root", "a-later"], scene.Roots.Select(r => r.Name));
        // The old scene is torn down before the new one wakes. The kept probe has no entry, so it
        // is not even disabled and enabled again on the way.
        Assert.Equal(["old:OnDisable", "old:OnDestroy", "a:Awake", "a:OnEnable"], WakeProbe.Log);
        Assert.True(old.IsDestroyed);
        Assert.False(kept.IsDestroyed);
        Assert.Same(kept.SceneObject, SceneObject.Find("kept"));
        // Every object of the scene was in place before the first Awake.
        Assert.Equal(8f, ProbeIn(scene).SeenSpeed);
        // The runtime begins with an active scene named Untitled, hence an unload on the very
        // first load. The active change is reported last, after the loaded event.
        Assert.Equal(["unloaded Untitled", "loaded A Single", "active Untitled>A"], events);
        Assert.Equal(1, SceneManager.sceneCount);
    }

    [Fact]
    public void LoadScene_Additive_KeepsTheActiveScene_UntilASingleLoadReplacesBoth()
    {
        SceneManager.LoadScene("A");
        SceneManager.LoadScene("B", LoadSceneMode.Additive);

        Assert.Equal("A", SceneManager.GetActiveScene().Name);
        Assert.Equal(2, SceneManager.sceneCount);
        Assert.NotNull(SceneObject.Find("a-root"));
        Assert.NotNull(SceneObject.Find("b-root"));
        Assert.Contains("loaded B Additive", events);

        var b = SceneManager.GetSceneByName("B")!;
        Assert.True(SceneManager.SetActiveScene(b));
        // A new object joins the scene that is active when it is made, so this one belongs to B
        // and must go when B goes.
        Assert.Equal("B", new SceneObject("made-now").Scene!.Name);

        SceneManager.LoadScene("Sub/Deep");
        Assert.Equal(1, SceneManager.sceneCount);
        // The scene's name is the last segment of its address: "Sub/Deep" becomes "Deep".
        Assert.Equal("Deep", SceneManager.GetActiveScene().Name);
        Assert.Null(SceneObject.Find("a-root"));
        Assert.Null(SceneObject.Find("made-now"));
        // The Scene reference taken earlier can still be queried after its scene is gone.
        Assert.False(b.IsLoaded);
    }

    [Fact]
    public void ActiveSceneChanged_FiresOnlyWhenASceneOfAnotherNameTakesOver()
    {
        SceneManager.LoadScene("A");
        events.Clear();

        // Reloading A unloads and loads it, but the name stays the same, so no active entry
        // follows.
        SceneManager.LoadScene("A");
        Assert.Equal(["unloaded A", "loaded A Single"], events);

        SceneManager.LoadScene("B");
        Assert.Equal("active A>B", events[^1]);
    }

    [Fact]
    public void LoadSceneAsync_ReadsThenWaitsAtNinetyPercent_WhileActivationIsHeld()
    {
        SceneManager.LoadScene("A");
        var op = SceneManager.LoadSceneAsync("B");
        // Must be cleared before the frame that would activate B.
        op.allowSceneActivation = false;
        int completions = 0;
        op.completed += _ => completions++;

        Assert.Equal(0f, op.progress);
        // One frame is enough to reach 0.9; the other four show that the operation stays there
        // while held.
        for (int i = 0; i < 5; i++)
        {
            runtime.RunFrame();
            Assert.Equal(0.9f, op.progress);
            Assert.False(op.isDone);
        }
        Assert.Equal("A", SceneManager.GetActiveScene().Name);
        Assert.NotNull(SceneObject.Find("a-root"));

        op.allowSceneActivation = true;
        // The read is already finished, so a single frame activates the scene and completes the
        // operation.
        runtime.RunFrame();

        Assert.True(op.isDone);
        Assert.Equal(1f, op.progress);
        Assert.Null(op.error);
        Assert.Equal(1, completions);
        Assert.Equal("B", SceneManager.GetActiveScene().Name);
        Assert.Same(SceneManager.GetActiveScene(), op.Scene);
        int late = 0;
        // A handler added after completion is called at once, within the subscription itself, so
        // late subscribers do not wait for ever.
        op.completed += _ => late++;
        Assert.Equal(1, late);
    }

    [Fact]
    public void LoadSceneAsync_CanBeAwaitedByARoutineThatSurvivesTheLoad()
    {
        SceneManager.LoadScene("A");
        var seen = new List<float>();
        AsyncOperation? op = null;
        IEnumerator Load()
        {
            op = SceneManager.LoadSceneAsync("B");
            while (!op.isDone)
            {
                seen.Add(op.progress);
                yield return null;
            }
            seen.Add(op.progress);
        }
        // The routine is started on the runtime and not on an object of scene A, so replacing A
        // does not end it. Its body runs up to the first yield inside this call, which gives the
        // first 0; frame 3 finds isDone set, leaves the loop and records 1.
        runtime.StartRoutine(Load());

        runtime.Run(maxFrames: 5);

        Assert.True(op!.isDone);
        // Started before any frame; frame 1 still sees 0 (the file is read at its end), frame 2 sees
        // 0.9 and the scene activates at frame 2's end.
        Assert.Equal([0f, 0f, 0.9f, 1f], seen);
        Assert.Equal("B", SceneManager.GetActiveScene().Name);
    }

    [Fact]
    public void LoadScene_AskedDuringAFrame_TakesEffectAtThatFramesEnd()
    {
        var switcher = new SceneObject("switcher").AddComponent<SceneSwitcher>();
        switcher.target = "A";
        WakeProbe.Log.Clear();

        runtime.RunFrame();

        // "switch asked" is logged after LoadScene has returned inside Update, so its place ahead
        // of a:Awake proves the load was deferred.
        Assert.Equal(["switch asked", "a:Awake", "a:OnEnable"], WakeProbe.Log);
        Assert.Equal("A", SceneManager.GetActiveScene().Name);
        Assert.True(switcher.IsDestroyed);
    }

    [Fact]
    public void DirectLoads_AskedInOneFrame_ApplyInTheOrderAsked()
    {
        var first = new SceneObject("first").AddComponent<SceneSwitcher>();
        first.target = "A";
        var second = new SceneObject("second").AddComponent<SceneSwitcher>();
        second.target = "B";
        second.mode = LoadSceneMode.Additive;

        // Order is visible in the result: A replaces everything, then B is added, giving two
        // scenes. Applied the other way round, the load of A would discard B and leave one.
        runtime.RunFrame();

        Assert.Equal("A", SceneManager.GetActiveScene().Name);
        Assert.NotNull(SceneManager.GetSceneByName("B"));
        Assert.Equal(2, SceneManager.sceneCount);
    }

    /// <summary>
    /// "../Scenes/A" leads back to a scene that exists, yet it is refused like a missing one.
    /// </summary>
    [Theory]
    [InlineData("Nope")]
    [InlineData("../Scenes/A")]
    [InlineData("")]
    [InlineData("Assets/Scenes/Nope.scene.json")]
    public void LoadScene_OfAnUnknownScene_FailsClearly_AndChangesNothing(string name)
    {
        SceneManager.LoadScene("A");

        var e = Assert.Throws<ArgumentException>(() => SceneManager.LoadScene(name));
        Assert.Contains($"Scene '{name}' does not exist", e.Message);
        // The asynchronous call also throws immediately for an unknown name and does not report it
        // through op.error.
        Assert.Throws<ArgumentException>(() => SceneManager.LoadSceneAsync(name));

        Assert.Equal("A", SceneManager.GetActiveScene().Name);
        Assert.NotNull(SceneObject.Find("a-root"));
    }

    /// <summary>
    /// No Episode9 folder is written by the fixture, so the second address reaches B through its
    /// final name alone.
    /// </summary>
    [Theory]
    [InlineData("Assets/Scenes/A.scene.json", "A")]
    [InlineData("Assets/Scenes/Episode9/B.scene.json", "B")]
    [InlineData("Sub/Deep", "Deep")]
    public void LoadScene_AcceptsSceneAddresses(string address, string scene)
    {
        SceneManager.LoadScene(address);
        Assert.Equal(scene, SceneManager.GetActiveScene().Name);
    }

    [Fact]
    public void BrokenScene_FailsBeforeAnythingIsUnloaded()
    {
        content.Scene("Broken", """{ "objects": [ { "name": "x", "components": [ { "$type": "Linker", "speed": "fast" } ] } ] }""");
        SceneManager.LoadScene("A");

        var e = Assert.Throws<ContentException>(() => SceneManager.LoadScene("Broken"));
        Assert.Equal(("Scenes/Broken.scene.json", "x", "Linker.speed"), (e.File, e.ObjectName, e.Field));

        // Unlike an unknown name, bad content does not throw here: the operation finishes with an
        // error and no Scene.
        var op = SceneManager.LoadSceneAsync("Broken");
        content.Scene("Unmakeable", """{ "objects": [ { "name": "y", "components": [ { "$type": "Fussy" } ] } ] }""");
        var op2 = SceneManager.LoadSceneAsync("Unmakeable");
        // Two frames cover both stages, reading at the end of the first and activation in the
        // second, whichever of them a scene fails in.
        runtime.RunFrame();
        runtime.RunFrame();
        Assert.True(op.isDone);
        Assert.True(op2.isDone);
        Assert.Contains("refuses to exist", op2.error);
        Assert.Contains("Linker.speed", op.error);
        Assert.Null(op.Scene);
        Assert.Equal("A", SceneManager.GetActiveScene().Name);
        Assert.NotNull(SceneObject.Find("a-root"));
    }

    [Fact]
    public void UnloadSceneAsync_DestroysThatScenesObjects_ButNeverTheLastScene()
    {
        SceneManager.LoadScene("A");
        SceneManager.LoadScene("B", LoadSceneMode.Additive);
        var a = SceneManager.GetActiveScene();
        events.Clear();
        WakeProbe.Log.Clear();

        var op = SceneManager.UnloadSceneAsync("A");
        Assert.False(op.isDone);
        runtime.RunFrame();

        Assert.True(op.isDone);
        Assert.Null(op.error);
        Assert.False(a.IsLoaded);
        Assert.Equal(["a:OnDisable", "a:OnDestroy"], WakeProbe.Log);
        // A was the active scene, so the remaining one takes over and the change is reported after
        // the unload.
        Assert.Equal(["unloaded A", "active A>B"], events);
        Assert.Equal("B", SceneManager.GetActiveScene().Name);

        var last = SceneManager.UnloadSceneAsync("B");
        runtime.RunFrame();
        Assert.True(last.isDone);
        Assert.NotNull(last.error);
        Assert.NotNull(SceneObject.Find("b-root"));
        // A is no longer loaded, and the error is present without running a frame.
        Assert.NotNull(SceneManager.UnloadSceneAsync("A").error);
    }

    [Fact]
    public void SceneFile_RejectsUnknownTopLevelKeys()
    {
        // The key lacks its final "s". Ignoring it would quietly load an empty scene, so the key
        // itself is reported as the field.
        content.Scene("Odd", """{ "object": [] }""");
        var e = Assert.Throws<ContentException>(() => SceneManager.LoadScene("Odd"));
        Assert.Equal("object", e.Field);
    }
}
