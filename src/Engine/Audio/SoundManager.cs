using Kavel.Engine.Scenes;

namespace Kavel.Engine.Audio;

/// <summary>The audio package's manager: plays named <see cref="SoundGroup"/>s and keeps itself across scene loads.</summary>
/// <remarks>
/// One lives at a time (<see cref="Instance"/>); it is made from the template at the resource
/// path <see cref="ManagerName"/> and survives scene loads, a second one destroys its own object.
/// Each group plays through its own source under the manager, routed to the group's mixer group.
/// Variation, volume and pitch spread are drawn from one generator seeded with <see cref="seed"/>,
/// so the same run makes the same choices.
/// </remarks>
public sealed class SoundManager : Behaviour
{
    /// <summary>The manager's name, and the resource path of its template.</summary>
    public const string ManagerName = "SoundManager";

    /// <summary>The groups it knows.</summary>
    public List<SoundGroup> groups = new();

    /// <summary>The game's mixer, for whoever drives its parameters (the time scale's low-pass).</summary>
    public AudioMixer? mixer;

    /// <summary>Seed of the generator behind every random choice.</summary>
    public int seed = 23;

    private readonly Dictionary<string, SoundGroup> byName = new(StringComparer.Ordinal);
    private readonly Dictionary<SoundGroup, AudioSource> sources = new();
    private readonly Dictionary<string, int> playCounts = new(StringComparer.Ordinal);
    private readonly Dictionary<SoundGroup, int> lastPicks = new();
    private Random random = new(23);

    static SoundManager() => Runtime.Disposed += () => Instance = null;

    /// <summary>The live manager, or null.</summary>
    public static SoundManager? Instance { get; private set; }

    /// <summary>The seeded generator for the package's random choices (sound variations, shuffled songs).</summary>
    public Random Random => random;

    /// <summary>Raised for each sound started: the group's name and the clip chosen.</summary>
    public event Action<string, AudioClip>? SoundPlayed;

    /// <summary>Whether a group called <paramref name="name"/> exists.</summary>
    public bool HasGroup(string? name) => name is not null && byName.ContainsKey(name);

    /// <summary>The group called <paramref name="name"/>, or null.</summary>
    public SoundGroup? GetGroup(string name) => byName.GetValueOrDefault(name);

    /// <summary>How often the group <paramref name="name"/> has started a sound.</summary>
    public int PlayCount(string name) => playCounts.GetValueOrDefault(name);

    /// <summary>Plays one variation of the group <paramref name="name"/> at <paramref name="volume"/> (0…1) times its own.</summary>
    /// <returns>False when there is no such group or it has no clips.</returns>
    public bool PlaySound(string name, float volume = 1f)
    {
        if (!byName.TryGetValue(name, out var group))
        {
            Log.Debug($"SoundManager :: no sound group '{name}'");
            return false;
        }
        int pick = group.PickClip(random, lastPicks.GetValueOrDefault(group, -1));
        lastPicks[group] = pick;
        // The spread is drawn even for a silent pick, so one missing clip does not shift every later choice.
        float v = (float)random.NextDouble(), p = (float)random.NextDouble();
        if (pick < 0 || group.Clips[pick] is not { } clip)
            return false;
        float level = Math.Clamp(volume, 0f, 1f) * group.Volume * (1f - Math.Clamp(group.VolumeSpread, 0f, 1f) * v);
        float pitch = 1f + Math.Clamp(group.PitchSpread, 0f, 0.5f) * (2f * p - 1f);
        SourceFor(group).PlayOneShot(clip, level, pitch, group.VoiceLimit);
        playCounts[name] = playCounts.GetValueOrDefault(name) + 1;
        SoundPlayed?.Invoke(name, clip);
        return true;
    }

    protected override void Awake()
    {
        if (Instance is not null && Instance != this && !Instance.IsDestroyed)
        {
            SceneObject.Destroy(SceneObject);
            return;
        }
        Instance = this;
        SceneObject.DontDestroyOnLoad(SceneObject);
        random = new Random(seed);
        byName.Clear();
        foreach (var g in groups)
        {
            if (g is null)
                continue;
            if (!byName.TryAdd(g.Name, g))
                Log.Warning($"SoundManager :: two sound groups are called '{g.Name}'; the first is used");
            // Decoded at start-up, so the first crash or reward sound does not stall a frame.
            foreach (var clip in g.Clips)
            {
                try
                {
                    clip?.Preload();
                }
                catch (InvalidDataException e)
                {
                    Log.Error($"SoundManager :: group '{g.Name}': {e.Message}");
                }
            }
        }
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
            Instance = null;
    }

    private AudioSource SourceFor(SoundGroup group)
    {
        if (sources.TryGetValue(group, out var source) && !source.IsDestroyed)
            return source;
        var obj = new SceneObject("Group " + group.Name);
        obj.Transform.SetParent(Transform, false);
        source = obj.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        source.OutputAudioMixerGroup = group.MixerGroup;
        sources[group] = source;
        return source;
    }
}
