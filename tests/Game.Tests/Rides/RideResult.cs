using System.Text.Json.Nodes;

namespace Kavel.Game.Tests.Rides;

/// <summary>What one headless ride of a level left behind: its report and the trace of the bike.</summary>
public sealed class RideResult(JsonObject report, BikeTrace trace)
{
    public JsonObject Report { get; } = report;

    public BikeTrace Trace { get; } = trace;

    public bool RunStarted => (bool?)Report["runStarted"] ?? false;

    public bool RunFinished => (bool?)Report["runFinished"] ?? false;

    public bool Crashed => (bool?)Report["crashed"] ?? false;

    public double RunTime => (double?)Report["runTime"] ?? 0;

    public long Score => (long?)Report["score"] ?? 0;

    public JsonArray Combos => Report["combos"] as JsonArray ?? [];

    /// <summary>Every logged element of every combo, in order.</summary>
    public IEnumerable<JsonObject> Elements =>
        Combos.OfType<JsonObject>().SelectMany(c => (c["elements"] as JsonArray ?? []).OfType<JsonObject>());

    /// <summary>The report without its wall-clock figure: equal for rides that played out the same.</summary>
    public string Outcome
    {
        get
        {
            var copy = (JsonObject)Report.DeepClone();
            copy.Remove("wallSeconds");
            return copy.ToJsonString();
        }
    }

    /// <summary>The combos as "score: event, event" lines, for comparing rides and for failure messages.</summary>
    public string ComboLines =>
        string.Join("; ", Combos.OfType<JsonObject>().Select(c =>
            $"{c["score"]}: {string.Join(", ", (c["events"] as JsonArray ?? []).Select(e => (string?)e))}"));

    /// <summary>The combos' events only, one combo per line: what was done, whatever it scored.</summary>
    public string EventLines =>
        string.Join("; ", Combos.OfType<JsonObject>().Select(c =>
            string.Join(", ", (c["events"] as JsonArray ?? []).Select(e => (string?)e))));

    public override string ToString() =>
        $"started {RunStarted}, finished {RunFinished}, crashed {Crashed}, runTime {RunTime}, score {Score}, " +
        $"bike {Report["bike"]?.ToJsonString()}, combos [{ComboLines}]";
}
