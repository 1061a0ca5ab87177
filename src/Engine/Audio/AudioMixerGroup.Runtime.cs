namespace Kavel.Engine.Audio;

public sealed partial class AudioMixerGroup
{
    // Butterworth response: flat up to the cut-off, no resonant peak.
    private const float FilterQ = 0.7071f;

    private readonly ParameterSlot[] slots = { new(), new(), new() };
    private BiquadLowPass filter;
    private float appliedGain = -1f;

    internal float[] Buffer { get; private set; } = Array.Empty<float>();

    internal int Depth { get; set; }

    internal ParameterSlot Slot(AudioMixerGroupProperty property) => slots[(int)property];

    internal void Prepare(int blockFrames)
    {
        if (Buffer.Length < blockFrames * 2)
            Buffer = new float[blockFrames * 2];
        filter.Reset();
        appliedGain = -1f;
    }

    /// <summary>Filters and attenuates this block's sum and adds it to <paramref name="destination"/>.</summary>
    internal void Process(int frames, int rate, Span<float> destination)
    {
        var block = Buffer.AsSpan(0, frames * 2);
        filter.Process(block, GetValue(AudioMixerGroupProperty.LowpassCutoff), FilterQ, rate);
        float target = AudioMath.DbToGain(GetValue(AudioMixerGroupProperty.Volume));
        float start = appliedGain < 0f ? target : appliedGain;
        // A volume change ramps across the block instead of stepping, which would click.
        float step = (target - start) / frames;
        float g = start;
        for (int i = 0; i < block.Length; i += 2)
        {
            g += step;
            destination[i] += block[i] * g;
            destination[i + 1] += block[i + 1] * g;
        }
        appliedGain = target;
    }

    /// <summary>One group value: what snapshots drive, and what game code may pin over it.</summary>
    internal sealed class ParameterSlot
    {
        public float Base;
        public float From;
        public float To;
        public bool Pinned;
        public float PinnedValue;

        public float Effective => Pinned ? PinnedValue : Base;
    }
}
