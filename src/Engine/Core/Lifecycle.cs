/*
 * Takes behaviours from their first wake to their destruction. Activate wakes a behaviour and
 * passes it to GoLive, which enters it in the call lists its type needs and queues its Start; the
 * Run methods walk those lists, and GoDead takes it out again. RunPendingStarts has to come before
 * them, because they pass over a behaviour that has not started. Destroys wait in queues until
 * FlushDestroys. Hooks are called through wrappers that log an exception and carry on, so state
 * flags are set before the hook they belong to.
 */
using System.Reflection;

namespace Kavel.Engine;

/// <summary>Sends behaviours their lifecycle calls and keeps the per-frame call lists.</summary>
internal sealed class Lifecycle
{
    [Flags]
    private enum Hooks
    {
        None = 0,
        Update = 1,
        LateUpdate = 2,
        FixedUpdate = 4,
    }

    /// <summary>
    /// Spares repeated reflection. It is static, so shared by all instances, which is why HooksOf
    /// locks it.
    /// </summary>
    private static readonly Dictionary<Type, Hooks> HookCache = new();

    private readonly CallList updates = new();
    private readonly CallList lateUpdates = new();
    private readonly CallList fixedUpdates = new();
    private readonly List<Behaviour> pendingStart = new();
    /// <summary>
    /// The round of Starts being run; a Start that enables another behaviour then grows
    /// pendingStart, not the list under the foreach.
    /// </summary>
    private readonly List<Behaviour> startScratch = new();
    private readonly List<SceneObject> destroyObjects = new();
    private readonly List<Component> destroyComponents = new();
    private readonly List<Behaviour> batched = new();
    private int batchDepth;

    /// <summary>Behaviours that receive Update, in the order they were enabled.</summary>
    public int UpdateCount => updates.Count;

    /// <summary>
    /// Holds back Awake and OnEnable until the batch closes, so objects built together (a loaded
    /// scene, an instantiated template) see each other fully formed when they wake.
    /// </summary>
    public Batch BeginBatch()
    {
        // Batches nest: with two open, the first Dispose lowers the depth from 2 to 1 and wakes
        // nothing; the second wakes everything held back.
        batchDepth++;
        return new Batch(this);
    }

    public readonly struct Batch(Lifecycle owner) : IDisposable
    {
        public void Dispose() => owner.EndBatch();
    }

    private void EndBatch()
    {
        if (--batchDepth > 0)
            return;
        // Awake of one object may create more; loop by index over the growing list.
        for (int i = 0; i < batched.Count; i++)
        {
            var b = batched[i];
            // An object may have been destroyed or deactivated while it waited; it is then passed
            // over, still unwoken.
            if (!b.IsDestroyed && b.SceneObject.ActiveInHierarchy)
                Activate(b);
        }
        batched.Clear();
    }

    public void Activate(Behaviour b)
    {
        if (batchDepth > 0)
        {
            batched.Add(b);
            return;
        }
        // && binds before ||: a behaviour queued for destruction is turned away only if it has
        // already woken.
        if (b.IsDestroyed || b.Rejected || b.DestroyQueued && b.Awoken)
            return;
        if (!b.Awoken)
        {
            if (!CallBeforeAwake(b))
            {
                // Awoken stays false, so EnabledChanged ignores the behaviour and DestroyComponent
                // sends it no OnDestroy.
                b.Rejected = true;
                return;
            }
            // Set first, so an Awake that leads back here cannot run twice, and one that throws
            // still counts as woken.
            b.Awoken = true;
            Call(b, static x => x.CallAwake());
            if (b.IsDestroyed || !b.SceneObject.ActiveInHierarchy)
                return;
        }
        // If Awake switched Enabled off and on, EnabledChanged has already made it live; the Live
        // check prevents a second set of list entries.
        if (b.Enabled && !b.Live)
            GoLive(b);
    }

    public void Deactivate(Behaviour b)
    {
        if (b.Live)
            GoDead(b);
        // A routine ends with its object's activity.
        b.StopAllRoutines();
    }

    /// <summary>
    /// Unlike Deactivate, this leaves routines running. Before the first wake it does nothing, as
    /// Activate reads Enabled itself.
    /// </summary>
    public void EnabledChanged(Behaviour b)
    {
        if (b.IsDestroyed || !b.Awoken || !b.SceneObject.ActiveInHierarchy)
            return;
        if (b.Enabled && !b.Live)
            GoLive(b);
        else if (!b.Enabled && b.Live)
            GoDead(b);
    }

    private void GoLive(Behaviour b)
    {
        // Set before OnEnable, so a behaviour that disables itself there is seen as live and gets
        // its matching OnDisable.
        b.Live = true;
        var hooks = HooksOf(b.GetType());
        if ((hooks & Hooks.Update) != 0) updates.Add(b);
        if ((hooks & Hooks.LateUpdate) != 0) lateUpdates.Add(b);
        if ((hooks & Hooks.FixedUpdate) != 0) fixedUpdates.Add(b);
        if (!b.Started)
            pendingStart.Add(b);
        Call(b, static x => x.CallOnEnable());
    }

    private void GoDead(Behaviour b)
    {
        // An entry in pendingStart stays behind; RunPendingStarts skips it while the behaviour is
        // not live. Re-enabling may queue it twice, but Started lets only one Start through.
        b.Live = false;
        updates.Remove(b);
        lateUpdates.Remove(b);
        fixedUpdates.Remove(b);
        Call(b, static x => x.CallOnDisable());
    }

    /// <summary>Runs Start for every behaviour that went live since the last call.</summary>
    public void RunPendingStarts()
    {
        // Repeats until no Start has brought another behaviour to life, so those get their Start
        // in this same call.
        while (pendingStart.Count > 0)
        {
            startScratch.AddRange(pendingStart);
            pendingStart.Clear();
            foreach (var b in startScratch)
            {
                if (b.Started || !b.Live || b.IsDestroyed)
                    continue;
                b.Started = true;
                Call(b, static x => x.CallStart());
            }
            startScratch.Clear();
        }
    }

    public void RunUpdate()
    {
        updates.BeginIteration();
        for (int i = 0; i < updates.IterationCount; i++)
        {
            var b = updates[i];
            if (b is not null && b.Live && b.Started)
                Call(b, static x => x.CallUpdate());
        }
        updates.EndIteration();
    }

    public void RunLateUpdate()
    {
        lateUpdates.BeginIteration();
        for (int i = 0; i < lateUpdates.IterationCount; i++)
        {
            // A behaviour enabled during Update is already listed here, but Started holds it back
            // until its Start has run.
            var b = lateUpdates[i];
            if (b is not null && b.Live && b.Started)
                Call(b, static x => x.CallLateUpdate());
        }
        lateUpdates.EndIteration();
    }

    public void RunFixedUpdate()
    {
        fixedUpdates.BeginIteration();
        for (int i = 0; i < fixedUpdates.IterationCount; i++)
        {
            var b = fixedUpdates[i];
            if (b is not null && b.Live && b.Started)
                Call(b, static x => x.CallFixedUpdate());
        }
        fixedUpdates.EndIteration();
    }

    public void QueueDestroy(SceneObject obj) => destroyObjects.Add(obj);

    public void QueueDestroy(Component c)
    {
        c.DestroyQueued = true;
        destroyComponents.Add(c);
    }

    /// <summary>Destroys what was queued this frame; destroys queued by OnDestroy run in the same pass.</summary>
    public void FlushDestroys()
    {
        for (int i = 0; i < destroyComponents.Count; i++)
        {
            var c = destroyComponents[i];
            if (c.IsDestroyed)
                continue;
            // Runs while IsDestroyed is still false, so OnDisable sees an intact component.
            // Removal from the object comes last because the steps between still use it.
            if (c is Behaviour b)
                Deactivate(b);
            if (c.SceneObject.ActiveInHierarchy)
                c.OnObjectDeactivated();
            DestroyComponent(c);
            c.SceneObject.RemoveComponent(c);
        }
        destroyComponents.Clear();
        for (int i = 0; i < destroyObjects.Count; i++)
            destroyObjects[i].DestroyNow(this);
        destroyObjects.Clear();
    }

    /// <summary>Destroys an object and its children at once (scene unload).</summary>
    public void DestroyImmediate(SceneObject obj) => obj.DestroyNow(this);

    public void DestroyComponent(Component c)
    {
        if (c.IsDestroyed)
            return;
        // Set before the hooks, so a destroy requested from within them returns at once.
        c.IsDestroyed = true;
        if (c is Behaviour b)
        {
            if (b.Live)
                GoDead(b);
            b.StopAllRoutines();
            if (b.Awoken)
                Call(b, static x => x.CallOnDestroy());
        }
        c.OnDestroyed();
    }

    /// <summary>
    /// Drops all queued work without sending OnDisable or OnDestroy.
    /// </summary>
    public void Clear()
    {
        updates.Clear();
        lateUpdates.Clear();
        fixedUpdates.Clear();
        pendingStart.Clear();
        destroyObjects.Clear();
        destroyComponents.Clear();
        batched.Clear();
        batchDepth = 0;
    }

    private static bool CallBeforeAwake(Behaviour b)
    {
        try
        {
            return b.BeforeAwake();
        }
        catch (Exception e)
        {
            Scenes.ContentErrors.LogFailure(b.GetType().Name, e);
            // A check that throws does not count as a refusal; the behaviour still wakes.
            return true;
        }
    }

    /// <summary>A behaviour's exception is logged and does not stop the frame.</summary>
    private static void Call(Behaviour b, Action<Behaviour> hook)
    {
        try
        {
            hook(b);
        }
        catch (Exception e)
        {
            Scenes.ContentErrors.LogFailure(b.GetType().Name, e);
        }
    }

    /// <summary>
    /// A type overriding Update and FixedUpdate yields 1 | 4 = 5 and joins just those two lists.
    /// </summary>
    private static Hooks HooksOf(Type type)
    {
        lock (HookCache)
        {
            if (HookCache.TryGetValue(type, out var hooks))
                return hooks;
            hooks = Hooks.None;
            if (Overrides(type, "Update")) hooks |= Hooks.Update;
            if (Overrides(type, "LateUpdate")) hooks |= Hooks.LateUpdate;
            if (Overrides(type, "FixedUpdate")) hooks |= Hooks.FixedUpdate;
            HookCache[type] = hooks;
            return hooks;
        }
    }

    private static bool Overrides(Type type, string name)
    {
        var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        // An override inherited from an intermediate class counts. A method that merely hides the
        // name does not, since its base definition lies outside Behaviour.
        return m is not null && m.GetBaseDefinition().DeclaringType == typeof(Behaviour) && m.DeclaringType != typeof(Behaviour);
    }

    /// <summary>A call list that tolerates adds and removes while it is being walked.</summary>
    private sealed class CallList
    {
        private readonly List<Behaviour?> items = new();
        /// <summary>
        /// Depth of walks in progress; emptied slots are removed when the outermost ends.
        /// </summary>
        private int iterating;
        private bool holes;

        public int Count => items.Count;

        public int IterationCount { get; private set; }

        public Behaviour? this[int i] => items[i];

        public void Add(Behaviour b) => items.Add(b);

        public void Remove(Behaviour b)
        {
            int i = items.IndexOf(b);
            if (i < 0)
                return;
            if (iterating > 0)
            {
                // Keeps later indexes in place: removing A from [A, B, C] while at B would
                // otherwise move C to index 1, and the walk would miss it.
                items[i] = null;
                holes = true;
            }
            else
                items.RemoveAt(i);
        }

        public void BeginIteration()
        {
            iterating++;
            // Fixed for the walk, so a behaviour added during it waits for the next one.
            IterationCount = items.Count;
        }

        public void EndIteration()
        {
            if (--iterating == 0 && holes)
            {
                items.RemoveAll(static x => x is null);
                holes = false;
            }
        }

        public void Clear() => items.Clear();
    }
}
