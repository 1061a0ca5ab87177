using System.Numerics;
using Kavel.Engine.Input;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Kavel.Engine.Raylib;

/// <summary>Writes the window's keyboard, mouse, pads and touches into <see cref="HostInput.State"/> each frame.</summary>
/// <remarks>
/// Positions are turned to the host convention: drawable pixels as <c>Screen</c> reports them,
/// origin bottom-left, y up. While the window is out of focus every key reads released, so
/// nothing sticks down after Alt+Tab. Pad names are read once when a pad connects; a frame's
/// polling allocates nothing. A key pressed and let go again between two polls (a quick tap on a
/// slow frame) is missing from raylib's held state but still in its queue of pressed keys: it is
/// reported as pressed and released in the same frame, so it still counts as a press.
/// </remarks>
public sealed class RaylibInputDevice : IWindowDevice
{
    private const int MaxTouchPoints = InputState.MaxTouches;

    private readonly InputState state;
    private readonly bool[] padPresent = new bool[InputState.MaxPads];
    private readonly int[] touchIds = new int[MaxTouchPoints];
    private readonly Dictionary<int, KeyCode> keyByRaylib = BuildKeyLookup();
    private bool focused = true;
    private bool cursorShown = true;

    /// <summary>A device writing into <see cref="HostInput.State"/>.</summary>
    public RaylibInputDevice()
        : this(HostInput.State)
    {
    }

    internal RaylibInputDevice(InputState state) => this.state = state;

    public void Start()
    {
    }

    public void BeginFrame()
    {
        bool nowFocused = Rl.IsWindowFocused();
        if (!nowFocused)
        {
            if (focused)
                ReleaseAll();
            focused = false;
            return;
        }
        focused = true;
        if (Cursor.visible != cursorShown)
        {
            cursorShown = Cursor.visible;
            if (cursorShown)
                Rl.ShowCursor();
            else
                Rl.HideCursor();
        }
        PollKeys();
        PollMouse();
        PollPads();
        PollTouches();
    }

    public void EndFrame()
    {
    }

    public void Stop() => ReleaseAll();

    private static Dictionary<int, KeyCode> BuildKeyLookup()
    {
        var map = new Dictionary<int, KeyCode>();
        foreach (var (raylib, key) in RaylibInputKeyMap.Keys)
            map.TryAdd((int)raylib, key);
        return map;
    }

    private void PollKeys()
    {
        // Keys pressed since the last poll, in order; one already let go is a tap shorter than the frame.
        for (int k = Rl.GetKeyPressed(); k != 0; k = Rl.GetKeyPressed())
        {
            if (keyByRaylib.TryGetValue(k, out var code) && !Rl.IsKeyDown((KeyboardKey)k))
                TapKey(code);
        }
        var keys = RaylibInputKeyMap.Keys;
        for (int i = 0; i < keys.Length; i++)
            state.SetKey(keys[i].Key, Rl.IsKeyDown(keys[i].Raylib));
        for (int c = Rl.GetCharPressed(); c != 0; c = Rl.GetCharPressed())
        {
            if (c <= char.MaxValue)
                state.AddTypedChar((char)c);
        }
        // Text fields expect backspace and return among the typed characters.
        if (Rl.IsKeyPressed(KeyboardKey.Backspace) || Rl.IsKeyPressedRepeat(KeyboardKey.Backspace))
            state.AddTypedChar('\b');
        if (Rl.IsKeyPressed(KeyboardKey.Enter))
            state.AddTypedChar('\n');
    }

    private void TapKey(KeyCode key)
    {
        state.SetKey(key, true);
        state.SetKey(key, false);
    }

    private void PollMouse()
    {
        for (int b = 0; b <= 6; b++)
            state.SetKey(KeyCode.Mouse0 + b, Rl.IsMouseButtonDown((MouseButton)b));
        state.SetMousePosition(ToScreen(Rl.GetMousePosition()));
        var wheel = Rl.GetMouseWheelMoveV();
        if (wheel != Vector2.Zero)
            state.AddMouseScroll(wheel);
    }

    private void PollPads()
    {
        var buttons = RaylibInputKeyMap.PadButtons;
        for (int pad = 0; pad < InputState.MaxPads; pad++)
        {
            bool available = Rl.IsGamepadAvailable(pad);
            if (available != padPresent[pad])
            {
                padPresent[pad] = available;
                state.SetPad(pad, available ? PadName(pad) : null);
            }
            if (!available)
                continue;
            for (int b = 0; b < buttons.Length; b++)
                state.SetPadButton(pad, b, Rl.IsGamepadButtonDown(pad, buttons[b]));
            state.SetPadAxis(pad, 1, Rl.GetGamepadAxisMovement(pad, GamepadAxis.LeftX));
            state.SetPadAxis(pad, 2, -Rl.GetGamepadAxisMovement(pad, GamepadAxis.LeftY));
            state.SetPadAxis(pad, 3, Rl.GetGamepadAxisMovement(pad, GamepadAxis.RightX));
            state.SetPadAxis(pad, 4, -Rl.GetGamepadAxisMovement(pad, GamepadAxis.RightY));
            state.SetPadAxis(pad, 5, TriggerValue(Rl.GetGamepadAxisMovement(pad, GamepadAxis.LeftTrigger)));
            state.SetPadAxis(pad, 6, TriggerValue(Rl.GetGamepadAxisMovement(pad, GamepadAxis.RightTrigger)));
            state.SetPadAxis(pad, 7, DpadValue(pad, GamepadButton.LeftFaceLeft, GamepadButton.LeftFaceRight));
            state.SetPadAxis(pad, 8, DpadValue(pad, GamepadButton.LeftFaceDown, GamepadButton.LeftFaceUp));
        }
    }

    private void PollTouches()
    {
        int count = Math.Min(Rl.GetTouchPointCount(), MaxTouchPoints);
        for (int i = 0; i < count; i++)
        {
            touchIds[i] = Rl.GetTouchPointId(i);
            state.SetTouch(touchIds[i], ToScreen(Rl.GetTouchPosition(i)));
        }
        state.ReleaseTouchesExcept(touchIds.AsSpan(0, count));
    }

    private void ReleaseAll()
    {
        foreach (var (_, key) in RaylibInputKeyMap.Keys)
            state.SetKey(key, false);
        for (int b = 0; b <= 6; b++)
            state.SetKey(KeyCode.Mouse0 + b, false);
        for (int pad = 0; pad < InputState.MaxPads; pad++)
            for (int b = 0; b < InputState.PadButtonCount; b++)
                state.SetPadButton(pad, b, false);
        state.ReleaseTouchesExcept(ReadOnlySpan<int>.Empty);
    }

    // Raylib reports the pointer in window units from the top-left; the host wants drawable
    // pixels (what Screen reports, larger on high-DPI displays) from the bottom-left.
    private static Vector2 ToScreen(Vector2 p)
    {
        int w = Rl.GetScreenWidth(), h = Rl.GetScreenHeight();
        float sx = w > 0 ? (float)Rl.GetRenderWidth() / w : 1f;
        float sy = h > 0 ? (float)Rl.GetRenderHeight() / h : 1f;
        return new Vector2(p.X * sx, Rl.GetRenderHeight() - p.Y * sy);
    }

    private static unsafe string PadName(int pad)
    {
        string? name = System.Runtime.InteropServices.Marshal.PtrToStringUTF8((nint)Rl.GetGamepadName(pad));
        return string.IsNullOrEmpty(name) ? "Gamepad " + (pad + 1) : name;
    }

    // Raylib reports triggers from −1 (released) to 1 (pulled).
    private static float TriggerValue(float raw) => Math.Clamp((raw + 1f) * 0.5f, 0f, 1f);

    private static float DpadValue(int pad, GamepadButton negative, GamepadButton positive) =>
        (Rl.IsGamepadButtonDown(pad, positive) ? 1f : 0f) - (Rl.IsGamepadButtonDown(pad, negative) ? 1f : 0f);
}
