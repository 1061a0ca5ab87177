using Kavel.Engine.Scenes;

namespace Kavel.Engine.Audio;

/// <summary>A named state of a mixer: the group values it moves to when transitioned to.</summary>
/// <remarks>
/// Values a snapshot does not list are the groups' authored ones. As a data asset it names its
/// <see cref="Mixer"/>, so a behaviour can hold a snapshot by resource path.
/// </remarks>
public sealed class AudioMixerSnapshot : DataAsset
{
    /// <summary>The mixer the snapshot belongs to; set when the mixer is built if not authored.</summary>
    public AudioMixer? Mixer;

    /// <summary>The values this snapshot sets.</summary>
    public List<AudioMixerSnapshotValue> Values = new();

    /// <summary>Moves the mixer to this snapshot over <paramref name="timeToReach"/> seconds of unscaled time.</summary>
    /// <remarks>Volumes move linearly in decibels, pitches linearly, cut-offs evenly in octaves. Parameters set with <see cref="AudioMixer.SetFloat"/> stay as set.</remarks>
    public void TransitionTo(float timeToReach)
    {
        if (Mixer is null)
            throw new InvalidOperationException($"Snapshot '{Name}' belongs to no mixer.");
        Mixer.TransitionTo(this, timeToReach);
    }

    /// <summary>Sets (or adds) the value for <paramref name="group"/>'s <paramref name="property"/>; returns this snapshot.</summary>
    public AudioMixerSnapshot Set(string group, AudioMixerGroupProperty property, float value)
    {
        foreach (var v in Values)
        {
            if (v.Group == group && v.Property == property)
            {
                v.Value = value;
                return this;
            }
        }
        Values.Add(new AudioMixerSnapshotValue { Group = group, Property = property, Value = value });
        return this;
    }

    public override string ToString() => Name;
}
