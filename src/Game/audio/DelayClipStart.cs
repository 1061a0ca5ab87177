using System.Collections;
using Kavel.Engine;
using Kavel.Engine.Audio;

namespace Kavel.Game.Audio;

/// <summary>Starts this object's looping sound <see cref="startDelay"/> seconds (game time) after the scene begins.</summary>
/// <remarks>Staggers loops that would otherwise start in step (ambience beds, a zone hum).</remarks>
public sealed class DelayClipStart : Behaviour
{
    public float startDelay;
    public AudioSource? source;

    protected override void Start()
    {
        source = GetComponent<AudioSource>();
        if (source is null)
            return;
        source.PlayOnAwake = false;
        source.Stop();
        StartRoutine(PlayLater());
    }

    private IEnumerator PlayLater()
    {
        yield return new WaitForSeconds(startDelay);
        source?.Play();
    }
}
