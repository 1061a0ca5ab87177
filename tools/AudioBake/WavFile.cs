/*
 * Builds the complete file in memory, a 44-byte header and then two bytes per sample, and writes
 * it in one call.
 */
using System.Buffers.Binary;
using Kavel.Engine.Audio;

namespace Kavel.Tools.AudioBake;

/// <summary>Writes a mono 16-bit PCM WAV file.</summary>
internal static class WavFile
{
    public static void WriteMono(string path, float[] samples, int rate)
    {
        var bytes = new byte[44 + samples.Length * 2];
        var h = bytes.AsSpan();
        WavHeader.Write(h, 1, rate, (uint)(samples.Length * 2));
        // Clamping first keeps loud samples within short: 1.5 becomes 32767.
        for (int i = 0; i < samples.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(h[(44 + i * 2)..], (short)MathF.Round(Math.Clamp(samples[i], -1f, 1f) * 32767f));
        File.WriteAllBytes(path, bytes);
    }
}
