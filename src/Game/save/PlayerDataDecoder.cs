/*
 * Parses the bytes into generic records and then copies what it needs into a new player record.
 * Decode drives both stages and turns bad content into a Result with a message instead of an
 * exception. Player walks the root's members, with Pairs and Items unwrapping stored maps and
 * lists, and Level, Paint and TrackTypeOf converting single entries. LocalSave handles both
 * failure results alike: it starts a fresh record and keeps the file aside before the next save.
 */
using System.Formats.Nrbf;
using System.Runtime.Serialization;
using Kavel.Game.Core;
using static Kavel.Game.Save.SaveFileNames;
using static Kavel.Game.Save.SaveManager;

namespace Kavel.Game.Save;

/// <summary>Reads a save file's bytes back into a <see cref="PlayerData"/> through the safe MS-NRBF decoder.</summary>
/// <remarks>
/// Records are read by member name; a member an older file lacks takes its default. Maps are read from
/// their stored pairs whatever map class stored them (a repeated key keeps the last value), lists from
/// their first "_size" items. Class names are accepted with or without the "Tarv.Kavel2." prefix.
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
        try
        {
            using var stream = new MemoryStream(bytes, writable: false);
            // The decoder yields records that describe the content and creates no instances of the
            // types named in the stream.
            root = NrbfDecoder.Decode(stream, new PayloadOptions(), leaveOpen: true);
        }
        catch (Exception e) when (IsBadData(e))
        {
            failure = e.Message;
            return Result.Damaged;
        }
        // The root may also be a string or an array, so the record kind is tested before the name.
        if (root is not ClassRecord record || !Names(record.TypeName.FullName, PLAYER_DATA))
        {
            failure = $"the root record is {root.TypeName.FullName}, not {PLAYER_DATA}";
            return Result.WrongRoot;
        }
        try
        {
            // Assigned only once Player has returned, so a failure halfway leaves data null and no
            // partly filled record gets out.
            data = Player(record);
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
            ID = r.HasMember("ID") ? r.GetString("ID") : null,
            cloudSave = r.HasMember("cloudSave") && r.GetBoolean("cloudSave"),
            totalPlayTime = r.HasMember("totalPlayTime") ? r.GetTimeSpan("totalPlayTime") : TimeSpan.Zero,
        };
        // When the member is absent or stored as null, the field keeps whatever a new PlayerData
        // gives it. A map that is stored but empty becomes an empty dictionary. The three blocks
        // below follow the same rule.
        if (Member(r, "levelData") is { } levels)
        {
            data.levelData = new Dictionary<string, PlayerData.LevelSaveData>();
            foreach (var pair in Pairs(levels))
            {
                // An entry with a null key is skipped, since a dictionary cannot hold one, and the
                // rest of the map is still read.
                string? key = pair.GetString("key");
                if (key is not null)
                    data.levelData[key] = Level(pair.GetClassRecord("value"));
            }
        }
        if (Member(r, "bikePrefs") is { } prefs)
        {
            data.bikePrefs = new Dictionary<TrackType, string>();
            foreach (var pair in Pairs(prefs))
                data.bikePrefs[TrackTypeOf(pair.GetSerializationRecord("key"))] = pair.GetString("value")!;
        }
        if (Member(r, "customBikes") is { } bikes)
        {
            data.customBikes = new List<PlayerData.BikeSaveData>();
            foreach (var bike in Items(bikes))
                data.customBikes.Add(new PlayerData.BikeSaveData(bike.GetString("bikeID")!, bike.GetString("paintName")!));
        }
        if (Member(r, "customPaints") is { } paints)
        {
            data.customPaints = new List<PlayerData.PaintSaveData>();
            foreach (var paint in Items(paints))
                data.customPaints.Add(Paint(paint));
        }
        return data;
    }

    /// <summary>
    /// The typed accessors throw on an unknown name, so presence is checked first; absent and
    /// stored null both come back as null.
    /// </summary>
    private static ClassRecord? Member(ClassRecord r, string name) => r.HasMember(name) ? r.GetClassRecord(name) : null;

    private static IEnumerable<ClassRecord> Pairs(ClassRecord map)
    {
        // A map without this member is a valid empty map: PlayerDataEncoder leaves it out when the
        // map has no buckets. Being an iterator, the method runs inside the caller's foreach, so
        // its exceptions still reach the handler in Decode.
        if (!map.HasMember("KeyValuePairs") || map.GetArrayRecord("KeyValuePairs") is not SZArrayRecord<SerializationRecord> pairs)
            yield break;
        foreach (var pair in pairs.GetArray())
            if (pair is ClassRecord c)
                yield return c;
    }

    private static IEnumerable<ClassRecord> Items(ClassRecord list)
    {
        // Without a stored size, the whole array counts as used.
        int size = list.HasMember("_size") ? list.GetInt32("_size") : int.MaxValue;
        if (!list.HasMember("_items") || list.GetArrayRecord("_items") is not SZArrayRecord<SerializationRecord> items)
            yield break;
        var array = items.GetArray();
        // Keeps the count within the array: with 8 slots, a size of 5 gives 5, a size of -1 gives
        // 0 and a missing size gives 8. Null slots within the count are skipped, so the result can
        // be shorter than the size.
        int count = Math.Min(Math.Max(size, 0), array.Length);
        for (int i = 0; i < count; i++)
            if (array[i] is ClassRecord c)
                yield return c;
    }

    /// <summary>
    /// Accepts the key as an enumeration record or as a plain integer. The cast does not check that
    /// the number is a named track type. The exception for other keys makes Decode report the file
    /// as damaged.
    /// </summary>
    private static TrackType TrackTypeOf(SerializationRecord? key) => key switch
    {
        ClassRecord c => (TrackType)c.GetInt32("value__"),
        PrimitiveTypeRecord<int> p => (TrackType)p.Value,
        _ => throw new SerializationException("a bike preference has no track type key"),
    };

    private static PlayerData.LevelSaveData Level(ClassRecord? r)
    {
        // A level stored as null becomes an entry with an empty log and zero results, so its key
        // stays in the map.
        if (r is null)
            return new PlayerData.LevelSaveData([], 0, 0f);
        var log = r.HasMember("challengeLog") && r.GetArrayRecord("challengeLog") is SZArrayRecord<bool> bools ? bools.GetArray() : [];
        return new PlayerData.LevelSaveData(log, r.GetInt32("highScore"), r.GetSingle("bestTime"));
    }

    private static PlayerData.PaintSaveData Paint(ClassRecord r)
    {
        // The initialiser runs after the constructor, so the stored arrays replace whatever the
        // constructor made of the default arguments.
        var paint = new PlayerData.PaintSaveData(r.GetString("paintName")!, default, default, default, default)
        {
            baseColorData = Floats(r, "baseColorData"),
            maskRColorData = Floats(r, "maskRColorData"),
            maskGColorData = Floats(r, "maskGColorData"),
            maskBColorData = Floats(r, "maskBColorData"),
        };
        return paint;
    }

    /// <summary>
    /// An absent, null or non-float member gives three zeros; a stored array is taken at whatever
    /// length it has.
    /// </summary>
    private static float[] Floats(ClassRecord r, string name) =>
        r.HasMember(name) && r.GetArrayRecord(name) is SZArrayRecord<float> floats ? floats.GetArray() : [0f, 0f, 0f];
}
