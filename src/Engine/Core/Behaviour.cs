using System.Collections;

namespace Kavel.Engine;

/// <summary>A component with a lifecycle: the frame loop calls its hooks while it is enabled.</summary>
/// <remarks>
/// Order for one behaviour: <see cref="Awake"/> when created on an active object (or at its first
/// activation), <see cref="OnEnable"/>, <see cref="Start"/> before its first frame or physics step,
/// then each frame <see cref="Update"/> and <see cref="LateUpdate"/>, each physics step
/// <see cref="FixedUpdate"/>; <see cref="OnDisable"/> when disabled or deactivated and
/// <see cref="OnDestroy"/> at the end of the frame it was destroyed in. Hooks run only while the
/// behaviour is enabled and its object is active in the hierarchy.
/// </remarks>
public abstract partial class Behaviour : Component
{
    private bool enabled = true;
    internal bool Awoken;
    internal bool Started;
    internal bool Live; // OnEnable has run and OnDisable has not
    internal bool Rejected; // refused to wake (a second single instance); never runs a hook
    internal readonly List<Routine> Routines = new();

    /// <summary>Whether the behaviour's hooks run. Changing it sends OnEnable or OnDisable.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
                return;
            enabled = value;
            Runtime.Current?.Lifecycle.EnabledChanged(this);
        }
    }

    /// <summary>True while enabled on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => Live;

    /// <summary>Called once, when the behaviour first exists on an active object.</summary>
    protected virtual void Awake() { }

    /// <summary>Called each time the behaviour becomes enabled and active.</summary>
    protected virtual void OnEnable() { }

    /// <summary>Called each time the behaviour stops being enabled and active.</summary>
    protected virtual void OnDisable() { }

    /// <summary>Called once, before the behaviour's first frame or physics step.</summary>
    protected virtual void Start() { }

    /// <summary>Called each frame.</summary>
    protected virtual void Update() { }

    /// <summary>Called each frame after every behaviour's Update.</summary>
    protected virtual void LateUpdate() { }

    /// <summary>Called each physics step, before the physics world advances.</summary>
    protected virtual void FixedUpdate() { }

    /// <summary>Called once when the behaviour or its object is destroyed (if it ever woke).</summary>
    protected virtual void OnDestroy() { }

    /// <summary>Runs just before Awake; false keeps the behaviour from ever waking (it is being destroyed).</summary>
    internal virtual bool BeforeAwake() => true;

    internal void CallAwake() => Awake();
    internal void CallOnEnable() => OnEnable();
    internal void CallOnDisable() => OnDisable();
    internal void CallStart() => Start();
    internal void CallUpdate() => Update();
    internal void CallLateUpdate() => LateUpdate();
    internal void CallFixedUpdate() => FixedUpdate();
    internal void CallOnDestroy() => OnDestroy();

    /// <summary>
    /// Starts a routine: runs <paramref name="routine"/> up to its first yield now, then resumes
    /// it when what it yielded is satisfied.
    /// </summary>
    /// <remarks>
    /// Yield <c>null</c> for the next frame, <see cref="WaitForSeconds"/> (scaled),
    /// <see cref="WaitForSecondsRealtime"/> (unscaled), <see cref="WaitForPhysicsStep"/>,
    /// <see cref="WaitUntil"/>, <see cref="WaitWhile"/>, another <see cref="Routine"/> to wait for
    /// it, or an <see cref="IEnumerator"/> to run it nested. The routine ends when it finishes, is
    /// stopped, or its behaviour is destroyed or its object deactivated.
    /// </remarks>
    public Routine StartRoutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var runtime = Runtime.Current ?? throw new InvalidOperationException("No runtime is running.");
        var r = new Routine(this, routine);
        if (IsDestroyed || !SceneObject.ActiveInHierarchy)
        {
            Log.Warning($"{GetType().Name} :: routine not started: the object is inactive or destroyed");
            r.Finish();
            return r;
        }
        Routines.Add(r);
        runtime.Routines.Start(r);
        return r;
    }

    /// <summary>Stops one routine of this behaviour; a finished or null routine is ignored.</summary>
    public void StopRoutine(Routine? routine)
    {
        if (routine is null || routine.Owner != this)
            return;
        routine.Finish();
    }

    /// <summary>Stops every routine this behaviour started.</summary>
    public void StopAllRoutines()
    {
        for (int i = Routines.Count - 1; i >= 0; i--)
            Routines[i].Finish();
        Routines.Clear();
    }
}
