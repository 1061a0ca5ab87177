namespace Kavel.Engine.Audio;

/// <summary>The headless output: renders the frame's worth of sound on the game clock and drops it.</summary>
/// <remarks>
/// Sources advance exactly as they would on a device, so clips end and one-shots finish on time
/// in tests. Made with <c>mix: false</c> it only moves the sources on (<see cref="AudioSystem.Skip"/>),
/// which costs next to nothing: for runs nobody listens to and nothing records.
/// </remarks>
public sealed class NullAudioOutput : IAudioOutput
{
    private readonly float[] scratch = new float[AudioSystem.BlockFrames * 2];

    /// <summary>A silent output at <paramref name="sampleRate"/> frames per second.</summary>
    public NullAudioOutput(int sampleRate = AudioSystem.DefaultSampleRate, bool mix = true)
    {
        Mixes = mix;
        if (sampleRate is < 8000 or > 192000)
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "Sample rate must be 8000…192000 Hz.");
        SampleRate = sampleRate;
    }

    public int SampleRate { get; }

    /// <summary>True when the frames are really mixed; false when sources are only moved on.</summary>
    public bool Mixes { get; }

    /// <summary>Frames rendered so far.</summary>
    public long FramesRendered { get; private set; }

    public void Pump(AudioSystem system, int framesDue)
    {
        if (!Mixes && system.Recorder is null)
        {
            system.Skip(framesDue);
            FramesRendered += Math.Max(0, framesDue);
            return;
        }
        while (framesDue > 0)
        {
            int n = Math.Min(framesDue, AudioSystem.BlockFrames);
            system.Render(scratch.AsSpan(0, n * 2));
            framesDue -= n;
            FramesRendered += n;
        }
    }
}
