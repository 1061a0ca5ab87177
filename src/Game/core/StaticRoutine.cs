/*
 * Lets code outside any behaviour start routines by lending it one shared runner component. The
 * Start overloads get the runner from Build, then start the given routine on it, or one found by
 * method name through reflection. The runner is cached in m_instance, which is dropped when that
 * runner is destroyed or the runtime is disposed. Callers get null when no runner or named routine
 * can be had.
 */
using System.Collections;
using System.Reflection;
using Kavel.Engine;

namespace Kavel.Game.Core;

/// <summary>Runs routines for code that has no behaviour of its own.</summary>
/// <remarks>The runner lives in the active scene; after that scene unloads the next start makes a new one.</remarks>
public sealed class StaticRoutine : Behaviour
{
    private static StaticRoutine? m_instance;

    static StaticRoutine() => Runtime.Disposed += () => m_instance = null;

    public static Routine? Start(IEnumerator routine)
    {
        var runner = Build();
        return runner?.StartRoutine(routine);
    }

    /// <summary>Starts the runner's routine method <paramref name="methodName"/>.</summary>
    public static Routine? Start(string methodName) => StartNamed(methodName, null, false);

    /// <summary>Starts the runner's routine method <paramref name="methodName"/> with one argument.</summary>
    public static Routine? Start(string methodName, object? value) => StartNamed(methodName, value, true);

    private static Routine? StartNamed(string methodName, object? value, bool withValue)
    {
        var runner = Build();
        if (runner is null)
            return null;
        // The lookup goes by the argument's run-time type, and a null argument is looked up as
        // object.
        var method = typeof(StaticRoutine).GetMethod(methodName,
            BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic,
            withValue ? [value?.GetType() ?? typeof(object)] : Type.EmptyTypes);
        if (method is null || !typeof(IEnumerator).IsAssignableFrom(method.ReturnType))
        {
            Log.Debug($"StaticRoutine :: no routine named {methodName}");
            return null;
        }
        var routine = (IEnumerator?)method.Invoke(method.IsStatic ? null : runner, withValue ? [value] : []);
        return routine is null ? null : runner.StartRoutine(routine);
    }

    private static StaticRoutine? Build()
    {
        // The reference can outlive the engine object, so both the component and its scene object
        // are checked before reuse.
        if (m_instance is not null && !m_instance.IsDestroyed && !m_instance.SceneObject.IsDestroyed)
            return m_instance;
        m_instance = SceneObject.FindObjectOfType<StaticRoutine>();
        if (m_instance is not null)
            return m_instance;
        try
        {
            var holder = new SceneObject(nameof(StaticRoutine));
            m_instance = holder.AddComponent<StaticRoutine>();
        }
        catch (InvalidOperationException)
        {
            // A creation that throws this ends as null, so Start returns null instead of passing
            // the exception on.
            m_instance = null;
        }
        if (m_instance is null)
            Log.Debug("Build did not generate a replacement instance. Method Failed!");
        return m_instance;
    }

    protected override void OnDestroy()
    {
        StopAllRoutines();
        // Only the current runner clears the cache; an older one destroyed late must not drop its
        // replacement.
        if (m_instance == this)
            m_instance = null;
    }
}
