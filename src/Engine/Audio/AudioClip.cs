using Kavel.Engine.Scenes;

namespace Kavel.Engine.Audio;

/// <summary>Sound data held in memory: interleaved float samples, one or two channels.</summary>
/// <remarks>
/// Clips come from WAV or OGG files (<see cref="Load(string)"/>), from code (<see cref="Create"/>,
/// <see cref="AudioSynth"/>), or from a ".asset.json" that names a sound <see cref="File"/> beside
/// it or a <see cref="Synth"/> recipe; an authored clip decodes on first use (or
/// <see cref="Preload"/>). Sample values are −1…1; <see cref="Samples"/> counts frames.
/// </remarks>
public sealed class AudioClip : DataAsset
{
    /// <summary>Authored: a ".wav" or ".ogg" file, relative to the folder of the clip's asset file.</summary>
    public string File = "";

    /// <summary>Authored: a recipe to synthesise the clip instead of reading a file.</summary>
    public AudioSynthSettings? Synth;

    private float[]? data;
    private int channels;
    private int frequency;
    private IAudioStream? stream;

    private AudioClip()
    {
    }

    private AudioClip(string name, float[] data, int channels, int frequency)
    {
        Name = name;
        this.data = data;
        this.channels = channels;
        this.frequency = frequency;
    }

    /// <summary>Channels per frame: 1 (mono) or 2 (stereo, left first).</summary>
    public int Channels
    {
        get
        {
            Preload();
            return channels;
        }
    }

    /// <summary>Frames per second the samples were recorded at.</summary>
    public int Frequency
    {
        get
        {
            Preload();
            return frequency;
        }
    }

    /// <summary>Length in frames.</summary>
    public int Samples => stream is { } s ? (int)Math.Min(int.MaxValue, s.Length) : Data.Length / Channels;

    /// <summary>The stream a streamed clip reads from; null for a clip held in memory.</summary>
    public IAudioStream? Stream => stream;

    /// <summary>Length in seconds.</summary>
    public float Length => (float)Samples / Frequency;

    /// <summary>True once the samples are in memory.</summary>
    public bool IsLoaded => data is not null;

    internal float[] Data
    {
        get
        {
            if (data is null)
                Preload();
            return data!;
        }
    }

    /// <summary>A clip of <paramref name="samples"/> (interleaved when stereo), copied.</summary>
    /// <exception cref="ArgumentException">The channel count, rate or sample count is unusable.</exception>
    public static AudioClip Create(string name, ReadOnlySpan<float> samples, int channels, int frequency)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (channels is not (1 or 2))
            throw new ArgumentException($"Audio clip '{name}': {channels} channels; only mono and stereo are supported.", nameof(channels));
        if (frequency is < 1000 or > 384000)
            throw new ArgumentException($"Audio clip '{name}': sample rate {frequency} Hz is out of range.", nameof(frequency));
        if (samples.Length % channels != 0)
            throw new ArgumentException($"Audio clip '{name}': {samples.Length} samples do not make whole {channels}-channel frames.", nameof(samples));
        return new AudioClip(name, samples.ToArray(), channels, frequency);
    }

    /// <summary>A clip that plays <paramref name="source"/> as it reads it, holding none of it in memory.</summary>
    /// <remarks>A streamed clip plays on one voice at a time and ignores pitch; starting it rewinds the stream.</remarks>
    public static AudioClip CreateStream(string name, IAudioStream source)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(source);
        if (source.Channels is not (1 or 2))
            throw new ArgumentException($"Audio clip '{name}': {source.Channels} channels; only mono and stereo are supported.", nameof(source));
        return new AudioClip(name, Array.Empty<float>(), source.Channels, source.Frequency) { stream = source };
    }

    /// <summary>Loads a ".wav" or ".ogg" file; the clip is named after the file.</summary>
    /// <exception cref="InvalidDataException">The file is missing or not a readable WAV or OGG Vorbis file (the message names it).</exception>
    public static AudioClip Load(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var (samples, ch, rate) = Decode(path, path);
        return new AudioClip(Path.GetFileNameWithoutExtension(path), samples, ch, rate);
    }

    /// <summary>Reads a RIFF/WAVE stream: PCM 8, 16, 24 or 32 bit, or 32-bit float.</summary>
    /// <exception cref="InvalidDataException">The stream is not such a file; <paramref name="source"/> names it in the message.</exception>
    public static AudioClip FromWav(Stream stream, string name, string? source = null)
    {
        var (samples, ch, rate) = WavReader.Read(stream, source ?? name);
        return new AudioClip(name, samples, ch, rate);
    }

    /// <summary>Reads an OGG Vorbis stream (mono or stereo).</summary>
    /// <exception cref="InvalidDataException">The stream is not such a file; <paramref name="source"/> names it in the message.</exception>
    public static AudioClip FromOgg(Stream stream, string name, string? source = null)
    {
        var (samples, ch, rate) = OggReader.Read(stream, source ?? name);
        return new AudioClip(name, samples, ch, rate);
    }

    /// <summary>Decodes an authored clip now, so a broken one fails here and not on first play.</summary>
    /// <exception cref="InvalidDataException">The asset names no sound, or its file is missing or broken (the message names the asset).</exception>
    public void Preload()
    {
        if (data is not null)
            return;
        string asset = (string.IsNullOrEmpty(ResourcePath) ? Name : ResourcePath) + AssetLoaderSuffix;
        if (Synth is not null)
        {
            AudioClip made;
            try
            {
                made = AudioSynth.Build(Name, Synth);
            }
            catch (ArgumentException e)
            {
                throw new InvalidDataException($"{asset}: Synth: {e.Message}", e);
            }
            (channels, frequency, data) = (made.channels, made.frequency, made.data);
            return;
        }
        if (string.IsNullOrEmpty(File))
            throw new InvalidDataException($"{asset}: an audio clip names a sound File or a Synth recipe.");
        var (samples, ch, rate) = Decode(ResolveFile(asset), $"{asset}: File '{File}'");
        (channels, frequency, data) = (ch, rate, samples);
    }

    /// <summary>Copies samples from frame <paramref name="offsetSamples"/> into <paramref name="destination"/> (interleaved).</summary>
    /// <returns>Values copied.</returns>
    public int GetData(Span<float> destination, int offsetSamples)
    {
        if (stream is not null)
            return 0;
        int start = Math.Clamp(offsetSamples, 0, Samples) * Channels;
        int n = Math.Min(destination.Length, Data.Length - start);
        Data.AsSpan(start, n).CopyTo(destination);
        return n;
    }

    /// <summary>Overwrites samples from frame <paramref name="offsetSamples"/> with <paramref name="source"/> (interleaved); the clip keeps its length.</summary>
    /// <returns>Values written.</returns>
    public int SetData(ReadOnlySpan<float> source, int offsetSamples)
    {
        if (stream is not null)
            return 0;
        int start = Math.Clamp(offsetSamples, 0, Samples) * Channels;
        int n = Math.Min(source.Length, Data.Length - start);
        source[..n].CopyTo(Data.AsSpan(start, n));
        return n;
    }

    public override string ToString() =>
        IsLoaded ? $"{Name} ({channels} ch, {frequency} Hz, {Length:0.###} s)" : $"{Name} (not loaded)";

    private const string AssetLoaderSuffix = ".asset.json";

    private string ResolveFile(string asset)
    {
        // Authored paths stay inside the resource folder.
        if (Path.IsPathRooted(File) || File.Replace('\\', '/').Split('/').Contains(".."))
            throw new InvalidDataException($"{asset}: File '{File}' must be a path inside the resource folder, without '..'.");
        string folder = ResourcePath.Contains('/') ? ResourcePath[..ResourcePath.LastIndexOf('/')] : "";
        return Path.Combine(Resources.Root, folder, File);
    }

    private static (float[] Data, int Channels, int Rate) Decode(string path, string source)
    {
        if (!System.IO.File.Exists(path))
            throw new InvalidDataException($"{source}: no such file.");
        using var stream = System.IO.File.OpenRead(path);
        return Path.GetExtension(path).ToLowerInvariant() switch
        {
            ".wav" => WavReader.Read(stream, source),
            ".ogg" => OggReader.Read(stream, source),
            var ext => throw new InvalidDataException($"{source}: '{ext}' is not a sound file type this engine reads (.wav, .ogg)."),
        };
    }
}
