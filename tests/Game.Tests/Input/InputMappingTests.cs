using Kavel.Engine;
using Kavel.Engine.Input;
using Kavel.Game.Input;

namespace Kavel.Game.Tests.Input;

public class InputMappingTests
{
    /// <summary>
    /// Activation has to come before the queries, because the map answers from the active mapping
    /// and gives nothing without one.
    /// </summary>
    private static InputMapping Keyboard()
    {
        InputMapping.Activate(InputMapping.DefaultKeyboard);
        return new InputMapping();
    }

    [Fact]
    public void LeanKey_RampsUpInAQuarterSecond_AndFallsBackInATenth()
    {
        using var harness = new GameHarness(100);
        var map = Keyboard();
        HostInput.State.SetKey(KeyCode.RightArrow, true);
        var values = new List<float>();
        for (int i = 0; i < 30; i++)
        {
            harness.Step();
            values.Add(map.GetAxis(InputAction.Rotate).X);
        }
        // At 100 fps a frame is 0.01 s, so a quarter-second ramp adds 0.01 / 0.25 = 0.04 per
        // frame: 24 frames give 0.96 and the 25th reaches 1.
        Assert.Equal(0.04f, values[0], 4);
        Assert.Equal(0.96f, values[23], 3);
        Assert.Equal(1f, values[24], 4);
        // Compared exactly, unlike the values during the ramp: the lean must be clamped at 1 and
        // not hover near it.
        Assert.Equal(1f, values[29]);

        HostInput.State.SetKey(KeyCode.RightArrow, false);
        values.Clear();
        for (int i = 0; i < 12; i++)
        {
            harness.Step();
            values.Add(map.GetAxis(InputAction.Rotate).X);
        }
        // Falling takes a tenth of a second, so each frame removes 0.01 / 0.1 = 0.1: 0.9 after the
        // first frame, 0.1 after the ninth and 0 after the tenth.
        Assert.Equal(0.9f, values[0], 3);
        Assert.Equal(0.1f, values[8], 3);
        Assert.Equal(0f, values[9], 3);
        Assert.Equal(0f, values[11]);
        InputMapping.ResetStatics();
    }

    [Fact]
    public void BothLeanKeys_Cancel()
    {
        using var harness = new GameHarness();
        var map = Keyboard();
        HostInput.State.SetKey(KeyCode.RightArrow, true);
        HostInput.State.SetKey(KeyCode.LeftArrow, true);
        for (int i = 0; i < 30; i++)
        {
            harness.Step();
            // Checked in every frame, so the two ramps must cancel while they rise and not only
            // once both are full.
            Assert.Equal(0f, map.GetAxis(InputAction.Rotate).X);
        }
        InputMapping.ResetStatics();
    }

    [Theory]
    [InlineData(KeyCode.W, 0f, 1f)]
    [InlineData(KeyCode.S, 0f, -1f)]
    [InlineData(KeyCode.A, -1f, 0f)]
    [InlineData(KeyCode.D, 1f, 0f)]
    public void TrickKeys_GiveTheirFullDirectionWithinAFrame(KeyCode key, float x, float y)
    {
        using var harness = new GameHarness();
        var map = Keyboard();
        HostInput.State.SetKey(key, true);
        harness.Step();
        // Exact equality after one frame shows that trick keys skip the ramp used for leaning.
        Assert.Equal(new System.Numerics.Vector2(x, y), map.GetAxis(InputAction.Tricks));
        InputMapping.ResetStatics();
    }

    [Theory]
    [InlineData(InputAction.Pedal, KeyCode.UpArrow)]
    [InlineData(InputAction.Brake, KeyCode.DownArrow)]
    [InlineData(InputAction.Pump, KeyCode.LeftShift)]
    [InlineData(InputAction.Spin, KeyCode.Space)]
    [InlineData(InputAction.Shuffle, KeyCode.X)]
    [InlineData(InputAction.Reset, KeyCode.R)]
    [InlineData(InputAction.Pause, KeyCode.Escape)]
    public void ButtonActions_FollowTheirDefaultKeys(InputAction action, KeyCode key)
    {
        using var harness = new GameHarness();
        var map = Keyboard();
        HostInput.State.SetKey(key, true);
        harness.Step();
        Assert.True(map.GetButton(action));
        Assert.True(map.GetButtonDown(action));
        // A second frame with the key still down separates the two queries: held stays true, while
        // the press is reported for its first frame only.
        harness.Step();
        Assert.True(map.GetButton(action));
        Assert.False(map.GetButtonDown(action));
        HostInput.State.SetKey(key, false);
        harness.Step();
        Assert.False(map.GetButton(action));
        Assert.True(map.GetButtonUp(action));
        Assert.Equal(key.ToString(), map.GetInputName(action));
        InputMapping.ResetStatics();
    }

    [Fact]
    public void AxisBinding_FirstQueryThatSeesTheCrossingConsumesIt()
    {
        using var harness = new GameHarness();
        var mapping = InputMapping.DefaultKeyboard;
        // The axis name ends in the same number that SetPadAxis is given below, which ties this
        // binding to that stick.
        mapping.pedal = new InputBinding("Pedal") { isAxis = true, axisName = "Axis 6" };
        InputMapping.Activate(mapping);
        var map = new InputMapping();
        HostInput.State.SetPad(0, "Test Pad");
        HostInput.State.SetPadAxis(0, 6, 0.8f);
        harness.Step();

        Assert.True(map.GetButtonDown(InputAction.Pedal));
        Assert.True(map.GetButton(InputAction.Pedal));
        // Asked again in the same frame, the answer is now false. An axis has no press event of
        // its own, so the binding remembers the crossing and the first query uses it up; two
        // callers in one frame would not both see it.
        Assert.False(map.GetButtonDown(InputAction.Pedal));

        // Dropping from 0.8 to 0.1 takes the axis back below the press threshold, which counts as
        // a release.
        HostInput.State.SetPadAxis(0, 6, 0.1f);
        harness.Step();
        Assert.True(map.GetButtonUp(InputAction.Pedal));
        Assert.False(map.GetButton(InputAction.Pedal));
        InputMapping.ResetStatics();
    }

    [Fact]
    public void NegativeAxisHalf_ReadsOnlyBelowZero()
    {
        using var harness = new GameHarness();
        // With readNegativeValue the binding covers the lower half of the axis and returns its
        // size as a positive number: -0.7 reads as just under 0.7, and +0.7 as 0.
        var binding = new InputBinding("Rotate Backwards") { isAxis = true, readNegativeValue = true, axisName = "Axis 1" };
        HostInput.State.SetPad(0, "Test Pad");
        HostInput.State.SetPadAxis(0, 1, -0.7f);
        harness.Step();
        // The host axis has its own small dead zone, so the value is a little under the stick's.
        Assert.InRange(binding.GetValue(), 0.6f, 0.7f);
        HostInput.State.SetPadAxis(0, 1, 0.7f);
        harness.Step();
        Assert.Equal(0f, binding.GetValue());
    }

    [Fact]
    public void NoMapping_OrAGamepadMappingWithoutItsLayout_AnswersNothing()
    {
        using var harness = new GameHarness();
        HostInput.State.SetKey(KeyCode.UpArrow, true);
        harness.Step();
        InputMapping.ResetStatics();
        var map = new InputMapping();
        Assert.False(map.GetButton(InputAction.Pedal));

        // No pad layouts at all, so none can be selected for the pad.
        string before = Kavel.Engine.Scenes.Resources.Root;
        Kavel.Engine.Scenes.Resources.Root = Directory.CreateDirectory(Path.Combine(harness.DataDir, "no-layouts")).FullName;
        try
        {
            var pad = InputMapping.DefaultKeyboard;
            pad.DeviceID = "Some Pad";
            map.SetCustomMapping(pad);
            Assert.False(InputMapping.usingKeyboard);
            Assert.Null(InputMapping.controllerMap);
            Assert.False(map.GetButton(InputAction.Pedal));
            Assert.Equal(System.Numerics.Vector2.Zero, map.GetAxis(InputAction.Rotate));
            Assert.Null(map.GetInputName(InputAction.Pedal));
            Assert.Null(map.GetInputIcon(InputAction.Pedal));
        }
        finally
        {
            Kavel.Engine.Scenes.Resources.Root = before;
        }
        InputMapping.ResetStatics();
    }

    [Fact]
    public void BindingSlots_OutOfRange_ReadZeroAndWriteNothing()
    {
        var mapping = InputMapping.DefaultKeyboard;
        Assert.Equal("Pause", mapping.GetInputData(12).bindingName);
        // Valid slots run from 0 to 12, so 13 and -1 lie just outside and must give a blank
        // binding without throwing.
        Assert.Equal(0, mapping.GetInputData(13)._key);
        Assert.Equal("", mapping.GetInputData(-1).bindingName);
        mapping.SetInputData(13, new InputBinding("x") { _key = 5 });
        // Searches every slot for the key 5 written above, in case the out-of-range write landed
        // in a neighbouring one.
        for (int i = 0; i < CustomMapping.BindingCount; i++)
            Assert.NotEqual(5, mapping.GetInputData(i)._key);
        // Pins the slot order, because callers address bindings by number and a reordering would
        // silently swap their actions.
        Assert.Equal(
            ["Rotate Forwards", "Rotate Backwards", "Trick Axis Up", "Trick Axis Down", "Trick Axis Left", "Trick Axis Right",
             "Pedal", "Brake", "Pump", "Spin", "Manual", "Reset", "Pause"],
            Enumerable.Range(0, CustomMapping.BindingCount).Select(i => mapping.GetInputData(i).bindingName));
    }

    [Theory]
    [InlineData(InputAction.Pump, 0)]
    [InlineData(InputAction.Spin, 5)]
    [InlineData(InputAction.Reset, 3)]
    [InlineData(InputAction.Pause, 7)]
    [InlineData(InputAction.Shuffle, 2)]
    [InlineData(InputAction.mSubmit, 0)]
    [InlineData(InputAction.mCancel, 1)]
    public void ConnectedPad_TakesOver_AndAnswersItsDefaultButtons(InputAction action, int button)
    {
        using var harness = new GameHarness();
        var map = Keyboard();
        HostInput.State.SetPad(0, "Test Pad");
        HostInput.State.SetPadButton(0, button, true);
        harness.Step();
        Assert.True(map.GetButton(action));
        Assert.True(map.GetButtonDown(action));
        Assert.Equal("Test Pad", InputMapping.activeMapping!.DeviceID);
        InputMapping.ResetStatics();
    }

    [Fact]
    public void PadSticks_LeanAndPickTrickDirections()
    {
        using var harness = new GameHarness();
        var map = Keyboard();
        HostInput.State.SetPad(0, "Test Pad");
        HostInput.State.SetPadAxis(0, 1, 0.6f);
        HostInput.State.SetPadAxis(0, 3, -0.5f);
        HostInput.State.SetPadAxis(0, 4, 0.9f);
        harness.Step();
        // Past the sticks' dead zone of 0.15 the value is rescaled to start from 0.
        Assert.Equal((0.6f - 0.15f) / 0.85f, map.GetAxis(InputAction.Rotate).X, 3);
        var tricks = map.GetAxis(InputAction.Tricks);
        Assert.Equal(-(0.5f - 0.15f) / 0.85f, tricks.X, 3);
        Assert.Equal((0.9f - 0.15f) / 0.85f, tricks.Y, 3);

        // A stick resting a little off centre does not lean the bike.
        HostInput.State.SetPadAxis(0, 1, 0.1f);
        harness.Step();
        Assert.Equal(0f, map.GetAxis(InputAction.Rotate).X);
        InputMapping.ResetStatics();
    }
}
