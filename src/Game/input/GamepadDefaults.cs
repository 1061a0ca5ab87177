using System.Numerics;
using Kavel.Engine.Input;

namespace Kavel.Game.Input;

/// <summary>The default gamepad column of the action table, read from the first connected pad.</summary>
/// <remarks>
/// Pads arrive in one layout: buttons 0 A, 1 B, 2 X, 3 Y, 5 right bumper, 7 Start, 15/16 the
/// left/right triggers; axes 1/2 the left stick, 3/4 the right stick (y up). Per-controller
/// layouts replace this once they are loaded.
/// </remarks>
public static class GamepadDefaults
{
    // Worn sticks rest a little off centre; below this the lean reads 0.
    public const float StickDeadZone = 0.15f;

    public static bool PadConnected
    {
        get
        {
            var names = HostInput.GetJoystickNames();
            for (int i = 0; i < names.Count; i++)
                if (names[i].Length > 0)
                    return true;
            return false;
        }
    }

    public static bool GetButton(InputAction action) => ButtonFor(action) is KeyCode k && HostInput.GetKey(k);

    public static bool GetButtonDown(InputAction action) => ButtonFor(action) is KeyCode k && HostInput.GetKeyDown(k);

    public static bool GetButtonUp(InputAction action) => ButtonFor(action) is KeyCode k && HostInput.GetKeyUp(k);

    public static Vector2 GetAxis(InputAction action)
    {
        int pad = FirstPad();
        if (pad < 0)
            return Vector2.Zero;
        return action switch
        {
            InputAction.Rotate => new Vector2(Dead(HostInput.GetJoystickAxis(pad, 1)), 0f),
            InputAction.Tricks => new Vector2(HostInput.GetJoystickAxis(pad, 3), HostInput.GetJoystickAxis(pad, 4)),
            InputAction.mNav => new Vector2(Dead(HostInput.GetJoystickAxis(pad, 1)), Dead(HostInput.GetJoystickAxis(pad, 2))),
            _ => Vector2.Zero,
        };
    }

    /// <summary>The pad button serving a button action, or null.</summary>
    public static KeyCode? ButtonFor(InputAction action) => action switch
    {
        InputAction.Pump or InputAction.mSubmit => KeyCode.JoystickButton0,
        InputAction.mCancel => KeyCode.JoystickButton1,
        InputAction.Shuffle => KeyCode.JoystickButton2,
        InputAction.Reset => KeyCode.JoystickButton3,
        InputAction.Spin => KeyCode.JoystickButton5,
        InputAction.Pause => KeyCode.JoystickButton7,
        InputAction.Brake => KeyCode.JoystickButton15,
        InputAction.Pedal => KeyCode.JoystickButton16,
        _ => null,
    };

    /// <summary>The display name of the pad control serving <paramref name="action"/>, or null.</summary>
    public static string? NameFor(InputAction action) => action switch
    {
        InputAction.Pump or InputAction.mSubmit => "A",
        InputAction.mCancel => "B",
        InputAction.Shuffle => "X",
        InputAction.Reset => "Y",
        InputAction.Spin => "RB",
        InputAction.Pause => "Start",
        InputAction.Brake => "LT",
        InputAction.Pedal => "RT",
        InputAction.Rotate or InputAction.mNav => "Left Stick",
        InputAction.Tricks => "Right Stick",
        _ => null,
    };

    private static int FirstPad()
    {
        var names = HostInput.GetJoystickNames();
        for (int i = 0; i < names.Count; i++)
            if (names[i].Length > 0)
                return i;
        return -1;
    }

    private static float Dead(float v) => MathF.Abs(v) < StickDeadZone ? 0f : v;
}
