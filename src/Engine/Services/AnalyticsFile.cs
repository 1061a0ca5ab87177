using System.Globalization;
using System.Text.Json;
using Kavel.Engine.Storage;

namespace Kavel.Engine.Services;

/// <summary>Local analytics: one JSON object per line in <see cref="FileName"/> in the data folder.</summary>
/// <remarks>
/// Each line holds "event", "time" (UTC, ISO 8601) and the event's values. The file is opened for
/// each event and closed again, so a crash loses nothing already reported.
/// </remarks>
public sealed class AnalyticsFile : IAnalyticsService
{
    public const string FileName = "analytics.jsonl";

    private readonly string? path;
    private bool warned;

    /// <summary>Writes to <see cref="FileName"/> in the data folder as it is at each event.</summary>
    public AnalyticsFile()
    {
    }

    /// <summary>Writes to <paramref name="path"/>.</summary>
    public AnalyticsFile(string path) => this.path = path;

    /// <summary>The file the next event goes to.</summary>
    public string FilePath => path ?? DataFolder.File(FileName);

    public void Report(string eventName, IReadOnlyList<KeyValuePair<string, object?>> values)
    {
        try
        {
            string line = Format(eventName, DateTime.UtcNow, values);
            string file = FilePath;
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(file))!);
            File.AppendAllText(file, line + "\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            if (!warned)
                Log.Warning($"AnalyticsFile :: cannot write {FilePath}: {e.Message}");
            warned = true;
        }
    }

    /// <summary>The JSON line of one event.</summary>
    public static string Format(string eventName, DateTime utc, IReadOnlyList<KeyValuePair<string, object?>> values)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("event", eventName);
            json.WriteString("time", utc.ToString("o", CultureInfo.InvariantCulture));
            foreach (var (key, value) in values)
            {
                if (key is "event" or "time")
                    continue; // the envelope's fields win
                json.WritePropertyName(key);
                WriteValue(json, value);
            }
            json.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(buffer.ToArray());
    }

    private static void WriteValue(Utf8JsonWriter json, object? value)
    {
        switch (value)
        {
            case null: json.WriteNullValue(); break;
            case bool b: json.WriteBooleanValue(b); break;
            case int i: json.WriteNumberValue(i); break;
            case long l: json.WriteNumberValue(l); break;
            case float f when float.IsFinite(f): json.WriteNumberValue(f); break;
            case double d when double.IsFinite(d): json.WriteNumberValue(d); break;
            case float or double: json.WriteNullValue(); break;
            case Enum e: json.WriteStringValue(e.ToString()); break;
            default: json.WriteStringValue(Convert.ToString(value, CultureInfo.InvariantCulture)); break;
        }
    }
}
