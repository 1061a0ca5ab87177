using System.Numerics;

namespace Kavel.Engine.Input;

/// <summary>The host input system: keys by key code, named axes and virtual buttons, pads, pointer, touches, motion.</summary>
/// <remarks>
/// Every answer comes from <see cref="State"/>, which the window's input device writes at the
/// start of each frame (tests write it directly, between frames). "Down" and "up" hold for
/// the one frame in which the change arrived, inside physics steps and frame updates alike.
/// Screen positions are pixels with the origin at the bottom-left corner, y up. A new runtime
/// starts with a cleared state. Queries allocate nothing.
/// </remarks>
public static partial class HostInput
{
    private static readonly Gyroscope GyroInstance = new();
    private static IReadOnlyList<string> joystickNames = Array.Empty<string>();
    private static int joystickNamesVersion = -1;

    /// <summary>The snapshot the backend (or a test) writes.</summary>
    public static InputState State { get; } = new();

    /// <summary>True while <paramref name="key"/> is held.</summary>
    public static bool GetKey(KeyCode key) => State.IsHeld(key);

    /// <summary>True in the frame <paramref name="key"/> went down.</summary>
    public static bool GetKeyDown(KeyCode key) => State.WentDown(key);

    /// <summary>True in the frame <paramref name="key"/> was released.</summary>
    public static bool GetKeyUp(KeyCode key) => State.WentUp(key);

    /// <summary>True while the key with the host name <paramref name="name"/> ("x", "escape", "joystick button 3") is held.</summary>
    /// <exception cref="ArgumentException">No key has that name.</exception>
    public static bool GetKey(string name) => State.IsHeld(KeyNames.Parse(name));

    /// <summary>True in the frame the key named <paramref name="name"/> went down.</summary>
    /// <exception cref="ArgumentException">No key has that name.</exception>
    public static bool GetKeyDown(string name) => State.WentDown(KeyNames.Parse(name));

    /// <summary>True in the frame the key named <paramref name="name"/> was released.</summary>
    /// <exception cref="ArgumentException">No key has that name.</exception>
    public static bool GetKeyUp(string name) => State.WentUp(KeyNames.Parse(name));

    /// <summary>True while any key, mouse button or pad button is held.</summary>
    public static bool AnyKey => State.AnyHeld;

    /// <summary>True in the frame any key, mouse button or pad button went down.</summary>
    public static bool AnyKeyDown => State.AnyWentDown;

    /// <summary>True in the frame a keyboard key (not a mouse or pad button) went down.</summary>
    public static bool AnyKeyboardKeyDown => State.AnyKeyboardKeyWentDown;

    /// <summary>True in the frame a button of any pad went down.</summary>
    public static bool AnyPadButtonDown => State.AnyPadButtonWentDown;

    /// <summary>True while mouse button <paramref name="button"/> (0 left, 1 right, 2 middle, 3–6 extra) is held.</summary>
    public static bool GetMouseButton(int button) => IsMouseButton(button) && State.IsHeld(KeyCode.Mouse0 + button);

    /// <summary>True in the frame mouse button <paramref name="button"/> went down.</summary>
    public static bool GetMouseButtonDown(int button) => IsMouseButton(button) && State.WentDown(KeyCode.Mouse0 + button);

    /// <summary>True in the frame mouse button <paramref name="button"/> was released.</summary>
    public static bool GetMouseButtonUp(int button) => IsMouseButton(button) && State.WentUp(KeyCode.Mouse0 + button);

    /// <summary>Pointer position in screen pixels (origin bottom-left, y up; z is 0).</summary>
    public static Vector3 MousePosition => new(State.MousePosition, 0f);

    /// <summary>Pointer movement in this frame, in pixels (y up).</summary>
    public static Vector2 MouseDelta => State.MouseDelta;

    /// <summary>Wheel movement in this frame (y: notches away from the user positive).</summary>
    public static Vector2 MouseScrollDelta => State.ScrollDelta;

    /// <summary>Characters typed in this frame ("" when none; backspace arrives as '\b').</summary>
    public static string InputString => State.TypedText;

    /// <summary>Number of touches readable in this frame, including those that ended in it.</summary>
    public static int TouchCount => State.TouchCount;

    /// <summary>The touch at <paramref name="index"/> (0 … <see cref="TouchCount"/> − 1) in this frame.</summary>
    /// <exception cref="ArgumentOutOfRangeException">No touch has that index.</exception>
    public static Touch GetTouch(int index) => State.TouchAt(index);

    /// <summary>The latest accelerometer reading in units of g, device frame; (0, 0, −1) lying flat.</summary>
    public static Vector3 Acceleration => State.Acceleration;

    /// <summary>Accelerometer readings delivered in this frame.</summary>
    public static int AccelerationEventCount => State.AccelerationEventCount;

    /// <summary>Reading <paramref name="index"/> of this frame.</summary>
    /// <exception cref="ArgumentOutOfRangeException">No reading has that index.</exception>
    public static AccelerationEvent GetAccelerationEvent(int index) => State.AccelerationEventAt(index);

    /// <summary>The device gyroscope (neutral on a desktop).</summary>
    public static Gyroscope Gyro => GyroInstance;

    /// <summary>The names of the connected pads by slot; a slot whose pad went away reads "".</summary>
    /// <remarks>The list is rebuilt only when a pad connects or goes, so polling it every frame is free.</remarks>
    public static IReadOnlyList<string> GetJoystickNames()
    {
        if (joystickNamesVersion != State.PadVersion)
        {
            int count = 0;
            for (int p = 0; p < InputState.MaxPads; p++)
                if (State.PadName(p) is not null)
                    count = p + 1;
            var names = new string[count];
            for (int p = 0; p < count; p++)
                names[p] = State.PadName(p) ?? "";
            joystickNames = Array.AsReadOnly(names);
            joystickNamesVersion = State.PadVersion;
        }
        return joystickNames;
    }

    /// <summary>Axis <paramref name="axis"/> (1-based) of pad <paramref name="pad"/> (0-based), −1…1, or 0 when absent.</summary>
    public static float GetJoystickAxis(int pad, int axis) => State.PadName(pad) is null ? 0f : State.PadAxis(pad, axis);

    private static bool IsMouseButton(int button) => button is >= 0 and <= 6;
}
