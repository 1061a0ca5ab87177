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

    private int lastPick = -1;

    /// <summary>Picks the next variation's index with <paramref name="random"/>, or −1 for an empty group.</summary>
    public int PickClip(Random random)
    {
        ArgumentNullException.ThrowIfNull(random);
        int n = Clips.Count;
        if (n == 0)
            return -1;
        int pick = n == 1 ? 0 : random.Next(n - (lastPick >= 0 ? 1 : 0));
        if (n > 1 && lastPick >= 0 && pick >= lastPick)
            pick++;
        lastPick = pick;
        return pick;
    }
}
