/*
 * Checks that playback which is skipped instead of mixed keeps the same time, and that steady
 * mixing allocates no memory. xUnit builds a new instance for each test, so the rig with its
 * runtime and audio system starts fresh and is disposed afterwards. Frames run through the rig's
 * runtime drive the first test, while the other two call the audio system directly.
 */
using Kavel.Engine.Audio;

namespace Kavel.Engine.Tests.Audio;

/// <summary>Output nobody hears: sources are moved on, not mixed, and still end on time; streams keep their place.</summary>
public class AudioSkipTests : IDisposable
{
    private readonly AudioRig rig = new();

    public void Dispose() => rig.Dispose();

    [Fact]
    public void ASkippingOutput_EndsAClipWhenTheClockSays()
    {
        rig.System.Output = new NullAudioOutput(mix: false);
        var source = rig.Source(AudioRig.Sine(440, 0.5f));
        source.Play();
        rig.Runtime.RunFrame();
        Assert.True(source.IsPlaying);
        // The clip lasts 0.5 s: it must still play after 25 frames in all and be over after 35.
        for (int i = 0; i < 24; i++)
            rig.Runtime.RunFrame();
        Assert.True(source.IsPlaying);
        for (int i = 0; i < 10; i++)
            rig.Runtime.RunFrame();
        Assert.False(source.IsPlaying);
        Assert.Equal(0, rig.System.PlayingSourceCount);
    }

    [Fact]
    public void ASkippedStream_IsWhereAMixedOneWouldBe()
    {
        var song = SongSynthTests.OneNote(bars: 8, notes: string.Join(" | ", Enumerable.Repeat("A4 - . . C5 - . . E5 - . . A5 - . .", 8)));
        var skipped = new SongSynth(song, rig.Rate);
        var mixed = new SongSynth(song, rig.Rate);
        var a = rig.Source(AudioClip.CreateStream("a", skipped));
        var b = rig.Source(AudioClip.CreateStream("b", mixed));
        a.Play();
        // Rate frames are one second, the same stretch that Render(1.0) mixes below. The first
        // source is stopped in between, or that render would move its stream on too.
        rig.System.Skip(rig.Rate);
        a.Stop();
        b.Play();
        rig.Render(1.0);
        Assert.Equal(mixed.Position, skipped.Position);
        Assert.Equal(rig.Rate, skipped.Position);
    }

    [Fact]
    public void MixingASongAnd32FilteredVoices_AllocatesNothing()
    {
        // Plucked chords: each needs a string buffer of its own, all made before the first buffer is mixed.
        var song = SongSynthTests.OneNote(bars: 8, kind: SongInstrumentKind.Pluck, notes: string.Join(" | ", Enumerable.Repeat("A4+C5+E5 - . . C5+G5 - . . E5 - . . A5+C6+E6 - . .", 8)));
        var music = rig.Source(AudioClip.CreateStream("song", new SongSynth(song, rig.Rate)));
        music.Play();
        var clip = AudioRig.Sine(330, 2f);
        for (int i = 0; i < 32; i++)
        {
            var s = rig.Source(clip, loop: true);
            s.SceneObject.AddComponent<AudioLowPassFilter>().CutoffFrequency = 2000 + 100 * i;
            s.Play();
        }
        var buffer = new float[AudioSystem.BlockFrames * 2];
        // This first render stays outside the measurement, so one-time set-up is not counted.
        rig.System.Render(buffer);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++)
            rig.System.Render(buffer);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Guards against an empty pass: a silent mix would allocate nothing either.
        Assert.Contains(buffer, v => v != 0f);
    }
}
