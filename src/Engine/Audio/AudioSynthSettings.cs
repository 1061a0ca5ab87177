namespace Kavel.Engine.Audio;

/// <summary>An authored recipe for a synthesised clip (see <see cref="AudioSynth"/>).</summary>
public sealed class AudioSynthSettings
{
    /// <summary>Which generator makes the clip.</summary>
    public AudioSynthKind Kind = AudioSynthKind.Tone;

    /// <summary>Tone pitch, sweep start, click ring or loop base, in hertz.</summary>
    public float Frequency = 440f;

    /// <summary>Sweep end in hertz.</summary>
    public float EndFrequency = 880f;

    /// <summary>Length in seconds (clicks are always short).</summary>
    public float Seconds = 0.5f;

    /// <summary>Oscillator shape of tones and sweeps.</summary>
    public AudioWaveform Waveform = AudioWaveform.Sine;

    /// <summary>Peak level 0…1.</summary>
    public float Amplitude = 0.5f;

    /// <summary>Noise bursts: 0 a dull thud … 1 a hiss.</summary>
    public float Brightness = 0.5f;

    /// <summary>Engine loops: 0 a pure hum … 1 all rumble.</summary>
    public float Roughness = 0.3f;

    /// <summary>Seed of the noise, so a clip is the same every run.</summary>
    public int Seed = 1;
}
