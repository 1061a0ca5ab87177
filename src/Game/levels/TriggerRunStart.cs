using Kavel.Engine;
using Kavel.Engine.Audio;
using Kavel.Engine.Physics;
using Kavel.Game.Core;

namespace Kavel.Game.Levels;

/// <summary>The start line: crossing it starts the run, and plays its sound at every crossing.</summary>
public sealed class TriggerRunStart : TriggerZoneObject, IRunStartTrigger
{
    private static TriggerRunStart? instance;

    /// <summary>The live start line of the loaded scene; null when there is none or it was destroyed.</summary>
    public static TriggerRunStart? Instance => instance is { IsDestroyed: false } ? instance : null;

    /// <summary>The sound on the start line's own object (taken on the first frame).</summary>
    public AudioSource? audioSource;

    protected override void Awake()
    {
        if (Instance is not null && Instance != this)
        {
            if (Log.DebugEnabled)
                Log.Error("TriggerRunStart :: More than one start line trigger in the scene!");
            SceneObject.Destroy(SceneObject);
            return;
        }
        instance = this;
    }

    protected override void Start()
    {
        ZoneSetup();
        audioSource = GetComponent<AudioSource>();
    }

    protected override void OnBikeEnter(Collider other)
    {
        GameManager.Instance?.StartRun();
        audioSource?.Play();
    }
}
