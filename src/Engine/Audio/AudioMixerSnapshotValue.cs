namespace Kavel.Engine.Audio;

/// <summary>One value a snapshot sets: a group's volume, pitch or cut-off.</summary>
public sealed class AudioMixerSnapshotValue
{
    /// <summary>Name of the group.</summary>
    public string Group = "";

    /// <summary>Which value of the group.</summary>
    public AudioMixerGroupProperty Property;

    /// <summary>The value (dB, ratio or Hz, as the property).</summary>
    public float Value;
}
