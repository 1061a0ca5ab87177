/*
 * Guards the tables that tie Raylib's keyboard keys and gamepad buttons to engine codes, checking
 * that neither repeats an entry, that the keys listed here are present, and that the pad order
 * starts as expected.
 */
using Kavel.Engine.Input;
using Kavel.Engine.Raylib;

namespace Kavel.Engine.Tests.Input;

public sealed class RaylibInputKeyMapTests
{
    [Fact]
    public void EveryKeyboardKey_MapsToOneDistinctKeyCode()
    {
        var keys = RaylibInputKeyMap.Keys;
        // Comparing the distinct count with the length on both sides proves a one-to-one table: no
        // Raylib key is listed twice, and no two keys share a KeyCode.
        Assert.Equal(keys.Length, keys.Select(k => k.Raylib).Distinct().Count());
        Assert.Equal(keys.Length, keys.Select(k => k.Key).Distinct().Count());
        // Codes from Mouse0 upwards are refused, so a mouse button cannot slip into the keyboard
        // table.
        Assert.All(keys, k => Assert.True(Enum.IsDefined(k.Key) && k.Key < KeyCode.Mouse0, k.Key.ToString()));
    }

    [Theory]
    [InlineData(KeyCode.LeftArrow)]
    [InlineData(KeyCode.RightArrow)]
    [InlineData(KeyCode.UpArrow)]
    [InlineData(KeyCode.DownArrow)]
    [InlineData(KeyCode.LeftShift)]
    [InlineData(KeyCode.Space)]
    [InlineData(KeyCode.Escape)]
    [InlineData(KeyCode.Return)]
    [InlineData(KeyCode.KeypadEnter)]
    [InlineData(KeyCode.F1)]
    [InlineData(KeyCode.F12)]
    [InlineData(KeyCode.A)]
    [InlineData(KeyCode.Z)]
    [InlineData(KeyCode.Alpha0)]
    [InlineData(KeyCode.Keypad9)]
    public void KeysTheGameBindsByDefault_AreReadFromTheKeyboard(KeyCode key) =>
        Assert.Contains(RaylibInputKeyMap.Keys, k => k.Key == key);

    [Fact]
    public void PadButtons_FitTheButtonCodes_WithoutRepeats()
    {
        var buttons = RaylibInputKeyMap.PadButtons;
        Assert.True(buttons.Length <= InputState.PadButtonCount);
        Assert.Equal(buttons.Length, buttons.Distinct().Count());
        // A button's index is its position in the engine's numbering, so reordering the table
        // would change what existing bindings mean. Slots 0 and 7 pin that order.
        Assert.Equal(Raylib_cs.GamepadButton.RightFaceDown, buttons[0]);
        Assert.Equal(Raylib_cs.GamepadButton.MiddleRight, buttons[7]);
    }
}
