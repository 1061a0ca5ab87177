/*
 * Checks how DataLogger turns spins, manuals and air tricks into events on a combo, and what
 * happens to that combo when it ends. Each test builds a LogRig, moves time on with Wait, logs
 * tricks through the rig or straight on its log, and reads ActiveCombo. The first trick opens the
 * combo; OnComboFinished files it in ComboLog and leaves ActiveCombo null, so a test that looks at
 * it afterwards takes it from ComboLog or keeps a reference from before. Flip counts are keyed by
 * the start time of their event, which is why many tests wait between tricks.
 */
using Kavel.Game.Tricks;

namespace Kavel.Game.Tests.Tricks;

public class DataLoggerTests
{
    /// <summary>
    /// With nothing between them, the second flip raises the count stored under the first event's
    /// start time instead of adding an event.
    /// </summary>
    [Fact]
    public void TwoBackflipsInOneJump_AreOneEventCountingTwo()
    {
        using var rig = new LogRig();
        rig.Wait(0.5);
        rig.Log.LogSpin(DataLogger.BikeSpin.Backflip);
        rig.Wait(0.5);
        rig.Log.LogSpin(DataLogger.BikeSpin.Backflip);
        var combo = rig.Log.ActiveCombo!;
        var e = Assert.Single(combo.EventLog);
        Assert.Equal("Backflip", e.name);
        Assert.Equal(TrickCategory.Flip, e.trickCategory);
        Assert.Equal(2, combo.BackflipLog[e.startTime]);
    }

    /// <summary>
    /// A ground trick closes the flip event before it, so the next flip opens a new one under its
    /// own start time. The counts are then 1 and 1, not one entry of 2.
    /// </summary>
    [Fact]
    public void AManualBetweenTwoBackflips_StartsASecondFlipEvent()
    {
        using var rig = new LogRig();
        rig.Wait(0.1);
        rig.Log.LogSpin(DataLogger.BikeSpin.Backflip);
        rig.Wait(0.1);
        rig.Manual(DataLogger.GroundTrick.Manual, 1f);
        rig.Wait(0.1);
        rig.Log.LogSpin(DataLogger.BikeSpin.Backflip);
        var names = rig.Log.ActiveCombo!.EventLog.Select(e => e.name);
        Assert.Equal(["Backflip", "Manual", "Backflip"], names);
        Assert.Equal([1, 1], rig.Log.ActiveCombo.BackflipLog.Values);
    }

    /// <summary>
    /// Unlike a manual, a flip does not close a running spin event: the second Spin comes after the
    /// Frontflip yet still counts on the first event, giving two events and a spin count of 2.
    /// </summary>
    [Fact]
    public void SpinsAndFlipsOfDifferentKinds_KeepTheirOwnEvents()
    {
        using var rig = new LogRig();
        rig.Wait(0.1);
        rig.Log.LogSpin(DataLogger.BikeSpin.Spin);
        rig.Wait(0.1);
        rig.Log.LogSpin(DataLogger.BikeSpin.Frontflip);
        rig.Log.LogSpin(DataLogger.BikeSpin.Spin);
        var combo = rig.Log.ActiveCombo!;
        Assert.Equal(["Spin", "Frontflip"], combo.EventLog.Select(e => e.name));
        Assert.Equal(TrickCategory.Spin, combo.EventLog[0].trickCategory);
        Assert.Equal(2, combo.SpinLog.Single().Value);
    }

    /// <summary>
    /// No wait comes first, so the event starts at run time 0. That is a valid key for the count
    /// and must not be taken for "no event yet".
    /// </summary>
    [Fact]
    public void FlipAtTheVeryStartOfTheRun_IsStillCountedOnItsEvent()
    {
        using var rig = new LogRig();
        rig.Log.LogSpin(DataLogger.BikeSpin.Backflip);
        rig.Log.LogSpin(DataLogger.BikeSpin.Backflip);
        var combo = rig.Log.ActiveCombo!;
        Assert.Single(combo.EventLog);
        Assert.Equal(2, combo.BackflipLog.Single().Value);
    }

    /// <summary>
    /// A manual has 0.1 m from its start, so 3 m the right way gives 3.1 and 3 m the wrong way
    /// leaves 0.1. Direction -1 is forwards; riding fakie turns the counted direction round.
    /// </summary>
    [Theory]
    [InlineData(false, -1f, false, 3.1f)] // forwards
    [InlineData(false, 1f, false, 0.1f)]  // backwards while not fakie
    [InlineData(true, 1f, true, 3.1f)]    // fakie, rolling backwards
    [InlineData(true, -1f, true, 0.1f)]
    public void ManualDistance_CountsOnlyMovementInTheRidingDirection(bool fakie, float direction, bool eventFakie, float expected)
    {
        using var rig = new LogRig();
        rig.Bike.IsFakie = fakie;
        rig.Manual(DataLogger.GroundTrick.Manual, 3f, direction);
        var e = rig.Log.ActiveCombo!.EventLog.Single();
        Assert.Equal(eventFakie, e.fakie);
        Assert.Equal(expected, e.distance, 3);
    }

    [Fact]
    public void NoseManual_MeasuresTheFrontWheel()
    {
        using var rig = new LogRig();
        rig.Log.LogGroundTrickStart(DataLogger.GroundTrick.NoseManual);
        // This update runs before the wheel moves, so the 2 m fall between two updates. Only the
        // front wheel is moved: 2 + 0.1 = 2.1, while a distance read from the rear wheel would not
        // grow.
        rig.Log.UpdatedActiveCombo();
        rig.Bike.Front.Position += new System.Numerics.Vector3(-2f, 0f, 0f);
        rig.Log.UpdatedActiveCombo();
        Assert.True(rig.Log.ActiveCombo!.noseManualActive);
        Assert.Equal(2.1f, rig.Log.ActiveCombo.EventLog[0].distance, 3);
    }

    /// <summary>
    /// A loop counts as soon as it begins: 1.2 s over loops of 0.5 s is 2.4, so the third has begun
    /// and the length is 3. The timed trick gives its 1.2 s as they are.
    /// </summary>
    [Fact]
    public void CountedTrick_MeasuresLoopsBegun_TimedTrick_Seconds()
    {
        using var rig = new LogRig();
        rig.Hold(LogRig.Counted("Loop", 100, 0.5f), 1.2);
        rig.Hold(LogRig.Timed("Hold", 100), 1.2);
        var events = rig.Log.ActiveCombo!.EventLog;
        Assert.Equal(3f, events[0].GetLength());
        Assert.Equal(1.2f, events[1].GetLength(), 3);
    }

    /// <summary>
    /// Dividing the held time by a loop length of 0 would give infinity, so the length must come
    /// out as 0 instead.
    /// </summary>
    [Fact]
    public void CountedTrickWithoutALoopLength_MeasuresZero()
    {
        using var rig = new LogRig();
        rig.Hold(LogRig.Counted("Broken", 100, 0f), 1);
        Assert.Equal(0f, rig.Log.ActiveCombo!.EventLog[0].GetLength());
    }

    /// <summary>
    /// EventLog gets an entry for each hold, while TrickLog keeps one for the same Trick object.
    /// </summary>
    [Fact]
    public void TrickMap_KeepsEachAirTrickOnce()
    {
        using var rig = new LogRig();
        var trick = LogRig.Timed("Superman", 100);
        rig.Hold(trick, 0.2);
        rig.Hold(trick, 0.2);
        Assert.Equal(2, rig.Log.ActiveCombo!.EventLog.Count);
        Assert.Single(rig.Log.ActiveCombo.TrickLog);
    }

    /// <summary>
    /// Filing ends the held trick at 0.3 s. The end and the tweak that arrive 0.5 s later find no
    /// active combo, and must neither open one nor change the filed event.
    /// </summary>
    [Fact]
    public void EndingAnAirTrick_AfterTheComboWasFiled_DoesNothing()
    {
        using var rig = new LogRig();
        rig.Log.LogTrickStart(LogRig.Timed("Superman", 100));
        var filed = rig.Log.ActiveCombo!;
        rig.Wait(0.3);
        rig.Log.OnComboFinished.Invoke();
        rig.Wait(0.5);
        rig.Log.LogTrickEnd();
        rig.Log.LogTrickTweaked();
        Assert.Null(rig.Log.ActiveCombo);
        // The trick still held at the filing ended there, and stays as long as it was.
        Assert.Equal(0.3f, filed.EventLog[0].endTime, 4);
        Assert.Equal(0.3f, filed.EventLog[0].GetLength(), 4);
        Assert.False(filed.EventLog[0].tweaked);
    }

    /// <summary>
    /// The manual is never ended by the test, so its end time and the cleared flag come from the
    /// filing itself. DiscardCombo also clears ActiveCombo but adds nothing, so ComboLog stays at
    /// one.
    /// </summary>
    [Fact]
    public void FinishingACombo_EndsItsManual_AndFilesIt_DiscardingDoesNot()
    {
        using var rig = new LogRig();
        rig.Log.LogGroundTrickStart(DataLogger.GroundTrick.Manual);
        rig.Wait(0.3);
        rig.Log.OnComboFinished.Invoke();
        var filed = Assert.Single(rig.Log.ComboLog);
        Assert.NotEqual(0f, filed.EventLog[0].endTime);
        Assert.False(filed.manualActive);

        rig.Log.LogSpin(DataLogger.BikeSpin.Spin);
        rig.Log.DiscardCombo();
        Assert.Null(rig.Log.ActiveCombo);
        Assert.Single(rig.Log.ComboLog);
    }

    /// <summary>
    /// A start time of -1 marks a run that has not begun, and the second waited before StartRun
    /// does not count. At half time scale, one second of waiting adds 0.5 s to the run.
    /// </summary>
    [Fact]
    public void RunTime_IsZeroBeforeTheStart_AndCountsScaledTimeAfter()
    {
        using var rig = new LogRig(start: false);
        rig.Wait(1);
        Assert.Equal(0f, rig.Log.GetRunTime());
        Assert.Equal(-1f, rig.Log.startTime);
        rig.Log.StartRun();
        Kavel.Engine.Time.TimeScale = 0.5f;
        rig.Wait(1);
        Assert.Equal(0.5f, rig.Log.GetRunTime(), 2);
        Kavel.Engine.Time.TimeScale = 1f;
    }

    /// <summary>
    /// The combo is opened by the first trick and not by the start of the run, so its start time is
    /// 0.7 and not 0.
    /// </summary>
    [Fact]
    public void NewCombo_StartsAtTheRunTimeOfItsFirstTrick()
    {
        using var rig = new LogRig();
        rig.Wait(0.7);
        rig.Log.LogSpin(DataLogger.BikeSpin.Spin);
        Assert.Equal(0.7f, rig.Log.ActiveCombo!.startTime, 2);
    }
}
