using Kavel.Engine;
using Kavel.Engine.Input;
using Kavel.Game.Prefs;

namespace Kavel.Game.Input;

/// <summary>Keeps the active mapping on the device used last: the keyboard, or the connected pad.</summary>
/// <remarks>
/// Polled once a frame by the control map's queries (further calls in the frame do nothing). A pad
/// that connects takes over at once, so a process started with a pad plugged in rides on it; a
/// button or a stick or trigger past half way hands control to the pad, a key to the keyboard; when
/// the pad in use goes, the keyboard takes over. Only the first connected pad is followed.
/// A frame's poll allocates nothing.
/// </remarks>
public static class InputDevices
{
    /// <summary>A pad axis past this counts as the pad being used.</summary>
    public const float AxisActivity = 0.5f;

    // Sticks, triggers and the direction pad ("Axis 1" … "Axis 8", docs/input.md).
    private const int WatchedAxes = 8;

    private static int padVersion = -1;
    private static int polledFrame = -1;
    private static int padSlot = -1;

    /// <summary>The name of the pad followed, or "" when none is connected.</summary>
    public static string ConnectedPad { get; private set; } = "";

    /// <summary>Looks at what the devices did this frame and switches the active mapping when another device was used.</summary>
    public static void Poll()
    {
        if (polledFrame == Time.FrameCount)
            return;
        polledFrame = Time.FrameCount;
        if (HostInput.State.PadVersion != padVersion)
        {
            padVersion = HostInput.State.PadVersion;
            PadsChanged();
        }
        if (InputMapping.activeMapping is null)
            return;
        if (InputMapping.usingKeyboard)
        {
            if (padSlot >= 0 && PadUsed())
                UsePad();
        }
        else if (HostInput.AnyKeyboardKeyDown)
        {
            UseKeyboard();
        }
    }

    /// <summary>Forgets the followed pad (a new runtime or test).</summary>
    public static void Reset()
    {
        padVersion = -1;
        polledFrame = -1;
        padSlot = -1;
        ConnectedPad = "";
    }

    private static void PadsChanged()
    {
        var names = HostInput.GetJoystickNames();
        int slot = -1;
        for (int i = 0; i < names.Count; i++)
        {
            if (names[i].Length > 0)
            {
                slot = i;
                break;
            }
        }
        string name = slot >= 0 ? names[slot] : "";
        padSlot = slot;
        if (name == ConnectedPad)
            return;
        ConnectedPad = name;
        PlayerPrefsManager.GamepadID = name;
        if (name.Length > 0)
        {
            Log.Debug("InputDevices :: " + name + " connected");
            UsePad();
        }
        else
        {
            Log.Debug("InputDevices :: pad disconnected");
            if (!InputMapping.usingKeyboard)
                UseKeyboard();
        }
    }

    private static bool PadUsed()
    {
        if (HostInput.AnyPadButtonDown)
            return true;
        for (int axis = 1; axis <= WatchedAxes; axis++)
            if (MathF.Abs(HostInput.GetJoystickAxis(padSlot, axis)) > AxisActivity)
                return true;
        return false;
    }

    private static void UsePad()
    {
        if (PlayerPrefsManager.GamepadMapping is { } pad)
            InputMapping.Activate(pad);
    }

    private static void UseKeyboard() => InputMapping.Activate(PlayerPrefsManager.KeyboardMapping);
}
