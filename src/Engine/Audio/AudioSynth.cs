namespace Kavel.Engine.Audio;

/// <summary>Makes clips in code: tones, noise bursts, clicks and seamless engine-like loops.</summary>
/// <remarks>
/// Everything is deterministic (noise comes from a seeded generator), mono, at
/// <see cref="SampleRate"/>. Envelopes are linear attack and exponential-looking release so
/// clips start and end without clicks.
/// </remarks>
public static class AudioSynth
{
    /// <summary>Rate of synthesised clips.</summary>
    public const int SampleRate = 44100;

    /// <summary>A tone of <paramref name="frequency"/> Hz for <paramref name="seconds"/>, with a short attack and release.</summary>
    public static AudioClip Tone(string name, float frequency, float seconds, AudioWaveform waveform = AudioWaveform.Sine,
        float amplitude = 0.5f, float attack = 0.005f, float release = 0.02f)
    {
        var data = new float[Frames(seconds)];
        double phase = 0, step = Hz(frequency) / (double)SampleRate;
        for (int i = 0; i < data.Length; i++)
        {
            data[i] = Oscillator(waveform, phase) * amplitude * Envelope(i, data.Length, attack, release);
            phase = (phase + step) % 1.0;
        }
        return AudioClip.Create(name, data, 1, SampleRate);
    }

    /// <summary>A tone gliding from <paramref name="startFrequency"/> to <paramref name="endFrequency"/> (exponentially).</summary>
    public static AudioClip Sweep(string name, float startFrequency, float endFrequency, float seconds,
        AudioWaveform waveform = AudioWaveform.Sine, float amplitude = 0.5f)
    {
        var data = new float[Frames(seconds)];
        Hz(startFrequency);
        Hz(endFrequency);
        double phase = 0;
        for (int i = 0; i < data.Length; i++)
        {
            double t = data.Length > 1 ? (double)i / (data.Length - 1) : 0;
            double f = startFrequency * Math.Pow(endFrequency / startFrequency, t);
            data[i] = Oscillator(waveform, phase) * amplitude * Envelope(i, data.Length, 0.005f, 0.03f);
            phase = (phase + f / SampleRate) % 1.0;
        }
        return AudioClip.Create(name, data, 1, SampleRate);
    }

    /// <summary>A burst of noise that dies away over <paramref name="seconds"/>; <paramref name="brightness"/> 0 (dull thud) … 1 (hiss).</summary>
    public static AudioClip NoiseBurst(string name, float seconds, float brightness = 0.5f, float amplitude = 0.6f, int seed = 1)
    {
        var data = new float[Frames(seconds)];
        var rng = new Noise(seed);
        float smoothing = OnePole(Math.Clamp(brightness, 0f, 1f));
        float low = 0f;
        for (int i = 0; i < data.Length; i++)
        {
            float t = (float)i / data.Length;
            low += (rng.Next() - low) * smoothing;
            float decay = MathF.Exp(-5f * t) * (1f - t);
            data[i] = low * amplitude * decay * Envelope(i, data.Length, 0.001f, 0f) * Gain(smoothing);
        }
        return AudioClip.Create(name, data, 1, SampleRate);
    }

    /// <summary>A short sharp click (a freehub pawl, a UI tick).</summary>
    public static AudioClip Click(string name, float frequency = 3000f, float amplitude = 0.6f, int seed = 7)
    {
        var data = new float[Frames(0.012f)];
        Hz(frequency);
        var rng = new Noise(seed);
        for (int i = 0; i < data.Length; i++)
        {
            float t = (float)i / data.Length;
            float ring = MathF.Sin(2f * MathF.PI * frequency * i / SampleRate);
            data[i] = (0.6f * ring + 0.4f * rng.Next()) * amplitude * MathF.Exp(-9f * t);
        }
        return AudioClip.Create(name, data, 1, SampleRate);
    }

    /// <summary>
    /// A loop that repeats without a seam: a rumbling tone of <paramref name="baseFrequency"/> Hz
    /// with harmonics and filtered noise (<paramref name="roughness"/> 0…1), for rolling tyres,
    /// wind or motors. Pitch it with the source's pitch.
    /// </summary>
    public static AudioClip EngineLoop(string name, float baseFrequency = 60f, float seconds = 1f, float roughness = 0.3f,
        float amplitude = 0.5f, int seed = 3)
    {
        Hz(baseFrequency);
        Frames(seconds);
        // Whole cycles only, so the end meets the start.
        int cycles = Math.Max(1, (int)MathF.Round(baseFrequency * seconds));
        int frames = Math.Max(1, (int)Math.Round(cycles * (double)SampleRate / baseFrequency));
        var data = new float[frames];
        var rng = new Noise(seed);
        float low = 0f;
        float smoothing = OnePole(0.25f);
        roughness = Math.Clamp(roughness, 0f, 1f);
        for (int i = 0; i < frames; i++)
        {
            double phase = (double)i * cycles / frames;
            float tone = 0.6f * (float)Math.Sin(2 * Math.PI * phase)
                       + 0.25f * (float)Math.Sin(4 * Math.PI * phase)
                       + 0.15f * (float)Math.Sin(6 * Math.PI * phase);
            low += (rng.Next() - low) * smoothing;
            data[i] = tone * (1f - roughness) + low * Gain(smoothing) * roughness;
        }
        // Noise is not periodic: cross-fade the tail into the head.
        int fade = Math.Min(frames / 4, SampleRate / 50);
        for (int i = 0; i < fade; i++)
        {
            float w = (float)i / fade;
            int tail = frames - fade + i;
            data[i] = data[i] * w + data[tail] * (1f - w);
        }
        Array.Resize(ref data, frames - fade);
        float peak = 0f;
        foreach (float v in data)
            peak = MathF.Max(peak, MathF.Abs(v));
        if (peak > 0f)
            for (int i = 0; i < data.Length; i++)
                data[i] *= amplitude / peak;
        return AudioClip.Create(name, data, 1, SampleRate);
    }

    /// <summary>The clip <paramref name="settings"/> describe, named <paramref name="name"/>.</summary>
    public static AudioClip Build(string name, AudioSynthSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        var s = settings;
        return s.Kind switch
        {
            AudioSynthKind.Sweep => Sweep(name, s.Frequency, s.EndFrequency, s.Seconds, s.Waveform, s.Amplitude),
            AudioSynthKind.NoiseBurst => NoiseBurst(name, s.Seconds, s.Brightness, s.Amplitude, s.Seed),
            AudioSynthKind.Click => Click(name, s.Frequency, s.Amplitude, s.Seed),
            AudioSynthKind.EngineLoop => EngineLoop(name, s.Frequency, s.Seconds, s.Roughness, s.Amplitude, s.Seed),
            _ => Tone(name, s.Frequency, s.Seconds, s.Waveform, s.Amplitude),
        };
    }

    private static int Frames(float seconds) =>
        float.IsFinite(seconds) && seconds > 0f ? Math.Max(1, (int)(seconds * SampleRate)) : throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "Length must be positive.");

    private static float Hz(float frequency) =>
        float.IsFinite(frequency) && frequency > 0f && frequency < SampleRate / 2f
            ? frequency
            : throw new ArgumentOutOfRangeException(nameof(frequency), frequency, "Frequency must be above 0 and below half the sample rate.");

    private static float Oscillator(AudioWaveform w, double phase) => w switch
    {
        AudioWaveform.Triangle => (float)(4 * Math.Abs(phase - 0.5) - 1),
        AudioWaveform.Square => phase < 0.5 ? 1f : -1f,
        AudioWaveform.Sawtooth => (float)(2 * phase - 1),
        _ => (float)Math.Sin(2 * Math.PI * phase),
    };

    private static float Envelope(int i, int length, float attack, float release)
    {
        float t = (float)i / SampleRate;
        float left = (float)(length - i) / SampleRate;
        float a = attack > 0f ? Math.Min(1f, t / attack) : 1f;
        float r = release > 0f ? Math.Min(1f, left / release) : 1f;
        return a * r * r;
    }

    // Brightness 0…1 to a one-pole smoothing factor (lower is duller).
    private static float OnePole(float brightness) => 0.02f + 0.98f * brightness * brightness;

    // Smoothing noise lowers its level; bring it back up.
    private static float Gain(float smoothing) => MathF.Sqrt((2f - smoothing) / smoothing);

    private struct Noise
    {
        private uint state;

        public Noise(int seed) => state = (uint)seed * 2654435761u | 1u;

        public float Next()
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            return state / (float)uint.MaxValue * 2f - 1f;
        }
    }
}
