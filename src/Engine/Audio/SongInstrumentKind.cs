namespace Kavel.Engine.Audio;

/// <summary>The sound a <see cref="SongInstrument"/> makes.</summary>
public enum SongInstrumentKind
{
    /// <summary>Bright sawtooth through a low-pass filter: leads, basses, strings.</summary>
    Saw,

    /// <summary>Hollow square wave: chiptune leads, reedy basses.</summary>
    Square,

    /// <summary>Soft triangle: flutes, gentle basses.</summary>
    Triangle,

    /// <summary>Pure sine: sub basses, bells with a short decay.</summary>
    Sine,

    /// <summary>Three detuned saws: wide pads and big leads.</summary>
    SuperSaw,

    /// <summary>A plucked string (Karplus-Strong): guitars, harps, plucky basses.</summary>
    Pluck,

    /// <summary>Electric piano: a sine with a soft bell overtone.</summary>
    Keys,

    Kick,
    Snare,
    HiHat,
    OpenHat,
    Clap,

    /// <summary>A soft wooden tick for percussion lines.</summary>
    Shaker,
}
