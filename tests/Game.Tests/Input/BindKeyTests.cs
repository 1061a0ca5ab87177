using System.Numerics;
using Kavel.Engine;
using Kavel.Engine.Input;
using Kavel.Engine.Ui;
using Kavel.Game.Input;
using Kavel.Game.Prefs;

namespace Kavel.Game.Tests.Input;

public sealed class BindKeyTests : IDisposable
{
    private const string Pad = "Xbox One Controller";
    private readonly GameHarness harness = new();
    private readonly BindKey window;

    public BindKeyTests()
    {
        UiFactory.CreateEventSystem();
        var canvas = UiFactory.CreateCanvas("Canvas");
        var root = UiFactory.CreateRect(canvas.Transform, "BindWindow", new Vector2(600, 800)).SceneObject;
        var list = UiFactory.CreateRect(root.Transform, "List", new Vector2(500, 700));
        var row = UiFactory.Button(list.Transform, "InputField", "", new Vector2(500, 40));
        UiFactory.Label(row.Transform, "InputName", "", 16, new Vector2(250, 40));
        UiFactory.Label(row.Transform, "Binding", "", 16, new Vector2(250, 40));
        window = root.AddComponent<BindKey>();
        window.inputField = row.SceneObject;
        window.list = list.Transform;
        window.cancelButton = UiFactory.Button(root.Transform, "Cancel", "Cancel", new Vector2(100, 40));
        window.applyButton = UiFactory.Button(root.Transform, "Apply", "Apply", new Vector2(100, 40));
    }

    public void Dispose() => harness.Dispose();

    private static InputState State => HostInput.State;

    private string RowText(int row, string child) =>
        window.bindButtons[row]!.SceneObject.GetComponentsInChildren<Text>().Single(t => t.SceneObject.Name == child).text;

    private CustomMapping OpenPad()
    {
        State.SetPad(0, Pad);
        harness.Step();
        InputDevices.Poll();
        var map = PlayerPrefsManager.GamepadMapping!;
        window.InputMap = map;
        return map;
    }

    // Starts rebinding a row and waits past the start delay.
    private void Start(int row)
    {
        window.StartBinding(row);
        harness.RunSeconds(0.3);
        Assert.True(window.binding);
        Assert.True(CustomInputModule.BlockAllInput);
        Assert.Equal("Press a key or button", RowText(row, "Binding"));
    }

    private void Finish()
    {
        harness.Step(3);
        Assert.False(window.binding);
        Assert.False(CustomInputModule.BlockAllInput);
    }

    [Fact]
    public void Rows_NameTheirSlots_ShowTheirBindings_AndNavigateExplicitly()
    {
        OpenPad();
        Assert.Equal(["InputField", .. Enumerable.Range(1, 12).Select(i => "InputField" + i)], window.bindButtons.Select(b => b!.SceneObject.Name));
        Assert.Equal("Shuffle", RowText(10, "InputName"));
        Assert.Equal("Rotate Backwards", RowText(1, "InputName"));
        Assert.Equal("Axis 1", RowText(0, "Binding"));
        Assert.Equal("-Axis 1", RowText(1, "Binding"));
        Assert.Equal("JoystickButton0", RowText(8, "Binding"));
        Assert.Same(window.cancelButton, window.bindButtons[0]!.navigation.selectOnUp);
        Assert.Same(window.bindButtons[1], window.bindButtons[0]!.navigation.selectOnDown);
        Assert.Same(window.applyButton, window.bindButtons[12]!.navigation.selectOnDown);

        // Clicking a row rebinds that row's slot.
        window.bindButtons[5]!.onClick.Invoke();
        harness.Step();
        Assert.True(window.binding);
        Assert.Equal("Press a key or button", RowText(5, "Binding"));
        Assert.True(window.bindButtons[5]!.interactable);
        Assert.False(window.bindButtons[4]!.interactable);
    }

    [Fact]
    public void APadAxisSlot_PressedWithAButton_BecomesThatButtonsKeyBinding()
    {
        var map = OpenPad();
        Start(0);
        State.SetPadButton(0, 3, true);
        Finish();
        Assert.False(map.rotateForwards.isAxis);
        Assert.Equal(KeyCode.JoystickButton3, (KeyCode)map.rotateForwards._key);
        Assert.Equal("JoystickButton3", RowText(0, "Binding"));
    }

    [Fact]
    public void AStickPushedPastTheThreshold_BindsThatAxisHalf_ShownWithItsSign()
    {
        var map = OpenPad();
        Start(8);
        State.SetPadAxis(0, 3, -0.5f); // not far enough
        harness.Step(3);
        Assert.True(window.binding);
        State.SetPadAxis(0, 3, -0.9f);
        Finish();
        Assert.True(map.pump.isAxis && map.pump.readNegativeValue);
        Assert.Equal("Axis 3", map.pump.axisName);
        Assert.Equal("-Axis 3", RowText(8, "Binding"));
    }

    [Theory]
    [InlineData(KeyCode.LeftShift, 304)]
    [InlineData(KeyCode.RightShift, 303)]
    [InlineData(KeyCode.Q, 113)]
    public void AKeyboardSlot_TakesTheKeyPressed_ShiftIncluded(KeyCode key, int code)
    {
        var map = PlayerPrefsManager.KeyboardMapping;
        window.InputMap = null; // opens the keyboard mapping
        Start(9);
        State.SetKey(key, true);
        Finish();
        Assert.Equal(code, map.spin._key);
        Assert.Equal(key.ToString(), RowText(9, "Binding"));
    }

    [Fact]
    public void Escape_EndsAKeyboardRebinding_KeepingTheOldKey()
    {
        var map = PlayerPrefsManager.KeyboardMapping;
        window.InputMap = map;
        Start(6);
        State.SetKey(KeyCode.Escape, true);
        Finish();
        Assert.Equal(KeyCode.UpArrow, (KeyCode)map.pedal._key);
        Assert.Equal("UpArrow", RowText(6, "Binding"));
        Assert.All(window.bindButtons, b => Assert.True(b!.interactable));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void APadRebinding_EndsOnEscape_OrWhenThePadGoes_InsteadOfBlockingTheMenusForGood(bool unplug)
    {
        var map = OpenPad();
        Start(7);
        if (unplug)
            State.SetPad(0, null);
        else
            State.SetKey(KeyCode.Escape, true);
        harness.Step(2);
        InputDevices.Poll();
        Finish();
        Assert.Equal("Axis 5", map.brake.axisName);
    }

    [Fact]
    public void Cancel_PutsBackTheBindingsTheWindowOpenedWith_AndApplyStoresThePadsRecord()
    {
        var map = OpenPad();
        Start(11);
        State.SetPadButton(0, 9, true);
        Finish();
        Assert.Equal(KeyCode.JoystickButton9, (KeyCode)map.reset._key);
        window.Cancel();
        Assert.Equal(KeyCode.JoystickButton3, (KeyCode)map.reset._key);
        Assert.False(window.SceneObject.ActiveSelf);

        window.SceneObject.SetActive(true);
        window.InputMap = map;
        State.SetPadButton(0, 9, false);
        harness.Step();
        Start(11);
        State.SetPadButton(0, 9, true);
        Finish();
        window.SaveAndClose();
        window.SceneObject.SetActive(true);
        window.InputMap = map;
        window.SaveAndClose();
        Assert.Single(PlayerPrefsManager.customMappings!, m => m.DeviceID == Pad);
        Assert.Equal(KeyCode.JoystickButton9, (KeyCode)PlayerPrefsManager.customMappings![PlayerPrefsManager.CheckForCustomMapping(Pad)].reset._key);
    }
}
