/*
 * Looks up the values of chosen symbols straight from an ELF file's bytes, without loading the
 * library. The public Find opens the file and turns read and format failures into null; the
 * private Find checks the header, walks the section table to the first symbol table and follows
 * its link to the matching string table. Match then pairs symbol entries with the wanted names.
 * Null therefore means the file could not be used, while an empty dictionary means it was readable
 * but gave no match.
 */
using System.Buffers.Binary;

namespace Kavel.Engine.Raylib;

/// <summary>Reads the offsets of named symbols from the full symbol table of a 64-bit little-endian ELF file.</summary>
/// <remarks>
/// The full table (.symtab) also lists functions a library does not export, which the dynamic loader
/// cannot look up. A stripped file has no such table and yields nothing.
/// </remarks>
internal static class ElfSymbols
{
    private const int SymbolTableType = 2; // SHT_SYMTAB
    private const int SymbolSize = 24;     // Elf64_Sym
    private const int SectionHeaderSize = 64; // Elf64_Shdr

    /// <summary>Each wanted name that the file defines, with its value (its offset from the load base). Null when the file cannot be read as such.</summary>
    public static Dictionary<string, ulong>? Find(string path, IReadOnlyCollection<string> names)
    {
        // A missing file is an IOException, and the InvalidDataException thrown by Size and Read
        // also ends here, so malformed input gives null rather than a crash.
        try
        {
            using var file = File.OpenRead(path);
            return Find(file, names);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentOutOfRangeException)
        {
            return null;
        }
    }

    private static Dictionary<string, ulong>? Find(Stream file, IReadOnlyCollection<string> names)
    {
        var header = Read(file, 0, 64);
        if (header[0] != 0x7f || header[1] != (byte)'E' || header[2] != (byte)'L' || header[3] != (byte)'F'
            || header[4] != 2 /* 64-bit */ || header[5] != 1 /* little-endian */)
            return null;
        long sectionsAt = (long)BinaryPrimitives.ReadUInt64LittleEndian(header.AsSpan(0x28));
        int sectionEntry = BinaryPrimitives.ReadUInt16LittleEndian(header.AsSpan(0x3a));
        int sectionCount = BinaryPrimitives.ReadUInt16LittleEndian(header.AsSpan(0x3c));
        if (sectionEntry != SectionHeaderSize || sectionCount == 0)
            return null;
        // The count comes from 16 bits, so the table is at most 65535 * 64 = 4194240 bytes and the
        // product cannot overflow an int.
        var sections = Read(file, sectionsAt, sectionCount * SectionHeaderSize);
        for (int i = 0; i < sectionCount; i++)
        {
            var section = sections.AsSpan(i * SectionHeaderSize, SectionHeaderSize);
            if (BinaryPrimitives.ReadUInt32LittleEndian(section[4..]) != SymbolTableType)
                continue;
            // A symbol table's link field holds the index of the section with its names.
            int link = (int)BinaryPrimitives.ReadUInt32LittleEndian(section[0x28..]);
            if (link >= sectionCount)
                return null;
            var strings = sections.AsSpan(link * SectionHeaderSize, SectionHeaderSize);
            var symbols = Read(file, Offset(section), Size(section));
            var text = Read(file, Offset(strings), Size(strings));
            return Match(symbols, text, names);
        }
        return new Dictionary<string, ulong>();
    }

    private static Dictionary<string, ulong> Match(byte[] symbols, byte[] text, IReadOnlyCollection<string> names)
    {
        // Key and value are the same string, so a lookup by span hands back a string for the
        // result without allocating one per symbol. Repeated names collapse into one entry.
        var wanted = new Dictionary<string, string>();
        foreach (var name in names)
            wanted[name] = name;
        var lookup = wanted.GetAlternateLookup<ReadOnlySpan<char>>();
        var found = new Dictionary<string, ulong>();
        Span<char> chars = stackalloc char[128];
        // A trailing partial entry is ignored: with 50 bytes, entries at 0 and 24 are read and the
        // loop stops at 48.
        for (int at = 0; at + SymbolSize <= symbols.Length; at += SymbolSize)
        {
            var symbol = symbols.AsSpan(at, SymbolSize);
            int nameAt = (int)BinaryPrimitives.ReadUInt32LittleEndian(symbol);
            ushort sectionIndex = BinaryPrimitives.ReadUInt16LittleEndian(symbol[6..]);
            if (sectionIndex == 0 || nameAt <= 0 || nameAt >= text.Length)
                continue; // undefined here, or nameless
            // Names end at a zero byte, or at the table's end if none follows. With the bytes 0,
            // "main", 0 and nameAt 1, end is 5 and length 4.
            int end = Array.IndexOf(text, (byte)0, nameAt);
            int length = (end < 0 ? text.Length : end) - nameAt;
            if (length > chars.Length)
                continue;
            for (int c = 0; c < length; c++)
                chars[c] = (char)text[nameAt + c];
            // If a name occurs more than once, the last defined entry wins.
            if (lookup.TryGetValue(chars[..length], out var name))
                found[name] = BinaryPrimitives.ReadUInt64LittleEndian(symbol[8..]);
        }
        return found;
    }

    private static long Offset(ReadOnlySpan<byte> section) => (long)BinaryPrimitives.ReadUInt64LittleEndian(section[0x18..]);

    private static int Size(ReadOnlySpan<byte> section)
    {
        ulong size = BinaryPrimitives.ReadUInt64LittleEndian(section[0x20..]);
        // The limit is 256 MiB, which keeps the cast to int exact and bounds what Read allocates.
        if (size > 256 << 20)
            throw new InvalidDataException("section too large");
        return (int)size;
    }

    private static byte[] Read(Stream file, long offset, int count)
    {
        // Checked before allocating; a 64-bit offset with its top bit set arrives here negative.
        if (offset < 0 || offset + count > file.Length)
            throw new InvalidDataException("outside the file");
        var bytes = new byte[count];
        file.Position = offset;
        file.ReadExactly(bytes);
        return bytes;
    }
}
