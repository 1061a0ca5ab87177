/*
 * Checks how a reported gamepad name is turned into a layout, how that layout yields a default
 * mapping and display names, and how control passes between keyboard and pad. Every test opens a
 * GameHarness first, because the selection lives in static members of InputMapping and
 * PlayerPrefsManager, and device state in HostInput.State. The live-input tests share one path:
 * change the device state, step the harness, query an InputMapping object, then check the answer
 * or the static members. The layout tests skip the stepping and call FindControllerMap or
 * DefaultGamepad directly.
 */
using System.Numerics;
using Kavel.Engine;
using Kavel.Engine.Input;
using Kavel.Engine.Scenes;
using Kavel.Game.Input;
using Kavel.Game.Prefs;

namespace Kavel.Game.Tests.Input;

public sealed class ControllerMapTests
{
    /// <summary>
    /// A layout is chosen when its identifier occurs inside the reported name, so "Xbox One
    /// Controller" selects "Xbox One". FindControllerMap leaves its choice in the static
    /// controllerMap, and the second value of a row is the DeviceID expected there. Names that hold
    /// several identifiers fix the order in which layouts are tried.
    /// </summary>
    [Theory]
    [InlineData("Microsoft X-Box 360 pad", "Microsoft X-Box 360 pad")]
    [InlineData("Xbox 360 Controller", "Xbox 360")]
    [InlineData("Microsoft X-Box One S pad", "X-Box One")]
    [InlineData("Xbox One Controller", "Xbox One")]
    [InlineData("Microsoft Xbox Series S|X Controller", "Xbox Series")]
    // Holds "Wireless Controller" too: the Xbox layout comes first in load order.
    [InlineData("Xbox Wireless Controller", "Xbox Wireless Controller")]
    // Holds "DualSense" and "Wireless Controller": the first identifier in load order wins.
    [InlineData("Sony Interactive Entertainment DualSense Wireless Controller", "DualSense")]
    [InlineData("PS5 Controller", "PS5")]
    [InlineData("PS4 Controller", "PS4")]
    [InlineData("Sony Interactive Entertainment Wireless Controller", "Wireless Controller")]
    [InlineData("Nintendo Switch Pro Controller", "Pro Controller")]
    [InlineData("PG-9067", "PG-9067")]
    // Unmatched: "PG-" names fall back to the PG layout, every other name to the X-Box 360 pad.
    [InlineData("PG-9118 Bluetooth Gamepad", "PG-9067")]
    [InlineData("Generic USB Joystick", "Microsoft X-Box 360 pad")]
    // The test is case-sensitive.
    [InlineData("pg-9067", "Microsoft X-Box 360 pad")]
    [InlineData("xbox one controller", "Microsoft X-Box 360 pad")]
    public void ReportedPadName_SelectsItsLayout(string reported, string layout)
    {
        using var harness = new GameHarness();
        InputMapping.FindControllerMap(reported);
        Assert.Equal(layout, InputMapping.controllerMap?.DeviceID);
    }

    /// <summary>
    /// Builds a resource directory that holds the PS4 layout alone, so neither fall-back layout,
    /// the X-Box 360 pad or PG-9067, can be found. With no match and no fall-back, DefaultGamepad
    /// gives null and FindControllerMap leaves the earlier choice in place.
    /// </summary>
    [Fact]
    public void WithoutAFallBackLayout_AnUnmatchedPadKeepsTheSelection_AndNoDefaultMappingIsMade()
    {
        using var harness = new GameHarness();
        string root = Path.Combine(harness.DataDir, "res");
        Directory.CreateDirectory(Path.Combine(root, "InputMapping", "Android"));
        File.Copy(Path.Combine(Resources.Root, "InputMapping", "Android", "22_PS4.asset.json"),
            Path.Combine(root, "InputMapping", "Android", "PS4.asset.json"));
        // Resources.Root is static, so the old value is kept and put back in the finally block; a
        // failed assertion would otherwise leave later tests reading from this harness's
        // directory.
        string before = Resources.Root;
        Resources.Root = root;
        try
        {
            InputMapping.LoadControllerData();
            Assert.Null(InputMapping.DefaultGamepad("Generic USB Joystick"));
            InputMapping.FindControllerMap("PS4 Controller");
            InputMapping.FindControllerMap("Generic USB Joystick");
            Assert.Equal("PS4", InputMapping.controllerMap?.DeviceID);
        }
        finally
        {
            Resources.Root = before;
        }
    }

    [Fact]
    public void DefaultGamepad_TakesEachSlotFromTheLayout()
    {
        using var harness = new GameHarness();
        var m = InputMapping.DefaultGamepad("Microsoft X-Box 360 pad")!;
        Assert.Equal("Microsoft X-Box 360 pad", m.DeviceID);
        (bool axis, bool negative, string name, KeyCode key)[] expected =
        [
            (true, false, "Axis 1", KeyCode.None),   // rotateForwards: left stick right
            (true, true, "Axis 1", KeyCode.None),    // rotateBackwards: left stick left
            (true, false, "Axis 4", KeyCode.None),   // trickAxisUp: right stick up
            (true, true, "Axis 4", KeyCode.None),
            (true, true, "Axis 3", KeyCode.None),
            (true, false, "Axis 3", KeyCode.None),
            (true, false, "Axis 6", KeyCode.None),   // pedal: right trigger
            (true, false, "Axis 5", KeyCode.None),   // brake: left trigger
            (false, false, "", KeyCode.JoystickButton0), // pump: A
            (false, false, "", KeyCode.JoystickButton5), // spin: right bumper
            (false, false, "", KeyCode.JoystickButton2), // shuffle: X
            (false, false, "", KeyCode.JoystickButton3), // reset: Y
            (false, false, "", KeyCode.JoystickButton7), // pause: Start
        ];
        for (int i = 0; i < CustomMapping.BindingCount; i++)
        {
            var b = m.GetInputData(i);
            Assert.Equal(expected[i], (b.isAxis, b.readNegativeValue, b.axisName, (KeyCode)b._key));
            Assert.Equal(0f, b.gravity);
            Assert.Equal(0f, b.sensitivity);
        }
    }

    [Fact]
    public void Names_BothHalvesOfAnAxisAlike_AnUnmatchedKeyByItsKeyCodeName_AndNoIconForIt()
    {
        using var harness = new GameHarness();
        InputMapping.FindControllerMap("Microsoft X-Box 360 pad");
        var layout = InputMapping.controllerMap!;
        // The two bindings are opposite halves of one axis: they differ only in readNegativeValue,
        // and the name, the icon and the stick match must all ignore that flag.
        var up = new InputBinding { isAxis = true, axisName = "Axis 2" };
        var down = new InputBinding { isAxis = true, readNegativeValue = true, axisName = "Axis 2" };
        Assert.Equal("Left Stick", layout.GetName(up));
        Assert.Equal(layout.GetName(up), layout.GetName(down));
        Assert.Same(layout.GetIcon(up), layout.GetIcon(down));
        Assert.True(layout.StickMatch(down, layout.lStick));
        Assert.False(layout.StickMatch(down, layout.rStick));

        var unmatched = new InputBinding { _key = (int)KeyCode.JoystickButton19 };
        Assert.Equal("JoystickButton19", layout.GetName(unmatched));
        Assert.Null(layout.GetIcon(unmatched));
        // An axis that matches no control also falls back to the name of _key, even though isAxis
        // is set.
        Assert.Equal("JoystickButton19", layout.GetName(new InputBinding { isAxis = true, axisName = "Axis 20", _key = (int)KeyCode.JoystickButton19 }));
    }

    /// <summary>
    /// Goes from a reported name to a default mapping, then to the name of the control bound to an
    /// action. The selected layout supplies the name, so Pedal reads "RT" on the X-Box pad and "R2"
    /// on the PS5 pad.
    /// </summary>
    [Theory]
    [InlineData("Microsoft X-Box 360 pad", InputAction.Rotate, "Left Stick")]
    [InlineData("Microsoft X-Box 360 pad", InputAction.Tricks, "Right Stick")]
    [InlineData("Microsoft X-Box 360 pad", InputAction.Pedal, "RT")]
    [InlineData("Microsoft X-Box 360 pad", InputAction.Brake, "LT")]
    [InlineData("Microsoft X-Box 360 pad", InputAction.Shuffle, "X")]
    [InlineData("Microsoft X-Box 360 pad", InputAction.mNav, null)]
    [InlineData("PS5 Controller", InputAction.Pump, "Cross")]
    [InlineData("PS5 Controller", InputAction.Pedal, "R2")]
    [InlineData("Nintendo Switch Pro Controller", InputAction.Pump, "B")]
    [InlineData("Nintendo Switch Pro Controller", InputAction.Pause, "+")]
    public void PadMapping_NamesAndPicturesTheBoundControl(string pad, InputAction action, string? name)
    {
        using var harness = new GameHarness();
        var map = new InputMapping();
        map.SetCustomMapping(InputMapping.DefaultGamepad(pad)!);
        Assert.Equal(name, map.GetInputName(action));
        var icon = map.GetInputIcon(action);
        // Name and icon must be present or absent together; the mNav row covers the case where
        // both are null.
        Assert.Equal(name is null, icon is null);
        if (icon is not null)
            Assert.Contains(icon.Pixels, p => p.A > 0);
    }

    [Theory]
    [InlineData(InputAction.Rotate, "LeftArrow, RightArrow")]
    [InlineData(InputAction.Tricks, "W, S, A, D")]
    [InlineData(InputAction.Shuffle, "X")]
    [InlineData(InputAction.Pump, "LeftShift")]
    [InlineData(InputAction.mSubmit, null)]
    public void KeyboardMapping_NamesKeysAndHasNoIcons(InputAction action, string? name)
    {
        using var harness = new GameHarness();
        var map = new InputMapping();
        map.SetCustomMapping(InputMapping.DefaultKeyboard);
        Assert.Equal(name, map.GetInputName(action));
        Assert.Null(map.GetInputIcon(action));
    }

    /// <summary>
    /// Twelve buttons and three sticks of four directions make 24 inputs, and no two may be the
    /// same within one layout. The set of seen inputs is created anew for each layout, since
    /// different pads may share button numbers.
    /// </summary>
    [Fact]
    public void EveryAuthoredLayout_BindsAllFifteenControlsToDistinctPadInputs_WithNamesAndIcons()
    {
        using var harness = new GameHarness();
        InputMapping.LoadControllerData();
        // Guards against an empty or partly loaded set, for which the loop below would pass
        // without checking much.
        Assert.True(InputMapping.controllers!.Count >= 12);
        foreach (var (id, map) in InputMapping.controllers)
        {
            var buttons = new[] { map.buttonA, map.buttonB, map.buttonX, map.buttonY, map.buttonStart, map.buttonBack,
                map.rStickButton, map.lStickButton, map.rBumper, map.lBumper, map.rTrigger, map.lTrigger };
            var sticks = new[] { map.dPad, map.rStick, map.lStick };
            var seen = new HashSet<string>();
            foreach (var b in buttons)
            {
                Assert.False(string.IsNullOrWhiteSpace(b.name), id);
                Assert.Contains(b.icon.Texture.Pixels, p => p.A > 0);
                Assert.True(seen.Add(Describe(b.inputBinding)), $"{id}: {b.name} repeats a binding");
            }
            foreach (var s in sticks)
            {
                Assert.False(string.IsNullOrWhiteSpace(s.name), id);
                foreach (var b in new[] { s.stickUp, s.stickDown, s.stickLeft, s.stickRight })
                    Assert.True(seen.Add(Describe(b)), $"{id}: {s.name} repeats a binding");
            }
            // Every control is named after itself, so the name test order never hides one.
            foreach (var b in buttons)
                Assert.Equal(b.name, map.GetName(b.inputBinding));
        }
    }

    /// <summary>
    /// Turns a binding into a text key for the duplicate check, and asserts on the way that it is
    /// in range: axes 1 to 28, joystick buttons 0 to 19. The sign is part of the key, so "Axis 1+"
    /// and "Axis 1-" count as two inputs.
    /// </summary>
    private static string Describe(InputBinding b)
    {
        if (b.isAxis)
        {
            Assert.Matches(@"^Axis ([1-9]|1\d|2[0-8])$", b.axisName);
            return b.axisName + (b.readNegativeValue ? "-" : "+");
        }
        Assert.InRange(b._key, (int)KeyCode.JoystickButton0, (int)KeyCode.JoystickButton19);
        return ((KeyCode)b._key).ToString();
    }

    /// <summary>
    /// Walks one mapping object through four changes of device. After each, the harness is stepped
    /// and the map is queried before the static members are read; some queries drop their result
    /// because only the switch of device is checked.
    /// </summary>
    [Fact]
    public void ConnectedPad_TakesOver_AKeyHandsBack_APadButtonTakesAgain_UnpluggingFallsBack()
    {
        using var harness = new GameHarness();
        var map = new InputMapping();
        map.SetCustomMapping(PlayerPrefsManager.KeyboardMapping);
        harness.Step();
        map.GetButton(InputAction.Pedal);
        Assert.True(InputMapping.usingKeyboard);

        HostInput.State.SetPad(0, "Xbox One Controller");
        harness.Step();
        map.GetButton(InputAction.Pedal);
        // The active mapping carries the full reported name, while the layout carries the shorter
        // identifier that matched it.
        Assert.Equal("Xbox One Controller", InputMapping.activeMapping!.DeviceID);
        Assert.Equal("Xbox One", InputMapping.controllerMap!.DeviceID);
        Assert.Equal("Xbox One Controller", PlayerPrefsManager.GamepadID);

        HostInput.State.SetKey(KeyCode.UpArrow, true);
        harness.Step();
        Assert.True(map.GetButton(InputAction.Pedal));
        Assert.True(InputMapping.usingKeyboard);

        // The key is released in the same step that the trigger is pulled, so a true Pedal can
        // only come from the pad.
        HostInput.State.SetKey(KeyCode.UpArrow, false);
        HostInput.State.SetPadAxis(0, 6, 1f); // right trigger pulled
        harness.Step();
        Assert.True(map.GetButton(InputAction.Pedal));
        Assert.False(InputMapping.usingKeyboard);

        HostInput.State.SetPad(0, null);
        harness.Step();
        map.GetButton(InputAction.Pedal);
        Assert.True(InputMapping.usingKeyboard);
        Assert.Equal("", PlayerPrefsManager.GamepadID);
    }

    [Fact]
    public void Triggers_ReadZeroAtRest_AndOnePulled_SticksHaveADeadZone()
    {
        using var harness = new GameHarness();
        HostInput.State.SetPad(0, "Microsoft X-Box 360 pad");
        var map = new InputMapping();
        // The keyboard mapping is set although a pad is already connected; by the first query
        // after the step, the pad has taken over.
        map.SetCustomMapping(PlayerPrefsManager.KeyboardMapping);
        harness.Step();
        map.GetButton(InputAction.Pedal);
        Assert.False(InputMapping.usingKeyboard);
        Assert.False(map.GetButton(InputAction.Pedal));
        Assert.Equal(0f, PlayerPrefsManager.GamepadMapping!.pedal.GetValue());

        HostInput.State.SetPadAxis(0, 6, 1f);
        // Both axes change in one step: the trigger at 1 must read as 1, while the stick's 0.1
        // falls inside the dead zone and must read as exactly zero.
        HostInput.State.SetPadAxis(0, 1, 0.1f); // a worn stick resting off centre
        harness.Step();
        Assert.True(map.GetButton(InputAction.Pedal));
        Assert.Equal(1f, PlayerPrefsManager.GamepadMapping!.pedal.GetValue());
        Assert.Equal(Vector2.Zero, map.GetAxis(InputAction.Rotate));

        HostInput.State.SetPadAxis(0, 1, -1f);
        harness.Step();
        Assert.Equal(-1f, map.GetAxis(InputAction.Rotate).X, 3);
    }

    [Fact]
    public void GamepadID_ChoosesThePadsStoredMapping_OverItsDefault()
    {
        using var harness = new GameHarness();
        var custom = InputMapping.DefaultGamepad("PS4 Controller")!;
        // Moves pump to button 3 so that the stored mapping can be told from the Xbox One default,
        // where pump is on button 0.
        custom.pump.SetKeyBinding((int)KeyCode.JoystickButton3, 0f, 0f);
        PlayerPrefsManager.SaveCustomInputMapping(custom);
        PlayerPrefsManager.GamepadID = "Xbox One Controller";
        Assert.Equal((int)KeyCode.JoystickButton0, PlayerPrefsManager.GamepadMapping!.pump._key);
        PlayerPrefsManager.GamepadID = "PS4 Controller";
        Assert.Same(custom, PlayerPrefsManager.GamepadMapping);

        var map = new InputMapping();
        map.SetCustomMapping(PlayerPrefsManager.GamepadMapping!);
        Assert.Equal("Triangle", map.GetInputName(InputAction.Pump));
    }

    /// <summary>
    /// Cancel, submit and navigation have no row among the slots checked for DefaultGamepad; the
    /// layout decides them. On this pad button 1 is cancel, and axis 2 is vertical navigation,
    /// where -1 comes through as -1.
    /// </summary>
    [Fact]
    public void PadMenuButtonsAndNavigation_ComeFromTheLayout()
    {
        using var harness = new GameHarness();
        HostInput.State.SetPad(0, "PS4 Controller");
        var map = new InputMapping();
        map.SetCustomMapping(InputMapping.DefaultGamepad("PS4 Controller")!);
        HostInput.State.SetPadButton(0, 1, true);
        HostInput.State.SetPadAxis(0, 2, -1f);
        harness.Step();
        Assert.True(map.GetButtonDown(InputAction.mCancel));
        Assert.False(map.GetButton(InputAction.mSubmit));
        Assert.Equal(-1f, map.GetAxis(InputAction.mNav).Y, 3);
    }
}
