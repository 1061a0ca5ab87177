using System.Text.Json;
using Kavel.Engine;
using Kavel.Engine.Storage;
using Kavel.Game.Input;

namespace Kavel.Game.Prefs;

/// <summary>Reads and writes "InputMapping.json": one object whose single member "data" is the list of mappings.</summary>
/// <remarks>
/// Each mapping is written with its fields under their field names ("DeviceID", then the thirteen
/// bindings in slot order), each binding with its own fields. The file is written whole to a
/// temporary file and moved into place. A file that cannot be read is kept aside as
/// "InputMapping.json.bad" (never over an earlier one) with one warning line, and reads as no list.
/// </remarks>
public static class JSONSerializer
{
    private static readonly string[] SlotNames =
    [
        "rotateForwards", "rotateBackwards", "trickAxisUp", "trickAxisDown", "trickAxisLeft", "trickAxisRight",
        "pedal", "brake", "pump", "spin", "manual", "reset", "pause",
    ];

    /// <summary>The mappings in <paramref name="path"/>; null when the file is missing or damaged.</summary>
    public static List<CustomMapping>? ReadMappings(string path)
    {
        if (!File.Exists(path))
            return null;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("data", out var data)
                || data.ValueKind != JsonValueKind.Array)
                throw new FormatException("no \"data\" list");
            var list = new List<CustomMapping>();
            foreach (var item in data.EnumerateArray())
                list.Add(ReadMapping(item));
            return list;
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or IOException or UnauthorizedAccessException)
        {
            Log.Debug($"JSONSerializer :: Failed to deserialise file '{path}'");
            string? kept = null;
            try
            {
                kept = AtomicFile.KeepAside(path);
            }
            catch (Exception move) when (move is IOException or UnauthorizedAccessException)
            {
            }
            Log.Warning($"PlayerPrefsManager :: {path} could not be read ({e.Message}); the default controls are used and the damaged file is kept as {kept ?? "(could not be moved)"}");
            return null;
        }
    }

    /// <summary>Writes <paramref name="mappings"/> to <paramref name="path"/> whole; false (with a log line) when it could not.</summary>
    public static bool WriteMappings(string path, IReadOnlyList<CustomMapping> mappings)
    {
        try
        {
            AtomicFile.WriteAllBytes(path, ToJson(mappings));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Debug($"JSONSerializer :: Failed to write file '{path}'");
            Log.Warning($"PlayerPrefsManager :: could not save the controls to {path}: {e.Message}");
            return false;
        }
    }

    /// <summary>The file's bytes for <paramref name="mappings"/>.</summary>
    public static byte[] ToJson(IReadOnlyList<CustomMapping> mappings)
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteStartArray("data");
            foreach (var m in mappings)
            {
                w.WriteStartObject();
                w.WriteString("DeviceID", m.DeviceID);
                for (int i = 0; i < CustomMapping.BindingCount; i++)
                {
                    w.WritePropertyName(SlotNames[i]);
                    WriteBinding(w, m.GetInputData(i));
                }
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        stream.WriteByte((byte)'\n');
        return stream.ToArray();
    }

    private static void WriteBinding(Utf8JsonWriter w, InputBinding b)
    {
        w.WriteStartObject();
        w.WriteBoolean("isAxis", b.isAxis);
        w.WriteBoolean("readNegativeValue", b.readNegativeValue);
        w.WriteString("axisName", b.axisName);
        w.WriteNumber("gravity", b.gravity);
        w.WriteNumber("sensitivity", b.sensitivity);
        w.WriteString("bindingName", b.bindingName);
        w.WriteNumber("_key", b._key);
        w.WriteEndObject();
    }

    private static CustomMapping ReadMapping(JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Object)
            throw new FormatException("a mapping is not an object");
        var m = new CustomMapping();
        if (e.TryGetProperty("DeviceID", out var id))
            m.DeviceID = id.GetString() ?? throw new FormatException("a mapping has no DeviceID");
        for (int i = 0; i < CustomMapping.BindingCount; i++)
            if (e.TryGetProperty(SlotNames[i], out var b))
                ReadBinding(b, m.GetInputData(i));
        return m;
    }

    // Members missing from a binding keep the slot's defaults; a member of the wrong kind fails the file.
    // Only the seven stored fields are read, so a stored "down" never holds an axis pressed at start.
    private static void ReadBinding(JsonElement e, InputBinding into)
    {
        if (e.ValueKind != JsonValueKind.Object)
            throw new FormatException("a binding is not an object");
        foreach (var p in e.EnumerateObject())
        {
            switch (p.Name)
            {
                case "isAxis": into.isAxis = p.Value.GetBoolean(); break;
                case "readNegativeValue": into.readNegativeValue = p.Value.GetBoolean(); break;
                case "axisName": into.axisName = p.Value.GetString() ?? ""; break;
                case "gravity": into.gravity = Finite(p.Value.GetSingle()); break;
                case "sensitivity": into.sensitivity = Finite(p.Value.GetSingle()); break;
                case "bindingName": into.bindingName = p.Value.GetString() ?? into.bindingName; break;
                case "_key": into._key = p.Value.GetInt32(); break;
                // "down" and "axisValue" are run-time state: files that hold them read as if they did not.
            }
        }
    }

    private static float Finite(float v) => float.IsFinite(v) ? v : throw new FormatException("a binding holds a number that is not finite");
}
