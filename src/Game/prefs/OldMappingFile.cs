using System.Formats.Nrbf;
using System.Reflection.Metadata;
using System.Runtime.Serialization;
using Kavel.Engine;
using Kavel.Engine.Input;
using Kavel.Game.Input;

namespace Kavel.Game.Prefs;

/// <summary>Reads the older "CustomInputMapping.dat": a map from text to mapping records, in MS-NRBF.</summary>
/// <remarks>
/// The file comes from outside, so it is read with the safe record decoder only: nothing is
/// instantiated from the stream, no type it names is loaded. The map must be a stock dictionary with
/// text keys; mapping and binding records are matched by their member names (library and class names
/// are ignored, unknown members skipped, missing ones keep the slot's defaults). Every value is
/// checked: a key code the host does not know, an axis it has not set up, a ramp that is negative or
/// not finite, or a text longer than <see cref="MaxText"/> unbinds that slot. Slot names are the fixed
/// ones; a device already read is not read twice; an empty device ID is taken from the pair's key.
/// </remarks>
public static class OldMappingFile
{
    /// <summary>Files larger than this are refused unread.</summary>
    public const long MaxBytes = 1 << 20;

    /// <summary>Longest device ID or axis name accepted.</summary>
    public const int MaxText = 200;

    private static readonly string[] SlotNames =
    [
        "rotateForwards", "rotateBackwards", "trickAxisUp", "trickAxisDown", "trickAxisLeft", "trickAxisRight",
        "pedal", "brake", "pump", "spin", "manual", "reset", "pause",
    ];

    /// <summary>Appends the mappings of the file at <paramref name="path"/> to <paramref name="into"/>, in the map's order.</summary>
    /// <returns>False with the reason when the file cannot be read whole; the mappings appended before stay.</returns>
    public static bool Read(string path, List<CustomMapping> into, out string? failure)
    {
        failure = null;
        byte[] bytes;
        try
        {
            using var file = File.OpenRead(path);
            if (file.Length > MaxBytes)
            {
                failure = $"the file holds {file.Length} bytes, more than the {MaxBytes} accepted";
                return false;
            }
            bytes = new byte[file.Length];
            file.ReadExactly(bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            failure = e.Message;
            return false;
        }
        try
        {
            using var stream = new MemoryStream(bytes, writable: false);
            var root = NrbfDecoder.Decode(stream, new PayloadOptions(), leaveOpen: false);
            foreach (var pair in Pairs(root))
            {
                var key = pair.HasMember("key") ? pair.GetString("key") : null;
                if (key is null || key.Length > MaxText)
                    throw new SerializationException("a map key is not a short text");
                if (!pair.HasMember("value") || pair.GetClassRecord("value") is not { } value)
                    continue;
                var mapping = Mapping(value, key);
                if (into.Exists(m => m.DeviceID == mapping.DeviceID))
                {
                    Log.Debug($"PlayerPrefsManager :: older mapping file holds '{mapping.DeviceID}' twice; the first is kept");
                    continue;
                }
                into.Add(mapping);
            }
            return true;
        }
        catch (Exception e) when (IsBadData(e))
        {
            failure = e.Message;
            return false;
        }
    }

    // What the decoder and the record accessors throw on bad or unexpected content.
    private static bool IsBadData(Exception e) =>
        e is SerializationException or InvalidOperationException or InvalidCastException or FormatException
            or NotSupportedException or ArgumentException or EndOfStreamException or IOException
            or OverflowException or System.Text.DecoderFallbackException or KeyNotFoundException;

    // The stored pairs of a stock dictionary with text keys, whatever library it names.
    private static IEnumerable<ClassRecord> Pairs(SerializationRecord root)
    {
        if (root is not ClassRecord map || !IsTextKeyedDictionary(map.TypeName))
            throw new SerializationException($"the file holds a {root.TypeName.Name}, not a map from text to mappings");
        int buckets = map.GetInt32("HashSize");
        if (buckets == 0 && !map.HasMember("KeyValuePairs"))
            return [];
        if (map.GetArrayRecord("KeyValuePairs") is not SZArrayRecord<SerializationRecord> pairs)
            throw new SerializationException("the map's pairs are not an array of records");
        var list = new List<ClassRecord>();
        foreach (var pair in pairs.GetArray())
            list.Add(pair as ClassRecord ?? throw new SerializationException("the map holds a pair that is not a record"));
        return list;
    }

    private static bool IsTextKeyedDictionary(TypeName t) =>
        t.IsConstructedGenericType
        && t.GetGenericTypeDefinition().FullName == "System.Collections.Generic.Dictionary`2"
        && t.GetGenericArguments() is [var key, _]
        && key.FullName == "System.String";

    private static CustomMapping Mapping(ClassRecord r, string key)
    {
        string? id = r.HasMember("DeviceID") && r.GetRawValue("DeviceID") is string s ? s : null;
        if (id is not null && id.Length > MaxText)
            id = null;
        var m = new CustomMapping { DeviceID = string.IsNullOrEmpty(id) ? key : id };
        if (m.DeviceID.Length == 0)
            throw new SerializationException("a mapping has neither a device ID nor a key");
        for (int i = 0; i < CustomMapping.BindingCount; i++)
        {
            string slotName = m.GetInputData(i).bindingName;
            if (!r.HasMember(SlotNames[i]))
                continue;
            var read = r.GetRawValue(SlotNames[i]) is ClassRecord b ? Binding(b, slotName) : null;
            if (read is null)
                Log.Debug($"PlayerPrefsManager :: older mapping '{m.DeviceID}' slot {SlotNames[i]} holds a bad value and is unbound");
            m.SetInputData(i, read ?? new InputBinding(slotName));
        }
        return m;
    }

    // A member's value; the fallback when the record lacks it; a value of another kind throws.
    private static T Member<T>(ClassRecord r, string name, T fallback) =>
        !r.HasMember(name) ? fallback
        : r.GetRawValue(name) is T v ? v
        : throw new InvalidCastException($"{name} is not a {typeof(T).Name}");

    // A binding with every value checked, or null when one is bad.
    private static InputBinding? Binding(ClassRecord r, string slotName)
    {
        var b = new InputBinding(slotName);
        try
        {
            b.isAxis = Member(r, "isAxis", false);
            b.readNegativeValue = Member(r, "readNegativeValue", false);
            b.axisName = Member(r, "axisName", "");
            b.gravity = Member(r, "gravity", 0f);
            b.sensitivity = Member(r, "sensitivity", 0f);
            b._key = Member(r, "_key", 0);
        }
        catch (InvalidCastException)
        {
            return null;
        }
        bool keyKnown = Enum.IsDefined((KeyCode)b._key);
        bool axisKnown = !b.isAxis || (b.axisName.Length <= MaxText && HostInput.HasAxis(b.axisName));
        bool ramps = float.IsFinite(b.gravity) && b.gravity >= 0f && float.IsFinite(b.sensitivity) && b.sensitivity >= 0f;
        if (!keyKnown || !axisKnown || !ramps || b.axisName.Length > MaxText)
            return null;
        if (!b.isAxis)
            b.axisName = "";
        return b;
    }
}
