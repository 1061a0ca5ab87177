/*
 * Checks that a single-instance behaviour keeps its first instance, removes later ones and frees
 * the slot when the instance or the runtime goes. Two nested behaviours write their hooks to a
 * shared static list, which the tests compare with the expected calls. One uses the default
 * lifetime; the other asks to be kept across scene loads and is created from a scene written to a
 * content folder.
 */
using Kavel.Engine.Scenes;
using Kavel.Engine.Tests.Scenes;

namespace Kavel.Engine.Tests.Core;

public sealed class SingleInstanceBehaviourTests : IDisposable
{
    /// <summary>
    /// Static because the behaviours are created by the engine and have no reference to the test.
    /// The constructor empties it, as xUnit builds the class anew for each test.
    /// </summary>
    private static readonly List<string> Calls = new();
    private readonly ContentFolder content = new();
    /// <summary>
    /// Not readonly, since one test replaces it; Dispose then ends the replacement.
    /// </summary>
    private Runtime runtime = new(new HeadlessBackend(60));

    public SingleInstanceBehaviourTests() => Calls.Clear();

    public void Dispose()
    {
        runtime.Dispose();
        content.Dispose();
    }

    public sealed class Director : SingleInstanceBehaviour<Director>
    {
        /// <summary>
        /// Records whether Instance already points here when Awake runs, so the slot must be filled
        /// before the hook.
        /// </summary>
        protected override void Awake() => Calls.Add($"{Name}:Awake:{(Instance == this ? "instance" : "other")}");
        protected override void OnEnable() => Calls.Add($"{Name}:OnEnable");
        protected override void Update() => Calls.Add($"{Name}:Update");
        protected override void OnDestroy() => Calls.Add($"{Name}:OnDestroy");
    }

    public sealed class KeptDirector : SingleInstanceBehaviour<KeptDirector>
    {
        protected override bool KeepAcrossLoads => true;
        protected override void Awake() => Calls.Add($"{Name}:Awake");
    }

    [Fact]
    public void SecondInstance_DestroysItsOwnObject_WithoutRunningAnyHook()
    {
        var first = new SceneObject("first").AddComponent<Director>();
        var secondObject = new SceneObject("second");
        var child = new SceneObject("child");
        child.Transform.SetParent(secondObject.Transform);
        var second = secondObject.AddComponent<Director>();

        // Destruction is completed by running a frame; the second object and its child are checked
        // after it.
        runtime.RunFrame();

        Assert.Same(first, Director.Instance);
        Assert.True(secondObject.IsDestroyed);
        Assert.True(child.IsDestroyed);
        Assert.True(second.IsDestroyed);
        Assert.DoesNotContain(Calls, c => c.StartsWith("second:"));
        // The exact list shows that the duplicate added no calls and the first instance ran
        // undisturbed.
        Assert.Equal(["first:Awake:instance", "first:OnEnable", "first:Update"], Calls);
    }

    [Fact]
    public void DestroyedInstance_FreesTheSlot_ForTheNextOne()
    {
        var first = new SceneObject("first").AddComponent<Director>();
        SceneObject.Destroy(first.SceneObject);
        runtime.RunFrame();
        Assert.Null(Director.Instance);

        var next = new SceneObject("next").AddComponent<Director>();
        Assert.Same(next, Director.Instance);
        Assert.Contains("next:Awake:instance", Calls);
    }

    [Fact]
    public void KeptInstance_SurvivesSceneLoads_AndTheLoadedDuplicateGoes()
    {
        content.Scene("WithDirector", """{ "objects": [ { "name": "dup", "components": [ { "$type": "KeptDirector" } ] } ] }""");
        SceneManager.LoadScene("WithDirector");
        // Read directly after LoadScene with no frame between, so the load must have created the
        // component by then.
        var kept = KeptDirector.Instance!;
        Assert.Equal("dup", kept.Name);
        Assert.True(kept.SceneObject.Scene!.IsPersistent);

        SceneManager.LoadScene("WithDirector");
        runtime.RunFrame();

        Assert.Same(kept, KeptDirector.Instance);
        Assert.False(kept.IsDestroyed);
        // The kept object lives in the persistent scene and the duplicate is destroyed, so the
        // active scene has no roots left.
        Assert.Empty(SceneManager.GetActiveScene().Roots);
        Assert.Equal(["dup:Awake"], Calls);
    }

    [Fact]
    public void DisposingTheRuntime_ClearsTheInstance()
    {
        new SceneObject("first").AddComponent<Director>();
        runtime.Dispose();
        Assert.Null(Director.Instance);

        runtime = new Runtime(new HeadlessBackend(60));
        // A new runtime must start with an empty slot too, not find the instance from the one
        // before.
        Assert.Null(Director.Instance);
    }
}
