using System.Text.Json;
using System.Text.Json.Nodes;

namespace Kavel.Engine.Storage;

/// <summary>The persistent settings store: ints, floats and texts by key, in one file in the data folder.</summary>
/// <remarks>
/// The file ("settings.json" in <see cref="DataFolder"/> unless <see cref="Open"/> names another) is read
/// on first use. Changes are kept in memory until <see cref="Save"/> (the app also saves when it
/// exits). A file that cannot be read is kept aside as "settings.json.bad" with one warning line,
/// and the store starts empty.
/// </remarks>
public static class SettingsStore
{
    public const string FileName = "settings.json";

    private static readonly Dictionary<string, object> values = new(StringComparer.Ordinal);
    private static string? path;
    private static bool loaded;
    private static bool keptInPlace;

    /// <summary>The file the store reads and writes.</summary>
    public static string FilePath => path ??= DataFolder.File(FileName);

    /// <summary>True when there are changes not yet saved.</summary>
    public static bool IsDirty { get; private set; }

    /// <summary>Switches the store to <paramref name="file"/> (or the data folder's default) and reads it, dropping unsaved changes.</summary>
    public static void Open(string? file = null)
    {
        path = file is null ? null : System.IO.Path.GetFullPath(file);
        values.Clear();
        keptInPlace = false;
        IsDirty = false;
        loaded = true;
        Read(FilePath);
    }

    public static int GetInt(string key, int defaultValue = 0) => Get(key) is int i ? i : defaultValue;

    public static void SetInt(string key, int value) => Set(key, value);

    public static float GetFloat(string key, float defaultValue = 0f) => Get(key) is float f ? f : defaultValue;

    public static void SetFloat(string key, float value) => Set(key, value);

    public static string GetString(string key, string defaultValue = "") => Get(key) is string s ? s : defaultValue;

    public static void SetString(string key, string value) => Set(key, value ?? "");

    public static bool HasKey(string key)
    {
        EnsureLoaded();
        return values.ContainsKey(key);
    }

    public static void DeleteKey(string key)
    {
        EnsureLoaded();
        if (values.Remove(key))
            IsDirty = true;
    }

    public static void DeleteAll()
    {
        EnsureLoaded();
        values.Clear();
        IsDirty = true;
    }

    /// <summary>Writes the store to its file (atomically: a crash mid-save keeps the previous file).</summary>
    public static void Save()
    {
        EnsureLoaded();
        var ints = new JsonObject();
        var floats = new JsonObject();
        var strings = new JsonObject();
        foreach (var (key, value) in values.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            switch (value)
            {
                case int i: ints[key] = i; break;
                case float f: floats[key] = f; break;
                case string s: strings[key] = s; break;
            }
        }
        var root = new JsonObject { ["ints"] = ints, ["floats"] = floats, ["strings"] = strings };
        if (keptInPlace)
        {
            // A damaged file that could not be moved aside is not written over.
            Log.Warning($"SettingsStore :: settings not saved: {FilePath} could not be moved aside");
            return;
        }
        try
        {
            AtomicFile.WriteAllText(FilePath, root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }) + "\n");
            IsDirty = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"SettingsStore :: settings could not be saved to {FilePath} ({e.Message})");
        }
    }

    /// <summary>Forgets the file and every value without saving (a new process, in tests).</summary>
    public static void Reset()
    {
        values.Clear();
        path = null;
        loaded = false;
        keptInPlace = false;
        IsDirty = false;
    }

    private static object? Get(string key)
    {
        EnsureLoaded();
        return values.TryGetValue(key, out var v) ? v : null;
    }

    private static void Set(string key, object value)
    {
        EnsureLoaded();
        ArgumentNullException.ThrowIfNull(key);
        values[key] = value;
        IsDirty = true;
    }

    private static void EnsureLoaded()
    {
        if (loaded)
            return;
        loaded = true;
        Read(FilePath);
    }

    private static void Read(string file)
    {
        if (!File.Exists(file))
            return;
        try
        {
            var root = JsonNode.Parse(File.ReadAllText(file))?.AsObject()
                ?? throw new FormatException("the file holds no settings object");
            ReadSection(root, "ints", n => n.GetValue<int>());
            ReadSection(root, "floats", n => n.GetValue<float>() is var f && float.IsFinite(f) ? f : throw new FormatException($"{n.GetPath()} is not a finite number"));
            ReadSection(root, "strings", n => n.GetValue<string>());
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Damaged (bad JSON, a key given twice, a value of another type) or out of reach: defaults, and the file kept.
            values.Clear();
            string? kept = null;
            try
            {
                kept = AtomicFile.KeepAside(file);
            }
            catch (Exception moveFailure) when (moveFailure is IOException or UnauthorizedAccessException)
            {
                keptInPlace = true;
            }
            Log.Warning($"SettingsStore :: {file} could not be read ({e.Message}); starting with default settings, the file is " +
                        (kept is null ? "left in place and not written over" : $"kept as {kept}"));
        }
    }

    private static void ReadSection(JsonObject root, string name, Func<JsonNode, object> read)
    {
        if (root[name] is not JsonObject section)
            return;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (key, node) in section)
        {
            if (!seen.Add(key))
                throw new FormatException($"setting '{key}' is given twice");
            if (node is null)
                throw new FormatException($"setting '{key}' has no value");
            values[key] = read(node);
        }
    }
}
