using Kavel.Engine.Scenes;

namespace Kavel.Engine.Audio;

/// <summary>A bus of a mixer: sources routed to it are summed, filtered, attenuated and passed to its parent.</summary>
/// <remarks>
/// The authored fields are the group's values before any snapshot or parameter changes them.
/// As a data asset it lives beside its mixer (its <see cref="DataAsset.Name"/>, the file name,
/// is unique within the mixer), so scenes route sources to it by resource path.
/// </remarks>
public sealed partial class AudioMixerGroup : DataAsset
{
    /// <summary>The mixer the group belongs to; set when the mixer is built if not authored.</summary>
    public AudioMixer? Mixer;

    /// <summary>Name of the parent group; empty for the master group, whose output goes to the listener.</summary>
    public string Parent = "";

    /// <summary>Authored volume in decibels.</summary>
    public float Volume;

    /// <summary>Authored pitch multiplier.</summary>
    public float Pitch = 1f;

    /// <summary>Authored low-pass cut-off in hertz (22000: open).</summary>
    public float LowpassCutoff = AudioMixer.OpenCutoff;

    /// <summary>The parent group, or null for the master (set when the mixer is built).</summary>
    public AudioMixerGroup? ParentGroup { get; internal set; }

    /// <summary>The value the group uses now, after snapshots and exposed parameters.</summary>
    public float GetValue(AudioMixerGroupProperty property) => Slot(property).Effective;

    /// <summary>Product of this group's pitch and its parents'.</summary>
    internal float PitchChain
    {
        get
        {
            float p = 1f;
            for (var g = this; g is not null; g = g.ParentGroup)
                p *= g.GetValue(AudioMixerGroupProperty.Pitch);
            return p;
        }
    }

    internal float Authored(AudioMixerGroupProperty property) => property switch
    {
        AudioMixerGroupProperty.Volume => Volume,
        AudioMixerGroupProperty.Pitch => Pitch,
        _ => LowpassCutoff,
    };

    public override string ToString() => Name;
}
