using Kavel.Engine;
using Kavel.Engine.Audio;
using Kavel.Engine.Physics;
using Kavel.Game.Levels;

namespace Kavel.Game.Audio;

/// <summary>A zone that plays a sound when the bike rides into it: its own source, or another object's.</summary>
public sealed class AudioTriggerZone : TriggerZoneObject
{
    public AudioSource? audioSource;
    public bool useCustomSource;
    public SceneObject? customSource;

    protected override void Start()
    {
        ZoneSetup();
        audioSource = useCustomSource ? customSource?.GetComponent<AudioSource>() : GetComponent<AudioSource>();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!IsBike(other) || audioSource is null)
            return;
        // The bike has several tagged colliders; the sound starts once as the first of them arrives.
        if (audioSource.IsPlaying && audioSource.Time < 0.1f)
            return;
        audioSource.Play();
        Log.Debug("AudioTriggerZone");
    }
}
