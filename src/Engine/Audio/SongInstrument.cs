namespace Kavel.Engine.Audio;

/// <summary>One voice of a <see cref="Song"/>: its sound, envelope, filter, level and effect sends.</summary>
public sealed class SongInstrument
{
    /// <summary>The name patterns use.</summary>
    public string Name = "";

    public SongInstrumentKind Kind = SongInstrumentKind.Saw;

    /// <summary>Level 0…1 (linear).</summary>
    public float Volume = 0.5f;

    /// <summary>Left (−1) … right (1).</summary>
    public float Pan;

    /// <summary>Envelope, seconds: rise to full level.</summary>
    public float Attack = 0.005f;

    /// <summary>Envelope, seconds: fall to the sustain level (to a third of the way).</summary>
    public float Decay = 0.2f;

    /// <summary>Envelope: level 0…1 held while the note lasts.</summary>
    public float Sustain = 0.7f;

    /// <summary>Envelope, seconds: fade after the note ends.</summary>
    public float Release = 0.15f;

    /// <summary>Low-pass cut-off in hertz at the end of the filter envelope.</summary>
    public float Cutoff = 6000f;

    /// <summary>Filter resonance (Q), 0.5 … 8.</summary>
    public float Resonance = 0.8f;

    /// <summary>How far the cut-off starts above <see cref="Cutoff"/> at a note's start, in octaves; it falls back over <see cref="Decay"/>.</summary>
    public float FilterEnvelope;

    /// <summary>Octaves added to every note.</summary>
    public int Octave;

    /// <summary>Spread of the detuned oscillators, cents.</summary>
    public float Detune = 8f;

    /// <summary>Vibrato depth in cents (5 Hz), growing in over a note's first half second.</summary>
    public float Vibrato;

    /// <summary>Time for the pitch to slide from the last note, seconds (0: none).</summary>
    public float Glide;

    /// <summary>Share sent to the echo (0…1).</summary>
    public float Echo;

    /// <summary>Share sent to the reverb (0…1).</summary>
    public float Reverb;

    /// <summary>How much the kick ducks this instrument (0…1): the pumping of dance music.</summary>
    public float Duck;
}
