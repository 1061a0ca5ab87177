using System.Buffers.Binary;

namespace Kavel.Engine.Audio;

/// <summary>The 44-byte header of a 16-bit PCM WAV file.</summary>
public static class WavHeader
{
    /// <summary>Bytes the header takes before the samples.</summary>
    public const int Size = 44;

    /// <summary>Writes the header for <paramref name="dataBytes"/> bytes of 16-bit samples into the first <see cref="Size"/> bytes of <paramref name="into"/>.</summary>
    public static void Write(Span<byte> into, int channels, int sampleRate, uint dataBytes)
    {
        int blockAlign = channels * 2;
        "RIFF"u8.CopyTo(into);
        BinaryPrimitives.WriteUInt32LittleEndian(into[4..], dataBytes + Size - 8);
        "WAVEfmt "u8.CopyTo(into[8..]);
        BinaryPrimitives.WriteUInt32LittleEndian(into[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(into[20..], 1);
        BinaryPrimitives.WriteUInt16LittleEndian(into[22..], (ushort)channels);
        BinaryPrimitives.WriteUInt32LittleEndian(into[24..], (uint)sampleRate);
        BinaryPrimitives.WriteUInt32LittleEndian(into[28..], (uint)(sampleRate * blockAlign));
        BinaryPrimitives.WriteUInt16LittleEndian(into[32..], (ushort)blockAlign);
        BinaryPrimitives.WriteUInt16LittleEndian(into[34..], 16);
        "data"u8.CopyTo(into[36..]);
        BinaryPrimitives.WriteUInt32LittleEndian(into[40..], dataBytes);
    }
}
