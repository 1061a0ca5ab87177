using System.Formats.Nrbf;
using System.Runtime.Serialization;
using Kavel.Game.Core;
using static Kavel.Game.Save.SaveFileNames;
using static Kavel.Game.Save.SaveManager;

namespace Kavel.Game.Save;

/// <summary>Reads a save file's bytes back into a <see cref="PlayerData"/> through the safe MS-NRBF decoder.</summary>
/// <remarks>
/// Every member the format stores is required, by name and by type: a record that lacks one, holds one
/// of another type, or names a record of another class makes the whole file damaged, so one flipped bit
/// never quietly drops a collection. Maps are read from their stored pairs whatever map class stored them
/// (a key stored twice is damage in the runtime's own map; another map class keeps the last value), lists from their first "_size" items. Class names of the game's
/// records are accepted with or without the "Tarv.Kavel2." prefix.
/// </remarks>
internal static class PlayerDataDecoder
{
    /// <summary>The outcome of reading a file.</summary>
    public enum Result
    {
        /// <summary>
        /// The only result that comes with data; failure is then null.
        /// </summary>
        Loaded,
        /// <summary>
        /// Given when parsing fails and also when the root is right but a member in it cannot be
        /// read.
        /// </summary>
        Damaged,
        WrongRoot,
    }

    /// <summary>Decodes <paramref name="bytes"/>; reading stops at the end record, so trailing bytes are ignored.</summary>
    public static Result Decode(byte[] bytes, out PlayerData? data, out string? failure)
    {
        data = null;
        failure = null;
        SerializationRecord root;
        IReadOnlyDictionary<SerializationRecordId, SerializationRecord> records;
        try
        {
            using var stream = new MemoryStream(bytes, writable: false);
            root = NrbfDecoder.Decode(stream, out records, new PayloadOptions(), leaveOpen: true);
        }
        catch (Exception e) when (IsBadData(e))
        {
            failure = e.Message;
            return Result.Damaged;
        }
        if (root is not ClassRecord record || !Names(record.TypeName.FullName, PLAYER_DATA))
        {
            failure = $"the root record is {root.TypeName.FullName}, not {PLAYER_DATA}";
            return Result.WrongRoot;
        }
        try
        {
            data = Player(record);
            RequireAllReached(record, records);
            return Result.Loaded;
        }
        catch (Exception e) when (IsBadData(e))
        {
            failure = e.Message;
            return Result.Damaged;
        }
    }

    // What the decoder and the record accessors throw on bad or unexpected content.
    private static bool IsBadData(Exception e) =>
        e is SerializationException or InvalidOperationException or InvalidCastException or FormatException
            or NotSupportedException or ArgumentException or EndOfStreamException or IOException
            or OverflowException or System.Text.DecoderFallbackException or KeyNotFoundException;

    private static PlayerData Player(ClassRecord r)
    {
        var data = new PlayerData
        {
            ID = Text(r, "ID"),
            cloudSave = Value<bool>(r, "cloudSave"),
            totalPlayTime = Value<TimeSpan>(r, "totalPlayTime"),
        };
        if (Record(r, "levelData") is { } levels)
        {
            data.levelData = new Dictionary<string, PlayerData.LevelSaveData>();
            bool unique = IsStockMap(levels);
            foreach (var pair in Pairs(levels))
            {
                string key = Text(pair, "key") ?? throw Damaged("a level record has no scene name");
                if (unique && data.levelData.ContainsKey(key))
                    throw Damaged($"level '{key}' is stored twice");
                data.levelData[key] = Level(Record(pair, "value"));
            }
        }
        if (Record(r, "bikePrefs") is { } prefs)
        {
            data.bikePrefs = new Dictionary<TrackType, string>();
            bool unique = IsStockMap(prefs);
            foreach (var pair in Pairs(prefs))
            {
                var key = TrackTypeOf(Raw(pair, "key"));
                if (unique && data.bikePrefs.ContainsKey(key))
                    throw Damaged($"the bike preference for {key} is stored twice");
                data.bikePrefs[key] = Text(pair, "value")!;
            }
        }
        if (Record(r, "customBikes") is { } bikes)
        {
            data.customBikes = new List<PlayerData.BikeSaveData>();
            foreach (var bike in Items(bikes, BIKE_SAVE_DATA))
                data.customBikes.Add(new PlayerData.BikeSaveData(Text(bike, "bikeID")!, Text(bike, "paintName")!));
        }
        if (Record(r, "customPaints") is { } paints)
        {
            data.customPaints = new List<PlayerData.PaintSaveData>();
            foreach (var paint in Items(paints, PAINT_SAVE_DATA))
                data.customPaints.Add(Paint(paint));
        }
        return data;
    }

    /// <summary>
    /// A writer stores only what the root reaches; a record left over (an array that lost its last
    /// element to a changed length, say) means the stream was changed.
    /// </summary>
    private static void RequireAllReached(ClassRecord root, IReadOnlyDictionary<SerializationRecordId, SerializationRecord> records)
    {
        var seen = new HashSet<SerializationRecordId>();
        var pending = new Stack<SerializationRecord>();
        pending.Push(root);
        while (pending.Count > 0)
        {
            var record = pending.Pop();
            if (!seen.Add(record.Id))
                continue;
            if (record is ClassRecord c)
            {
                foreach (string name in c.MemberNames)
                    if (c.GetRawValue(name) is SerializationRecord member)
                        pending.Push(member);
            }
            else if (record is SZArrayRecord<SerializationRecord> array)
            {
                foreach (var item in array.GetArray())
                    if (item is not null)
                        pending.Push(item);
            }
        }
        // Strings come back as values, not records, and library records name a library: both are left out of the count.
        static bool Counted(SerializationRecord r) =>
            r.RecordType is not (SerializationRecordType.BinaryObjectString or SerializationRecordType.BinaryLibrary);
        seen.RemoveWhere(id => !records.TryGetValue(id, out var r) || !Counted(r));
        int stored = records.Values.Count(Counted);
        if (seen.Count < stored)
            throw Damaged($"{stored - seen.Count} stored records belong to nothing");
    }

    /// <summary>The runtime's own map never stores a key twice; other map classes (older files) keep the last value.</summary>
    private static bool IsStockMap(ClassRecord map) =>
        map.TypeName.FullName.StartsWith("System.Collections.Generic.Dictionary`2", StringComparison.Ordinal);

    private static SerializationException Damaged(string why) => new(why);

    private static string Describe(ClassRecord r) => r.TypeName.Name;

    /// <summary>The member's stored value (a primitive, a record or null); a missing member is damage.</summary>
    private static object? Raw(ClassRecord r, string name) =>
        r.HasMember(name) ? r.GetRawValue(name) : throw Damaged($"{Describe(r)} has no member '{name}'");

    private static T Value<T>(ClassRecord r, string name) where T : struct => Raw(r, name) switch
    {
        T value => value,
        PrimitiveTypeRecord<T> p => p.Value,
        var other => throw Damaged($"{Describe(r)}.{name} holds {Kind(other)}, not {typeof(T).Name}"),
    };

    private static string? Text(ClassRecord r, string name) => Raw(r, name) switch
    {
        null => null,
        string s => s,
        PrimitiveTypeRecord<string> p => p.Value,
        var other => throw Damaged($"{Describe(r)}.{name} holds {Kind(other)}, not a string"),
    };

    private static ClassRecord? Record(ClassRecord r, string name) => Raw(r, name) switch
    {
        null => null,
        ClassRecord c => c,
        var other => throw Damaged($"{Describe(r)}.{name} holds {Kind(other)}, not a record"),
    };

    private static T[]? Array<T>(ClassRecord r, string name) where T : struct => Raw(r, name) switch
    {
        null => null,
        SZArrayRecord<T> a => a.GetArray(),
        var other => throw Damaged($"{Describe(r)}.{name} holds {Kind(other)}, not an array of {typeof(T).Name}"),
    };

    private static string Kind(object? value) => value switch
    {
        null => "null",
        SerializationRecord record => record.RecordType + " " + record.TypeName.FullName,
        _ => value.GetType().Name,
    };

    private static void RequireClass(ClassRecord r, string className)
    {
        if (!Names(r.TypeName.FullName, className))
            throw Damaged($"a record of class {r.TypeName.FullName} stands where {className} belongs");
    }

    /// <summary>A map's pairs; the runtime stores "KeyValuePairs" exactly when the map has buckets ("HashSize" above 0).</summary>
    private static IEnumerable<ClassRecord> Pairs(ClassRecord map)
    {
        Value<int>(map, "Version");
        Raw(map, "Comparer");
        int buckets = Value<int>(map, "HashSize");
        bool stored = map.HasMember("KeyValuePairs");
        if (buckets < 0 || stored != buckets > 0)
            throw Damaged($"{Describe(map)} has {buckets} buckets but {(stored ? "stores" : "lacks")} KeyValuePairs");
        if (!stored)
            return [];
        if (Raw(map, "KeyValuePairs") is not SZArrayRecord<SerializationRecord> pairs)
            throw Damaged($"{Describe(map)}.KeyValuePairs is not an array of pairs");
        var list = new List<ClassRecord>();
        foreach (var pair in pairs.GetArray())
            list.Add(pair as ClassRecord ?? throw Damaged($"{Describe(map)} holds a pair that is not a record"));
        return list;
    }

    /// <summary>A list's first "_size" items, each a record of <paramref name="elementClass"/>.</summary>
    private static IEnumerable<ClassRecord> Items(ClassRecord list, string elementClass)
    {
        int size = Value<int>(list, "_size");
        Value<int>(list, "_version");
        if (Raw(list, "_items") is not SZArrayRecord<SerializationRecord> items)
            throw Damaged($"{Describe(list)}._items is not an array of records");
        var array = items.GetArray();
        if (size < 0 || size > array.Length)
            throw Damaged($"{Describe(list)} counts {size} items in an array of {array.Length}");
        var result = new List<ClassRecord>(size);
        for (int i = 0; i < size; i++)
        {
            var item = array[i] as ClassRecord ?? throw Damaged($"{Describe(list)} item {i} is missing");
            RequireClass(item, elementClass);
            result.Add(item);
        }
        // A list keeps its spare slots empty: an item past the count means the count is wrong.
        for (int i = size; i < array.Length; i++)
            if (array[i] is not null)
                throw Damaged($"{Describe(list)} counts {size} items but holds one at {i}");
        return result;
    }

    private static TrackType TrackTypeOf(object? key)
    {
        int value = key switch
        {
            ClassRecord c when Names(c.TypeName.FullName, TRACK_TYPE) => Value<int>(c, "value__"),
            int i => i,
            PrimitiveTypeRecord<int> p => p.Value,
            _ => throw Damaged($"a bike preference's key is {Kind(key)}, not a track type"),
        };
        if (!Enum.IsDefined((TrackType)value))
            throw Damaged($"a bike preference names track type {value}, which does not exist");
        return (TrackType)value;
    }

    private static PlayerData.LevelSaveData Level(ClassRecord? r)
    {
        if (r is null)
            return new PlayerData.LevelSaveData([], 0, 0f);
        RequireClass(r, LEVEL_SAVE_DATA);
        var log = Array<bool>(r, "challengeLog") ?? [];
        return new PlayerData.LevelSaveData(log, Value<int>(r, "highScore"), Value<float>(r, "bestTime"));
    }

    private static PlayerData.PaintSaveData Paint(ClassRecord r)
    {
        var paint = new PlayerData.PaintSaveData(Text(r, "paintName")!, default, default, default, default)
        {
            baseColorData = Colour(r, "baseColorData"),
            maskRColorData = Colour(r, "maskRColorData"),
            maskGColorData = Colour(r, "maskGColorData"),
            maskBColorData = Colour(r, "maskBColorData"),
        };
        return paint;
    }

    /// <summary>Red, green and blue: exactly three numbers.</summary>
    private static float[] Colour(ClassRecord r, string name)
    {
        var rgb = Array<float>(r, name) ?? throw Damaged($"{Describe(r)}.{name} is null, not a colour");
        return rgb.Length == 3 ? rgb : throw Damaged($"{Describe(r)}.{name} holds {rgb.Length} numbers, not 3");
    }
}
