/*
 * Serialises a graph of NrbfNode objects into one byte array by a queue-driven walk. Write makes a
 * fresh writer for each graph; WriteGraph puts out the header, takes nodes off the pending queue
 * until none is left, and closes with the end mark. Writing a node's members may queue newly met
 * nodes, so a reference can come before the record it names. The ID, string, library and metadata
 * tables belong to one stream and share one counter, which makes the order of calls part of the
 * output.
 */
using System.Formats.Nrbf;
using System.Text;

namespace Kavel.Game.Save.Nrbf;

/// <summary>Writes an object graph as an MS-NRBF stream in the order the runtime's own binary serialiser uses.</summary>
/// <remarks>
/// The root record comes first; every other reference object follows in the order it was first
/// referred to (breadth first). Strings are written inline where first met and referred to by ID after.
/// Value types are written inline under negative IDs. A class seen before is written as a class-with-ID record that reuses
/// the first one's member information. Libraries are declared just before their first use.
/// </remarks>
internal sealed class NrbfGraphWriter
{
    private readonly BinaryWriter output;
    private readonly Dictionary<NrbfNode, int> ids = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<string, int> strings = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> libraries = new(StringComparer.Ordinal);
    /// <summary>
    /// Maps a type name and library to the ID of the first record that spelled out its members.
    /// That ID is negative when the first instance was an inline value type.
    /// </summary>
    private readonly Dictionary<(string, string?), int> metadata = new();
    private readonly Queue<NrbfNode> pending = new();
    /// <summary>
    /// Objects, strings, libraries and inline value types all draw on this counter, so no number is
    /// given out twice in a stream.
    /// </summary>
    private int nextId = 1;

    private NrbfGraphWriter(Stream stream)
    {
        // BinaryWriter puts the UTF-8 byte length in 7-bit groups before a string, which is the
        // string form the format uses, so names and text can go straight through Write.
        output = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: true);
    }

    /// <summary>The bytes of the stream holding <paramref name="root"/>.</summary>
    public static byte[] Write(NrbfClass root)
    {
        using var memory = new MemoryStream();
        var writer = new NrbfGraphWriter(memory);
        writer.WriteGraph(root);
        return memory.ToArray();
    }

    private void WriteGraph(NrbfClass root)
    {
        // The root takes its ID before anything is written because the header must name it; being
        // the first one taken, it is 1.
        int rootId = IdOf(root);
        output.Write((byte)SerializationRecordType.SerializedStreamHeader);
        output.Write(rootId);
        output.Write(-1);
        output.Write(1);
        output.Write(0);
        // IdOf has already registered the root, so a member that points back to it finds it known
        // and does not queue it a second time.
        pending.Enqueue(root);
        while (pending.Count > 0)
        {
            var node = pending.Dequeue();
            switch (node)
            {
                case NrbfClass c:
                    WriteClass(c, ids[c]);
                    break;
                case NrbfPrimitiveArray a:
                    WritePrimitiveArray(a, ids[a]);
                    break;
                case NrbfObjectArray a:
                    WriteObjectArray(a, ids[a]);
                    break;
            }
        }
        output.Write((byte)SerializationRecordType.MessageEnd);
        output.Flush();
    }

    private int IdOf(NrbfNode node)
    {
        if (!ids.TryGetValue(node, out int id))
        {
            id = nextId++;
            ids.Add(node, id);
        }
        return id;
    }

    private void WriteClass(NrbfClass c, int id)
    {
        // A library declaration is a record of its own and cannot stand inside a class record, so
        // the libraries of the class and of its members go out before the class record's first
        // byte.
        int libraryId = c.Library is null ? 0 : DeclareLibrary(c.Library);
        foreach (var (_, type, _) in c.Members)
            if (type.Kind == NrbfBinaryType.Class)
                DeclareLibrary(type.Library!);

        // The short form carries no names or types, only the ID of the earlier record. Each
        // instance of a type must therefore list the same members, in the same order and with the
        // same types, as the first one written.
        if (metadata.TryGetValue((c.TypeName, c.Library), out int metadataId))
        {
            output.Write((byte)SerializationRecordType.ClassWithId);
            output.Write(id);
            output.Write(metadataId);
        }
        else
        {
            // Registered before the member values are written, because an inline value type among
            // them is written by a nested call and may look its type up here.
            metadata.Add((c.TypeName, c.Library), id);
            output.Write((byte)(c.Library is null
                ? SerializationRecordType.SystemClassWithMembersAndTypes
                : SerializationRecordType.ClassWithMembersAndTypes));
            output.Write(id);
            output.Write(c.TypeName);
            output.Write(c.Members.Count);
            // The format wants three separate runs, first the names, then the kinds, then the
            // extra type details, so these loops cannot be merged into one.
            foreach (var (name, _, _) in c.Members)
                output.Write(name);
            foreach (var (_, type, _) in c.Members)
                output.Write((byte)type.Kind);
            foreach (var (_, type, _) in c.Members)
                WriteAdditionalInfo(type);
            if (c.Library is not null)
                output.Write(libraryId);
        }

        foreach (var (name, type, value) in c.Members)
            WriteMemberValue(c, name, type, value);
    }

    private void WriteAdditionalInfo(NrbfMemberType type)
    {
        // The kinds not listed, such as String, have no extra details and write nothing. The Class
        // case reads the library's ID from the table, so DeclareLibrary must have run for it
        // before.
        switch (type.Kind)
        {
            case NrbfBinaryType.Primitive:
            case NrbfBinaryType.PrimitiveArray:
                output.Write((byte)type.Primitive);
                break;
            case NrbfBinaryType.SystemClass:
                output.Write(type.TypeName!);
                break;
            case NrbfBinaryType.Class:
                output.Write(type.TypeName!);
                output.Write(libraries[type.Library!]);
                break;
        }
    }

    private void WriteMemberValue(NrbfClass owner, string name, NrbfMemberType type, object? value)
    {
        // A primitive is stored as bare bytes with no record mark in front, which leaves no way to
        // express null; hence the exception.
        if (type.Kind == NrbfBinaryType.Primitive)
        {
            WritePrimitive(type.Primitive, value ?? throw new InvalidOperationException($"{owner.TypeName}.{name}: a primitive member needs a value"));
            return;
        }
        WriteReferenceValue(value);
    }

    private void WriteReferenceValue(object? value)
    {
        switch (value)
        {
            case null:
                output.Write((byte)SerializationRecordType.ObjectNull);
                break;
            case string s:
                WriteString(s);
                break;
            // The minus applies to the counter's old value: at 5 the instance gets -5 and the
            // counter moves to 6. The node goes into neither the ID table nor the queue.
            case NrbfClass { IsValueType: true } inline:
                // Value types carry negative IDs: nothing can refer to them.
                WriteClass(inline, -nextId++);
                break;
            case NrbfNode node:
                // Must be read before IdOf, which adds the node to the table. Asked afterwards, it
                // would be true for every node and none would be queued.
                bool known = ids.ContainsKey(node);
                int id = IdOf(node);
                if (!known)
                    pending.Enqueue(node);
                output.Write((byte)SerializationRecordType.MemberReference);
                output.Write(id);
                break;
            default:
                throw new InvalidOperationException($"cannot write a {value.GetType().Name} as an object");
        }
    }

    private void WriteString(string s)
    {
        // Equal text shares one record even when the string objects differ. Type, member and
        // library names do not pass through here.
        if (strings.TryGetValue(s, out int id))
        {
            output.Write((byte)SerializationRecordType.MemberReference);
            output.Write(id);
            return;
        }
        id = nextId++;
        strings.Add(s, id);
        output.Write((byte)SerializationRecordType.BinaryObjectString);
        output.Write(id);
        output.Write(s);
    }

    private int DeclareLibrary(string name)
    {
        // A library already declared writes nothing. A new one puts out a whole record, so a first
        // call is only allowed between records.
        if (libraries.TryGetValue(name, out int id))
            return id;
        id = nextId++;
        libraries.Add(name, id);
        output.Write((byte)SerializationRecordType.BinaryLibrary);
        output.Write(id);
        output.Write(name);
        return id;
    }

    private void WritePrimitiveArray(NrbfPrimitiveArray a, int id)
    {
        output.Write((byte)SerializationRecordType.ArraySinglePrimitive);
        output.Write(id);
        output.Write(a.Values.Length);
        output.Write((byte)a.Type);
        // The elements follow as bare values. Each is unboxed to exactly the type that a.Type
        // names, so a float array marked Int32 would throw InvalidCastException.
        foreach (object? v in a.Values)
            WritePrimitive(a.Type, v!);
    }

    private void WriteObjectArray(NrbfObjectArray a, int id)
    {
        if (a.ElementType.Kind == NrbfBinaryType.Class)
            DeclareLibrary(a.ElementType.Library!);
        output.Write((byte)SerializationRecordType.BinaryArray);
        output.Write(id);
        output.Write((byte)0 /* single-dimensional */);
        output.Write(1);
        output.Write(a.Items.Length);
        output.Write((byte)a.ElementType.Kind);
        WriteAdditionalInfo(a.ElementType);

        // Nulls are counted and written as one run just before the next item. For example, a,
        // null, null, b, null gives a, a run of 2, b, and a single null.
        int nulls = 0;
        foreach (var item in a.Items)
        {
            if (item is null)
            {
                nulls++;
                continue;
            }
            WriteNulls(nulls);
            nulls = 0;
            WriteReferenceValue(item);
        }
        // Nulls at the end have no item after them to trigger the write. Without this call the
        // stream would hold fewer elements than the length declared above.
        WriteNulls(nulls);
    }

    private void WriteNulls(int count)
    {
        // Zero writes nothing, which covers two neighbouring items; 2 to 255 fit a one-byte count,
        // and from 256 on the count takes four bytes.
        if (count == 0)
            return;
        if (count == 1)
        {
            output.Write((byte)SerializationRecordType.ObjectNull);
        }
        else if (count < 256)
        {
            output.Write((byte)SerializationRecordType.ObjectNullMultiple256);
            output.Write((byte)count);
        }
        else
        {
            output.Write((byte)SerializationRecordType.ObjectNullMultiple);
            output.Write(count);
        }
    }

    private void WritePrimitive(NrbfPrimitive type, object value)
    {
        switch (type)
        {
            case NrbfPrimitive.Boolean:
                output.Write((bool)value);
                break;
            case NrbfPrimitive.Int32:
                output.Write((int)value);
                break;
            case NrbfPrimitive.Single:
                output.Write((float)value);
                break;
            case NrbfPrimitive.TimeSpan:
                // A time span is stored as its 64-bit tick count.
                output.Write(((TimeSpan)value).Ticks);
                break;
            default:
                throw new NotSupportedException($"primitive {type} is not used by the save file");
        }
    }
}
