/*
 * Checks how named axes and buttons combine keyboard, mouse, pads and scripted input into one
 * answer. Tests write device state through HostInput.State, run frames so that the input system
 * takes it in, and then query HostInput. The runtime runs at 60 frames a second, so smoothing can
 * be worked out exactly: at a rate of 3 a second an axis moves 0.05 each frame. State and axes are
 * static, and a new runtime for each test brings the default axes back.
 */
using Kavel.Engine.Input;

namespace Kavel.Engine.Tests.Input;

public sealed class HostInputAxisTests : IDisposable
{
    private readonly Runtime runtime = new(new HeadlessBackend(60));

    public void Dispose() => runtime.Dispose();

    private static InputState State => HostInput.State;

    private void Frames(int n)
    {
        for (int i = 0; i < n; i++)
            runtime.RunFrame();
    }

    [Fact]
    public void Horizontal_RampsAtSensitivity_WhileRawJumps_ThenFallsAtGravity()
    {
        State.SetKey(KeyCode.RightArrow, true);
        Frames(10);
        // 10 frames of 0.05 make 0.5, while the raw value is 1 as soon as the key is taken in.
        Assert.Equal(0.5f, HostInput.GetAxis("Horizontal"), 3);
        Assert.Equal(1f, HostInput.GetAxisRaw("Horizontal"));
        Frames(20);
        // 30 frames would add up to 1.5; the axis stops at 1.
        Assert.Equal(1f, HostInput.GetAxis("Horizontal"));

        State.SetKey(KeyCode.RightArrow, false);
        Frames(5);
        // Gravity is also 3 a second: five frames take off 0.25.
        Assert.Equal(0.75f, HostInput.GetAxis("Horizontal"), 3);
        Assert.Equal(0f, HostInput.GetAxisRaw("Horizontal"));
        Frames(20);
        Assert.Equal(0f, HostInput.GetAxis("Horizontal"));
    }

    [Fact]
    public void Horizontal_SnapsThroughZero_WhenTheOppositeKeyIsPressed()
    {
        State.SetKey(KeyCode.D, true);
        Frames(30);
        State.SetKey(KeyCode.D, false);
        State.SetKey(KeyCode.A, true);
        Frames(1);
        // The axis stood at 1. It drops to zero at once and moves one step the other way; without
        // the snap it would read 0.95.
        Assert.Equal(-0.05f, HostInput.GetAxis("Horizontal"), 3);
    }

    [Fact]
    public void BothKeysHeld_CancelOut()
    {
        State.SetKey(KeyCode.UpArrow, true);
        State.SetKey(KeyCode.DownArrow, true);
        Frames(10);
        Assert.Equal(0f, HostInput.GetAxis("Vertical"));
        Assert.Equal(0f, HostInput.GetAxisRaw("Vertical"));
    }

    [Fact]
    public void Smoothing_AdvancesOnFramesNobodyReads_AndOncePerFrameForManyReaders()
    {
        State.SetKey(KeyCode.UpArrow, true);
        Frames(6);
        // Five reads within one frame must not move the value, and the six frames before them
        // count although nothing read the axis.
        for (int i = 0; i < 5; i++)
            HostInput.GetAxis("Vertical");
        Frames(6);
        Assert.Equal(12 * 3f / 60f, HostInput.GetAxis("Vertical"), 3);
    }

    [Fact]
    public void Smoothing_RunsOnUnscaledTime_SoItWorksWhilePaused()
    {
        // At scale zero game time stands still, so a ramp based on it would stay at 0.
        Time.TimeScale = 0f;
        State.SetKey(KeyCode.RightArrow, true);
        Frames(10);
        Assert.Equal(0.5f, HostInput.GetAxis("Horizontal"), 3);
    }

    /// <summary>
    /// The dead zone is 0.19 and the rest is stretched to the full range: (0.595 - 0.19) / (1 -
    /// 0.19) = 0.5. One frame is enough for the full value, so the stick does not ramp as keys do.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0f)]      // inside the dead zone
    [InlineData(-0.19f, 0f)]    // on its edge
    [InlineData(0.595f, 0.5f)]  // rescaled to start at the edge
    [InlineData(1f, 1f)]
    [InlineData(-1f, -1f)]
    public void StickAxis_HasADeadZoneAndIsNotSmoothed(float stick, float expected)
    {
        State.SetPad(0, "Pad");
        State.SetPadAxis(0, 1, stick);
        Frames(1);
        Assert.Equal(expected, HostInput.GetAxis("Horizontal"), 3);
        Assert.Equal(expected, HostInput.GetAxisRaw("Horizontal"), 3);
    }

    [Fact]
    public void NamedPadAxis_ReadsThePadWithTheLargestDeflection_AndNothingOnceItGoes()
    {
        State.SetPad(0, "Pad A");
        State.SetPad(1, "Pad B");
        State.SetPadAxis(0, 6, 0.3f);
        State.SetPadAxis(1, 6, -0.9f);
        Frames(1);
        // Magnitudes are compared, so -0.9 on the second pad beats 0.3 on the first, and the
        // answer keeps its sign.
        Assert.True(HostInput.GetAxis("Axis 6") < -0.85f);
        Assert.Equal(0.3f, HostInput.GetJoystickAxis(0, 6), 5);

        // A null name disconnects the pad. The first pad then answers for the axis, and the
        // missing pad reads 0 although it was last set to -0.9.
        State.SetPad(1, null);
        Frames(1);
        // A dead zone of 0.19 would turn 0.3 into about 0.14, so this bound also holds the named
        // pad axes to a smaller one.
        Assert.True(HostInput.GetAxis("Axis 6") > 0.2f);
        Assert.Equal(0f, HostInput.GetJoystickAxis(1, 6));
    }

    [Fact]
    public void KeysAndStick_OnOneAxis_AnswerTheLargerMagnitude()
    {
        State.SetPad(0, "Pad");
        State.SetPadAxis(0, 2, -0.6f);
        State.SetKey(KeyCode.W, true);
        Frames(2);
        // After two frames the key has ramped to 0.1 only, while the stick gives (0.6 - 0.19) /
        // 0.81, about 0.51, downwards. Once the key reaches 1 it wins.
        Assert.True(HostInput.GetAxis("Vertical") < -0.4f);
        Frames(30);
        Assert.Equal(1f, HostInput.GetAxis("Vertical"));
    }

    [Theory]
    [InlineData("Submit", KeyCode.Return)]
    [InlineData("Submit", KeyCode.KeypadEnter)]
    [InlineData("Submit", KeyCode.Space)]
    [InlineData("Submit", KeyCode.JoystickButton0)]
    [InlineData("Cancel", KeyCode.Escape)]
    [InlineData("Cancel", KeyCode.JoystickButton1)]
    [InlineData("Jump", KeyCode.Space)]
    [InlineData("Fire1", KeyCode.Mouse0)]
    public void VirtualButtons_AnswerTheirKeyboardAndPadDefaults(string button, KeyCode key)
    {
        // Pad buttons follow one another from JoystickButton0, so subtracting it gives the index
        // on the pad: JoystickButton1 becomes 1. Keys and mouse buttons lie below and go through
        // SetKey.
        if (key >= KeyCode.JoystickButton0)
        {
            State.SetPad(0, "Pad");
            State.SetPadButton(0, key - KeyCode.JoystickButton0, true);
        }
        else
        {
            State.SetKey(key, true);
        }
        Frames(1);
        Assert.True(HostInput.GetButtonDown(button));
        Assert.True(HostInput.GetButton(button));
        Frames(1);
        // The press edge lasts one frame, while the held state goes on.
        Assert.False(HostInput.GetButtonDown(button));
        Assert.True(HostInput.GetButton(button));
    }

    [Fact]
    public void VirtualButton_IsNotPressedByAnotherButtonsKey()
    {
        State.SetKey(KeyCode.Escape, true);
        Frames(1);
        Assert.False(HostInput.GetButton("Submit"));
        Assert.True(HostInput.GetButton("Cancel"));
        State.SetKey(KeyCode.Escape, false);
        Frames(1);
        // The release edge shows in the frame after the key goes up.
        Assert.True(HostInput.GetButtonUp("Cancel"));
    }

    [Fact]
    public void UnknownAxis_Throws_WithTheName()
    {
        // The misspelling is intended: an unknown name throws and does not read as 0, and the
        // message repeats the name so that the typo can be found.
        var e = Assert.Throws<ArgumentException>(() => HostInput.GetAxis("Horizonal"));
        Assert.Contains("Horizonal", e.Message);
        Assert.Throws<ArgumentException>(() => HostInput.GetButtonDown("Sumbit"));
    }

    [Fact]
    public void AddedAxis_CombinesWithTheDefaults_AndANewRuntimeDropsIt()
    {
        // Adding a second axis under an existing name does not replace the first; both then feed
        // "Horizontal".
        HostInput.AddAxis(new InputAxis("Horizontal") { PositiveButton = KeyCode.L, Sensitivity = 0f, Gravity = 0f });
        HostInput.AddAxis(new InputAxis("Lean") { PositiveButton = KeyCode.E, NegativeButton = KeyCode.Q, Invert = true });
        State.SetKey(KeyCode.Q, true);
        Frames(1);
        // Q is the negative button, so -1 inverted gives 1. The full value is there after one
        // frame, so an axis that sets no sensitivity does not ramp.
        Assert.Equal(1f, HostInput.GetAxis("Lean"));

        // Disposed here so that the next runtime starts alone. The test class disposes the same
        // runtime again at the end, so Runtime.Dispose must accept a second call.
        runtime.Dispose();
        using var next = new Runtime(new HeadlessBackend(60));
        Assert.False(HostInput.HasAxis("Lean"));
        Assert.True(HostInput.HasAxis("Horizontal"));
    }

    [Fact]
    public void MouseAxes_FollowThisFramesMovementOnly()
    {
        State.SetMousePosition(new(100, 100));
        // Sets the starting point; without this frame the jump to (100, 100) would count as
        // movement.
        Frames(1);
        State.SetMousePosition(new(130, 90));
        State.AddMouseScroll(new(0, 2));
        Frames(1);
        // Movement is scaled by 0.1: 30 across gives 3, 10 down in y gives -1, and a scroll of 2
        // gives 0.2.
        Assert.Equal(3f, HostInput.GetAxis("Mouse X"), 4);
        Assert.Equal(-1f, HostInput.GetAxis("Mouse Y"), 4);
        Assert.Equal(0.2f, HostInput.GetAxis("Mouse ScrollWheel"), 4);
        Assert.Equal(new System.Numerics.Vector3(130, 90, 0), HostInput.MousePosition);
        Frames(1);
        // Without new movement the next frame reads zero, while the position itself stays.
        Assert.Equal(0f, HostInput.GetAxis("Mouse X"));
        Assert.Equal(System.Numerics.Vector2.Zero, HostInput.MouseScrollDelta);
    }

    [Fact]
    public void ScriptedAxisAndButton_CombineWithTheDevices_AndEdgeForOneFrame()
    {
        State.SetScriptedAxis("Vertical", -0.4f);
        Frames(1);
        // A scripted value is taken as given, with no dead zone: -0.4 stays -0.4.
        Assert.Equal(-0.4f, HostInput.GetAxisRaw("Vertical"), 3);
        State.SetKey(KeyCode.UpArrow, true); // the larger magnitude wins
        Frames(1);
        Assert.Equal(1f, HostInput.GetAxisRaw("Vertical"));
        State.SetKey(KeyCode.UpArrow, false);

        State.SetScriptedButton("Submit", true);
        // Scripted buttons get their edges from frames like real ones: down for one frame, then
        // held, then up for one frame.
        Frames(1);
        Assert.True(HostInput.GetButtonDown("Submit"));
        Assert.True(HostInput.GetButton("Submit"));
        Frames(1);
        Assert.False(HostInput.GetButtonDown("Submit"));
        Assert.True(HostInput.GetButton("Submit"));
        State.SetScriptedButton("Submit", false);
        Frames(1);
        Assert.True(HostInput.GetButtonUp("Submit"));
        Assert.False(HostInput.GetButton("Submit"));

        State.SetScriptedButton("Cancel", true);
        // Clear comes before the next frame, so the scripted Cancel is never seen, and the
        // scripted -0.4 still set on "Vertical" goes as well.
        State.Clear();
        Frames(1);
        Assert.False(HostInput.GetButton("Cancel"));
        Assert.Equal(0f, HostInput.GetAxisRaw("Vertical"));
    }
}
