/*
 * Walks the chunks of a RIFF file in order and converts the first data chunk to floats, ignoring
 * whatever follows it. Read gathers the format fields on the way and Decode judges them only once
 * the data chunk is reached, so the format chunk has to come first. Running out of bytes in a
 * header or a skipped chunk surfaces as InvalidDataException, while a short data chunk is
 * accepted. The caller's stream stays open.
 */
using System.Buffers.Binary;

namespace Kavel.Engine.Audio;

/// <summary>Reads RIFF/WAVE files into interleaved floats.</summary>
internal static class WavReader
{
    private const ushort FormatPcm = 1;
    private const ushort FormatFloat = 3;
    private const ushort FormatExtensible = 0xFFFE;

    // A clip is held in memory; refuse anything that would not fit a sane sound effect or track.
    private const long MaxDataBytes = 512L * 1024 * 1024;

    public static (float[] Data, int Channels, int Rate) Read(Stream stream, string source)
    {
        using var r = new BinaryReader(stream, System.Text.Encoding.ASCII, leaveOpen: true);
        try
        {
            if (Tag(r) != "RIFF")
                throw Bad(source, "not a RIFF file");
            r.ReadUInt32();
            if (Tag(r) != "WAVE")
                throw Bad(source, "not a WAVE file");

            ushort format = 0, channels = 0, bits = 0;
            int rate = 0;
            bool haveFormat = false;
            // Only the data chunk's return or an exception leaves this loop; a file with no data
            // chunk ends when Tag finds no more bytes.
            while (true)
            {
                string tag = Tag(r);
                long size = r.ReadUInt32();
                if (tag == "fmt ")
                {
                    if (size < 16)
                        throw Bad(source, "format chunk too short");
                    format = r.ReadUInt16();
                    channels = r.ReadUInt16();
                    rate = r.ReadInt32();
                    // Byte rate and block align are read only to move past them; Decode works out
                    // the frame size from bits and channels.
                    r.ReadUInt32();
                    r.ReadUInt16();
                    bits = r.ReadUInt16();
                    long rest = size - 16;
                    // The extensible layout keeps the real format code after 8 more bytes, as the
                    // first two bytes of the subformat GUID. With a 40-byte chunk, rest goes from
                    // 24 to 14. If the extension is too short, the code stays 0xFFFE and Decode
                    // rejects it.
                    if (format == FormatExtensible && rest >= 10)
                    {
                        r.ReadUInt16();
                        r.ReadUInt16();
                        r.ReadUInt32();
                        format = r.ReadUInt16();
                        rest -= 10;
                    }
                    // Chunks are padded to an even length, so an odd size has one more byte to
                    // skip; otherwise the next tag would be read one byte off.
                    Skip(r, rest + (size & 1));
                    haveFormat = true;
                }
                else if (tag == "data")
                {
                    if (!haveFormat)
                        throw Bad(source, "data chunk before the format chunk");
                    // Streaming writers leave the size unknown; the data runs to the end.
                    if (size == uint.MaxValue && r.BaseStream.CanSeek)
                        size = r.BaseStream.Length - r.BaseStream.Position;
                    return (Decode(r, size, format, channels, bits, rate, source), channels, rate);
                }
                else
                {
                    Skip(r, size + (size & 1));
                }
            }
        }
        catch (EndOfStreamException)
        {
            throw Bad(source, "file ends early");
        }
    }

    private static float[] Decode(BinaryReader r, long size, ushort format, ushort channels, ushort bits, int rate, string source)
    {
        if (channels is not (1 or 2))
            throw Bad(source, $"{channels} channels; only mono and stereo are supported");
        if (rate is < 1000 or > 384000)
            throw Bad(source, $"sample rate {rate} Hz is out of range");
        bool isFloat = format == FormatFloat && bits == 32;
        bool isPcm = format == FormatPcm && bits is 8 or 16 or 24 or 32;
        if (!isFloat && !isPcm)
            throw Bad(source, $"sample format {format} with {bits} bits is not supported (PCM 8/16/24/32 or float 32)");
        // Also keeps the cast to int below in range, and refuses an unknown size left at
        // uint.MaxValue on a stream that cannot seek.
        if (size > MaxDataBytes)
            throw Bad(source, $"{size} bytes of samples is too large to load");

        int bytesPerSample = bits / 8;
        // Truncated files (size larger than what is there) keep the frames that arrived.
        byte[] bytes = r.ReadBytes((int)size);
        // Integer division drops a partial last frame: 10 bytes of 16-bit stereo give 2 frames, so
        // 4 floats.
        int frames = bytes.Length / (bytesPerSample * channels);
        var data = new float[frames * channels];
        var span = bytes.AsSpan();
        for (int i = 0; i < data.Length; i++)
        {
            var s = span.Slice(i * bytesPerSample, bytesPerSample);
            // Integers are divided by their type's magnitude, giving -1 up to just under 1. 8-bit
            // samples are unsigned around 128, so 0 becomes -1. For 24 bits, shifting up and back
            // down copies the sign bit: FF FF FF becomes -1, not 16777215.
            data[i] = isFloat ? BinaryPrimitives.ReadSingleLittleEndian(s) : bits switch
            {
                8 => (s[0] - 128) / 128f,
                16 => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
                24 => ((s[0] | (s[1] << 8) | (s[2] << 16)) << 8 >> 8) / 8388608f,
                _ => BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648f,
            };
            // Only float files can hold NaN or infinity; silence replaces them because NaN spreads
            // through every sum it enters.
            if (!float.IsFinite(data[i]))
                data[i] = 0f;
        }
        return data;
    }

    private static string Tag(BinaryReader r)
    {
        Span<byte> b = stackalloc byte[4];
        if (r.Read(b) != 4)
            throw new EndOfStreamException();
        return System.Text.Encoding.ASCII.GetString(b);
    }

    private static void Skip(BinaryReader r, long count)
    {
        if (count <= 0)
            return;
        if (r.BaseStream.CanSeek)
        {
            // Seeking past the end need not fail by itself, so the check makes it throw as
            // ReadByte does on the other path.
            if (r.BaseStream.Position + count > r.BaseStream.Length)
                throw new EndOfStreamException();
            r.BaseStream.Seek(count, SeekOrigin.Current);
        }
        else
        {
            for (long i = 0; i < count; i++)
                r.ReadByte();
        }
    }

    private static InvalidDataException Bad(string source, string why) => new($"{source}: {why}.");
}
