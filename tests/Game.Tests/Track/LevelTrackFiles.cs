using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;
using Kavel.Game.Track;

namespace Kavel.Game.Tests.Track;

/// <summary>Reads the track lines out of a shipped level scene file without loading the scene.</summary>
internal static class LevelTrackFiles
{
    public static readonly string[] Levels = ["Level_A1", "Level_A2", "Level_A3", "Level_A4", "Level_B1", "Level_B2"];

    private static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        Converters = { new JsonStringEnumConverter(), new Vector2Converter() },
    };

    public static string ScenePath(string level) =>
        Path.Combine(AppContext.BaseDirectory, "content", "Scenes", level + ".scene.json");

    public static TrackLine[] Lines(string level)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(ScenePath(level)), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip });
        foreach (var obj in doc.RootElement.GetProperty("objects").EnumerateArray())
        {
            if (!obj.TryGetProperty("components", out var components))
                continue;
            foreach (var c in components.EnumerateArray())
                if (c.GetProperty("$type").GetString() == "Track")
                    return c.GetProperty("lines").Deserialize<TrackLine[]>(Options)!;
        }
        throw new InvalidOperationException($"{level} has no Track");
    }

    private sealed class Vector2Converter : JsonConverter<Vector2>
    {
        public override Vector2 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            var f = JsonSerializer.Deserialize<float[]>(ref reader, options)!;
            return new Vector2(f[0], f[1]);
        }

        public override void Write(Utf8JsonWriter writer, Vector2 value, JsonSerializerOptions options) =>
            JsonSerializer.Serialize(writer, new[] { value.X, value.Y }, options);
    }
}
