using System.Runtime.CompilerServices;

namespace Kavel.Engine.Audio;

/// <summary>The software mixer: sums the playing sources through their mixer groups into stereo float frames.</summary>
/// <remarks>
/// Every runtime gets one (<see cref="Current"/>). After LateUpdate it advances snapshot
/// transitions on unscaled time, places sources against the listener and hands the frame to
/// <see cref="Output"/>, which renders what it needs through <see cref="Render"/>. Headless,
/// the output is a <see cref="NullAudioOutput"/>: the same maths runs on the game clock and the
/// result is dropped. Output frames are interleaved stereo (left, right), −1…1. Rendering
/// allocates nothing.
/// </remarks>
public sealed class AudioSystem : IRuntimeSystem
{
    /// <summary>Default output rate in frames per second.</summary>
    public const int DefaultSampleRate = 48000;

    /// <summary>Most frames mixed in one pass; longer renders are cut into blocks of this size.</summary>
    public const int BlockFrames = 512;

    private readonly List<AudioSource> playing = new(64);
    private readonly List<AudioMixer> mixers = new(8);
    private readonly float[] mixBlock = new float[BlockFrames * 2];
    private readonly float[] sourceBlock = new float[BlockFrames * 2];
    private IAudioOutput output = new NullAudioOutput();
    private double framesOwed;
    private long voiceOrder;

#pragma warning disable CA2255 // the engine registers its own systems with every runtime; nothing outside depends on the order
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register() => Runtime.Created += runtime => runtime.AddSystem(new AudioSystem());

    /// <summary>The running runtime's audio system, or null without a runtime.</summary>
    public static AudioSystem? Current => Runtime.Current?.GetSystem<AudioSystem>();

    /// <summary>Where mixed frames go; a <see cref="NullAudioOutput"/> until a device takes over.</summary>
    public IAudioOutput Output
    {
        get => output;
        set
        {
            output = value ?? new NullAudioOutput();
            framesOwed = 0;
        }
    }

    /// <summary>Frames per second rendered (the output's rate).</summary>
    public int SampleRate => output.SampleRate;

    /// <summary>Where every rendered frame is also written (the final mix, after the listener volume); null for none.</summary>
    public WavRecorder? Recorder { get; set; }

    /// <summary>Sources with at least one clip playing.</summary>
    public int PlayingSourceCount => playing.Count;

    /// <summary>Fills <paramref name="interleavedStereo"/> with the next frames of sound and advances every playing source.</summary>
    public void Render(Span<float> interleavedStereo)
    {
        int rate = SampleRate;
        while (interleavedStereo.Length >= 2)
        {
            int frames = Math.Min(BlockFrames, interleavedStereo.Length / 2);
            var dest = interleavedStereo[..(frames * 2)];
            RenderBlock(dest, frames, rate);
            Recorder?.Write(dest);
            interleavedStereo = interleavedStereo[(frames * 2)..];
        }
        interleavedStereo.Clear();
    }

    /// <summary>Moves every playing source on by <paramref name="frames"/> frames without mixing anything.</summary>
    /// <remarks>For outputs nobody hears: clips end on time and streams keep their place, at a fraction of the cost of <see cref="Render"/>.</remarks>
    public void Skip(int frames)
    {
        if (frames <= 0 || AudioListener.Pause)
            return;
        int rate = SampleRate;
        for (int i = playing.Count - 1; i >= 0; i--)
        {
            var source = playing[i];
            if (source.IsDestroyed || !source.Skip(frames, rate))
            {
                source.InPlayingList = false;
                playing.RemoveAt(i);
            }
        }
    }

    void IRuntimeSystem.LateFrame()
    {
        float dt = Time.UnscaledDeltaTime;
        for (int i = 0; i < mixers.Count; i++)
            mixers[i].Advance(dt);

        var listener = AudioListener.Active;
        for (int i = 0; i < playing.Count; i++)
            playing[i].UpdatePlacement(listener);

        framesOwed += dt * SampleRate;
        int due = (int)framesOwed;
        framesOwed -= due;
        output.Pump(this, due);
    }

    /// <summary>Starts advancing <paramref name="mixer"/>'s transitions and mixing its groups.</summary>
    internal void Use(AudioMixer mixer)
    {
        if (!mixers.Contains(mixer))
        {
            mixer.EnsureBuilt();
            mixers.Add(mixer);
        }
    }

    internal long NextVoiceOrder() => ++voiceOrder;

    internal void StartPlaying(AudioSource source)
    {
        source.Route = RouteOf(source);
        source.UpdatePlacement(AudioListener.Active);
        if (!source.InPlayingList)
        {
            source.InPlayingList = true;
            playing.Add(source);
        }
    }

    // Game code never sees an exception for a bad route: the sound plays unrouted and the fault is logged once.
    private AudioMixerGroup? RouteOf(AudioSource source)
    {
        var group = source.OutputAudioMixerGroup;
        if (group is null)
            return null;
        var mixer = group.Mixer;
        if (mixer is null)
        {
            if (source.ReportedRoute != group)
                Log.Error($"AudioSystem :: '{source.Name}' routes to group '{group.Name}', which belongs to no mixer; playing unrouted");
            source.ReportedRoute = group;
            return null;
        }
        try
        {
            Use(mixer);
            return mixer.FindGroup(group.Name) == group ? group : throw new InvalidOperationException(
                $"Audio mixer '{mixer.Name}': group '{group.Name}' is not among its groups.");
        }
        catch (InvalidOperationException e)
        {
            if (source.ReportedRoute != group)
                Log.Error($"AudioSystem :: {e.Message} '{source.Name}' plays unrouted");
            source.ReportedRoute = group;
            return null;
        }
    }

    private void RenderBlock(Span<float> dest, int frames, int rate)
    {
        var mix = mixBlock.AsSpan(0, frames * 2);
        mix.Clear();
        for (int m = 0; m < mixers.Count; m++)
        {
            var order = mixers[m].ProcessOrder;
            for (int g = 0; g < order.Count; g++)
                order[g].Buffer.AsSpan(0, frames * 2).Clear();
        }

        if (!AudioListener.Pause)
            MixSources(mix, frames, rate);

        for (int m = 0; m < mixers.Count; m++)
        {
            var order = mixers[m].ProcessOrder;
            for (int g = 0; g < order.Count; g++)
            {
                var group = order[g];
                var target = group.ParentGroup is { } parent ? parent.Buffer.AsSpan(0, frames * 2) : mix;
                group.Process(frames, rate, target);
            }
        }

        float master = AudioListener.Pause ? 0f : AudioListener.Volume;
        for (int i = 0; i < mix.Length; i++)
            dest[i] = Math.Clamp(mix[i] * master, -1f, 1f);
    }

    private void MixSources(Span<float> mix, int frames, int rate)
    {
        for (int i = playing.Count - 1; i >= 0; i--)
        {
            var source = playing[i];
            bool alive = !source.IsDestroyed;
            if (alive)
            {
                var target = source.Route is { } group ? group.Buffer.AsSpan(0, frames * 2) : mix;
                if (source.Filter is { } filter)
                {
                    // Filtered sources mix alone first so the filter sees only their sound.
                    var own = sourceBlock.AsSpan(0, frames * 2);
                    own.Clear();
                    alive = source.Mix(own, frames, rate);
                    source.FilterState.Process(own, filter.EffectiveCutoff, filter.LowpassResonanceQ, rate);
                    for (int s = 0; s < own.Length; s++)
                        target[s] += own[s];
                }
                else
                {
                    alive = source.Mix(target, frames, rate);
                }
            }
            if (!alive)
            {
                source.InPlayingList = false;
                playing.RemoveAt(i);
            }
        }
    }
}
