namespace Kavel.Engine.Audio;

/// <summary>The generators of <see cref="AudioSynth"/>.</summary>
public enum AudioSynthKind
{
    Tone = 0,
    Sweep = 1,
    NoiseBurst = 2,
    Click = 3,
    EngineLoop = 4,
}
