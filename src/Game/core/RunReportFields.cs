/*
 * Feeds the run's state into the run report by registering one provider delegate per field with
 * RunReport. The delegates run when RunReport.Fill asks for them, and most start from
 * GameManager.Last, directly or through Bike, so they describe whichever run is the latest at that
 * moment. A missing manager, bike or score calculator gives null, which Fill leaves out of the
 * report. Combos hands each booked combo to Describe, which builds its JSON; laps and zones come
 * from their own logs.
 */
using System.Text.Json.Nodes;
using Kavel.Game.Host;
using Kavel.Game.Tricks;

namespace Kavel.Game.Core;

/// <summary>The run's fields of the run report, read from the most recent run when the report is written.</summary>
internal static class RunReportFields
{
    /// <summary>
    /// Stores delegates without reading any run, so it can be called before one exists. Calling it
    /// again replaces the providers, because RunReport.Set first removes an entry of the same name.
    /// </summary>
    public static void Register()
    {
        RunReport.Set("runStarted", () => GameManager.Last is { } gm ? JsonValue.Create(gm.RunStarted) : null);
        RunReport.Set("runFinished", () => GameManager.Last is { } gm ? JsonValue.Create(gm.RunFinished) : null);
        RunReport.Set("crashed", () => Bike() is { } b ? JsonValue.Create(b.Crashed) : null);
        RunReport.Set("runTime", () => GameManager.Last is { } gm ? JsonValue.Create(RunTime(gm)) : null);
        RunReport.Set("score", () => Bike()?.MyScoreCalculator is { } s ? JsonValue.Create(s.Score) : null);
        RunReport.Set("challengeLog", ChallengeLog);
        RunReport.Set("combos", Combos);
        RunReport.Set("laps", Kavel.Game.Levels.LapLog.ReportField);
        RunReport.Set("zones", Kavel.Game.Track.ZoneLog.ReportField);
    }

    private static BikeController? Bike() => GameManager.Last?.BikeController;

    /// <summary>
    /// The fixed finish time wins, then the logger's running time, then 0 when there is no bike or
    /// logger. Rounded to four decimals.
    /// </summary>
    private static float RunTime(GameManager gm) =>
        MathF.Round(gm.FinishRunTime ?? gm.BikeController?.MyDataLogger?.GetRunTime() ?? 0f, 4);

    private static JsonNode? ChallengeLog()
    {
        var gm = GameManager.Last;
        if (gm is null)
            return null;
        var array = new JsonArray();
        if (gm.ChallengeLog is { } log)
        {
            foreach (bool b in log)
                array.Add(b);
            return array;
        }
        // Before the finish: where each challenge stands now.
        var tracker = gm.BikeController?.MyChallengeManager;
        // A level without challenges reports an empty array, not a missing field. Without a
        // tracker each challenge counts as false.
        int count = gm.LevelDef.Challenges?.Length ?? 0;
        for (int i = 0; i < count; i++)
            array.Add(tracker is not null && tracker.GetChallengeStatus(i) != 0);
        return array;
    }

    private static JsonNode? Combos()
    {
        var calc = Bike()?.MyScoreCalculator;
        if (calc is null)
            return null;
        var array = new JsonArray();
        foreach (var (combo, score) in calc.BookedCombos)
            array.Add(Describe(combo, score));
        return array;
    }

    /// <summary>One finished combo: its points, event names and the values each event scored from.</summary>
    internal static JsonObject Describe(DataLogger.Combo combo, int score)
    {
        // Both arrays gain one entry per event in log order, so index i means the same event in
        // each.
        var events = new JsonArray();
        var elements = new JsonArray();
        foreach (var e in combo.EventLog)
        {
            events.Add(e.name);
            var element = new JsonObject
            {
                ["name"] = e.name,
                ["category"] = e.trickCategory.ToString(),
            };
            switch (e.trickCategory)
            {
                case TrickCategory.Spin:
                    // The logs are keyed by the event's start time; a missing key gives the
                    // default value instead of throwing.
                    element["count"] = combo.SpinLog.GetValueOrDefault(e.startTime);
                    break;
                case TrickCategory.Flip:
                    // Any flip not named Frontflip is looked up in the backflip log.
                    var map = e.name == nameof(DataLogger.BikeSpin.Frontflip) ? combo.FrontflipLog : combo.BackflipLog;
                    element["count"] = map.GetValueOrDefault(e.startTime);
                    break;
                case TrickCategory.Ground:
                    element["distance"] = MathF.Round(e.distance, 4);
                    break;
                case TrickCategory.AirTrick:
                    // A trick absent from the log leaves scoreValue out.
                    if (combo.TrickLog.TryGetValue(e.name, out var trick))
                        element["scoreValue"] = trick.scoreValue;
                    element["tweaked"] = e.tweaked;
                    // GetLength is a loop count for tricks scored by count, otherwise a duration,
                    // hence the two field names.
                    if (e.scoreTypeCount)
                        element["loops"] = e.GetLength();
                    else
                        element["seconds"] = MathF.Round(e.GetLength(), 4);
                    break;
            }
            element["fakie"] = e.fakie;
            elements.Add(element);
        }
        return new JsonObject { ["score"] = score, ["events"] = events, ["elements"] = elements };
    }
}
