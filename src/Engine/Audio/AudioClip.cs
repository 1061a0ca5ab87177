namespace Kavel.Engine.Audio;

/// <summary>Sound data held in memory: interleaved float samples, one or two channels.</summary>
/// <remarks>
/// Clips come from WAV or OGG files (<see cref="Load(string)"/>), from code
/// (<see cref="Create"/>, <see cref="AudioSynth"/>) and are shared by any number of sources.
/// Sample values are −1…1; <see cref="Samples"/> counts frames (one value per channel each).
/// </remarks>
public sealed class AudioClip
{
    private AudioClip(string name, float[] data, int channels, int frequency)
    {
        Name = name;
        Data = data;
        Channels = channels;
        Frequency = frequency;
    }

    /// <summary>The clip's name (file name without extension, or the name given in code).</summary>
    public string Name { get; set; }

    /// <summary>Channels per frame: 1 (mono) or 2 (stereo, left first).</summary>
    public int Channels { get; }

    /// <summary>Frames per second the samples were recorded at.</summary>
    public int Frequency { get; }

    /// <summary>Length in frames.</summary>
    public int Samples => Data.Length / Channels;

    /// <summary>Length in seconds.</summary>
    public float Length => (float)Samples / Frequency;

    internal float[] Data { get; }

    /// <summary>A clip of <paramref name="data"/> (interleaved when stereo), copied.</summary>
    /// <exception cref="ArgumentException">The channel count, rate or sample count is unusable.</exception>
    public static AudioClip Create(string name, ReadOnlySpan<float> data, int channels, int frequency)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (channels is not (1 or 2))
            throw new ArgumentException($"Audio clip '{name}': {channels} channels; only mono and stereo are supported.", nameof(channels));
        if (frequency is < 1000 or > 384000)
            throw new ArgumentException($"Audio clip '{name}': sample rate {frequency} Hz is out of range.", nameof(frequency));
        if (data.Length % channels != 0)
            throw new ArgumentException($"Audio clip '{name}': {data.Length} samples do not make whole {channels}-channel frames.", nameof(data));
        return new AudioClip(name, data.ToArray(), channels, frequency);
    }

    /// <summary>Loads a ".wav" or ".ogg" file; the clip is named after the file.</summary>
    /// <exception cref="InvalidDataException">The file is not a readable WAV or OGG Vorbis file (the message names it).</exception>
    public static AudioClip Load(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        string name = Path.GetFileNameWithoutExtension(path);
        using var stream = File.OpenRead(path);
        return Path.GetExtension(path).ToLowerInvariant() switch
        {
            ".wav" => FromWav(stream, name, path),
            ".ogg" => FromOgg(stream, name, path),
            var ext => throw new InvalidDataException($"{path}: '{ext}' is not a sound file type this engine reads (.wav, .ogg)."),
        };
    }

    /// <summary>Reads a RIFF/WAVE stream: PCM 8, 16, 24 or 32 bit, or 32-bit float.</summary>
    /// <exception cref="InvalidDataException">The stream is not such a file; <paramref name="source"/> names it in the message.</exception>
    public static AudioClip FromWav(Stream stream, string name, string? source = null)
    {
        var (data, channels, rate) = WavReader.Read(stream, source ?? name);
        return new AudioClip(name, data, channels, rate);
    }

    /// <summary>Reads an OGG Vorbis stream (mono or stereo).</summary>
    /// <exception cref="InvalidDataException">The stream is not such a file; <paramref name="source"/> names it in the message.</exception>
    public static AudioClip FromOgg(Stream stream, string name, string? source = null)
    {
        var (data, channels, rate) = OggReader.Read(stream, source ?? name);
        return new AudioClip(name, data, channels, rate);
    }

    /// <summary>Copies samples from frame <paramref name="offsetSamples"/> into <paramref name="destination"/> (interleaved).</summary>
    /// <returns>Values copied.</returns>
    public int GetData(Span<float> destination, int offsetSamples)
    {
        int start = Math.Clamp(offsetSamples, 0, Samples) * Channels;
        int n = Math.Min(destination.Length, Data.Length - start);
        Data.AsSpan(start, n).CopyTo(destination);
        return n;
    }

    /// <summary>Overwrites samples from frame <paramref name="offsetSamples"/> with <paramref name="source"/> (interleaved); the clip keeps its length.</summary>
    /// <returns>Values written.</returns>
    public int SetData(ReadOnlySpan<float> source, int offsetSamples)
    {
        int start = Math.Clamp(offsetSamples, 0, Samples) * Channels;
        int n = Math.Min(source.Length, Data.Length - start);
        source[..n].CopyTo(Data.AsSpan(start, n));
        return n;
    }

    public override string ToString() => $"{Name} ({Channels} ch, {Frequency} Hz, {Length:0.###} s)";
}
