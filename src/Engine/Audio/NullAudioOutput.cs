namespace Kavel.Engine.Audio;

/// <summary>The headless output: renders the frame's worth of sound on the game clock and drops it.</summary>
/// <remarks>Sources advance exactly as they would on a device, so clips end and one-shots finish on time in tests.</remarks>
public sealed class NullAudioOutput : IAudioOutput
{
    private readonly float[] scratch = new float[AudioSystem.BlockFrames * 2];

    /// <summary>A silent output at <paramref name="sampleRate"/> frames per second.</summary>
    public NullAudioOutput(int sampleRate = AudioSystem.DefaultSampleRate)
    {
        if (sampleRate is < 8000 or > 192000)
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "Sample rate must be 8000…192000 Hz.");
        SampleRate = sampleRate;
    }

    public int SampleRate { get; }

    /// <summary>Frames rendered so far.</summary>
    public long FramesRendered { get; private set; }

    public void Pump(AudioSystem system, int framesDue)
    {
        while (framesDue > 0)
        {
            int n = Math.Min(framesDue, AudioSystem.BlockFrames);
            system.Render(scratch.AsSpan(0, n * 2));
            framesDue -= n;
            FramesRendered += n;
        }
    }
}
