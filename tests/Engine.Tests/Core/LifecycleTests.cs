/*
 * Checks when behaviour hooks run, how destruction and runtime teardown behave, and what resumes
 * routines. Small behaviours record their hook calls or count resumptions, and the tests run
 * frames on a 60 fps headless runtime and compare the records. Scene objects are made without
 * naming a runtime, so one must exist first. xUnit builds a new test class for each test, which
 * gives each its own runtime.
 */
using System.Collections;

namespace Kavel.Engine.Tests.Core;

public sealed class LifecycleTests : IDisposable
{
    private readonly Runtime runtime = new(new HeadlessBackend(60));

    public void Dispose() => runtime.Dispose();

    private sealed class Probe : Behaviour
    {
        /// <summary>
        /// Holds hook names in call order, so tests can check both order and count.
        /// </summary>
        public readonly List<string> Calls = new();
        protected override void Awake() => Calls.Add("Awake");
        protected override void OnEnable() => Calls.Add("OnEnable");
        protected override void Start() => Calls.Add("Start");
        protected override void Update() => Calls.Add("Update");
        protected override void LateUpdate() => Calls.Add("LateUpdate");
        protected override void FixedUpdate() => Calls.Add("FixedUpdate");
        protected override void OnDisable() => Calls.Add("OnDisable");
        protected override void OnDestroy() => Calls.Add("OnDestroy");
    }

    private sealed class DisposableSystem(bool fails) : IRuntimeSystem, IDisposable
    {
        public bool Disposed;

        public void Dispose()
        {
            // Set before the throw, so a system that fails still shows that its teardown was
            // reached.
            Disposed = true;
            if (fails)
                throw new InvalidOperationException("teardown fault");
        }
    }

    [Fact]
    public void Dispose_ThatMeetsAFaultInTeardown_StillEndsTheRuntime_SoTheNextOneStarts()
    {
        // Ends the runtime made by the field before another is created. The class's own Dispose
        // calls it again afterwards, so a second call has to be harmless.
        runtime.Dispose();
        var failing = new Runtime(new HeadlessBackend(60));
        var faulty = new DisposableSystem(fails: true);
        var system = new DisposableSystem(fails: false);
        failing.AddSystem(faulty);
        failing.AddSystem(system);

        // The fault must reach the caller, yet the current runtime must be cleared and the other
        // system disposed all the same.
        Assert.Throws<InvalidOperationException>(failing.Dispose);

        Assert.Null(Runtime.Current);
        Assert.True(system.Disposed);
        using var next = new Runtime(new HeadlessBackend(60));
        Assert.Same(next, Runtime.Current);
    }

    [Fact]
    public void Behaviour_GetsCreationBeforeFirstFrame_AndStartOnce()
    {
        var p = new SceneObject("a").AddComponent<Probe>();
        // Both hooks run inside AddComponent, before any frame.
        Assert.Equal(new[] { "Awake", "OnEnable" }, p.Calls);
        runtime.RunFrame();
        runtime.RunFrame();
        Assert.Equal(1, p.Calls.Count(c => c == "Start"));
        // A 60 fps frame lasts 16.7 ms, longer than one 10 ms step, so the first frame already
        // includes a FixedUpdate. A missing hook gives index -1 and fails one of these
        // comparisons.
        Assert.True(p.Calls.IndexOf("Start") < p.Calls.IndexOf("FixedUpdate"));
        Assert.True(p.Calls.IndexOf("FixedUpdate") < p.Calls.IndexOf("Update"));
        Assert.True(p.Calls.IndexOf("Update") < p.Calls.IndexOf("LateUpdate"));
    }

    [Fact]
    public void Behaviour_EnabledLate_StartsOnceWhenFirstEnabled()
    {
        var obj = new SceneObject("a");
        obj.SetActive(false);
        var p = obj.AddComponent<Probe>();
        runtime.RunFrame();
        // On an inactive object not even Awake runs; it waits for the first activation.
        Assert.Empty(p.Calls);
        obj.SetActive(true);
        runtime.RunFrame();
        // Turning the component off and on adds a second OnEnable but must not bring a second
        // Start.
        p.Enabled = false;
        p.Enabled = true;
        runtime.RunFrame();
        Assert.Equal(1, p.Calls.Count(c => c == "Start"));
        Assert.Equal(2, p.Calls.Count(c => c == "OnEnable"));
        Assert.Equal("Awake", p.Calls[0]);
    }

    [Fact]
    public void Destroy_IsDeferredToEndOfFrame_AndTakesChildren()
    {
        var parent = new SceneObject("parent");
        var child = new SceneObject("child");
        child.Transform.SetParent(parent.Transform);
        var p = child.AddComponent<Probe>();
        SceneObject.Destroy(parent);
        // Destroy only marks the object; it stays usable until the frame ends.
        Assert.False(parent.IsDestroyed);
        runtime.RunFrame();
        Assert.True(parent.IsDestroyed);
        Assert.True(child.IsDestroyed);
        Assert.Equal(new[] { "OnDisable", "OnDestroy" }, p.Calls.TakeLast(2));
        Assert.Null(SceneObject.Find("child"));
    }

    private sealed class Waiter : Behaviour
    {
        public int Scaled, Unscaled, Steps;

        public IEnumerator ScaledWait()
        {
            yield return new WaitForSeconds(0.5f);
            Scaled++;
        }

        public IEnumerator UnscaledWait()
        {
            yield return new WaitForSecondsRealtime(0.5f);
            Unscaled++;
        }

        public IEnumerator PhysicsWaits()
        {
            // Never finishes by itself, so only its object's deactivation can end it.
            while (true)
            {
                yield return WaitForPhysicsStep.Instance;
                Steps++;
            }
        }
    }

    /// <summary>
    /// With scale 0 the scaled wait never finishes, although 60 frames are a full real second. At
    /// scale 0.5, 70 frames are 1.17 s unscaled and 0.58 s scaled, enough for both waits.
    /// </summary>
    [Theory]
    [InlineData(0f, 60, 0, 1)]
    [InlineData(0.5f, 40, 0, 1)] // 40 frames = 0.67 s unscaled, 0.33 s scaled
    [InlineData(0.5f, 70, 1, 1)]
    [InlineData(1f, 40, 1, 1)]
    public void Routines_ScaledWaitsFollowTimeScale_UnscaledOnesDoNot(float scale, int frames, int scaledDone, int unscaledDone)
    {
        var w = new SceneObject("w").AddComponent<Waiter>();
        Time.TimeScale = scale;
        w.StartRoutine(w.ScaledWait());
        w.StartRoutine(w.UnscaledWait());
        runtime.Run(frames);
        Assert.Equal(scaledDone, w.Scaled);
        Assert.Equal(unscaledDone, w.Unscaled);
    }

    [Fact]
    public void Routine_WaitingForPhysicsStep_ResumesOncePerStep_AndEndsWithItsObject()
    {
        var w = new SceneObject("w").AddComponent<Waiter>();
        w.StartRoutine(w.PhysicsWaits());
        runtime.Run(30); // 0.5 s at 100 steps a second
        Assert.Equal(Time.PhysicsStepCount, w.Steps);
        Assert.InRange(w.Steps, 49, 51);
        w.SceneObject.SetActive(false);
        runtime.Run(10);
        // Ten more frames would add about 16 steps if the routine were still alive, well outside
        // the range.
        Assert.InRange(w.Steps, 49, 51);
    }
}
