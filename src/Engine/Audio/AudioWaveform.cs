namespace Kavel.Engine.Audio;

/// <summary>Basic oscillator shapes for synthesised clips.</summary>
public enum AudioWaveform
{
    Sine = 0,
    Triangle = 1,
    Square = 2,
    Sawtooth = 3,
}
