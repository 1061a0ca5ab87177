namespace Kavel.Game.Save;

/// <summary>The class and library names the save file stores, and the runtime library's forms for the collections.</summary>
internal static class SaveFileNames
{
    /// <summary>The library the game's records are stored under.</summary>
    public const string GAME_LIBRARY = "Kavel2, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null";

    /// <summary>The runtime library as the stream names it inside generic type names.</summary>
    public const string RUNTIME_LIBRARY = "mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089";

    /// <summary>Prefix of current names; older files lack it.</summary>
    public const string NAMESPACE_PREFIX = "Tarv.Kavel2.";

    public const string PLAYER_DATA = NAMESPACE_PREFIX + "SaveManager+PlayerData";
    public const string LEVEL_SAVE_DATA = PLAYER_DATA + "+LevelSaveData";
    public const string BIKE_SAVE_DATA = PLAYER_DATA + "+BikeSaveData";
    public const string PAINT_SAVE_DATA = PLAYER_DATA + "+PaintSaveData";
    public const string TRACK_TYPE = "TrackType";

    public const string STRING = "System.String";

    /// <summary>"Name, Library" as a generic argument.</summary>
    public static string Argument(string typeName, string library) => $"[{typeName}, {library}]";

    public static string StringArgument => Argument(STRING, RUNTIME_LIBRARY);

    public static string Dictionary(string key, string value) => $"System.Collections.Generic.Dictionary`2[{key},{value}]";

    public static string KeyValuePair(string key, string value) => $"System.Collections.Generic.KeyValuePair`2[{key},{value}]";

    public static string List(string element) => $"System.Collections.Generic.List`1[{element}]";

    public static string StringKeyComparer => $"System.Collections.Generic.GenericEqualityComparer`1[{StringArgument}]";

    public static string EnumComparer(string enumArgument) => $"System.Collections.Generic.EnumEqualityComparer`1[{enumArgument}]";

    /// <summary>True when <paramref name="stored"/> names <paramref name="current"/>, with or without the namespace prefix.</summary>
    public static bool Names(string? stored, string current) =>
        stored == current || (current.StartsWith(NAMESPACE_PREFIX, StringComparison.Ordinal) && stored == current[NAMESPACE_PREFIX.Length..]);
}
