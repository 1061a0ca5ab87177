using Kavel.Engine.Audio;
using Kavel.Game.Core;

namespace Kavel.Game.Audio;

/// <summary>Hands the run core's mixer writes (the slow-motion low-pass) to an engine mixer.</summary>
public sealed class AudioMixerLink(AudioMixer mixer) : IAudioMixer
{
    public AudioMixer Mixer { get; } = mixer;

    public bool SetFloat(string name, float value) => Mixer.SetFloat(name, value);
}
