using System.Buffers.Binary;

namespace Kavel.Engine.Audio;

/// <summary>Writes the mix to a WAV file as it is rendered: 16-bit stereo PCM.</summary>
/// <remarks>
/// Frames are converted and written block by block, so a long run never sits in memory; the
/// header's sizes are filled in on <see cref="Dispose"/>. Writing allocates nothing.
/// </remarks>
public sealed class WavRecorder : IDisposable
{
    private readonly FileStream file;
    private readonly byte[] bytes = new byte[AudioSystem.BlockFrames * 4];
    private bool disposed;

    /// <summary>Creates (or replaces) <paramref name="path"/> for a mix at <paramref name="sampleRate"/>.</summary>
    /// <exception cref="IOException">The file cannot be created.</exception>
    public WavRecorder(string path, int sampleRate)
    {
        Path = System.IO.Path.GetFullPath(path);
        SampleRate = sampleRate;
        if (System.IO.Path.GetDirectoryName(Path) is { Length: > 0 } dir)
            Directory.CreateDirectory(dir);
        file = new FileStream(Path, FileMode.Create, FileAccess.Write, FileShare.Read);
        WriteHeader(0);
    }

    public string Path { get; }

    public int SampleRate { get; }

    /// <summary>Stereo frames written so far.</summary>
    public long FramesWritten { get; private set; }

    /// <summary>Appends interleaved stereo frames (−1…1; beyond is clamped).</summary>
    public void Write(ReadOnlySpan<float> interleavedStereo)
    {
        if (disposed)
            return;
        while (interleavedStereo.Length >= 2)
        {
            int samples = Math.Min(interleavedStereo.Length & ~1, bytes.Length / 2);
            for (int i = 0; i < samples; i++)
            {
                float v = Math.Clamp(interleavedStereo[i], -1f, 1f);
                BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(i * 2), (short)MathF.Round(v * 32767f));
            }
            file.Write(bytes, 0, samples * 2);
            FramesWritten += samples / 2;
            interleavedStereo = interleavedStereo[samples..];
        }
    }

    /// <summary>Completes the header and closes the file.</summary>
    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        file.Position = 0;
        WriteHeader(FramesWritten * 4);
        file.Dispose();
    }

    private void WriteHeader(long dataBytes)
    {
        Span<byte> h = stackalloc byte[WavHeader.Size];
        WavHeader.Write(h, 2, SampleRate, (uint)Math.Min(dataBytes, uint.MaxValue - WavHeader.Size));
        file.Write(h);
    }
}
