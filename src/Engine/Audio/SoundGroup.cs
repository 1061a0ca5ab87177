using Kavel.Engine.Scenes;

namespace Kavel.Engine.Audio;

/// <summary>A named sound effect: clip variations, their volume and pitch spread, a voice limit and a mixer group.</summary>
/// <remarks>
/// Authored as "Audio/Groups/&lt;Name&gt;.asset.json" and played by name through
/// <see cref="SoundManager.PlaySound"/>. Each play picks one of <see cref="Clips"/> (never the
/// same one twice in a row while there are others), at <see cref="Volume"/> lowered by up to
/// <see cref="VolumeSpread"/> and pitch moved by up to ±<see cref="PitchSpread"/>, all drawn from
/// the manager's seeded generator, so a headless run repeats exactly.
/// </remarks>
public sealed class SoundGroup : DataAsset
{
    /// <summary>The variations; an empty group plays nothing.</summary>
    public List<AudioClip> Clips = new();

    /// <summary>Loudness 0…1 (linear) of a play at volume 1.</summary>
    public float Volume = 1f;

    /// <summary>Each play is up to this fraction quieter (0…1).</summary>
    public float VolumeSpread;

    /// <summary>Each play's pitch ratio moves by up to ± this (0…0.5).</summary>
    public float PitchSpread;

    /// <summary>Plays of this group sounding at once; past it the oldest is cut (1…8).</summary>
    public int VoiceLimit = 4;

    /// <summary>Where the group's sound goes; null for straight to the listener.</summary>
    public AudioMixerGroup? MixerGroup;

    /// <summary>
    /// Picks a variation's index with <paramref name="random"/>: never <paramref name="previous"/>
    /// while there is another (−1 for none before); −1 for an empty group.
    /// </summary>
    public int PickClip(Random random, int previous = -1)
    {
        ArgumentNullException.ThrowIfNull(random);
        int n = Clips.Count;
        if (n == 0)
            return -1;
        bool avoid = n > 1 && previous >= 0 && previous < n;
        int pick = n == 1 ? 0 : random.Next(avoid ? n - 1 : n);
        if (avoid && pick >= previous)
            pick++;
        return pick;
    }
}
