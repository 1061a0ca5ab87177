using Kavel.Engine;
using Kavel.Engine.Input;
using Kavel.Game.Input;
using Kavel.Game.Tricks;

namespace Kavel.Game.Tests.Core;

public class BikeControllerTests
{
    /// <summary>
    /// One frame without rig.Start() has to be enough for the whole wiring, since pedalling must
    /// work before the run begins.
    /// </summary>
    [Fact]
    public void Init_BuildsTheRunObjects_SetsUpParts_AndRegisters()
    {
        using var rig = new RunRig();
        rig.Step();
        Assert.Same(rig.Coordinator, rig.Manager.BikeController);
        Assert.Same(rig.Coordinator, rig.Bike.InitWith);
        Assert.NotNull(rig.Coordinator.MyDataLogger);
        Assert.NotNull(rig.Coordinator.MyScoreCalculator);
        Assert.NotNull(rig.Coordinator.MyChallengeManager);
        Assert.True(rig.Coordinator.initialised);
        Assert.False(InputManager.BlockInput);
    }

    [Fact]
    public void HeldDirection_BecomesTheSlotTrick_InTheAir_AndEndsWhenReleased()
    {
        using var rig = new RunRig();
        rig.Start();
        rig.Bike.Airborne = true;
        RunRig.Key(KeyCode.W, true);
        RunRig.Key(KeyCode.D, true);
        rig.RunSeconds(0.3);

        Assert.Equal("Superman", rig.Coordinator.GetActiveTrick?.trickName);
        // Flags is a plain dictionary, so reading "superman" would throw if the controller had not
        // toggled that parameter at all. The False check further down therefore proves an explicit
        // switch-off.
        Assert.True(rig.Rider.Flags["superman"]);
        var e = Assert.Single(rig.Log.ActiveCombo!.EventLog);
        Assert.Equal("Superman", e.name);

        RunRig.Key(KeyCode.W, false);
        RunRig.Key(KeyCode.D, false);
        rig.Step(2);
        Assert.Null(rig.Coordinator.GetActiveTrick);
        Assert.False(rig.Rider.Flags["superman"]);
        // An endTime of 0 marks an event still open, so any other value shows that the release
        // closed the log entry as well as the animation.
        Assert.NotEqual(0f, e.endTime);
    }

    [Fact]
    public void TrickHeldAtTouchDown_StaysActive_UntilAirborneAgainWithTheDirectionReleased()
    {
        using var rig = new RunRig();
        rig.Start();
        rig.Bike.Airborne = true;
        // Has to come after the Airborne setter, which writes a height of 5. The trick still
        // starts at 1, so the three-metre limit for filing a combo does not hold back tricks.
        rig.Bike.Height = 1f;
        RunRig.Key(KeyCode.W, true);
        RunRig.Key(KeyCode.D, true);
        rig.RunSeconds(0.3);
        Assert.NotNull(rig.Coordinator.GetActiveTrick);

        // Lands with the stick still held: the combo is booked, the trick flag stays on.
        rig.Bike.Airborne = false;
        // The keys go up before another frame runs, so the following half second is spent on the
        // ground with no direction held. The trick outlives it because a release ends a trick only
        // in the air.
        RunRig.Key(KeyCode.W, false);
        RunRig.Key(KeyCode.D, false);
        rig.RunSeconds(0.5);
        Assert.NotNull(rig.Coordinator.GetActiveTrick);
        Assert.True(rig.Rider.Flags["superman"]);

        // The keys are already up, so being airborne again is the only change, and two frames are
        // enough to end the trick.
        rig.Bike.Airborne = true;
        rig.Step(2);
        Assert.Null(rig.Coordinator.GetActiveTrick);
        Assert.False(rig.Rider.Flags["superman"]);
    }

    [Fact]
    public void EmptySlot_StartsNothing_UntilTheDirectionIsReleased()
    {
        using var rig = new RunRig();
        rig.Start();
        rig.Bike.Airborne = true;
        RunRig.Key(KeyCode.S, true);
        RunRig.Key(KeyCode.A, true); // slot 1: empty
        rig.RunSeconds(0.5);
        Assert.Null(rig.Coordinator.GetActiveTrick);
        // An empty slot must not open a combo either, or landing would have an entry with no trick
        // to deal with. Half a second is well past the delay after which a filled slot starts its
        // trick.
        Assert.Null(rig.Log.ActiveCombo);

        // Sliding to another direction without passing neutral keeps the empty slot.
        RunRig.Key(KeyCode.S, false);
        // A stays down while S is swapped for W, so the held direction changes without returning
        // to neutral.
        RunRig.Key(KeyCode.W, true);
        rig.RunSeconds(0.5);
        Assert.Null(rig.Coordinator.GetActiveTrick);
    }

    [Fact]
    public void ComboScoringNothing_IsDiscardedAtLanding()
    {
        using var rig = new RunRig();
        rig.Start();
        rig.Bike.Airborne = true;
        rig.Log.LogSpin(DataLogger.BikeSpin.Spin);
        // LogSpin opens the combo with a spin that would score. Overwriting its entry with 0
        // leaves a combo that is open but worth nothing, which is the case landing has to discard.
        rig.Log.ActiveCombo!.SpinLog[rig.Log.ActiveCombo.spinStart] = 0;
        rig.Step();
        Assert.Equal(0, rig.Score.ActiveComboScore);

        // Grounds both wheels and also sets the height to 0, so the height condition for closing a
        // combo is met in the same frame.
        rig.Bike.Airborne = false;
        rig.Step();
        Assert.Null(rig.Log.ActiveCombo);
        Assert.Empty(rig.Log.ComboLog);
        Assert.Equal(0, rig.Score.Score);
    }

    [Fact]
    public void ScoringCombo_IsFiledOnlyOnceTheHeightReadingIsBelowThreeMetres()
    {
        using var rig = new RunRig();
        rig.Start();
        rig.Bike.Airborne = true;
        rig.Log.LogSpin(DataLogger.BikeSpin.Backflip);
        rig.Step();

        // The wheels are set one by one because Airborne = false would also reset the height to 0
        // and hide the limit under test. The limit is strict: at 3 the combo stays open for three
        // frames, at 2.9 it is filed in one.
        rig.Bike.Front.IsGrounded = true;
        rig.Bike.Rear.IsGrounded = true;
        rig.Bike.Height = 3f;
        rig.Step(3);
        Assert.NotNull(rig.Log.ActiveCombo);

        rig.Bike.Height = 2.9f;
        rig.Step();
        Assert.Null(rig.Log.ActiveCombo);
        Assert.Single(rig.Log.ComboLog);
        Assert.Equal(500, rig.Score.Score);
        Assert.Contains("OnComboComplete 500", rig.Hud.Calls);
    }

    [Fact]
    public void OneWheelDown_KeepsTheComboOpen()
    {
        using var rig = new RunRig();
        rig.Start();
        rig.Bike.Airborne = true;
        rig.Log.LogSpin(DataLogger.BikeSpin.Frontflip);
        // With the height at 0, the front wheel is the only thing left in the air. OnGround
        // already reads true here, yet the combo stays open, so filing needs both wheels down.
        rig.Bike.Rear.IsGrounded = true;
        rig.Bike.Height = 0f;
        rig.Step(3);
        Assert.NotNull(rig.Log.ActiveCombo);
    }

    [Fact]
    public void BrakeAndPumpTogether_BrakeBothWheels_AndStopPedalling()
    {
        using var rig = new RunRig();
        rig.Start();
        RunRig.Key(KeyCode.UpArrow, true);
        rig.Step(2);
        Assert.True(rig.Bike.Rear.IsPedalling);

        // UpArrow is still held, so pedalling stops because of the new keys and not through a
        // release. They go down together, so the test fixes the result of the pair, not of either
        // key alone.
        RunRig.Key(KeyCode.DownArrow, true);
        RunRig.Key(KeyCode.LeftShift, true);
        rig.Step(2);
        Assert.True(rig.Bike.Front.IsBraking);
        Assert.True(rig.Bike.Rear.IsBraking);
        Assert.True(rig.Bike.pump);
        Assert.False(rig.Bike.Rear.IsPedalling);
    }

    [Fact]
    public void Pedalling_NeedsTheRearWheelOnTheGround_AndWorksBeforeTheStart()
    {
        // The start line keeps the run from starting by itself, which lets the test pedal while
        // RunStarted is still false.
        using var rig = new RunRig(startLine: true);
        rig.RunSeconds(0.5);
        RunRig.Key(KeyCode.UpArrow, true);
        rig.Step(2);
        Assert.False(rig.Manager.RunStarted);
        Assert.True(rig.Bike.Rear.IsPedalling);

        // The front wheel stays grounded, so this shows that the rear wheel alone decides whether
        // the bike can pedal.
        rig.Bike.Rear.IsGrounded = false;
        rig.Step();
        Assert.False(rig.Bike.Rear.IsPedalling);
    }

    [Fact]
    public void BrakeOverride_BrakesWithoutInput()
    {
        using var rig = new RunRig();
        rig.Start();
        rig.Coordinator.BrakeOverride = true;
        rig.Step();
        Assert.True(rig.Bike.Front.IsBraking && rig.Bike.Rear.IsBraking);
    }

    [Fact]
    public void LockInputs_InTheAirWithATrickHeld_EndsTheTrickAtOnce_AndClearsDrive()
    {
        using var rig = new RunRig();
        rig.Start();
        rig.Bike.Airborne = true;
        RunRig.Key(KeyCode.W, true);
        RunRig.Key(KeyCode.D, true);
        RunRig.Key(KeyCode.LeftShift, true);
        RunRig.Key(KeyCode.DownArrow, true);
        rig.RunSeconds(0.3);
        Assert.NotNull(rig.Coordinator.GetActiveTrick);

        rig.Coordinator.LockInputs(true);
        // Asserted before another frame runs: LockInputs itself must end the trick, close its log
        // entry and clear pump and brakes. The combo stays open, as its event can still be read.
        Assert.Null(rig.Coordinator.GetActiveTrick);
        Assert.False(rig.Rider.Flags["superman"]);
        Assert.NotEqual(0f, rig.Log.ActiveCombo!.EventLog[0].endTime);
        Assert.False(rig.Bike.pump);
        Assert.False(rig.Bike.Front.IsBraking);
        Assert.Equal(0f, rig.Coordinator.RotationInput);

        // The keys are still held, so these frames check that the lock keeps them from starting
        // the trick or the pump again.
        rig.Step(3);
        Assert.Null(rig.Coordinator.GetActiveTrick);
        Assert.False(rig.Bike.pump);
    }

    [Fact]
    public void TimedTrick_IsTweakedOnce_AfterItsThresholdOfSeconds()
    {
        using var rig = new RunRig(100);
        rig.Start();
        rig.Bike.Airborne = true;
        RunRig.Key(KeyCode.W, true);
        RunRig.Key(KeyCode.D, true);
        rig.RunSeconds(0.25);
        var e = rig.Log.ActiveCombo!.activeAirTrick!;
        rig.RunSeconds(1.9);
        // 2.15 s after the key press the trick is still untweaked, and at 2.35 s it is tweaked.
        // The extra second afterwards shows that the tweak is not repeated, for the rider or the
        // HUD.
        Assert.False(e.tweaked);
        rig.RunSeconds(0.2);
        Assert.True(e.tweaked);
        rig.RunSeconds(1);
        Assert.Equal(1, rig.Rider.Tweaks);
        Assert.Equal(1, rig.Hud.Calls.Count(c => c == "TrickTweaked"));
    }

    [Fact]
    public void CountedTrick_IsTweakedWhenItsLoopsBegunReachTheThreshold()
    {
        using var rig = new RunRig(100);
        rig.Start();
        rig.Bike.Airborne = true;
        RunRig.Key(KeyCode.W, true); // slot 7: three loops of 0.5 s
        rig.RunSeconds(0.25);
        var e = rig.Log.ActiveCombo!.activeAirTrick!;
        Assert.Equal("NoHander", e.name);
        // Brings the time since the key press to 1.2 s. The third loop begins 1.0 s into the
        // trick, which itself starts a little over 0.2 s after the press, so the tweak lands
        // before 1.3 s. Waiting for three finished loops would take 1.5 s and fail the last check.
        rig.RunSeconds(0.95);
        Assert.False(e.tweaked);
        rig.RunSeconds(0.1);
        Assert.True(e.tweaked);
    }

    [Fact]
    public void TweakThresholdZero_DisablesTweaking()
    {
        using var rig = new RunRig(100);
        rig.Start();
        rig.Bike.Airborne = true;
        RunRig.Key(KeyCode.D, true); // slot 5
        // Far longer than the timed trick needs for its tweak. The timer must still read 0, so
        // with a zero threshold it does not even count.
        rig.RunSeconds(5);
        var e = rig.Log.ActiveCombo!.activeAirTrick!;
        Assert.Equal("Tabletop", e.name);
        Assert.False(e.tweaked);
        Assert.Equal(0f, rig.Coordinator.trickTweakTimer);
    }

    [Fact]
    public void Spin_StartsOnlyInTheAir()
    {
        using var rig = new RunRig();
        rig.Start();
        RunRig.Key(KeyCode.Space, true);
        rig.Step(3);
        Assert.Equal(0, rig.Bike.Spins);
        rig.Bike.Airborne = true;
        long steps = Time.PhysicsStepCount;
        rig.Step(3);
        // Asked in every physics step while held (the bike ignores it while a spin runs).
        Assert.True(Time.PhysicsStepCount > steps);
        Assert.Equal(Time.PhysicsStepCount - steps, rig.Bike.Spins);
    }

    [Fact]
    public void LineKey_ShiftsToTheOfferedLine_OnlyWhenOneIsOffered()
    {
        using var rig = new RunRig();
        rig.Start();
        RunRig.Key(KeyCode.F, true);
        rig.Step(2);
        Assert.Empty(rig.Bike.Shifts);

        var line = new SceneObject("Line");
        line.Transform.Position = new System.Numerics.Vector3(0f, 0f, 4f);
        rig.Coordinator.SetlineSelection(line.Transform, 0.5f);
        // Releasing F for a frame makes the next press a new one. The shift takes the line's z of
        // 4 and the offered 0.5, and is recorded once although F stays down for three frames.
        RunRig.Key(KeyCode.F, false);
        rig.Step();
        RunRig.Key(KeyCode.F, true);
        rig.Step(3);
        Assert.Equal([(4f, 0.5f)], rig.Bike.Shifts);
    }

    [Fact]
    public void Crash_FinishesTheOpenCombo_AndStopsTheHandOff()
    {
        using var rig = new RunRig();
        rig.Start();
        rig.Bike.Airborne = true;
        rig.Log.LogSpin(DataLogger.BikeSpin.Backflip);
        rig.Step();
        // The bike is still in the air, so the 500 points are booked by the crash and not by a
        // landing.
        rig.Coordinator.OnCrash.Invoke();
        Assert.Equal(500, rig.Score.Score);
        Assert.Null(rig.Log.ActiveCombo);

        RunRig.Key(KeyCode.LeftShift, true);
        rig.Step(3);
        Assert.False(rig.Bike.pump);
    }

    [Fact]
    public void CrashAfterTheFinish_StillFinishesAComboOpenedLater()
    {
        using var rig = new RunRig();
        rig.Start();
        rig.Manager.OnLevelComplete.Invoke();
        rig.Log.LogSpin(DataLogger.BikeSpin.Backflip);
        // No frame runs after the spin is logged, so only the crash handler can have filed this
        // combo.
        rig.Coordinator.OnCrash.Invoke();
        Assert.Null(rig.Log.ActiveCombo);
        Assert.Single(rig.Log.ComboLog);
        Assert.Empty(rig.Ui.Shown);
    }

    [Fact]
    public void RigWithoutARunManager_DestroysItself()
    {
        // GameHarness is used instead of RunRig so that the controller finds no run manager in the
        // scene.
        using var harness = new GameHarness();
        var rig = new SceneObject("Bike");
        rig.AddComponent<Kavel.Game.Core.BikeController>();
        harness.Step();
        Assert.True(rig.IsDestroyed);
    }
}
