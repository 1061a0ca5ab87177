using System.Numerics;

namespace Kavel.Engine.Input;

/// <summary>The device snapshot that <see cref="HostInput"/> answers from: keys, pads, mouse, touches, motion.</summary>
/// <remarks>
/// Writers (the window's input device at the start of a frame, or a test between frames) set
/// what the devices report; every write takes effect for the next frame the runtime begins.
/// Changes are stamped with that frame's number, so "went down" and "went up" hold for
/// exactly one frame and nothing has to be copied between frames. Writes allocate nothing.
/// Screen positions are pixels with the origin at the bottom-left corner, y up.
/// </remarks>
public sealed partial class InputState
{
    /// <summary>Pads tracked at once.</summary>
    public const int MaxPads = 4;

    /// <summary>Axes per pad ("Axis 1" … "Axis 28").</summary>
    public const int PadAxisCount = 28;

    /// <summary>Buttons per pad (<c>JoystickButton0</c> … <c>JoystickButton19</c>).</summary>
    public const int PadButtonCount = 20;

    internal const int KeyCount = 512;

    /// <summary>Gravity read from a device lying flat, screen up, in units of g.</summary>
    public static readonly Vector3 NeutralGravity = new(0f, 0f, -1f);

    private const int Never = int.MinValue;

    private readonly bool[] held = new bool[KeyCount];
    private readonly int[] pressedFrame = new int[KeyCount];
    private readonly int[] releasedFrame = new int[KeyCount];
    private readonly string?[] padNames = new string?[MaxPads];
    private readonly float[] padAxes = new float[MaxPads * PadAxisCount];
    private int heldCount;
    private int lastPressFrame;
    private int lastKeyboardPressFrame;
    private int lastPadPressFrame;

    private Vector2 mousePosition;
    private Vector2 mouseDelta;
    private int mouseMotionFrame;
    private Vector2 scrollDelta;
    private int scrollFrame;

    private readonly char[] typed = new char[64];
    private int typedCount;
    private int typedFrame;
    private string typedText = "";
    private int typedTextFrame;

    private Vector3 acceleration;
    private readonly AccelerationEvent[] accelerationEvents = new AccelerationEvent[16];
    private int accelerationEventCount;
    private int accelerationFrame;

    /// <summary>An empty snapshot: nothing held, no pads, no touches, a device lying flat.</summary>
    public InputState()
    {
        Clear();
    }

    /// <summary>Changes whenever a pad connects, disconnects or is renamed.</summary>
    public int PadVersion { get; private set; }

    internal bool GyroscopeEnabled { get; set; }

    internal Vector3 GyroGravity { get; private set; }

    internal Vector3 GyroRotationRate { get; private set; }

    internal Vector3 GyroUserAcceleration { get; private set; }

    internal Quaternion GyroAttitude { get; private set; }

    // Writes target the frame the runtime begins next; reads answer the frame now running.
    private static int WriteFrame => Time.FrameCount + 1;

    private static int ReadFrame => Time.FrameCount;

    /// <summary>Sets whether a key, mouse button or pad button is held.</summary>
    /// <remarks>Codes outside the key-code range are ignored.</remarks>
    public void SetKey(KeyCode key, bool down)
    {
        int i = (int)key;
        if (i <= 0 || i >= KeyCount || held[i] == down)
            return;
        held[i] = down;
        if (down)
        {
            heldCount++;
            pressedFrame[i] = WriteFrame;
            lastPressFrame = WriteFrame;
            if (key < KeyCode.Mouse0)
                lastKeyboardPressFrame = WriteFrame;
            else if (key >= KeyCode.JoystickButton0)
                lastPadPressFrame = WriteFrame;
        }
        else
        {
            heldCount--;
            releasedFrame[i] = WriteFrame;
        }
    }

    /// <summary>Reports pad <paramref name="pad"/> (0-based) as connected under <paramref name="name"/>, or gone when null.</summary>
    /// <remarks>A pad that goes releases its buttons and centres its axes.</remarks>
    public void SetPad(int pad, string? name)
    {
        if ((uint)pad >= MaxPads || padNames[pad] == name)
            return;
        padNames[pad] = name;
        PadVersion++;
        if (name is null)
        {
            for (int b = 0; b < PadButtonCount; b++)
                SetPadButton(pad, b, false);
            Array.Clear(padAxes, pad * PadAxisCount, PadAxisCount);
        }
    }

    /// <summary>Sets a button of pad <paramref name="pad"/> (0-based); also drives the any-pad code <c>JoystickButtonN</c>.</summary>
    public void SetPadButton(int pad, int button, bool down)
    {
        if ((uint)pad >= MaxPads || (uint)button >= PadButtonCount)
            return;
        SetKey(PadButtonKey(pad, button), down);
        bool any = false;
        for (int p = 0; p < MaxPads; p++)
            any |= held[(int)PadButtonKey(p, button)];
        SetKey(KeyCode.JoystickButton0 + button, any);
    }

    /// <summary>Sets axis <paramref name="axis"/> (1-based, as in "Axis 1") of pad <paramref name="pad"/> to −1…1.</summary>
    public void SetPadAxis(int pad, int axis, float value)
    {
        if ((uint)pad >= MaxPads || axis < 1 || axis > PadAxisCount)
            return;
        padAxes[pad * PadAxisCount + axis - 1] = float.IsNaN(value) ? 0f : Math.Clamp(value, -1f, 1f);
    }

    /// <summary>Moves the pointer to <paramref name="position"/>; the movement adds to this frame's mouse delta.</summary>
    public void SetMousePosition(Vector2 position)
    {
        if (mouseMotionFrame != WriteFrame)
        {
            mouseMotionFrame = WriteFrame;
            mouseDelta = Vector2.Zero;
        }
        mouseDelta += position - mousePosition;
        mousePosition = position;
    }

    /// <summary>Adds wheel movement for the next frame (y: notches away from the user positive).</summary>
    public void AddMouseScroll(Vector2 delta)
    {
        if (scrollFrame != WriteFrame)
        {
            scrollFrame = WriteFrame;
            scrollDelta = Vector2.Zero;
        }
        scrollDelta += delta;
    }

    /// <summary>Adds a character typed for the next frame (text fields read them as <see cref="HostInput.InputString"/>).</summary>
    public void AddTypedChar(char c)
    {
        if (typedFrame != WriteFrame)
        {
            typedFrame = WriteFrame;
            typedCount = 0;
        }
        if (typedCount < typed.Length)
            typed[typedCount++] = c;
    }

    /// <summary>Reports an accelerometer reading (units of g) covering <paramref name="deltaTime"/> seconds.</summary>
    public void SetAcceleration(Vector3 value, float deltaTime)
    {
        acceleration = value;
        if (accelerationFrame != WriteFrame)
        {
            accelerationFrame = WriteFrame;
            accelerationEventCount = 0;
        }
        if (accelerationEventCount < accelerationEvents.Length)
            accelerationEvents[accelerationEventCount++] = new AccelerationEvent(value, deltaTime);
    }

    /// <summary>Sets what the gyroscope reports while it is enabled.</summary>
    public void SetGyroscope(Vector3 gravity, Vector3 rotationRate, Vector3 userAcceleration, Quaternion attitude)
    {
        GyroGravity = gravity;
        GyroRotationRate = rotationRate;
        GyroUserAcceleration = userAcceleration;
        GyroAttitude = attitude;
    }

    /// <summary>Releases every key and touch, disconnects pads and resets motion (focus lost, runtime reset).</summary>
    public void Clear()
    {
        Array.Clear(held);
        Array.Fill(pressedFrame, Never);
        Array.Fill(releasedFrame, Never);
        heldCount = 0;
        lastPressFrame = lastKeyboardPressFrame = lastPadPressFrame = Never;
        for (int p = 0; p < MaxPads; p++)
        {
            if (padNames[p] is not null)
                PadVersion++;
            padNames[p] = null;
        }
        Array.Clear(padAxes);
        mousePosition = mouseDelta = scrollDelta = Vector2.Zero;
        mouseMotionFrame = scrollFrame = accelerationFrame = typedFrame = typedTextFrame = Never;
        typedCount = 0;
        typedText = "";
        accelerationEventCount = 0;
        acceleration = NeutralGravity;
        GyroscopeEnabled = false;
        SetGyroscope(NeutralGravity, Vector3.Zero, Vector3.Zero, Quaternion.Identity);
        ClearTouches();
        ClearScripted();
    }

    internal static KeyCode PadButtonKey(int pad, int button) => KeyCode.Joystick1Button0 + pad * PadButtonCount + button;

    internal bool IsHeld(KeyCode key) => (uint)key < KeyCount && held[(int)key];

    internal bool WentDown(KeyCode key) => (uint)key < KeyCount && pressedFrame[(int)key] == ReadFrame;

    internal bool WentUp(KeyCode key) => (uint)key < KeyCount && releasedFrame[(int)key] == ReadFrame;

    internal bool AnyHeld => heldCount > 0;

    internal bool AnyWentDown => lastPressFrame == ReadFrame;

    internal bool AnyKeyboardKeyWentDown => lastKeyboardPressFrame == ReadFrame;

    internal bool AnyPadButtonWentDown => lastPadPressFrame == ReadFrame;

    internal string? PadName(int pad) => (uint)pad < MaxPads ? padNames[pad] : null;

    internal float PadAxis(int pad, int axis) =>
        (uint)pad < MaxPads && axis >= 1 && axis <= PadAxisCount ? padAxes[pad * PadAxisCount + axis - 1] : 0f;

    /// <summary>The axis value of largest magnitude over all connected pads.</summary>
    internal float AnyPadAxis(int axis)
    {
        float best = 0f;
        for (int p = 0; p < MaxPads; p++)
        {
            if (padNames[p] is null)
                continue;
            float v = PadAxis(p, axis);
            if (Math.Abs(v) > Math.Abs(best))
                best = v;
        }
        return best;
    }

    internal Vector2 MousePosition => mousePosition;

    internal Vector2 MouseDelta => mouseMotionFrame == ReadFrame ? mouseDelta : Vector2.Zero;

    internal Vector2 ScrollDelta => scrollFrame == ReadFrame ? scrollDelta : Vector2.Zero;

    internal string TypedText
    {
        get
        {
            if (typedFrame != ReadFrame)
                return "";
            // Built once per frame that had typing, so idle frames allocate nothing.
            if (typedTextFrame != ReadFrame)
            {
                typedText = new string(typed, 0, typedCount);
                typedTextFrame = ReadFrame;
            }
            return typedText;
        }
    }

    internal Vector3 Acceleration => acceleration;

    internal int AccelerationEventCount => accelerationFrame == ReadFrame ? accelerationEventCount : 0;

    internal AccelerationEvent AccelerationEventAt(int index) =>
        (uint)index < (uint)AccelerationEventCount
            ? accelerationEvents[index]
            : throw new ArgumentOutOfRangeException(nameof(index), index, "No acceleration event with that index in this frame.");
}
