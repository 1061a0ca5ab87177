using System.Text.Json.Nodes;

namespace Kavel.Game.Host;

/// <summary>The run report written by <c>--report</c>: subsystems add their fields as they come to exist.</summary>
/// <remarks>
/// A section is a named provider asked once when the report is written; a provider that answers
/// null leaves its field out. Field names are fixed by the report format.
/// </remarks>
public static class RunReport
{
    private static readonly List<(string Name, Func<JsonNode?> Value)> sections = new();

    /// <summary>Adds or replaces the provider of field <paramref name="name"/>.</summary>
    public static void Set(string name, Func<JsonNode?> value)
    {
        sections.RemoveAll(s => s.Name == name);
        sections.Add((name, value));
    }

    /// <summary>Removes every provider (a new process or test).</summary>
    public static void Clear() => sections.Clear();

    /// <summary>Asks every provider and writes their answers into <paramref name="report"/>.</summary>
    public static void Fill(JsonObject report)
    {
        foreach (var (name, value) in sections)
        {
            JsonNode? node;
            try
            {
                node = value();
            }
            catch (Exception e)
            {
                Kavel.Engine.Log.Error($"RunReport :: field {name} failed: {e.Message}");
                continue;
            }
            if (node is not null)
                report[name] = node;
        }
    }
}
