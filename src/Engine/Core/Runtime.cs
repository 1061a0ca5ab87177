using System.Collections;
using Kavel.Engine.Scenes;

namespace Kavel.Engine;

/// <summary>The frame loop: one runtime drives the scenes, behaviours, routines and systems.</summary>
/// <remarks>
/// One runtime exists at a time (<see cref="Current"/>); game code reaches the engine's static
/// facades through it. Each frame: backend poll, Start of new behaviours, physics steps
/// (FixedUpdate, physics-step routines, systems), Update, frame routines, systems' after-update
/// (animation), LateUpdate, systems'
/// late frame, draw, deferred destroys and end-of-frame actions.
/// </remarks>
public sealed class Runtime : IDisposable
{
    private readonly List<IRuntimeSystem> systems = new();
    private readonly List<Action> endOfFrame = new();
    private readonly List<Action> endOfFrameScratch = new();
    private double accumulator;
    private Behaviour? routineHost;

    /// <summary>Starts a runtime over <paramref name="backend"/> and makes it current.</summary>
    public Runtime(IBackend backend)
    {
        if (Current is not null)
            throw new InvalidOperationException("A runtime is already running; dispose it first.");
        Backend = backend;
        Time.Reset();
        Current = this;
        Lifecycle = new Lifecycle();
        Routines = new RoutineScheduler();
        Scenes = new SceneList();
        Created?.Invoke(this);
        try
        {
            backend.Start(this);
        }
        catch
        {
            // A backend that cannot start (no display) must not leave a half-made runtime current.
            Current = null;
            Disposed?.Invoke();
            throw;
        }
    }

    /// <summary>The running runtime, or null.</summary>
    public static Runtime? Current { get; private set; }

    /// <summary>Raised when a runtime is created, before the backend starts (engine statics reset here).</summary>
    public static event Action<Runtime>? Created;

    /// <summary>The backend this runtime draws and polls through.</summary>
    public IBackend Backend { get; }

    /// <summary>The loaded scenes.</summary>
    public SceneList Scenes { get; }

    /// <summary>True after <see cref="Quit"/> or when the window asked to close.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Most physics steps one frame may take; the rest of the time is dropped.</summary>
    public int MaxPhysicsStepsPerFrame { get; set; } = 25;

    /// <summary>Fraction of a physics step left over after this frame's steps (0…1), for drawing between steps.</summary>
    public float PhysicsInterpolation { get; private set; }

    internal Lifecycle Lifecycle { get; }

    /// <summary>True while <see cref="RunFrame"/> is running (loads requested then wait for the frame's end).</summary>
    internal bool InFrame { get; private set; }

    internal RoutineScheduler Routines { get; }

    /// <summary>Adds an engine system; systems run in the order added.</summary>
    public void AddSystem(IRuntimeSystem system)
    {
        if (!systems.Contains(system))
            systems.Add(system);
    }

    /// <summary>The first system of type <typeparamref name="T"/>, or null.</summary>
    public T? GetSystem<T>() where T : class, IRuntimeSystem
    {
        foreach (var s in systems)
            if (s is T t)
                return t;
        return null;
    }

    /// <summary>Asks the loop to stop after this frame.</summary>
    public void Quit() => QuitRequested = true;

    /// <summary>Runs <paramref name="action"/> at the end of this frame, after deferred destroys.</summary>
    public void AtEndOfFrame(Action action) => endOfFrame.Add(action);

    /// <summary>Builds objects together: Awake and OnEnable wait until the returned scope closes.</summary>
    public IDisposable BeginBatch() => Lifecycle.BeginBatch();

    /// <summary>Starts a routine owned by the runtime, not by any scene object; it survives scene loads.</summary>
    public Routine StartRoutine(IEnumerator routine)
    {
        if (routineHost is null || routineHost.IsDestroyed)
        {
            var host = new SceneObject("[Routines]", Scenes.PersistentScene);
            routineHost = host.AddComponent<RoutineHost>();
        }
        return routineHost.StartRoutine(routine);
    }

    /// <summary>Runs frames until quit, the window closes, or <paramref name="maxFrames"/> frames ran.</summary>
    public void Run(long maxFrames = -1)
    {
        long frames = 0;
        while (!QuitRequested && !Backend.CloseRequested && (maxFrames < 0 || frames < maxFrames))
        {
            RunFrame();
            frames++;
        }
    }

    /// <summary>Runs one frame.</summary>
    public void RunFrame()
    {
        InFrame = true;
        try
        {
            RunFrameInner();
        }
        finally
        {
            InFrame = false;
        }
    }

    private void RunFrameInner()
    {
        double dt = Backend.BeginFrame();
        if (double.IsNaN(dt) || dt < 0)
            dt = 0;
        Time.FrameCount++;
        Time.UnscaledDeltaTime = (float)dt;
        Time.UnscaledTime += dt;
        double scaled = Math.Min(dt, Time.MaximumDeltaTime) * Time.TimeScale;
        Time.FrameDeltaTime = (float)scaled;
        Time.GameTime += scaled;
        // No step can run while time stands still; the step clock keeps unscaled time through it.
        if (Time.TimeScale <= 0f)
            Time.FixedUnscaledTime += dt;

        Lifecycle.RunPendingStarts();
        StepPhysics(scaled);

        Lifecycle.RunPendingStarts();
        Lifecycle.RunUpdate();
        Routines.Frame();
        for (int i = 0; i < systems.Count; i++)
            systems[i].AfterUpdate();
        Lifecycle.RunLateUpdate();
        for (int i = 0; i < systems.Count; i++)
            systems[i].LateFrame();

        Backend.Present(this);

        Lifecycle.FlushDestroys();
        RunEndOfFrame();
        for (int i = 0; i < systems.Count; i++)
            systems[i].EndFrame();
        if (Backend.CloseRequested)
            QuitRequested = true;
    }

    private void StepPhysics(double scaled)
    {
        float step = Time.FixedDeltaTime;
        accumulator += scaled;
        int taken = 0;
        // A quit asked for during a step (a headless ride that ended) takes no further steps.
        while (accumulator >= step - 1e-9 && taken < MaxPhysicsStepsPerFrame && !QuitRequested)
        {
            accumulator -= step;
            float scale = Time.TimeScale;
            taken++;
            Time.InPhysicsStep = true;
            try
            {
                if (taken == 1)
                    for (int i = 0; i < systems.Count; i++)
                        systems[i].BeforePhysics();
                Lifecycle.RunPendingStarts();
                Lifecycle.RunFixedUpdate();
                Routines.PhysicsStep();
                for (int i = 0; i < systems.Count; i++)
                    systems[i].PhysicsStep(step);
            }
            finally
            {
                Time.InPhysicsStep = false;
            }
            Time.FixedTime += step;
            double exact = ExactStep(step);
            Time.FixedUnscaledTime += scale > 0f ? exact / scale : exact;
            Time.PhysicsStepCount++;
            // What a step destroyed is gone before the next step, however many steps this frame takes.
            Lifecycle.FlushDestroys();
            PhysicsStepEnded?.Invoke();
        }
        if (taken == MaxPhysicsStepsPerFrame)
            accumulator = Math.Min(accumulator, step);
        if (accumulator < 0)
            accumulator = 0;
        PhysicsInterpolation = (float)Math.Clamp(accumulator / step, 0, 1);
        for (int i = 0; i < systems.Count; i++)
            systems[i].AfterPhysics(PhysicsInterpolation);
    }

    private float exactStepOf = float.NaN;
    private double exactStep;

    // The step length as written (0.01, not the float's 0.00999999977…), so the step clock reads
    // whole hundredths after whole steps instead of drifting a step behind over a long ride.
    private double ExactStep(float step)
    {
        if (step != exactStepOf)
        {
            exactStepOf = step;
            exactStep = double.Parse(step.ToString("R", System.Globalization.CultureInfo.InvariantCulture), System.Globalization.CultureInfo.InvariantCulture);
        }
        return exactStep;
    }

    private void RunEndOfFrame()
    {
        while (endOfFrame.Count > 0)
        {
            endOfFrameScratch.AddRange(endOfFrame);
            endOfFrame.Clear();
            foreach (var a in endOfFrameScratch)
            {
                try
                {
                    a();
                }
                catch (Exception e)
                {
                    Log.Error($"Runtime :: end-of-frame action failed: {e}");
                }
            }
            endOfFrameScratch.Clear();
            Lifecycle.FlushDestroys();
        }
    }

    /// <summary>Destroys every object, stops the backend and clears <see cref="Current"/>.</summary>
    public void Dispose()
    {
        if (Current != this)
            return;
        // A fault while tearing down still ends this runtime and frees the rest, so the next one can start.
        var faults = new List<Exception>();
        void Attempt(Action step)
        {
            try
            {
                step();
            }
            catch (Exception e)
            {
                faults.Add(e);
            }
        }
        Attempt(Routines.StopAll);
        Attempt(() => Scenes.Clear(Lifecycle));
        Attempt(Lifecycle.Clear);
        foreach (var s in systems)
        {
            if (s is IDisposable d)
                Attempt(d.Dispose);
        }
        systems.Clear();
        Attempt(Backend.Dispose);
        Current = null;
        Disposed?.Invoke();
        if (faults.Count == 1)
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(faults[0]);
        if (faults.Count > 1)
            throw new AggregateException("Runtime teardown failed", faults);
    }

    /// <summary>Raised after each physics step, once its clocks have advanced (a run that ends in a step stops there).</summary>
    public event Action? PhysicsStepEnded;

    /// <summary>Raised after a runtime is disposed (engine statics drop their references here).</summary>
    public static event Action? Disposed;

    private sealed class RoutineHost : Behaviour
    {
    }
}
