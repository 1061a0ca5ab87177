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

    protected override void OnBikeEnter(Collider other)
    {
        if (audioSource is null)
            return;
        audioSource.Play();
        Log.Debug("AudioTriggerZone");
    }
}
