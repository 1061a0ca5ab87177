using Kavel.Engine;
using Kavel.Game.Challenges;
using Kavel.Game.Levels;
using Kavel.Game.Tests.Core;
using Kavel.Game.Tests.Tricks;
using Kavel.Game.Tricks;
using TrickType = Kavel.Game.Levels.ComboDef.TrickType;

namespace Kavel.Game.Tests.Regression;

/// <summary>A combo books what was ridden in it: no more (a score left from the combo before), no less (the landing step's tricks).</summary>
public class ComboBookingTests
{
    [Fact]
    public void ACombo_StartedAndLandedBeforeTheScoreWasComputedAgain_BooksOnlyItsOwnPoints()
    {
        using var rig = new RunRig();
        rig.Start();
        // A back flip in the air, landed: 500.
        rig.Bike.Airborne = true;
        rig.Log.LogSpin(DataLogger.BikeSpin.Backflip);
        rig.Step();
        rig.Bike.Airborne = false;
        rig.Step();
        Assert.Equal(500, rig.Score.Score);

        // At once a nose manual of 0.1 m, which ends with the landing step it began in.
        rig.Log.LogGroundTrickStart(DataLogger.GroundTrick.NoseManual);
        rig.Log.LogGroundTrickEnd();
        rig.Step();
        Assert.Equal(501, rig.Score.Score);
        Assert.Equal([500, 1], rig.Score.BookedCombos.Select(b => b.Score));
    }

    [Fact]
    public void ASpinLoggedInTheLandingStep_IsScoredWithTheCombo()
    {
        using var rig = new RunRig();
        rig.Start();
        rig.Bike.Airborne = true;
        rig.Log.LogSpin(DataLogger.BikeSpin.Backflip);
        rig.Step();
        Assert.Equal(500, rig.Score.ActiveComboScore);
        // Logged after the coordinator's last look (as the spin routine does, after the step's updates), then touch-down.
        rig.Log.LogSpin(DataLogger.BikeSpin.Spin);
        rig.Bike.Airborne = false;
        rig.Step();
        Assert.Equal((500 + 300) * 2, rig.Score.Score);
    }

    [Fact]
    public void AnAirTrickStillHeldAtTheLanding_EndsThere_AndItsLengthStopsGrowing()
    {
        using var rig = new RunRig();
        rig.Start();
        var superman = rig.Spawner.Tricks!.GetTrick(8)!;
        rig.Bike.Airborne = true;
        RunRig.Key(Kavel.Engine.Input.KeyCode.W, true);
        RunRig.Key(Kavel.Engine.Input.KeyCode.D, true);
        rig.RunSeconds(1.0);
        Assert.Same(superman, rig.Coordinator.GetActiveTrick);
        rig.Bike.Airborne = false;
        rig.Step();
        var combo = Assert.Single(rig.Log.ComboLog);
        var trick = combo.EventLog.Single(e => e.trickCategory == TrickCategory.AirTrick);
        Assert.NotEqual(0f, trick.endTime);
        float landed = trick.GetLength();
        Assert.InRange(landed, 0.7f, 0.85f);

        rig.RunSeconds(2.0);
        Assert.Equal(landed, trick.GetLength());
        RunRig.Key(Kavel.Engine.Input.KeyCode.W, false);
        RunRig.Key(Kavel.Engine.Input.KeyCode.D, false);
    }

    [Fact]
    public void OneFlip_MeetsOneFlipStep_NotTheNextOneToo()
    {
        var flip = new ComboDef { trickType = TrickType.Air, flipType = ComboDef.FlipDef.Backflip, flipCount = 1 };
        var twoFlips = new ChallengeDef { combos = [flip, new ComboDef { trickType = TrickType.Air, flipType = ComboDef.FlipDef.Backflip, flipCount = 1 }] };
        using var rig = new LogRig();
        var m = new ChallengeManager(RunRig.Level("Level_T", twoFlips), rig.Log, rig.Score, rig.Bike, null);
        rig.Wait(0.1);
        // The flip and the tracker's look in the same instant of the run clock (one physics step).
        rig.Log.LogSpin(DataLogger.BikeSpin.Backflip);
        rig.Score.GetActiveComboScore();
        m.Update();
        Assert.Equal(1, m.challengesTracker[0]);
        m.Update();
        Assert.Equal(1, m.challengesTracker[0]);
        Assert.Equal(0, m.GetChallengeStatus(0));
    }

    [Fact]
    public void AStepBegunInTheStepATrickStarted_DoesNotCountThatTrick()
    {
        var superman = LogRig.Timed("Superman", 100);
        var any = new ChallengeDef { combos = [new ComboDef { trickType = TrickType.Score, score = 0 }, new ComboDef { trickType = TrickType.Air, airTricks = [new AirTrickDef { trick = superman }] }] };
        using var rig = new LogRig();
        rig.Wait(0.1);
        rig.Log.LogTrickStart(superman);
        var m = new ChallengeManager(RunRig.Level("Level_T", any), rig.Log, rig.Score, rig.Bike, null);
        m.Update();
        Assert.Equal(1, m.challengesTracker[0]);
        Assert.Equal(0, m.GetChallengeStatus(0));
    }
}
