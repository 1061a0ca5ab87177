using Kavel.Engine.Scenes;

namespace Kavel.Engine.Audio;

/// <summary>A tree of mixer groups with exposed parameters and snapshots; authored as a data asset or built in code.</summary>
/// <remarks>
/// The first group without a parent is the master; its output (and that of any other root)
/// goes to the listener. Exposed parameters give game code names for group values
/// ("TyreVol" → the tyre group's volume in dB). A value set with <see cref="SetFloat"/> stays
/// until <see cref="ClearFloat"/>, whatever snapshots do; the rest follow snapshot transitions,
/// which run on unscaled time. The mixer is built on first use; a broken tree (unknown or
/// circular parent, duplicate names) fails then, naming the mixer and group. Authored as
/// files, groups and snapshots are assets of their own listed here by resource path.
/// </remarks>
public sealed class AudioMixer : DataAsset
{
    /// <summary>Cut-off at which the low-pass passes everything.</summary>
    public const float OpenCutoff = 22000f;

    /// <summary>The groups; parents are named by <see cref="AudioMixerGroup.Parent"/>.</summary>
    public List<AudioMixerGroup> Groups = new();

    /// <summary>Names for group values that game code sets.</summary>
    public List<AudioMixerExposedParameter> ExposedParameters = new();

    /// <summary>Named mixer states.</summary>
    public List<AudioMixerSnapshot> Snapshots = new();

    /// <summary>Snapshot the mixer starts in; empty for the groups' authored values.</summary>
    public string StartSnapshot = "";

    private readonly Dictionary<string, AudioMixerGroup> groupsByName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AudioMixerGroup.ParameterSlot> parameters = new(StringComparer.Ordinal);
    private readonly List<AudioMixerGroup> processOrder = new();
    private bool built;
    private float transitionElapsed;
    private float transitionDuration;
    private bool transitioning;

    /// <summary>Adds a group under <paramref name="parentName"/> (empty for a master) and returns it.</summary>
    public AudioMixerGroup AddGroup(string name, string parentName = "", float volumeDb = 0f)
    {
        var g = new AudioMixerGroup { Name = name, Parent = parentName, Volume = volumeDb, Mixer = this };
        Groups.Add(g);
        built = false;
        return g;
    }

    /// <summary>Exposes <paramref name="property"/> of group <paramref name="groupName"/> as <paramref name="name"/>.</summary>
    public void ExposeParameter(string name, string groupName, AudioMixerGroupProperty property)
    {
        ExposedParameters.Add(new AudioMixerExposedParameter { Name = name, Group = groupName, Property = property });
        built = false;
    }

    /// <summary>Adds an empty snapshot and returns it (fill it with <see cref="AudioMixerSnapshot.Set"/>).</summary>
    public AudioMixerSnapshot AddSnapshot(string name)
    {
        var s = new AudioMixerSnapshot { Name = name, Mixer = this };
        Snapshots.Add(s);
        built = false;
        return s;
    }

    /// <summary>The group named <paramref name="name"/>, or null.</summary>
    public AudioMixerGroup? FindGroup(string name)
    {
        EnsureBuilt();
        return groupsByName.GetValueOrDefault(name);
    }

    /// <summary>The snapshot named <paramref name="name"/>, or null.</summary>
    public AudioMixerSnapshot? FindSnapshot(string name)
    {
        EnsureBuilt();
        foreach (var s in Snapshots)
            if (s.Name == name)
                return s;
        return null;
    }

    /// <summary>Pins the exposed parameter <paramref name="name"/> to <paramref name="value"/> (dB, ratio or Hz).</summary>
    /// <returns>False when no parameter has that name.</returns>
    public bool SetFloat(string name, float value)
    {
        EnsureBuilt();
        if (!parameters.TryGetValue(name, out var slot) || float.IsNaN(value))
            return false;
        slot.Pinned = true;
        slot.PinnedValue = Clamp(PropertyOf(name), value);
        return true;
    }

    /// <summary>The current value of exposed parameter <paramref name="name"/>.</summary>
    /// <returns>False (and 0) when no parameter has that name.</returns>
    public bool GetFloat(string name, out float value)
    {
        EnsureBuilt();
        if (parameters.TryGetValue(name, out var slot))
        {
            value = slot.Effective;
            return true;
        }
        value = 0f;
        return false;
    }

    /// <summary>Hands parameter <paramref name="name"/> back to the snapshots.</summary>
    /// <returns>False when no parameter has that name.</returns>
    public bool ClearFloat(string name)
    {
        EnsureBuilt();
        if (!parameters.TryGetValue(name, out var slot))
            return false;
        slot.Pinned = false;
        return true;
    }

    internal void TransitionTo(AudioMixerSnapshot snapshot, float seconds)
    {
        EnsureBuilt();
        foreach (var v in snapshot.Values)
            if (!groupsByName.ContainsKey(v.Group))
                throw Broken($"snapshot '{snapshot.Name}' names unknown group '{v.Group}'");
        foreach (var g in Groups)
        {
            for (int p = 0; p < 3; p++)
            {
                var slot = g.Slot((AudioMixerGroupProperty)p);
                slot.From = slot.Base;
                slot.To = g.Authored((AudioMixerGroupProperty)p);
            }
        }
        foreach (var v in snapshot.Values)
            if (groupsByName.TryGetValue(v.Group, out var g))
                g.Slot(v.Property).To = Clamp(v.Property, v.Value);
        transitionElapsed = 0f;
        transitionDuration = float.IsFinite(seconds) ? Math.Max(0f, seconds) : 0f;
        transitioning = true;
        AudioSystem.Current?.Use(this);
        if (transitionDuration == 0f)
            Advance(0f);
    }

    /// <summary>Moves a snapshot transition on by <paramref name="unscaledSeconds"/>.</summary>
    internal void Advance(float unscaledSeconds)
    {
        if (!transitioning)
            return;
        transitionElapsed += unscaledSeconds;
        float t = transitionDuration <= 0f ? 1f : Math.Clamp(transitionElapsed / transitionDuration, 0f, 1f);
        foreach (var g in Groups)
        {
            for (int p = 0; p < 3; p++)
            {
                var slot = g.Slot((AudioMixerGroupProperty)p);
                slot.Base = (AudioMixerGroupProperty)p == AudioMixerGroupProperty.LowpassCutoff
                    ? slot.From * MathF.Pow(slot.To / slot.From, t)
                    : slot.From + (slot.To - slot.From) * t;
            }
        }
        if (t >= 1f)
            transitioning = false;
    }

    internal IReadOnlyList<AudioMixerGroup> ProcessOrder
    {
        get
        {
            EnsureBuilt();
            return processOrder;
        }
    }

    internal void EnsureBuilt()
    {
        if (built)
            return;
        groupsByName.Clear();
        parameters.Clear();
        processOrder.Clear();
        foreach (var g in Groups)
        {
            if (g is null)
                throw Broken("the group list has an empty entry");
            if (string.IsNullOrEmpty(g.Name))
                throw Broken("a group has no name");
            if (!groupsByName.TryAdd(g.Name, g))
                throw Broken($"two groups are named '{g.Name}'");
            if (g.Mixer is not null && g.Mixer != this)
                throw Broken($"group '{g.Name}' belongs to mixer '{g.Mixer.Name}'");
            g.Mixer = this;
        }
        foreach (var g in Groups)
        {
            g.ParentGroup = null;
            if (string.IsNullOrEmpty(g.Parent))
                continue;
            if (!groupsByName.TryGetValue(g.Parent, out var parentGroup))
                throw Broken($"group '{g.Name}' names unknown parent '{g.Parent}'");
            g.ParentGroup = parentGroup;
        }
        foreach (var g in Groups)
        {
            int depth = 0;
            for (var p = g.ParentGroup; p is not null; p = p.ParentGroup)
                if (++depth > Groups.Count)
                    throw Broken($"group '{g.Name}' is its own ancestor");
            g.Depth = depth;
            g.Prepare(AudioSystem.BlockFrames);
            for (int p = 0; p < 3; p++)
            {
                var slot = g.Slot((AudioMixerGroupProperty)p);
                slot.Base = Clamp((AudioMixerGroupProperty)p, g.Authored((AudioMixerGroupProperty)p));
                slot.Pinned = false;
            }
        }
        // Children before parents, so each group's sum is complete when it is processed.
        processOrder.AddRange(Groups);
        processOrder.Sort((a, b) => b.Depth.CompareTo(a.Depth));
        foreach (var e in ExposedParameters)
        {
            if (!groupsByName.TryGetValue(e.Group, out var g))
                throw Broken($"exposed parameter '{e.Name}' names unknown group '{e.Group}'");
            if (!parameters.TryAdd(e.Name, g.Slot(e.Property)))
                throw Broken($"two exposed parameters are named '{e.Name}'");
        }
        foreach (var s in Snapshots)
        {
            if (s is null)
                throw Broken("the snapshot list has an empty entry");
            if (s.Mixer is not null && s.Mixer != this)
                throw Broken($"snapshot '{s.Name}' belongs to mixer '{s.Mixer.Name}'");
            s.Mixer = this;
            foreach (var v in s.Values)
                if (!groupsByName.ContainsKey(v.Group))
                    throw Broken($"snapshot '{s.Name}' names unknown group '{v.Group}'");
        }
        built = true;
        transitioning = false;
        if (!string.IsNullOrEmpty(StartSnapshot))
        {
            var start = FindSnapshot(StartSnapshot) ?? throw Broken($"start snapshot '{StartSnapshot}' does not exist");
            TransitionTo(start, 0f);
        }
    }

    private AudioMixerGroupProperty PropertyOf(string parameter)
    {
        foreach (var e in ExposedParameters)
            if (e.Name == parameter)
                return e.Property;
        return AudioMixerGroupProperty.Volume;
    }

    private static float Clamp(AudioMixerGroupProperty property, float value) => property switch
    {
        AudioMixerGroupProperty.Volume => Math.Clamp(value, AudioMath.SilenceDb, 20f),
        AudioMixerGroupProperty.Pitch => Math.Clamp(value, 0.01f, 10f),
        _ => Math.Clamp(value, 10f, OpenCutoff),
    };

    private InvalidOperationException Broken(string why) =>
        new($"Audio mixer '{(string.IsNullOrEmpty(ResourcePath) ? Name : ResourcePath)}': {why}.");

    public override string ToString() => Name;
}
