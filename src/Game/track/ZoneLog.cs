using System.Text.Json.Nodes;
using Kavel.Engine;
using Kavel.Game.Core;

namespace Kavel.Game.Track;

/// <summary>The track features the bike entered or touched in the run, in order: the run report's "zones".</summary>
/// <remarks>
/// Belongs to one run (one <see cref="GameManager"/>): the first entry of a new run empties it.
/// Entries are made in the physics step, stamped with the run time there, so the list is the same at any frame rate.
/// </remarks>
public static class ZoneLog
{
    /// <summary>One entry: the behaviour's type, its object's name and the run time it was entered at.</summary>
    public readonly record struct Entry(string Type, string Name, float Enter);

    private static readonly List<Entry> entries = new();
    private static GameManager? run;

    static ZoneLog() => Runtime.Created += static _ => Reset();

    /// <summary>What the current run has logged.</summary>
    public static IReadOnlyList<Entry> Entries => entries;

    /// <summary>Logs that the bike entered (or touched) <paramref name="feature"/> now.</summary>
    public static void Record(Behaviour feature)
    {
        var gm = GameManager.Instance;
        if (gm != run)
        {
            run = gm;
            entries.Clear();
        }
        float time = gm?.BikeController?.MyDataLogger?.GetRunTime() ?? 0f;
        entries.Add(new Entry(feature.GetType().Name, feature.SceneObject.Name, time));
    }

    /// <summary>The report field: the most recent run's entries, or null when it met no feature.</summary>
    public static JsonNode? ReportField()
    {
        if (run is null || run != GameManager.Last)
            return null;
        var array = new JsonArray();
        foreach (var e in entries)
            array.Add(new JsonObject { ["type"] = e.Type, ["name"] = e.Name, ["enter"] = MathF.Round(e.Enter, 4) });
        return array;
    }

    private static void Reset()
    {
        run = null;
        entries.Clear();
    }
}
