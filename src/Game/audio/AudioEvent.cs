using Kavel.Engine;
using Kavel.Engine.Audio;

namespace Kavel.Game.Audio;

/// <summary>A sound an animation fires: <see cref="PlayAudio"/> plays this object's source.</summary>
public sealed class AudioEvent : Behaviour
{
    public AudioSource? audioSource;

    protected override void Start() => audioSource = GetComponent<AudioSource>();

    /// <summary>Plays the source (for animation events).</summary>
    public void PlayAudio() => audioSource?.Play();
}
