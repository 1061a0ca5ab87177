using System.Numerics;

namespace Kavel.Engine.Audio;

/// <summary>Plays clips from a scene object: one main clip (looping or not) plus any number of one-shots.</summary>
/// <remarks>
/// Sound goes to <see cref="OutputAudioMixerGroup"/>, or straight to the listener when that is
/// null. <see cref="Pitch"/> scales the playback rate (and the group pitches along the route
/// scale it further). With <see cref="SpatialBlend"/> above 0 the sound is panned and fades
/// with distance from the <see cref="AudioListener"/> (inverse distance beyond
/// <see cref="MinDistance"/>, held at <see cref="MaxDistance"/>). Disabling the behaviour stops it;
/// enabling it plays the clip when <see cref="PlayOnAwake"/> is set.
/// </remarks>
public sealed class AudioSource : Behaviour
{
    private const int MaxOneShots = 8;

    private readonly AudioVoice main = new();
    private AudioVoice[]? oneShots;
    private AudioClip? clipValue;
    private float volumeValue = 1f;
    private float pitchValue = 1f;
    private float blend;
    private AudioMixerGroup? output;

    /// <summary>The main clip; changing it stops the main clip.</summary>
    public AudioClip? Clip
    {
        get => clipValue;
        set
        {
            if (value == clipValue)
                return;
            clipValue = value;
            main.Stop();
        }
    }

    /// <summary>Loudness 0…1 (linear).</summary>
    public float Volume
    {
        get => volumeValue;
        set => volumeValue = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Playback-rate multiplier 0…3; 2 plays an octave up and twice as fast.</summary>
    public float Pitch
    {
        get => pitchValue;
        set => pitchValue = float.IsNaN(value) ? 1f : Math.Clamp(value, 0f, 3f);
    }

    /// <summary>The main clip starts again from its beginning when it ends.</summary>
    public bool Loop { get; set; }

    /// <summary>Plays the main clip whenever the source becomes enabled.</summary>
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>Silences the source while it keeps playing.</summary>
    public bool Mute { get; set; }

    /// <summary>0: plain stereo; 1: fully placed in the world relative to the listener.</summary>
    public float SpatialBlend
    {
        get => blend;
        set => blend = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Left (−1) to right (1) balance for the unplaced part of the sound.</summary>
    public float PanStereo { get; set; }

    /// <summary>Distance in metres within which a placed sound is at full volume.</summary>
    public float MinDistance { get; set; } = 1f;

    /// <summary>Distance in metres beyond which a placed sound gets no quieter.</summary>
    public float MaxDistance { get; set; } = 500f;

    /// <summary>The mixer group the sound goes to; null for straight to the listener.</summary>
    public AudioMixerGroup? OutputAudioMixerGroup
    {
        get => output;
        set
        {
            output = value;
            if (InPlayingList)
                AudioSystem.Current?.StartPlaying(this);
        }
    }

    /// <summary>True while the main clip plays (not paused, not finished). One-shots do not count.</summary>
    public bool IsPlaying => main.Active && !main.Paused;

    /// <summary>Playback position of the main clip in seconds.</summary>
    public float Time
    {
        get => main.Clip is { } c ? (float)(main.Position / c.Frequency) : 0f;
        set
        {
            if (clipValue is { } c)
                main.Position = Math.Clamp((double)value * c.Frequency, 0, Math.Max(0, c.Samples - 1));
        }
    }

    /// <summary>Playback position of the main clip in frames.</summary>
    public int TimeSamples
    {
        get => (int)main.Position;
        set
        {
            if (clipValue is { } c)
                main.Position = Math.Clamp(value, 0, Math.Max(0, c.Samples - 1));
        }
    }

    /// <summary>The low-pass filter on the same scene object, if any.</summary>
    internal AudioLowPassFilter? Filter { get; set; }

    internal BiquadLowPass FilterState;

    internal float GainLeft { get; private set; } = 1f;

    internal float GainRight { get; private set; } = 1f;

    internal bool InPlayingList { get; set; }

    /// <summary>The group the sound is mixed into, checked when playback starts; null for the listener.</summary>
    internal AudioMixerGroup? Route { get; set; }

    /// <summary>The last broken route logged, so a fault is reported once.</summary>
    internal AudioMixerGroup? ReportedRoute { get; set; }

    /// <summary>Plays the main clip from its start (a paused clip restarts too).</summary>
    public void Play()
    {
        if (clipValue is null || !IsActiveAndEnabled || !Decoded(clipValue))
            return;
        var system = AudioSystem.Current;
        if (system is null)
            return;
        main.Start(clipValue, 1f, oneShot: false, system.NextVoiceOrder());
        system.StartPlaying(this);
    }

    /// <summary>Plays <paramref name="oneShotClip"/> once over whatever plays, at <paramref name="volumeScale"/> times the source volume.</summary>
    /// <remarks>At most eight one-shots play per source; a ninth replaces the oldest.</remarks>
    public void PlayOneShot(AudioClip? oneShotClip, float volumeScale = 1f) => PlayOneShot(oneShotClip, volumeScale, 1f, MaxOneShots);

    /// <summary>
    /// Plays <paramref name="oneShotClip"/> once at <paramref name="volumeScale"/> and its own
    /// <paramref name="pitch"/> (times the source's), with at most <paramref name="voiceLimit"/>
    /// one-shots of this source sounding: past the limit the oldest makes way.
    /// </summary>
    public void PlayOneShot(AudioClip? oneShotClip, float volumeScale, float pitch, int voiceLimit)
    {
        if (oneShotClip is null || !IsActiveAndEnabled || !Decoded(oneShotClip))
            return;
        var system = AudioSystem.Current;
        if (system is null)
            return;
        oneShots ??= CreateOneShots();
        int limit = Math.Clamp(voiceLimit, 1, MaxOneShots);
        AudioVoice? slot = null;
        AudioVoice? oldest = null;
        int active = 0;
        foreach (var v in oneShots)
        {
            if (!v.Active)
            {
                slot ??= v;
                continue;
            }
            active++;
            if (oldest is null || v.StartOrder < oldest.StartOrder)
                oldest = v;
        }
        if (active >= limit || slot is null)
            slot = oldest!;
        float p = float.IsNaN(pitch) ? 1f : Math.Clamp(pitch, 0.05f, 4f);
        slot.Start(oneShotClip, Math.Max(0f, volumeScale), oneShot: true, system.NextVoiceOrder(), pitch: p);
        LastOneShotClip = oneShotClip;
        LastOneShotVolume = Math.Max(0f, volumeScale);
        system.StartPlaying(this);
    }

    /// <summary>One-shots sounding now.</summary>
    public int PlayingOneShotCount
    {
        get
        {
            int n = 0;
            if (oneShots is not null)
                foreach (var v in oneShots)
                    n += v.Active ? 1 : 0;
            return n;
        }
    }

    /// <summary>The clip of the newest one-shot started, whether or not it still plays.</summary>
    public AudioClip? LastOneShotClip { get; private set; }

    /// <summary>The volume scale of the newest one-shot started.</summary>
    public float LastOneShotVolume { get; private set; }

    /// <summary>Stops the main clip and every one-shot.</summary>
    public void Stop()
    {
        main.Stop();
        if (oneShots is not null)
            foreach (var v in oneShots)
                v.Stop();
    }

    /// <summary>Holds the main clip where it is.</summary>
    public void Pause()
    {
        if (main.Active)
            main.Paused = true;
    }

    /// <summary>Continues a paused main clip.</summary>
    public void UnPause() => main.Paused = false;

    protected override void Awake()
    {
        Filter = GetComponent<AudioLowPassFilter>();
        // An authored clip decodes with its scene, not on its first play in the middle of a ride.
        if (clipValue is { IsLoaded: false, Stream: null } clip)
            Decoded(clip);
    }

    protected override void OnEnable()
    {
        if (PlayOnAwake)
            Play();
    }

    protected override void OnDisable() => Stop();

    /// <summary>Works out placement gains for this block from the listener.</summary>
    internal void UpdatePlacement(AudioListener? listener)
    {
        float pan = Math.Clamp(PanStereo, -1f, 1f);
        float distanceGain = 1f;
        if (blend > 0f && listener is not null)
        {
            var rel = Transform.Position - listener.Transform.Position;
            float d = rel.Length();
            float min = Math.Max(0.01f, MinDistance);
            distanceGain = min / Math.Clamp(d, min, Math.Max(min, MaxDistance));
            float side = d > 1e-4f ? Vector3.Dot(rel / d, listener.Transform.Right) : 0f;
            pan += (side - pan) * blend;
            distanceGain = 1f + (distanceGain - 1f) * blend;
        }
        // Constant-power pan, scaled so the centre keeps full level on both sides.
        float angle = (pan + 1f) * MathF.PI / 4f;
        GainLeft = MathF.Cos(angle) * MathF.Sqrt(2f) * distanceGain;
        GainRight = MathF.Sin(angle) * MathF.Sqrt(2f) * distanceGain;
        if (pan == 0f)
            GainLeft = GainRight = distanceGain;
    }

    /// <summary>Mixes this block of every playing voice into <paramref name="destination"/>.</summary>
    /// <returns>False when nothing plays any more.</returns>
    internal bool Mix(Span<float> destination, int frames, int rate)
    {
        float baseGain = Mute ? 0f : volumeValue;
        float routePitch = Route?.PitchChain ?? 1f;
        bool any = false;
        if (main.Active)
        {
            if (!main.Paused)
            {
                double step = (double)main.Clip!.Frequency / rate * pitchValue * routePitch;
                if (!main.Mix(destination, frames, step, Loop, baseGain * GainLeft, baseGain * GainRight))
                    main.Stop();
            }
            any |= main.Active;
        }
        if (oneShots is not null)
        {
            foreach (var v in oneShots)
            {
                if (!v.Active)
                    continue;
                double step = (double)v.Clip!.Frequency / rate * pitchValue * routePitch * v.Pitch;
                float g = baseGain * v.VolumeScale;
                if (!v.Mix(destination, frames, step, false, g * GainLeft, g * GainRight))
                    v.Stop();
                any |= v.Active;
            }
        }
        return any;
    }

    /// <summary>Moves every playing voice on by <paramref name="frames"/> output frames without mixing (silent headless runs).</summary>
    /// <returns>False when nothing plays any more.</returns>
    internal bool Skip(int frames, int rate)
    {
        float routePitch = Route?.PitchChain ?? 1f;
        bool any = false;
        if (main.Active)
        {
            if (!main.Paused && !main.Skip(frames, (double)main.Clip!.Frequency / rate * pitchValue * routePitch, Loop))
                main.Stop();
            any |= main.Active;
        }
        if (oneShots is not null)
        {
            foreach (var v in oneShots)
            {
                if (v.Active && !v.Skip(frames, (double)v.Clip!.Frequency / rate * pitchValue * routePitch * v.Pitch, false))
                    v.Stop();
                any |= v.Active;
            }
        }
        return any;
    }

    // A broken authored clip is logged and stays silent; play never throws.
    private static bool Decoded(AudioClip clip)
    {
        if (clip.IsLoaded)
            return true;
        try
        {
            clip.Preload();
            return true;
        }
        catch (InvalidDataException e)
        {
            Log.Error($"AudioSource :: {e.Message}");
            return false;
        }
    }

    private static AudioVoice[] CreateOneShots()
    {
        var voices = new AudioVoice[MaxOneShots];
        for (int i = 0; i < voices.Length; i++)
            voices[i] = new AudioVoice();
        return voices;
    }
}
