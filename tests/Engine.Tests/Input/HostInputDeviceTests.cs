/*
 * Checks touch, joystick names, motion sensors and typed text as HostInput reports them. Tests
 * feed InputState as a device layer would, and RunFrame turns what was fed into that frame's
 * touches, events and characters. Joystick names and the gyroscope are read back without running a
 * frame. Frame-bound data must vanish on the next frame, while lasting values such as the
 * acceleration stay.
 */
using System.Numerics;
using Kavel.Engine.Input;

namespace Kavel.Engine.Tests.Input;

public sealed class HostInputDeviceTests : IDisposable
{
    private readonly Runtime runtime = new(new HeadlessBackend(60));

    public void Dispose() => runtime.Dispose();

    private static InputState State => HostInput.State;

    [Fact]
    public void Touch_GoesThroughBeganStationaryMovedEnded_ThenIsGone()
    {
        State.SetTouch(7, new(10, 20));
        runtime.RunFrame();
        Assert.Equal(1, HostInput.TouchCount);
        var t = HostInput.GetTouch(0);
        Assert.Equal((7, TouchPhase.Began, new Vector2(10, 20)), (t.FingerId, t.Phase, t.Position));

        // Reporting the same position again is not movement, so the phase becomes Stationary.
        State.SetTouch(7, new(10, 20));
        runtime.RunFrame();
        Assert.Equal(TouchPhase.Stationary, HostInput.GetTouch(0).Phase);

        State.SetTouch(7, new(15, 18));
        runtime.RunFrame();
        t = HostInput.GetTouch(0);
        Assert.Equal(TouchPhase.Moved, t.Phase);
        // The difference from the previous frame's position: 15 - 10 and 18 - 20.
        Assert.Equal(new Vector2(5, -2), t.DeltaPosition);

        // No report arrives for this frame. The touch stays down until it is released, and its
        // delta falls back to zero.
        runtime.RunFrame();
        Assert.Equal(TouchPhase.Stationary, HostInput.GetTouch(0).Phase);
        Assert.Equal(Vector2.Zero, HostInput.GetTouch(0).DeltaPosition);

        State.ReleaseTouch(7);
        runtime.RunFrame();
        // A lifted touch stays listed for one more frame so that readers can see it end.
        Assert.Equal(TouchPhase.Ended, HostInput.GetTouch(0).Phase);

        runtime.RunFrame();
        Assert.Equal(0, HostInput.TouchCount);
        Assert.Throws<ArgumentOutOfRangeException>(() => HostInput.GetTouch(0));
    }

    [Fact]
    public void Touches_AreListedTogether_AndADeviceCanLiftTheOnesItNoLongerReports()
    {
        State.SetTouch(1, new(0, 0));
        State.SetTouch(2, new(50, 50));
        runtime.RunFrame();
        Assert.Equal(2, HostInput.TouchCount);

        State.SetTouch(2, new(60, 50));
        // The list holds the ids still on the device. Finger 1 is missing from it and is therefore
        // lifted, while finger 2 keeps its move.
        State.ReleaseTouchesExcept(stackalloc int[] { 2 });
        runtime.RunFrame();
        Assert.Equal(2, HostInput.TouchCount);
        // The ended touch still holds index 0 in this frame; finger 2 moves up to that index only
        // in the next one.
        Assert.Equal((1, TouchPhase.Ended), (HostInput.GetTouch(0).FingerId, HostInput.GetTouch(0).Phase));
        Assert.Equal((2, TouchPhase.Moved), (HostInput.GetTouch(1).FingerId, HostInput.GetTouch(1).Phase));

        runtime.RunFrame();
        Assert.Equal(1, HostInput.TouchCount);
        Assert.Equal(2, HostInput.GetTouch(0).FingerId);
    }

    [Fact]
    public void FingerIdReused_AfterLifting_BeginsANewTouch()
    {
        State.SetTouch(3, new(1, 1));
        runtime.RunFrame();
        State.ReleaseTouch(3);
        runtime.RunFrame();
        // The old touch was reported as Ended in the previous frame, so the same id must start
        // over as Began, not as a jump from (1, 1).
        State.SetTouch(3, new(200, 200));
        runtime.RunFrame();
        Assert.Equal(1, HostInput.TouchCount);
        Assert.Equal(TouchPhase.Began, HostInput.GetTouch(0).Phase);
    }

    [Fact]
    public void QuickSecondTap_CountsAsADoubleTap()
    {
        State.SetTouch(0, new(100, 100));
        runtime.RunFrame();
        State.ReleaseTouch(0);
        runtime.RunFrame();
        // A different finger id, a few units away and only two frames after the first tap began.
        // The count thus goes by closeness in time and place, not by id.
        State.SetTouch(1, new(105, 102));
        runtime.RunFrame();
        Assert.Equal(2, HostInput.GetTouch(0).TapCount);
    }

    [Fact]
    public void JoystickNames_KeepSlots_AndReuseTheListUntilPadsChange()
    {
        Assert.Empty(HostInput.GetJoystickNames());
        State.SetPad(0, "Pad A");
        State.SetPad(1, "Pad B");
        var names = HostInput.GetJoystickNames();
        Assert.Equal(new[] { "Pad A", "Pad B" }, names);
        // The same list instance comes back while no pad changes, so asking every frame need not
        // build a new one.
        Assert.Same(names, HostInput.GetJoystickNames());

        State.SetPad(0, null);
        // The empty name keeps slot 0 in place, so Pad B stays at index 1.
        Assert.Equal(new[] { "", "Pad B" }, HostInput.GetJoystickNames());
    }

    [Fact]
    public void Acceleration_IsNeutralOnADesktop_AndEventsLastOneFrame()
    {
        Assert.Equal(new Vector3(0, 0, -1), HostInput.Acceleration);
        State.SetAcceleration(new(0.5f, 0, -0.8f), 0.01f);
        // A second sample before the frame. Both are kept as events in order of arrival, while
        // Acceleration gives the latest.
        State.SetAcceleration(new(0.3f, 0, -0.9f), 0.006f);
        runtime.RunFrame();
        Assert.Equal(2, HostInput.AccelerationEventCount);
        Assert.Equal(0.006f, HostInput.GetAccelerationEvent(1).DeltaTime);
        Assert.Equal(new Vector3(0.3f, 0, -0.9f), HostInput.Acceleration);
        runtime.RunFrame();
        Assert.Equal(0, HostInput.AccelerationEventCount);
        // The events are gone, but the last reading stays.
        Assert.Equal(new Vector3(0.3f, 0, -0.9f), HostInput.Acceleration);
    }

    [Fact]
    public void Gyroscope_ReportsOnlyWhileEnabled()
    {
        State.SetGyroscope(new(0.4f, -0.9f, 0), Vector3.UnitZ, Vector3.Zero, Quaternion.Identity);
        // The reading above was already fed, yet the neutral value is returned until the gyroscope
        // is enabled. After that the stored reading shows without being fed again.
        Assert.Equal(new Vector3(0, 0, -1), HostInput.Gyro.Gravity);
        HostInput.Gyro.Enabled = true;
        Assert.Equal(0.4f, HostInput.Gyro.Gravity.X);
        Assert.Equal(Vector3.UnitZ, HostInput.Gyro.RotationRate);
    }

    [Fact]
    public void TypedCharacters_ReadForOneFrame()
    {
        State.AddTypedChar('h');
        State.AddTypedChar('i');
        runtime.RunFrame();
        // Characters typed before the same frame are joined in the order they arrived.
        Assert.Equal("hi", HostInput.InputString);
        runtime.RunFrame();
        Assert.Equal("", HostInput.InputString);
    }
}
