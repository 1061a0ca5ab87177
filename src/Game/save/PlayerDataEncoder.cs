/*
 * Describes the player record as a graph of named, typed members and has NrbfGraphWriter turn it
 * into bytes. Graph builds the root; LevelMap and PrefMap prepare key-value pairs for MapOf, while
 * ListOf wraps both lists with a converter for each element. The member names are the ones
 * PlayerDataDecoder looks up, so a rename has to be made in both classes. The nodes hold the
 * record's own arrays, not copies, so the record must not change until Encode returns.
 */
using Kavel.Game.Core;
using Kavel.Game.Save.Nrbf;
using static Kavel.Game.Save.SaveFileNames;
using static Kavel.Game.Save.SaveManager;

namespace Kavel.Game.Save;

/// <summary>Turns a <see cref="PlayerData"/> into the save file's object graph and bytes.</summary>
/// <remarks>
/// Maps and lists take the runtime library's serialised forms. A map's "Version" and a list's "_version"
/// (modification counters that readers ignore) are written as the entry count, what a freshly built
/// collection holds; a list's "_items" is as long as its capacity, a map's "HashSize" its bucket count.
/// </remarks>
internal static class PlayerDataEncoder
{
    /// <summary>
    /// This text goes into the map's type name and into its pair type's name, which have to agree,
    /// so it is built once.
    /// </summary>
    private static readonly string LevelArgument = Argument(LEVEL_SAVE_DATA, GAME_LIBRARY);
    private static readonly string TrackTypeArgument = Argument(TRACK_TYPE, GAME_LIBRARY);

    public static byte[] Encode(PlayerData data) => NrbfGraphWriter.Write(Graph(data));

    public static NrbfClass Graph(PlayerData data)
    {
        // Each of these names is used twice, as the declared type of the member and as the type
        // name of the instance stored in it.
        string levelMap = Dictionary(StringArgument, LevelArgument);
        string prefMap = Dictionary(TrackTypeArgument, StringArgument);
        string bikeList = List(Argument(BIKE_SAVE_DATA, GAME_LIBRARY));
        string paintList = List(Argument(PAINT_SAVE_DATA, GAME_LIBRARY));
        // The order of the Add calls is the order of the members in the stream. The root carries
        // the game library, while the maps and lists are given none and so count as runtime
        // library classes.
        return new NrbfClass(PLAYER_DATA, GAME_LIBRARY)
            .Add("ID", NrbfMemberType.String, data.ID)
            .Add("cloudSave", NrbfMemberType.Boolean, data.cloudSave)
            .Add("totalPlayTime", NrbfMemberType.TimeSpan, data.totalPlayTime)
            .Add("levelData", NrbfMemberType.SystemClass(levelMap), LevelMap(levelMap, data.levelData))
            .Add("bikePrefs", NrbfMemberType.SystemClass(prefMap), PrefMap(prefMap, data.bikePrefs))
            .Add("customBikes", NrbfMemberType.SystemClass(bikeList), ListOf(bikeList, BIKE_SAVE_DATA, data.customBikes, Bike))
            .Add("customPaints", NrbfMemberType.SystemClass(paintList), ListOf(paintList, PAINT_SAVE_DATA, data.customPaints, Paint));
    }

    private static NrbfClass? LevelMap(string typeName, Dictionary<string, PlayerData.LevelSaveData>? map)
    {
        // A null map is stored as a null member, which keeps it distinct from an empty map.
        if (map is null)
            return null;
        var pairType = KeyValuePair(StringArgument, LevelArgument);
        var pairs = new List<NrbfClass?>(map.Count);
        // Pairs are value types, so the writer puts each one inside the array instead of behind a
        // reference. A null level stays null here, and the decoder reads it back as an empty
        // level.
        foreach (var (key, value) in map)
            pairs.Add(new NrbfClass(pairType, null, isValueType: true)
                .Add("key", NrbfMemberType.String, key)
                .Add("value", NrbfMemberType.Class(LEVEL_SAVE_DATA, GAME_LIBRARY), value is null ? null : Level(value)));
        // EnsureCapacity(0) asks for no room, so it changes nothing and just returns the map's
        // present capacity.
        return MapOf(typeName, StringKeyComparer, pairType, map.Count, map.EnsureCapacity(0), pairs);
    }

    private static NrbfClass? PrefMap(string typeName, Dictionary<TrackType, string>? map)
    {
        if (map is null)
            return null;
        var pairType = KeyValuePair(TrackTypeArgument, StringArgument);
        var pairs = new List<NrbfClass?>(map.Count);
        // The key is an enumeration and is stored as a small inline class, unlike the plain string
        // key of the level map.
        foreach (var (key, value) in map)
            pairs.Add(new NrbfClass(pairType, null, isValueType: true)
                .Add("key", NrbfMemberType.Class(TRACK_TYPE, GAME_LIBRARY), TrackTypeValue(key))
                .Add("value", NrbfMemberType.String, value));
        return MapOf(typeName, EnumComparer(TrackTypeArgument), pairType, map.Count, map.EnsureCapacity(0), pairs);
    }

    /// <summary>
    /// The count goes out as "Version" and buckets as "HashSize". Buckets can be above zero when
    /// the count is 0, because removing entries does not shrink a dictionary; such a map stores an
    /// empty pairs array.
    /// </summary>
    private static NrbfClass MapOf(string typeName, string comparer, string pairType, int count, int buckets, List<NrbfClass?> pairs)
    {
        var map = new NrbfClass(typeName, null)
            .Add("Version", NrbfMemberType.Int32, count)
            .Add("Comparer", NrbfMemberType.SystemClass(comparer), new NrbfClass(comparer, null))
            .Add("HashSize", NrbfMemberType.Int32, buckets);
        // A map that never held an entry has no buckets and stores no pairs member at all.
        if (buckets > 0)
            map.Add("KeyValuePairs", NrbfMemberType.SystemClass(pairType + "[]"),
                new NrbfObjectArray(NrbfMemberType.SystemClass(pairType), pairs.ToArray()));
        return map;
    }

    private static NrbfClass? ListOf<T>(string typeName, string elementType, List<T>? list, Func<T, NrbfClass> element) where T : class
    {
        if (list is null)
            return null;
        // Slots past Count stay null. A list of 5 with capacity 8 gives five items and three
        // nulls, which the writer packs into one run, and "_size" tells the decoder to stop after
        // 5.
        var items = new NrbfClass?[list.Capacity];
        for (int i = 0; i < list.Count; i++)
            items[i] = list[i] is null ? null : element(list[i]);
        // The list itself belongs to the runtime library, but its array is declared under the game
        // library, where the element type lives.
        return new NrbfClass(typeName, null)
            .Add("_items", NrbfMemberType.Class(elementType + "[]", GAME_LIBRARY),
                new NrbfObjectArray(NrbfMemberType.Class(elementType, GAME_LIBRARY), items))
            .Add("_size", NrbfMemberType.Int32, list.Count)
            .Add("_version", NrbfMemberType.Int32, list.Count);
    }

    /// <summary>
    /// Wraps the number in a one-member value type; the decoder reads "value__" back as an Int32,
    /// so the type written here must stay Int32.
    /// </summary>
    private static NrbfClass TrackTypeValue(TrackType type) =>
        new NrbfClass(TRACK_TYPE, GAME_LIBRARY, isValueType: true).Add("value__", NrbfMemberType.Int32, (int)type);

    /// <summary>
    /// A null log is stored as null, and the decoder returns an empty array for it, so the
    /// difference does not survive a save and load.
    /// </summary>
    private static NrbfClass Level(PlayerData.LevelSaveData level) =>
        new NrbfClass(LEVEL_SAVE_DATA, GAME_LIBRARY)
            .Add("challengeLog", NrbfMemberType.ArrayOf(NrbfPrimitive.Boolean),
                level.challengeLog is null ? null : new NrbfPrimitiveArray(NrbfPrimitive.Boolean, level.challengeLog))
            .Add("highScore", NrbfMemberType.Int32, level.highScore)
            .Add("bestTime", NrbfMemberType.Single, level.bestTime);

    /// <summary>
    /// Each call makes a new node, so a bike listed twice is stored as two records, though the
    /// writer stores their equal strings once.
    /// </summary>
    private static NrbfClass Bike(PlayerData.BikeSaveData bike) =>
        new NrbfClass(BIKE_SAVE_DATA, GAME_LIBRARY)
            .Add("bikeID", NrbfMemberType.String, bike.bikeID)
            .Add("paintName", NrbfMemberType.String, bike.paintName);

    /// <summary>
    /// Each colour array becomes a separate node, so paints that share one array in memory have
    /// separate arrays after loading.
    /// </summary>
    private static NrbfClass Paint(PlayerData.PaintSaveData paint) =>
        new NrbfClass(PAINT_SAVE_DATA, GAME_LIBRARY)
            .Add("paintName", NrbfMemberType.String, paint.paintName)
            .Add("baseColorData", NrbfMemberType.ArrayOf(NrbfPrimitive.Single), Floats(paint.baseColorData))
            .Add("maskRColorData", NrbfMemberType.ArrayOf(NrbfPrimitive.Single), Floats(paint.maskRColorData))
            .Add("maskGColorData", NrbfMemberType.ArrayOf(NrbfPrimitive.Single), Floats(paint.maskGColorData))
            .Add("maskBColorData", NrbfMemberType.ArrayOf(NrbfPrimitive.Single), Floats(paint.maskBColorData));

    /// <summary>
    /// Null stays null in the file and comes back from the decoder as three zeros.
    /// </summary>
    private static NrbfPrimitiveArray? Floats(float[]? values) => values is null ? null : new NrbfPrimitiveArray(NrbfPrimitive.Single, values);
}
