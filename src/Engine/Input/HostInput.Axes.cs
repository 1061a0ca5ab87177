namespace Kavel.Engine.Input;

public static partial class HostInput
{
    private static readonly List<InputAxis> Axes = new();
    private static readonly Dictionary<string, InputAxis[]> AxesByName = new(StringComparer.Ordinal);
    private static int axesFrame = -1;

    static HostInput() => ResetAxes();

    /// <summary>The smoothed value of the named axis, −1…1 for keys and pads ("Horizontal", "Vertical", "Axis 3").</summary>
    /// <remarks>An input script's value for the name (<see cref="InputState.SetScriptedAxis"/>) counts as one more entry.</remarks>
    /// <exception cref="ArgumentException">No axis has that name.</exception>
    public static float GetAxis(string axisName)
    {
        UpdateAxes();
        float best = State.ScriptedAxis(axisName);
        foreach (var a in Lookup(axisName))
            if (Math.Abs(a.Value) > Math.Abs(best))
                best = a.Value;
        return best;
    }

    /// <summary>The named axis without smoothing: −1, 0 or 1 for keys, the dead-zoned value for pads.</summary>
    /// <exception cref="ArgumentException">No axis has that name.</exception>
    public static float GetAxisRaw(string axisName)
    {
        UpdateAxes();
        float best = State.ScriptedAxis(axisName);
        foreach (var a in Lookup(axisName))
            if (Math.Abs(a.RawValue) > Math.Abs(best))
                best = a.RawValue;
        return best;
    }

    /// <summary>True while a positive key of the named virtual button ("Submit", "Cancel") is held.</summary>
    /// <exception cref="ArgumentException">No axis or button has that name.</exception>
    public static bool GetButton(string buttonName)
    {
        if (State.ScriptedHeld(buttonName))
            return true;
        foreach (var a in Lookup(buttonName))
            if (State.IsHeld(a.PositiveButton) || State.IsHeld(a.AltPositiveButton))
                return true;
        return false;
    }

    /// <summary>True in the frame a positive key of the named virtual button went down.</summary>
    /// <exception cref="ArgumentException">No axis or button has that name.</exception>
    public static bool GetButtonDown(string buttonName)
    {
        if (State.ScriptedWentDown(buttonName))
            return true;
        foreach (var a in Lookup(buttonName))
            if (State.WentDown(a.PositiveButton) || State.WentDown(a.AltPositiveButton))
                return true;
        return false;
    }

    /// <summary>True in the frame a positive key of the named virtual button was released.</summary>
    /// <exception cref="ArgumentException">No axis or button has that name.</exception>
    public static bool GetButtonUp(string buttonName)
    {
        if (State.ScriptedWentUp(buttonName))
            return true;
        foreach (var a in Lookup(buttonName))
            if (State.WentUp(a.PositiveButton) || State.WentUp(a.AltPositiveButton))
                return true;
        return false;
    }

    /// <summary>True when an axis or virtual button named <paramref name="name"/> is set up.</summary>
    public static bool HasAxis(string name) => AxesByName.ContainsKey(name);

    /// <summary>Adds an entry; entries sharing a name combine (largest magnitude wins).</summary>
    public static void AddAxis(InputAxis axis)
    {
        ArgumentNullException.ThrowIfNull(axis);
        Axes.Add(axis);
        AxesByName[axis.Name] = AxesByName.TryGetValue(axis.Name, out var list) ? [.. list, axis] : [axis];
    }

    /// <summary>Replaces every axis and virtual button with the defaults (see docs/input.md).</summary>
    public static void ResetAxes()
    {
        Axes.Clear();
        AxesByName.Clear();
        foreach (var a in DefaultAxes.Create())
            AddAxis(a);
        axesFrame = -1;
    }

    /// <summary>Advances smoothing once per frame on unscaled time; further calls in the same frame do nothing.</summary>
    internal static void UpdateAxes()
    {
        if (axesFrame == Time.FrameCount)
            return;
        axesFrame = Time.FrameCount;
        float dt = Time.UnscaledDeltaTime;
        for (int i = 0; i < Axes.Count; i++)
            Step(Axes[i], dt);
    }

    internal static void ResetForRuntime()
    {
        State.Clear();
        ResetAxes();
    }

    private static void Step(InputAxis a, float dt)
    {
        float sign = a.Invert ? -1f : 1f;
        switch (a.Type)
        {
            case InputAxisType.KeyOrMouseButton:
            {
                float target = (State.IsHeld(a.PositiveButton) || State.IsHeld(a.AltPositiveButton) ? 1f : 0f)
                             - (State.IsHeld(a.NegativeButton) || State.IsHeld(a.AltNegativeButton) ? 1f : 0f);
                target *= sign;
                float v = a.Value;
                if (target != 0f)
                {
                    if (a.Snap && v != 0f && Math.Sign(v) != Math.Sign(target))
                        v = 0f;
                    v = Mathf.MoveTowards(v, target, a.Sensitivity * dt);
                }
                else
                {
                    v = Mathf.MoveTowards(v, 0f, a.Gravity * dt);
                }
                a.Value = Math.Abs(v) < a.Dead ? 0f : v;
                a.RawValue = target;
                break;
            }
            case InputAxisType.MouseMovement:
            {
                var d = State.MouseDelta;
                float raw = a.Axis switch { 0 => d.X, 1 => d.Y, 2 => State.ScrollDelta.Y, _ => 0f };
                a.RawValue = a.Value = raw * a.Sensitivity * sign;
                break;
            }
            case InputAxisType.JoystickAxis:
            {
                float raw = State.AnyPadAxis(a.Axis);
                float mag = Math.Abs(raw);
                float v = mag < a.Dead ? 0f : Math.Sign(raw) * (mag - a.Dead) / (1f - a.Dead);
                a.RawValue = a.Value = Math.Clamp(v * a.Sensitivity, -1f, 1f) * sign;
                break;
            }
        }
    }

    private static InputAxis[] Lookup(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return AxesByName.TryGetValue(name, out var list)
            ? list
            : throw new ArgumentException($"Input axis '{name}' is not set up.", nameof(name));
    }
}
