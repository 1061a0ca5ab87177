/*
 * Delivers a clip's timed events to the other behaviours on the animator's object. FireEvents
 * turns one time step into ranges within the clip, FireRange picks the events in each range, and
 * Send finds a fitting method on each behaviour by reflection and calls it.
 */
using System.Reflection;

namespace Kavel.Engine.Animation;

public sealed partial class Animator
{
    private readonly HashSet<string> warnedEvents = new(StringComparer.Ordinal);
    private readonly List<Behaviour> eventReceivers = new();

    // Fires the events of a state whose clip time went from one value to another this evaluation.
    private void FireEvents(StateRuntime s, float from, float to)
    {
        // A step that stands still or runs backwards fires nothing.
        if (s.Def.clip is not { } clip || clip.events.Count == 0 || to <= from)
            return;
        float len = s.Length;
        if (!s.Loop)
        {
            FireRange(clip, from, MathF.Min(to, len), from <= 0f);
            return;
        }
        // A loop may wrap (more than once on a long frame): fire each pass's share in order.
        float passStart = MathF.Floor(from / len) * len;
        bool first = true;
        while (passStart < to)
        {
            float a = MathF.Max(from, passStart) - passStart;
            float b = MathF.Min(to, passStart + len) - passStart;
            FireRange(clip, a, b, !first || from <= 0f);
            passStart += len;
            first = false;
        }
    }

    private void FireRange(AnimationClip clip, float from, float to, bool includeStart)
    {
        foreach (var e in clip.events)
        {
            // The start is excluded and the end included, so an event on the border of two steps
            // fires once. Matches go out in list order, not by time.
            if (e.time > from && e.time <= to || includeStart && e.time == from)
                Send(e);
        }
    }

    private void Send(AnimationEvent e)
    {
        eventReceivers.Clear();
        SceneObject.GetComponents(eventReceivers);
        bool received = false;
        foreach (var b in eventReceivers)
        {
            // An earlier handler in this loop may have destroyed a later behaviour.
            if (b == this || b.IsDestroyed)
                continue;
            var method = FindHandler(b.GetType(), e.functionName);
            if (method is null)
                continue;
            // Set before the call, so a handler that throws is not also reported as missing.
            received = true;
            var parameters = method.GetParameters();
            object?[]? args = parameters.Length == 0 ? null : [Argument(parameters[0].ParameterType, e)];
            try
            {
                method.Invoke(b, args);
            }
            catch (TargetInvocationException ex)
            {
                Log.Error($"Animator :: {SceneObject.Name}: animation event '{e.functionName}' on {b.GetType().Name} failed: {ex.InnerException}");
            }
        }
        // Add returns false for a name already in the set, which limits the warning to one per
        // name and animator.
        if (!received && warnedEvents.Add(e.functionName))
            Log.Warning($"Animator :: {SceneObject.Name}: no behaviour here takes animation event '{e.functionName}'");
    }

    private static MethodInfo? FindHandler(Type type, string name)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        foreach (var m in type.GetMethods(flags))
        {
            if (m.Name != name || m.IsGenericMethodDefinition)
                continue;
            var p = m.GetParameters();
            // The first method that fits wins, so overloads of a handler name make the choice
            // depend on reflection order.
            if (p.Length == 0 || p.Length == 1 && IsEventArgument(p[0].ParameterType))
                return m;
        }
        return null;
    }

    private static bool IsEventArgument(Type t) => t == typeof(float) || t == typeof(int) || t == typeof(string) || t == typeof(bool);

    /// <summary>
    /// IsEventArgument has already limited the type to four, so what is left at the end is string.
    /// </summary>
    private static object Argument(Type t, AnimationEvent e) =>
        t == typeof(float) ? e.floatParameter : t == typeof(int) ? e.intParameter : t == typeof(bool) ? e.boolParameter : e.stringParameter;
}
