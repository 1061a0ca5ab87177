/*
 * Checks keys, mouse buttons and pad buttons as HostInput reports them: held state, the down and
 * up edges, lookup by name and the numeric codes. Tests set raw state through InputState and run a
 * frame, which publishes the change; an edge lasts for that frame only. DownProbe reads a key from
 * inside the engine's callbacks, where physics steps and updates must agree about the same frame.
 */
using Kavel.Engine.Input;

namespace Kavel.Engine.Tests.Input;

public sealed class HostInputKeyTests : IDisposable
{
    private readonly Runtime runtime = new(new HeadlessBackend(60));

    public void Dispose() => runtime.Dispose();

    private static InputState State => HostInput.State;

    [Fact]
    public void KeyEdges_HoldForExactlyOneFrame()
    {
        // The change is made between frames and becomes visible with the next RunFrame, which is
        // why each check follows one.
        State.SetKey(KeyCode.Space, true);
        runtime.RunFrame();
        Assert.True(HostInput.GetKey(KeyCode.Space));
        Assert.True(HostInput.GetKeyDown(KeyCode.Space));
        Assert.False(HostInput.GetKeyUp(KeyCode.Space));

        runtime.RunFrame();
        Assert.True(HostInput.GetKey(KeyCode.Space));
        Assert.False(HostInput.GetKeyDown(KeyCode.Space));

        State.SetKey(KeyCode.Space, false);
        runtime.RunFrame();
        Assert.False(HostInput.GetKey(KeyCode.Space));
        Assert.True(HostInput.GetKeyUp(KeyCode.Space));

        runtime.RunFrame();
        Assert.False(HostInput.GetKeyUp(KeyCode.Space));
    }

    [Fact]
    public void TapWithinOneFrame_ReportsDownAndUpButNotHeld()
    {
        State.SetKey(KeyCode.X, true);
        // Pressed and released before a frame could see it. Both edges must still be reported, or
        // a quick tap would be lost, though the key is no longer held.
        State.SetKey(KeyCode.X, false);
        runtime.RunFrame();
        Assert.True(HostInput.GetKeyDown(KeyCode.X));
        Assert.True(HostInput.GetKeyUp(KeyCode.X));
        Assert.False(HostInput.GetKey(KeyCode.X));
    }

    [Fact]
    public void KeyDown_IsSeenByEveryPhysicsStepAndUpdateOfThatFrame_ButNotTheNext()
    {
        var probe = new SceneObject("probe").AddComponent<DownProbe>();
        // Gets the probe running and then drops what it recorded, so that Seen covers only the two
        // frames after the press.
        runtime.RunFrame();
        probe.Seen.Clear();

        State.SetKey(KeyCode.R, true);
        runtime.RunFrame();
        runtime.RunFrame();

        // 60 fps with 0.01 s steps: the first frame takes one or two steps, all of which see the press.
        int firstUpdate = probe.Seen.IndexOf("Update:True");
        // Greater than zero means that at least one physics step came before the update. 0 would
        // mean none did, and -1 that no update saw the press.
        Assert.True(firstUpdate > 0, string.Join(",", probe.Seen));
        Assert.All(probe.Seen.Take(firstUpdate), s => Assert.Equal("Fixed:True", s));
        // Skips the update that saw the press; what follows belongs to the second frame, where the
        // key is still held but the edge is over.
        Assert.All(probe.Seen.Skip(firstUpdate + 1), s => Assert.EndsWith(":False", s));
    }

    [Theory]
    [InlineData("x", KeyCode.X)]
    [InlineData("Z", KeyCode.Z)]
    [InlineData("escape", KeyCode.Escape)]
    [InlineData("left shift", KeyCode.LeftShift)]
    [InlineData("space", KeyCode.Space)]
    [InlineData("up", KeyCode.UpArrow)]
    [InlineData("[4]", KeyCode.Keypad4)]
    [InlineData("f5", KeyCode.F5)]
    [InlineData("7", KeyCode.Alpha7)]
    [InlineData("joystick button 3", KeyCode.JoystickButton3)]
    [InlineData("joystick 2 button 19", KeyCode.Joystick2Button19)]
    [InlineData("LeftArrow", KeyCode.LeftArrow)]
    public void KeyNames_FindTheSameKeyAsItsCode(string name, KeyCode key)
    {
        // Sets the state by code and reads it back by name, so a name mapped to the wrong key
        // fails even if it is a valid name.
        State.SetKey(key, true);
        runtime.RunFrame();
        Assert.True(HostInput.GetKey(name));
        Assert.True(HostInput.GetKeyDown(name));
        State.SetKey(key, false);
        runtime.RunFrame();
        Assert.True(HostInput.GetKeyUp(name));
    }

    [Fact]
    public void UnknownKeyName_Throws_WithTheName()
    {
        // Misspelt on purpose; the message must repeat the name so that the caller can find the
        // typo.
        var e = Assert.Throws<ArgumentException>(() => HostInput.GetKey("left shfit"));
        Assert.Contains("left shfit", e.Message);
    }

    /// <summary>
    /// Pins the numeric values, so that reordering or inserting enum members cannot shift them
    /// unnoticed. Pad buttons come in blocks of twenty: the any-pad codes start at 330, the first
    /// pad's at 350 and the second pad's at 370.
    /// </summary>
    [Theory]
    [InlineData(KeyCode.Alpha0, 48)]
    [InlineData(KeyCode.A, 97)]
    [InlineData(KeyCode.UpArrow, 273)]
    [InlineData(KeyCode.DownArrow, 274)]
    [InlineData(KeyCode.RightArrow, 275)]
    [InlineData(KeyCode.LeftArrow, 276)]
    [InlineData(KeyCode.F1, 282)]
    [InlineData(KeyCode.RightShift, 303)]
    [InlineData(KeyCode.LeftShift, 304)]
    [InlineData(KeyCode.Mouse0, 323)]
    [InlineData(KeyCode.JoystickButton0, 330)]
    [InlineData(KeyCode.JoystickButton19, 349)]
    [InlineData(KeyCode.Joystick1Button0, 350)]
    [InlineData(KeyCode.Joystick2Button0, 370)]
    public void KeyCodes_KeepTheStoredNumbers(KeyCode key, int number) => Assert.Equal(number, (int)key);

    [Fact]
    public void PadButton_DrivesItsOwnCodeAndTheAnyPadCode_UntilNoPadHoldsIt()
    {
        State.SetPad(0, "Pad A");
        State.SetPad(1, "Pad B");
        // Pads are numbered from 0 here but from 1 in the key codes, so pad 0 drives
        // Joystick1Button2.
        State.SetPadButton(0, 2, true);
        State.SetPadButton(1, 2, true);
        runtime.RunFrame();
        Assert.True(HostInput.GetKey(KeyCode.Joystick1Button2));
        Assert.True(HostInput.GetKey(KeyCode.Joystick2Button2));
        Assert.True(HostInput.GetKeyDown(KeyCode.JoystickButton2));

        // Pad B still holds the button, so the any-pad code stays down and gives no up edge, while
        // pad A's own code does.
        State.SetPadButton(0, 2, false);
        runtime.RunFrame();
        Assert.True(HostInput.GetKeyUp(KeyCode.Joystick1Button2));
        Assert.True(HostInput.GetKey(KeyCode.JoystickButton2));
        Assert.False(HostInput.GetKeyUp(KeyCode.JoystickButton2));

        // Disconnecting a pad lets go of its buttons. This was the last pad holding the button, so
        // the any-pad code now goes up.
        State.SetPad(1, null);
        runtime.RunFrame();
        Assert.False(HostInput.GetKey(KeyCode.JoystickButton2));
        Assert.True(HostInput.GetKeyUp(KeyCode.JoystickButton2));
    }

    [Fact]
    public void AnyKey_CoversKeysMouseAndPadButtons()
    {
        runtime.RunFrame();
        Assert.False(HostInput.AnyKey);
        Assert.False(HostInput.AnyKeyDown);

        State.SetKey(KeyCode.Mouse1, true);
        runtime.RunFrame();
        Assert.True(HostInput.AnyKeyDown);
        Assert.True(HostInput.GetMouseButtonDown(1));
        runtime.RunFrame();
        // Holding the button keeps AnyKey true, but the down flag belongs to the frame of the
        // press alone.
        Assert.True(HostInput.AnyKey);
        Assert.False(HostInput.AnyKeyDown);

        State.SetPad(0, "Pad");
        State.SetPadButton(0, 7, true);
        runtime.RunFrame();
        // A fresh press counts even though another button is already held.
        Assert.True(HostInput.AnyKeyDown);

        State.SetKey(KeyCode.Mouse1, false);
        State.SetPadButton(0, 7, false);
        runtime.RunFrame();
        Assert.False(HostInput.AnyKey);
    }

    [Fact]
    public void NewRuntime_StartsWithNothingHeld()
    {
        State.SetKey(KeyCode.W, true);
        runtime.RunFrame();
        // W is left down on purpose, so that the next runtime would show it as held if input state
        // were carried over.
        runtime.Dispose();
        using var next = new Runtime(new HeadlessBackend(60));
        next.RunFrame();
        Assert.False(HostInput.GetKey(KeyCode.W));
        Assert.False(HostInput.AnyKey);
    }

    /// <summary>
    /// Records, in call order, which callback ran and whether it saw the press, for example
    /// Fixed:True. The test depends on that order to tell the first frame's entries from the
    /// second's.
    /// </summary>
    private sealed class DownProbe : Behaviour
    {
        public readonly List<string> Seen = new();
        protected override void FixedUpdate() => Seen.Add("Fixed:" + HostInput.GetKeyDown(KeyCode.R));
        protected override void Update() => Seen.Add("Update:" + HostInput.GetKeyDown(KeyCode.R));
    }
}
