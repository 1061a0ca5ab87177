/*
 * Runs the method calls stored on an event, finding the target method by name through reflection.
 * InvokePersistent binds a call when it is first needed and keeps the delegate in Bound, or sets
 * Failed, so that neither the search nor its error message is repeated. The derived event supplies
 * the argument and its type.
 */
using System.Globalization;
using System.Reflection;

namespace Kavel.Engine.Ui;

/// <summary>The authored half of a widget event: calls wired in a template.</summary>
public abstract class UiEventBase
{
    /// <summary>Calls authored in templates, invoked before listeners added from code.</summary>
    public List<UiPersistentCall> persistentCalls = new();

    /// <summary>Invokes the authored calls with <paramref name="arg"/> (null for an event without one).</summary>
    protected void InvokePersistent(object? arg, Type? argType)
    {
        for (int i = 0; i < persistentCalls.Count; i++)
        {
            var call = persistentCalls[i];
            if (call.Bound is null && !call.Failed)
                Bind(call, argType);
            if (call.Bound is null)
                continue;
            // Tested on every run, since a target can be destroyed after its call was bound.
            if (call.target is null || call.target.IsDestroyed)
                continue;
            // Reflection wraps an exception thrown by the method; logging it here lets the
            // remaining calls and the listeners still run.
            try
            {
                call.Bound(arg);
            }
            catch (TargetInvocationException e)
            {
                Log.Error($"UiEvent :: {call.target.GetType().Name}.{call.method} failed: {e.InnerException}");
            }
        }
    }

    private static void Bind(UiPersistentCall call, Type? argType)
    {
        var target = call.target;
        if (target is null)
        {
            call.Failed = true;
            Log.Error($"UiEvent :: the call '{call.method}' has no target");
            return;
        }
        var type = target.GetType();
        const BindingFlags flags = BindingFlags.Public | BindingFlags.Instance;
        foreach (var m in type.GetMethods(flags))
        {
            if (m.Name != call.method)
                continue;
            var ps = m.GetParameters();
            // The first method that fits is taken. Authored text needs one parameter it converts
            // to: "5" fits an int, a float or a string, so between such overloads the order given
            // by reflection decides.
            if (call.argument is not null && ps.Length == 1 && TryConvert(call.argument, ps[0].ParameterType, out var fixedArg))
            {
                call.Bound = _ => m.Invoke(target, [fixedArg]);
                return;
            }
            if (call.argument is null && ps.Length == 0)
            {
                call.Bound = _ => m.Invoke(target, null);
                return;
            }
            // The event's own value is passed on: a bool event can bind a method taking bool or
            // object. An event without a value has a null argType and never gets here.
            if (call.argument is null && ps.Length == 1 && argType is not null && ps[0].ParameterType.IsAssignableFrom(argType))
            {
                var box = new object?[1];
                call.Bound = a =>
                {
                    box[0] = a;
                    m.Invoke(target, box);
                };
                return;
            }
        }
        call.Failed = true;
        Log.Error($"UiEvent :: {type.Name} on '{target.Name}' has no public method '{call.method}' taking {(call.argument is null ? argType?.Name ?? "nothing" : "'" + call.argument + "'")}");
    }

    private static bool TryConvert(string text, Type type, out object? value)
    {
        value = null;
        var inv = CultureInfo.InvariantCulture;
        if (type == typeof(string))
            value = text;
        else if (type == typeof(int) && int.TryParse(text, NumberStyles.Integer, inv, out int i))
            value = i;
        else if (type == typeof(float) && float.TryParse(text, NumberStyles.Float, inv, out float f))
            value = f;
        else if (type == typeof(bool) && bool.TryParse(text, out bool b))
            value = b;
        else if (type.IsEnum && Enum.TryParse(type, text, false, out var e))
            value = e;
        // Null means that the text did not parse or the type is not handled. The invariant culture
        // reads "0.5" as a half on any system.
        return value is not null;
    }
}
