/*
 * Of calls Record until the end record, type 11, comes back. Record reads one type byte, consumes
 * that record's payload and adds its line. Class records go on to Values for their members and
 * arrays call Record again for their elements, so lines stand in stream order with nested objects
 * after their owner. The maps of ids, libraries and class layouts fill up along the way and later
 * records depend on them, so an instance serves a single pass over one stream. An unknown record
 * or primitive type throws, because its length is unknown and reading on would lose the position.
 */
using System.Text;

namespace Kavel.Game.Tests.Save;

/// <summary>
/// A record-by-record listing of an MS-NRBF stream, independent of both readers under test, for comparing
/// two writers' output. IDs are renumbered by first appearance (sign kept), and runtime type and library
/// names are mapped to the stored ones, so a peer that names member types by their runtime names lists the same.
/// </summary>
internal sealed class NrbfListing
{
    private readonly BinaryReader input;
    private readonly Func<string, string> rename;
    private readonly List<string> lines = new();
    private readonly Dictionary<int, int> ids = new();
    /// <summary>
    /// Maps a renamed library name to the number it was first listed under.
    /// </summary>
    private readonly Dictionary<string, int> libraries = new();
    /// <summary>
    /// Member layouts keyed by the renumbered class id. Type 1 records carry no layout of their own
    /// and look it up here.
    /// </summary>
    private readonly Dictionary<int, List<(byte Kind, byte Primitive)>> metadata = new();
    private int next;

    private NrbfListing(byte[] bytes, Func<string, string> rename)
    {
        input = new BinaryReader(new MemoryStream(bytes), Encoding.UTF8);
        this.rename = rename;
    }

    public static List<string> Of(byte[] bytes, Func<string, string>? rename = null)
    {
        var listing = new NrbfListing(bytes, rename ?? (s => s));
        while (listing.Record() != 11)
        {
        }
        return listing.lines;
    }

    /// <summary>
    /// Numbers follow first appearance: raw ids 1, 7, -3 are listed as 1, 2, -3, and a later 7
    /// gives 2 again. Two writers that choose different ids for the same graph therefore list
    /// alike.
    /// </summary>
    private string Id(int raw)
    {
        if (!ids.TryGetValue(raw, out int n))
            ids[raw] = n = ++next * (raw < 0 ? -1 : 1);
        return n.ToString();
    }

    private string Name() => rename(input.ReadString());

    private byte Record()
    {
        byte type = input.ReadByte();
        switch (type)
        {
            case 0:
                // Interpolated expressions are evaluated from left to right, so the reads happen
                // in stream order. Rearranging the text of such a line would also rearrange the
                // reads.
                lines.Add($"header root={Id(input.ReadInt32())} {input.ReadInt32()} {input.ReadInt32()}.{input.ReadInt32()}");
                break;
            case 12:
            {
                int raw = input.ReadInt32();
                string name = Name();
                if (libraries.TryGetValue(name, out int first))
                {
                    // The second raw id is pointed at the first one's number and no line is added,
                    // so the listing equals that of a stream which declares the library once.
                    ids[raw] = first; // the same library declared twice under two runtime names
                }
                else
                {
                    libraries[name] = int.Parse(Id(raw));
                    lines.Add($"library {Id(raw)} {name}");
                }
                break;
            }
            case 4:
            case 5:
            {
                string id = Id(input.ReadInt32());
                string name = Name();
                int count = input.ReadInt32();
                // The stream holds all member names, then all kind bytes, then the extra type
                // details. ToList forces the reads here; left lazy, they would run later and take
                // the wrong bytes.
                var names = Enumerable.Range(0, count).Select(_ => input.ReadString()).ToList();
                var kinds = Enumerable.Range(0, count).Select(_ => input.ReadByte()).ToList();
                var members = new List<(byte, byte)>();
                var info = new StringBuilder();
                foreach (byte kind in kinds)
                {
                    byte primitive = 0;
                    // Kinds 0 and 7 are followed by a primitive type byte, kind 3 by a class name,
                    // and kind 4 by a class name and a library id. Other kinds have no extra data.
                    if (kind is 0 or 7)
                        info.Append($" p{primitive = input.ReadByte()}");
                    else if (kind == 3)
                        info.Append($" '{Name()}'");
                    else if (kind == 4)
                        info.Append($" '{Name()}'@{Id(input.ReadInt32())}");
                    members.Add((kind, primitive));
                }
                // The class's own library id comes after the member details and exists only in
                // type 5.
                string library = type == 5 ? "@" + Id(input.ReadInt32()) : "";
                // Stored before the values are read, because a member may hold another object of
                // this same class, written as a type 1 record that needs the layout at once.
                metadata[int.Parse(id)] = members;
                lines.Add($"class {id} {name}{library} [{string.Join(",", names)}] [{string.Join(",", kinds)}]{info}");
                Values(members);
                break;
            }
            case 1:
            {
                string id = Id(input.ReadInt32());
                string meta = Id(input.ReadInt32());
                lines.Add($"class {id} like {meta}");
                Values(metadata[int.Parse(meta)]);
                break;
            }
            case 6:
                lines.Add($"string {Id(input.ReadInt32())} '{input.ReadString()}'");
                break;
            case 9:
                lines.Add($"ref {Id(input.ReadInt32())}");
                break;
            case 10:
                lines.Add("null");
                break;
            case 13:
                lines.Add($"nulls {input.ReadByte()}");
                break;
            case 14:
                lines.Add($"nulls {input.ReadInt32()}");
                break;
            case 15:
            {
                string id = Id(input.ReadInt32());
                int length = input.ReadInt32();
                byte primitive = input.ReadByte();
                // This query is lazy and reads the stream only when string.Join runs on the next
                // line. Enumerating it a second time would consume bytes beyond the array.
                var values = Enumerable.Range(0, length).Select(_ => Primitive(primitive));
                lines.Add($"array {id} p{primitive} [{string.Join(",", values)}]");
                break;
            }
            case 7:
            {
                string id = Id(input.ReadInt32());
                byte shape = input.ReadByte();
                int rank = input.ReadInt32();
                var lengths = Enumerable.Range(0, rank).Select(_ => input.ReadInt32()).ToList();
                byte kind = input.ReadByte();
                string info = kind switch
                {
                    0 or 7 => $"p{input.ReadByte()}",
                    3 => Name(),
                    4 => $"{Name()}@{Id(input.ReadInt32())}",
                    _ => "",
                };
                lines.Add($"array {id} shape={shape} [{string.Join(",", lengths)}] {kind} {info}");
                // The slot count is the product of the lengths, so [2,3] has 6 and a length of 0
                // reads no element. A null run fills several slots: its count is taken from the
                // line just added by skipping the six characters of "nulls ", so "nulls 5" adds 5.
                // A library record may stand between elements and fills none.
                for (int filled = 0; filled < lengths.Aggregate(1, (a, b) => a * b);)
                {
                    byte element = Record();
                    filled += element switch
                    {
                        13 => int.Parse(lines[^1][6..]),
                        14 => int.Parse(lines[^1][6..]),
                        12 => 0,
                        _ => 1,
                    };
                }
                break;
            }
            case 11:
                lines.Add("end");
                break;
            default:
                throw new InvalidDataException($"record type {type} at {input.BaseStream.Position - 1}");
        }
        return type;
    }

    /// <summary>
    /// Reads one value for each member in declared order. Kind 0 values lie in the stream without a
    /// record type byte. Other members are a whole record, possibly preceded by library records, so
    /// reading goes on until something other than type 12 arrives.
    /// </summary>
    private void Values(List<(byte Kind, byte Primitive)> members)
    {
        foreach (var (kind, primitive) in members)
        {
            if (kind == 0)
                lines.Add("  " + Primitive(primitive));
            else
                while (Record() == 12)
                {
                }
        }
    }

    private string Primitive(byte type) => type switch
    {
        1 => input.ReadBoolean() ? "true" : "false",
        8 => input.ReadInt32().ToString(),
        11 => input.ReadSingle().ToString("R", System.Globalization.CultureInfo.InvariantCulture),
        12 => $"ticks {input.ReadInt64()}",
        _ => throw new InvalidDataException($"primitive {type}"),
    };
}
