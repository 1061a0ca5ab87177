/*
 * Checks the generated sound effects by measuring their samples directly, with no runtime or
 * mixer. Each test copies a clip into an array, then looks at its length, peak, zero crossings or
 * the steps between neighbouring samples. The measures are ratios or ranges where the exact
 * waveform is not fixed.
 */
using Kavel.Engine.Audio;

namespace Kavel.Engine.Tests.Audio;

public sealed class AudioSynthTests
{
    private static float[] Data(AudioClip clip)
    {
        // Samples counts frames per channel, so the buffer is sized by samples times channels.
        var d = new float[clip.Samples * clip.Channels];
        clip.GetData(d, 0);
        return d;
    }

    /// <summary>
    /// Each cycle gives one upward crossing, so the count estimates cycles. A clip that starts at
    /// exactly zero does not count its first rise.
    /// </summary>
    private static int RisingCrossings(float[] d)
    {
        int n = 0;
        for (int i = 1; i < d.Length; i++)
            if (d[i - 1] < 0f && d[i] >= 0f)
                n++;
        return n;
    }

    [Theory]
    [InlineData(AudioWaveform.Sine)]
    [InlineData(AudioWaveform.Triangle)]
    [InlineData(AudioWaveform.Square)]
    [InlineData(AudioWaveform.Sawtooth)]
    public void Tone_HasItsFrequencyLengthAndLevel_AndStartsAndEndsQuietly(AudioWaveform waveform)
    {
        var d = Data(AudioSynth.Tone("t", 440f, 0.5f, waveform, 0.5f));
        Assert.Equal(AudioSynth.SampleRate / 2, d.Length);
        // 440 Hz for 0.5 s is 220 cycles; the range allows for crossings lost or gained at the
        // ends.
        Assert.InRange(RisingCrossings(d), 218, 221);
        Assert.InRange(d.Max(MathF.Abs), 0.45f, 0.5001f);
        Assert.True(MathF.Abs(d[0]) < 0.01f && MathF.Abs(d[^1]) < 0.01f);
    }

    [Fact]
    public void Sweep_RisesInPitch()
    {
        var d = Data(AudioSynth.Sweep("s", 200f, 800f, 1f));
        int half = d.Length / 2;
        // A linear glide would give about 175 and 325 crossings, a ratio near 1.86, so 1.6 leaves
        // some margin.
        Assert.True(RisingCrossings(d[half..]) > 1.6 * RisingCrossings(d[..half]));
    }

    [Fact]
    public void NoiseBurst_IsRepeatableBySeed_AndDiesAway()
    {
        var a = Data(AudioSynth.NoiseBurst("n", 0.3f, 0.7f, seed: 5));
        var b = Data(AudioSynth.NoiseBurst("n", 0.3f, 0.7f, seed: 5));
        var c = Data(AudioSynth.NoiseBurst("n", 0.3f, 0.7f, seed: 6));
        Assert.Equal(a, b);
        Assert.NotEqual(a, c);
        // Compares the mean level of the first and last fifth, 0.06 s each.
        float head = a[..(a.Length / 5)].Select(MathF.Abs).Average();
        float tail = a[^(a.Length / 5)..].Select(MathF.Abs).Average();
        Assert.True(head > 0.05f && tail < head / 5f, $"head {head} tail {tail}");
    }

    [Fact]
    public void DullBurst_HasLessHighFrequencyThanABrightOne()
    {
        // Mean step between neighbouring samples divided by mean level, so loudness cancels out
        // and only the share of high frequencies counts.
        static float Roughness(float[] d) => d.Zip(d.Skip(1), (x, y) => MathF.Abs(y - x)).Average() / d.Select(MathF.Abs).Average();
        var dull = Data(AudioSynth.NoiseBurst("d", 0.2f, 0.05f));
        var bright = Data(AudioSynth.NoiseBurst("b", 0.2f, 1f));
        Assert.True(Roughness(bright) > 4f * Roughness(dull));
    }

    [Fact]
    public void EngineLoop_JoinsItsEndToItsStartWithoutAJump()
    {
        var d = Data(AudioSynth.EngineLoop("e", 55f, 0.8f, roughness: 0.4f));
        float largestStep = d.Zip(d.Skip(1), (x, y) => MathF.Abs(y - x)).Max();
        // When looped, the last sample is followed by the first, so that step is held against the
        // largest one inside the clip.
        Assert.True(MathF.Abs(d[0] - d[^1]) <= largestStep * 1.5f, $"seam {MathF.Abs(d[0] - d[^1])} largest step {largestStep}");
        Assert.InRange(d.Max(MathF.Abs), 0.49f, 0.5001f);
    }

    [Fact]
    public void Click_IsShortAndDecays()
    {
        var d = Data(AudioSynth.Click("c"));
        // One fiftieth of the sample rate is 20 ms.
        Assert.True(d.Length < AudioSynth.SampleRate / 50);
        Assert.True(MathF.Abs(d[^1]) < 0.01f);
    }

    [Fact]
    public void NonPositiveLength_IsRefused()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => AudioSynth.Tone("t", 440f, 0f));
        // NaN fails every ordered comparison, so a plain "less than or equal to zero" test would
        // let it through.
        Assert.Throws<ArgumentOutOfRangeException>(() => AudioSynth.NoiseBurst("n", float.NaN));
    }
}
