using System.Text.Json.Nodes;
using Kavel.Engine;
using Kavel.Game.Core;

namespace Kavel.Game.Levels;

/// <summary>The run times at which the level's lap counters counted a lap, in order: the run report's "laps".</summary>
/// <remarks>
/// Belongs to one run (one <see cref="GameManager"/>): a lap counter opens it for its run on its
/// first frame, which empties it when the run is a new one. A level without a lap counter
/// reports no "laps".
/// </remarks>
public static class LapLog
{
    private static readonly List<float> times = new();
    private static GameManager? run;

    static LapLog() => Runtime.Created += static _ => Reset();

    /// <summary>The lap times of the run that <see cref="Open"/> last named.</summary>
    public static IReadOnlyList<float> Times => times;

    /// <summary>Makes <paramref name="gm"/>'s run the one laps are logged for (a level with a lap counter).</summary>
    public static void Open(GameManager? gm)
    {
        if (gm is null || gm == run)
            return;
        run = gm;
        times.Clear();
    }

    /// <summary>Logs a lap counted now, at the run time of <paramref name="gm"/>'s run.</summary>
    public static void Record(GameManager? gm)
    {
        if (gm is null)
            return;
        Open(gm);
        times.Add(gm.BikeController?.MyDataLogger?.GetRunTime() ?? 0f);
    }

    /// <summary>The report field: the lap times of the most recent run, or null when that run has no lap counter.</summary>
    public static JsonNode? ReportField()
    {
        if (run is null || run != GameManager.Last)
            return null;
        var array = new JsonArray();
        foreach (float t in times)
            array.Add(MathF.Round(t, 4));
        return array;
    }

    private static void Reset()
    {
        run = null;
        times.Clear();
    }
}
