using System.Runtime.CompilerServices;
using Kavel.Engine.Input;
using Raylib_cs;

// The key tables are checked by the engine tests without opening a window.
[assembly: InternalsVisibleTo("Kavel.Engine.Tests")]

namespace Kavel.Engine.Raylib;

/// <summary>Raylib's keyboard keys and pad controls mapped to our key codes and pad layout.</summary>
/// <remarks>
/// Pads follow one layout whatever their make (raylib normalises them): buttons 0 A, 1 B, 2 X,
/// 3 Y, 4 left bumper, 5 right bumper, 6 back, 7 start, 8 left stick, 9 right stick, 10 guide,
/// 11–14 d-pad up, right, down, left, 15 left trigger, 16 right trigger; axes 1 left stick x,
/// 2 left stick y, 3 right stick x, 4 right stick y (right and up positive), 5 left trigger,
/// 6 right trigger (0 released … 1 pulled), 7 d-pad x, 8 d-pad y.
/// </remarks>
internal static class RaylibInputKeyMap
{
    public static readonly (KeyboardKey Raylib, KeyCode Key)[] Keys = BuildKeys();

    public static readonly GamepadButton[] PadButtons =
    {
        GamepadButton.RightFaceDown, GamepadButton.RightFaceRight, GamepadButton.RightFaceLeft, GamepadButton.RightFaceUp,
        GamepadButton.LeftTrigger1, GamepadButton.RightTrigger1, GamepadButton.MiddleLeft, GamepadButton.MiddleRight,
        GamepadButton.LeftThumb, GamepadButton.RightThumb, GamepadButton.Middle,
        GamepadButton.LeftFaceUp, GamepadButton.LeftFaceRight, GamepadButton.LeftFaceDown, GamepadButton.LeftFaceLeft,
        GamepadButton.LeftTrigger2, GamepadButton.RightTrigger2,
    };

    private static (KeyboardKey, KeyCode)[] BuildKeys()
    {
        var list = new List<(KeyboardKey, KeyCode)>
        {
            ((KeyboardKey)32, KeyCode.Space), ((KeyboardKey)39, KeyCode.Quote), ((KeyboardKey)44, KeyCode.Comma),
            ((KeyboardKey)45, KeyCode.Minus), ((KeyboardKey)46, KeyCode.Period), ((KeyboardKey)47, KeyCode.Slash),
            ((KeyboardKey)59, KeyCode.Semicolon), ((KeyboardKey)61, KeyCode.Equals), ((KeyboardKey)91, KeyCode.LeftBracket),
            ((KeyboardKey)92, KeyCode.Backslash), ((KeyboardKey)93, KeyCode.RightBracket), ((KeyboardKey)96, KeyCode.BackQuote),
            ((KeyboardKey)256, KeyCode.Escape), ((KeyboardKey)257, KeyCode.Return), ((KeyboardKey)258, KeyCode.Tab),
            ((KeyboardKey)259, KeyCode.Backspace), ((KeyboardKey)260, KeyCode.Insert), ((KeyboardKey)261, KeyCode.Delete),
            ((KeyboardKey)262, KeyCode.RightArrow), ((KeyboardKey)263, KeyCode.LeftArrow), ((KeyboardKey)264, KeyCode.DownArrow),
            ((KeyboardKey)265, KeyCode.UpArrow), ((KeyboardKey)266, KeyCode.PageUp), ((KeyboardKey)267, KeyCode.PageDown),
            ((KeyboardKey)268, KeyCode.Home), ((KeyboardKey)269, KeyCode.End), ((KeyboardKey)280, KeyCode.CapsLock),
            ((KeyboardKey)281, KeyCode.ScrollLock), ((KeyboardKey)282, KeyCode.Numlock), ((KeyboardKey)283, KeyCode.Print),
            ((KeyboardKey)284, KeyCode.Pause),
            ((KeyboardKey)330, KeyCode.KeypadPeriod), ((KeyboardKey)331, KeyCode.KeypadDivide), ((KeyboardKey)332, KeyCode.KeypadMultiply),
            ((KeyboardKey)333, KeyCode.KeypadMinus), ((KeyboardKey)334, KeyCode.KeypadPlus), ((KeyboardKey)335, KeyCode.KeypadEnter),
            ((KeyboardKey)336, KeyCode.KeypadEquals),
            ((KeyboardKey)340, KeyCode.LeftShift), ((KeyboardKey)341, KeyCode.LeftControl), ((KeyboardKey)342, KeyCode.LeftAlt),
            ((KeyboardKey)343, KeyCode.LeftCommand), ((KeyboardKey)344, KeyCode.RightShift), ((KeyboardKey)345, KeyCode.RightControl),
            ((KeyboardKey)346, KeyCode.RightAlt), ((KeyboardKey)347, KeyCode.RightCommand), ((KeyboardKey)348, KeyCode.Menu),
        };
        for (int d = 0; d <= 9; d++)
        {
            list.Add(((KeyboardKey)(48 + d), KeyCode.Alpha0 + d));
            list.Add(((KeyboardKey)(320 + d), KeyCode.Keypad0 + d));
        }
        for (int c = 0; c < 26; c++)
            list.Add(((KeyboardKey)(65 + c), KeyCode.A + c));
        for (int f = 0; f < 12; f++)
            list.Add(((KeyboardKey)(290 + f), KeyCode.F1 + f));
        return list.ToArray();
    }
}
