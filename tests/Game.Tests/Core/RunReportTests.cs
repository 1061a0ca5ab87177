/*
 * Checks the JSON that RunReport.Fill writes about the current run. The first test performs one
 * combo of a flip, a held trick and a manual and then finishes, so the report can be compared with
 * the manager, the score and points worked out again; the second stops at a crash. Fill is not
 * told which run to report, so it is called while the rig is still alive.
 */
using System.Text.Json.Nodes;
using Kavel.Engine.Input;
using Kavel.Game.Host;
using Kavel.Game.Levels;
using Kavel.Game.Tricks;

namespace Kavel.Game.Tests.Core;

public class RunReportTests
{
    [Fact]
    public void Report_CarriesTheRunAndItsCombos_WithTheValuesTheirPointsCameFrom()
    {
        var anyStep = new ChallengeDef { combos = [new ComboDef { trickType = ComboDef.TrickType.Any }] };
        var farStep = new ChallengeDef { combos = [new ComboDef { trickType = ComboDef.TrickType.Score, score = 99999 }] };
        using var rig = new RunRig(100, RunRig.Level("Level_R", anyStep, farStep));
        rig.Start();

        rig.Bike.Airborne = true;
        rig.Log.LogSpin(DataLogger.BikeSpin.Backflip);
        // W and D held together select the Superman of slot 8. Of the 1.3 s held, between 1.0 and
        // 1.2 s are expected to count.
        RunRig.Key(KeyCode.W, true);
        RunRig.Key(KeyCode.D, true);
        rig.RunSeconds(1.3);
        RunRig.Key(KeyCode.W, false);
        RunRig.Key(KeyCode.D, false);
        rig.Step(2);
        rig.Bike.Airborne = false;
        // Logged with no frame between it and the landing, so the combo carries on into the manual
        // and stays a single one.
        rig.Log.LogGroundTrickStart(DataLogger.GroundTrick.Manual);
        rig.Bike.Rear.IsGrounded = false;
        rig.Step();
        rig.Bike.Move(new System.Numerics.Vector3(-2f, 0f, 0f));
        rig.Step();
        rig.Log.LogGroundTrickEnd();
        rig.Bike.Rear.IsGrounded = true;
        rig.Step(2);
        rig.Manager.OnLevelComplete.Invoke();

        var report = new JsonObject();
        RunReport.Fill(report);
        Assert.True((bool)report["runStarted"]!);
        Assert.True((bool)report["runFinished"]!);
        Assert.False((bool)report["crashed"]!);
        Assert.Equal(rig.Manager.FinishRunTime!.Value, (float)report["runTime"]!, 3);
        Assert.Equal(rig.Score.Score, (int)report["score"]!);
        // Any trick meets the first challenge, while 99999 points are out of reach for this combo.
        Assert.Equal([true, false], report["challengeLog"]!.AsArray().Select(n => (bool)n!));

        var combo = Assert.Single(report["combos"]!.AsArray())!;
        Assert.Equal(rig.Score.Score, (int)combo["score"]!);
        Assert.Equal(["Backflip", "Superman", "Manual"], combo["events"]!.AsArray().Select(n => (string)n!));
        var elements = combo["elements"]!.AsArray();
        Assert.Equal("Flip", (string)elements[0]!["category"]!);
        Assert.Equal(1, (int)elements[0]!["count"]!);
        Assert.Equal(100, (int)elements[1]!["scoreValue"]!);
        Assert.InRange((float)elements[1]!["seconds"]!, 1.0f, 1.2f);
        Assert.Equal(2.1f, (float)elements[2]!["distance"]!, 3);
        Assert.False((bool)elements[2]!["fakie"]!);

        // The points recomputed from the elements match the booked score.
        float seconds = (float)elements[1]!["seconds"]!;
        // The flip gives 500, the Superman 100 per second and the manual 10 per unit, the last two
        // rounded down. For 1.15 s that is 500 + 115 + 21 = 636, and three elements make it 1908.
        // The 1e-4 keeps a float product just under a whole number from losing a point.
        int points = 500 + (int)MathF.Floor(seconds * 100 + 1e-4f) + (int)MathF.Floor(2.1f * 10 + 1e-4f);
        Assert.Equal(points * 3, (int)combo["score"]!);
    }

    [Fact]
    public void Report_BeforeTheFinish_ShowsTheRunSoFar()
    {
        using var rig = new RunRig();
        rig.Start();
        rig.Coordinator.OnCrash.Invoke();
        var report = new JsonObject();
        RunReport.Fill(report);
        Assert.True((bool)report["runStarted"]!);
        Assert.False((bool)report["runFinished"]!);
        Assert.True((bool)report["crashed"]!);
        // No finish time exists yet, so the report has to give the time run so far.
        Assert.True((float)report["runTime"]! > 0f);
        // Both lists must be present though empty; a missing one would fail here on the null.
        Assert.Empty(report["combos"]!.AsArray());
        Assert.Empty(report["challengeLog"]!.AsArray());
    }
}
