namespace Kavel.Engine.Storage;

/// <summary>The persistent settings store: ints, floats and texts by key, in one file in the data folder.</summary>
/// <remarks>Changes are kept in memory until <see cref="Save"/> (also called when the app exits).</remarks>
public static class SettingsStore
{
    private static readonly Dictionary<string, object> values = new();

    public static int GetInt(string key, int defaultValue = 0) => values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;

    public static void SetInt(string key, int value) => values[key] = value;

    public static float GetFloat(string key, float defaultValue = 0f) => values.TryGetValue(key, out var v) && v is float f ? f : defaultValue;

    public static void SetFloat(string key, float value) => values[key] = value;

    public static string GetString(string key, string defaultValue = "") => values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;

    public static void SetString(string key, string value) => values[key] = value;

    public static bool HasKey(string key) => values.ContainsKey(key);

    public static void DeleteKey(string key) => values.Remove(key);

    public static void DeleteAll() => values.Clear();

    /// <summary>Writes the store to its file.</summary>
    public static void Save() => throw new NotImplementedException("settings file lands with the storage work");
}
