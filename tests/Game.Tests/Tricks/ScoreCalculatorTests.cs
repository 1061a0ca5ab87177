/*
 * Checks how ScoreCalculator prices the combo held by a DataLogger, and how it books that combo
 * when it finishes. GetActiveComboScore works out the points, multiplier and display line of the
 * active combo and passes them to the HUD in RunLinks.Hud. Invoking OnComboFinished on the log
 * then adds the points to Score, so the tests score a combo before they finish it. The expected
 * points are the sum over the events, each floored, times a multiplier that grows with the
 * elements of the combo.
 */
using Kavel.Game.Core;
using Kavel.Game.Tests.Core;
using Kavel.Game.Tricks;

namespace Kavel.Game.Tests.Tricks;

public class ScoreCalculatorTests
{
    /// <summary>
    /// Worth 100 points for each second held.
    /// </summary>
    private static readonly Trick Superman = LogRig.Timed("Superman", 100);
    /// <summary>
    /// Worth 200 points for each loop begun, a loop lasting 0.5 s.
    /// </summary>
    private static readonly Trick NoHander = LogRig.Counted("NoHander", 200, 0.5f);

    /// <summary>A combo ridden on the log, with the points, multiplier and display line it must give.</summary>
    public static TheoryData<string, Action<LogRig>, int, float, string> Combos => new()
    {
        { "one back flip", r => r.Log.LogSpin(DataLogger.BikeSpin.Backflip), 500, 1f, "Backflip x1" },
        { "fakie 360: two half spins, fakie ×1.5, multiplier 2", r =>
            {
                // Each half spin is worth 300 and counts as an element: 2 × 300 × 1.5 = 900, times
                // 2 is 1800.
                r.Bike.IsFakie = true;
                r.Log.LogSpin(DataLogger.BikeSpin.Spin);
                r.Log.LogSpin(DataLogger.BikeSpin.Spin);
            }, 1800, 2f, "Fakie Spin 360" },
        { "back flip and a 2.5 m manual (2.6 with its start)", r =>
            {
                // A manual earns 10 points a metre: (500 + 2.6 × 10) × 2 = 1052.
                r.Log.LogSpin(DataLogger.BikeSpin.Backflip);
                r.Wait(0.1);
                r.Manual(DataLogger.GroundTrick.Manual, 2.5f);
            }, 1052, 2f, "Backflip x1 > Manual 2.60m" },
        { "timed trick 100/s held 1.25 s and tweaked", r => r.Hold(Superman, 1.25, tweaked: true), 625, 1f, "Superman (Tweaked)" },
        { "counted trick of one loop has no loop suffix", r => r.Hold(NoHander, 0.3), 200, 1f, "NoHander" },
        { "counted trick of three loops", r => r.Hold(NoHander, 1.2), 600, 1f, "NoHander x3" },
        { "the same trick twice counts once in the multiplier", r =>
            {
                // Both holds earn their 100 points, but the multiplier stays at 1 because the
                // trick is the same.
                r.Hold(Superman, 1);
                r.Hold(Superman, 1);
            }, 200, 1f, "Superman > Superman" },
        { "two back flips then a front flip: every flip counts", r =>
            {
                // A front flip is worth 600, so (2 × 500 + 600) × 3 = 4800. The multiplier counts
                // the three flips, not the two events.
                r.Log.LogSpin(DataLogger.BikeSpin.Backflip);
                r.Log.LogSpin(DataLogger.BikeSpin.Backflip);
                r.Wait(0.1);
                r.Log.LogSpin(DataLogger.BikeSpin.Frontflip);
            }, 4800, 3f, "Backflip x2 > Frontflip x1" },
        { "fakie nose manual of 2 m: 2.1 × 15 × 1.5 floored", r =>
            {
                // The product is 47.25, and the fraction is dropped.
                r.Bike.IsFakie = true;
                r.Manual(DataLogger.GroundTrick.NoseManual, 2f, 1f);
            }, 47, 1f, "Fakie Nose Manual 2.10m" },
        { "a manual and a fakie manual are two kinds", r =>
            {
                // Each event is floored before the sum: 1.1 × 10 = 11 and 11 × 1.5 = 16.5, which
                // becomes 16, so (11 + 16) × 2 = 54. Flooring only the total would give 55.
                r.Manual(DataLogger.GroundTrick.Manual, 1f);
                r.Wait(0.1);
                r.Bike.IsFakie = true;
                r.Manual(DataLogger.GroundTrick.Manual, 1f, 1f);
            }, 2 * (11 + 16), 2f, "Manual 1.10m > Fakie Manual 1.10m" },
        { "two manuals of one kind count once", r =>
            {
                r.Manual(DataLogger.GroundTrick.Manual, 1f);
                r.Wait(0.1);
                r.Manual(DataLogger.GroundTrick.Manual, 1f);
            }, 22, 1f, "Manual 1.10m > Manual 1.10m" },
        { "fakie tweaked trick: fakie before the tweak", r =>
            {
                // A tweak multiplies by 5: 100 × 1.5 × 5 = 750.
                r.Bike.IsFakie = true;
                r.Hold(Superman, 1, tweaked: true);
            }, 750, 1f, "Fakie Superman (Tweaked)" },
        { "air trick, spin and flip multiply together", r =>
            {
                r.Hold(Superman, 1);
                r.Log.LogSpin(DataLogger.BikeSpin.Spin);
                r.Log.LogSpin(DataLogger.BikeSpin.Backflip);
            }, (100 + 300 + 500) * 3, 3f, "Superman > Spin 180 > Backflip x1" },
    };

    /// <summary>
    /// The name only labels a failure. Points, multiplier and line are all results of the one
    /// GetActiveComboScore call, so that call must follow the ride.
    /// </summary>
    [Theory]
    [MemberData(nameof(Combos))]
    public void ActiveCombo_ScoresItsPointsTimesItsElements(string name, Action<LogRig> ride, int points, float multiplier, string line)
    {
        using var rig = new LogRig();
        rig.Wait(0.1);
        ride(rig);
        rig.Score.GetActiveComboScore();
        Assert.True(points == rig.Score.ActiveComboScore, $"{name}: {rig.Score.ActiveComboScore} points");
        Assert.Equal(multiplier, rig.Score.activeComboMultiplier);
        Assert.Equal(line, rig.Score.ComboLine);
    }

    [Fact]
    public void FinishedCombo_IsBookedOnce_BeforeTheLogFilesIt_AndTheHudIsTold()
    {
        using var rig = new LogRig();
        var hud = new FakeHud();
        RunLinks.Hud = hud;
        rig.Log.LogSpin(DataLogger.BikeSpin.Backflip);
        rig.Score.GetActiveComboScore();
        Assert.Equal(500, hud.LastComboScore);
        Assert.Equal("Backflip x1", hud.LastLine);
        Assert.Contains("ToggleComboText True", hud.Calls);

        // Finishing the combo makes both the calculator book it and the log file it. The booked
        // entry must hold the very combo object that ends up in ComboLog, so the calculator has to
        // read it while it is still active.
        rig.Log.OnComboFinished.Invoke();
        Assert.Equal(500, rig.Score.Score);
        // The first call, skipped here, is the ToggleComboText True made while scoring. The rest
        // must come in this order.
        Assert.Equal(["UpdateScore 500", "ToggleComboText False", "OnComboComplete 500"], hud.Calls.Skip(1));
        var (combo, score) = Assert.Single(rig.Score.BookedCombos);
        Assert.Same(rig.Log.ComboLog.Single(), combo);
        Assert.Equal(500, score);

        // A booked combo leaves nothing behind for the next one.
        Assert.Equal(0, rig.Score.ActiveComboScore);
        // With no active combo left, scoring again must give 0 and not the 500 of the last one.
        rig.Score.GetActiveComboScore();
        Assert.Equal(0, rig.Score.ActiveComboScore);
    }

    [Fact]
    public void ComboWorthNothing_StaysOffTheHud()
    {
        using var rig = new LogRig();
        var hud = new FakeHud();
        RunLinks.Hud = hud;
        rig.Manual(DataLogger.GroundTrick.Manual, 0f);
        // A manual that goes nowhere still has 0.1 m, worth 1 point. At 0.05 m it earns 0.5, which
        // floors to 0, and the HUD must get no call at all.
        rig.Log.ActiveCombo!.EventLog[0].distance = 0.05f;
        rig.Score.GetActiveComboScore();
        Assert.Equal(0, rig.Score.ActiveComboScore);
        Assert.Empty(hud.Calls);
    }

    /// <summary>
    /// The calculator is built by hand to give it a stored best of 500. One back flip only equals
    /// that, which is no high score; the spin's 300 brings the total to 800 and beats it.
    /// </summary>
    [Fact]
    public void IsHighScore_ComparesWithTheStoredBest()
    {
        using var harness = new GameHarness();
        var log = new DataLogger();
        var calc = new ScoreCalculator(log, previousHighScore: 500);
        log.StartRun();
        log.LogSpin(DataLogger.BikeSpin.Backflip);
        calc.GetActiveComboScore();
        log.OnComboFinished.Invoke();
        Assert.False(calc.IsHighScore);
        log.LogSpin(DataLogger.BikeSpin.Spin);
        calc.GetActiveComboScore();
        log.OnComboFinished.Invoke();
        Assert.Equal(800, calc.Score);
        Assert.True(calc.IsHighScore);
    }

    /// <summary>
    /// The multiplier is 1 plus the step for each element after the first: 1 + 2 × 0.5 = 2, so 3 ×
    /// 300 × 2 = 1800.
    /// </summary>
    [Fact]
    public void ComboMultiplierStep_ScalesEachElementBeyondTheFirst()
    {
        using var rig = new LogRig();
        rig.Score.comboMultiplier = 0.5f;
        rig.Log.LogSpin(DataLogger.BikeSpin.Spin);
        rig.Log.LogSpin(DataLogger.BikeSpin.Spin);
        rig.Log.LogSpin(DataLogger.BikeSpin.Spin);
        rig.Score.GetActiveComboScore();
        Assert.Equal(2f, rig.Score.activeComboMultiplier);
        Assert.Equal(1800, rig.Score.ActiveComboScore);
    }
}
