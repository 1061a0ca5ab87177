/*
 * Looks up the particle system and audio source on its own object at start, then drives them from
 * the zone's enter and exit callbacks.
 */
using Kavel.Engine;
using Kavel.Engine.Audio;
using Kavel.Engine.Physics;
using Kavel.Engine.Rendering;
using Kavel.Game.Levels;

namespace Kavel.Game.Track;

/// <summary>Starts (or stops) the particle effect on its own object when the bike rides in, and stops it when it leaves.</summary>
public sealed class ParticleTrigger : TriggerZoneObject
{
    public ParticleSystem? pS;
    public AudioSource? audioSource;
    public bool offAtStart = true;
    public bool playOnEnter = true;
    public bool stopOnExit = true;
    public bool triggerSFX;
    public bool destroyOnExit;

    protected override void Start()
    {
        ZoneSetup();
        // These lookups overwrite whatever the public fields held before Start.
        pS = GetComponent<ParticleSystem>();
        audioSource = GetComponent<AudioSource>();
        if (offAtStart)
            pS?.Stop();
    }

    protected override void OnBikeEnter(Collider other)
    {
        ZoneLog.Record(this);
        if (playOnEnter)
            pS?.Play();
        else
            pS?.Stop();
        // Independent of playOnEnter, so the sound can also accompany an entry that stops the
        // effect.
        if (triggerSFX)
            audioSource?.Play();
    }

    protected override void OnBikeExit(Collider other)
    {
        // Destroying takes precedence over stopOnExit; with both false, the effect is left as it
        // was.
        if (destroyOnExit)
            SceneObject.Destroy(SceneObject);
        else if (stopOnExit)
            pS?.Stop();
    }
}
