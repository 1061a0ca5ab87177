namespace Kavel.Engine.Input;

public sealed partial class InputState
{
    private readonly Dictionary<string, ScriptedInput> scripted = new(StringComparer.Ordinal);

    /// <summary>Sets a named axis ("Horizontal", "Vertical") as an input script moves it, −1…1; it combines with the devices' entries.</summary>
    /// <remarks>Writes for a name allocate only the first time; like every write, it takes effect for the next frame.</remarks>
    public void SetScriptedAxis(string name, float value)
    {
        ArgumentNullException.ThrowIfNull(name);
        Scripted(name).Value = float.IsNaN(value) ? 0f : Math.Clamp(value, -1f, 1f);
    }

    /// <summary>Holds or releases a named virtual button ("Submit", "Cancel") as an input script presses it.</summary>
    public void SetScriptedButton(string name, bool held)
    {
        ArgumentNullException.ThrowIfNull(name);
        var s = Scripted(name);
        if (s.Held == held)
            return;
        s.Held = held;
        if (held)
            s.PressedFrame = WriteFrame;
        else
            s.ReleasedFrame = WriteFrame;
    }

    internal float ScriptedAxis(string name) => scripted.TryGetValue(name, out var s) ? s.Value : 0f;

    internal bool ScriptedHeld(string name) => scripted.TryGetValue(name, out var s) && s.Held;

    internal bool ScriptedWentDown(string name) => scripted.TryGetValue(name, out var s) && s.PressedFrame == ReadFrame;

    internal bool ScriptedWentUp(string name) => scripted.TryGetValue(name, out var s) && s.ReleasedFrame == ReadFrame;

    private void ClearScripted()
    {
        foreach (var s in scripted.Values)
        {
            s.Value = 0f;
            s.Held = false;
            s.PressedFrame = s.ReleasedFrame = Never;
        }
    }

    private ScriptedInput Scripted(string name)
    {
        if (!scripted.TryGetValue(name, out var s))
            scripted[name] = s = new ScriptedInput();
        return s;
    }

    private sealed class ScriptedInput
    {
        public float Value;
        public bool Held;
        public int PressedFrame = Never;
        public int ReleasedFrame = Never;
    }
}
