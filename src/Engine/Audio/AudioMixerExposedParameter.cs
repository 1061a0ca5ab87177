namespace Kavel.Engine.Audio;

/// <summary>A name under which game code sets one property of one mixer group ("TyreVol" → tyre group volume).</summary>
public sealed class AudioMixerExposedParameter
{
    /// <summary>The name passed to <see cref="AudioMixer.SetFloat"/>.</summary>
    public string Name = "";

    /// <summary>Name of the group the parameter drives.</summary>
    public string Group = "";

    /// <summary>Which value of the group.</summary>
    public AudioMixerGroupProperty Property;
}
