namespace Kavel.Engine.Audio;

/// <summary>A value of a mixer group that snapshots and exposed parameters drive.</summary>
public enum AudioMixerGroupProperty
{
    /// <summary>Attenuation in decibels, −80 (silence) … +20.</summary>
    Volume = 0,

    /// <summary>Playback-rate multiplier for every source routed through the group, 0.01 … 10.</summary>
    Pitch = 1,

    /// <summary>Low-pass cut-off in hertz, 10 … 22000; 22000 leaves the sound untouched.</summary>
    LowpassCutoff = 2,
}
