namespace Kavel.Engine.Input;

/// <summary>The host input system: keys by key code, named axes and virtual buttons, pads, pointer.</summary>
/// <remarks>
/// Values are a snapshot taken by the backend at the start of each frame; "down" and "up"
/// mean the key changed since the previous frame's snapshot. The headless backend reports no
/// keys unless a test sets them through <see cref="State"/>.
/// </remarks>
public static partial class HostInput
{
    /// <summary>The snapshot the backend (or a test) writes.</summary>
    public static InputState State { get; } = new();

    /// <summary>True while <paramref name="key"/> is held.</summary>
    public static bool GetKey(KeyCode key) => State.IsDown(key);

    /// <summary>True in the frame <paramref name="key"/> went down.</summary>
    public static bool GetKeyDown(KeyCode key) => State.IsDown(key) && !State.WasDown(key);

    /// <summary>True in the frame <paramref name="key"/> was released.</summary>
    public static bool GetKeyUp(KeyCode key) => !State.IsDown(key) && State.WasDown(key);
}
