namespace Kavel.Engine.Audio;

/// <summary>Where the mixed sound goes: an audio device, or nowhere.</summary>
/// <remarks>Called on the main thread once per frame, after LateUpdate.</remarks>
public interface IAudioOutput
{
    /// <summary>Frames per second the output plays; the mixer renders at this rate.</summary>
    int SampleRate { get; }

    /// <summary>
    /// Takes as much sound as the output needs now by calling <see cref="AudioSystem.Render"/>.
    /// <paramref name="framesDue"/> is what the frame's unscaled time is worth; outputs with
    /// their own clock (a device) may render more or less.
    /// </summary>
    void Pump(AudioSystem system, int framesDue);
}
