/*
 * Checks how audio sources play, mix, pause, stop and respond to pitch, position, listener
 * settings and filters. Each test builds sources on its own rig, advances them with Render or
 * RunFrame, then reads Time, IsPlaying or the rendered samples. Output is interleaved stereo, so
 * index ^2 is the last left sample and ^1 the last right one. Clips are mostly constant, which
 * lets expected levels be worked out as plain products.
 */
using System.Numerics;
using Kavel.Engine.Audio;

namespace Kavel.Engine.Tests.Audio;

public sealed class AudioSourceTests : IDisposable
{
    private readonly AudioRig rig = new();

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Pitch times rendered seconds is the distance moved through the clip: 2 × 0.25 s and 0.5 × 1
    /// s both reach 0.5 s.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.5f)]
    [InlineData(2f, 0.25f)]
    [InlineData(0.5f, 1f)]
    public void Pitch_ScalesThePlaybackRate(float pitch, double secondsToHalfway)
    {
        var source = rig.Source(AudioRig.Constant(0.5f, 1f));
        source.Pitch = pitch;
        source.Play();
        rig.Render(secondsToHalfway);
        Assert.Equal(0.5f, source.Time, 2);
        Assert.True(source.IsPlaying);
        // The extra 0.01 s pushes playback past the end of the clip; at pitch 0.5 that is still 5
        // ms of clip time.
        rig.Render(secondsToHalfway + 0.01);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Pitch_Resamples_SoAToneSoundsAnOctaveUp()
    {
        var source = rig.Source(AudioRig.Sine(1000f, 1f, 0.5f, 44100), loop: true);
        source.Pitch = 2f;
        source.Play();
        var output = rig.Render(0.5);
        // Counts upward zero crossings in the left channel, one per cycle. A 1000 Hz tone at pitch
        // 2 is 2000 Hz, so half a second holds about 1000; without the pitch change it would be
        // about 500.
        int crossings = 0;
        for (int f = 1; f < output.Length / 2; f++)
            if (output[2 * f - 2] < 0f && output[2 * f] >= 0f)
                crossings++;
        Assert.InRange(crossings, 990, 1010);
    }

    [Fact]
    public void Loop_WrapsAndKeepsPlaying_WhileAClipWithoutLoopEndsInSilence()
    {
        var looped = rig.Source(AudioRig.Constant(0.25f, 0.1f), loop: true);
        looped.Play();
        rig.Render(1.05);
        Assert.True(looped.IsPlaying);
        // 1.05 s through a 0.1 s clip is ten full passes plus 0.05 s.
        Assert.InRange(looped.Time, 0.04f, 0.06f);
        // Stopped here so that the second half hears only the other source and the final playing
        // count can reach zero.
        looped.Stop();

        var once = rig.Source(AudioRig.Constant(0.25f, 0.1f));
        once.Play();
        var output = rig.Render(0.2);
        // The left sample at 0.05 s, halfway through the clip, proves it sounded before the
        // silence checked next.
        Assert.Equal(0.25f, output[2 * (int)(0.05 * rig.Rate)], 4);
        Assert.Equal(0f, output[^2]);
        Assert.False(once.IsPlaying);
        Assert.Equal(0, rig.System.PlayingSourceCount);
    }

    [Fact]
    public void OneShots_MixOverTheMainClip_AtTheirVolumeScale_AndEnd()
    {
        var source = rig.Source(AudioRig.Constant(0.2f, 1f), loop: true);
        source.Volume = 0.5f;
        source.Play();
        source.PlayOneShot(AudioRig.Constant(0.4f, 0.05f), 0.5f);
        var start = rig.Render(0.01);
        // The main clip gives 0.5 × 0.2 = 0.1. The one-shot is scaled by both the source volume
        // and its own scale, 0.5 × 0.5 × 0.4 = 0.1, so the sum is 0.2.
        Assert.Equal(0.5f * 0.2f + 0.5f * 0.5f * 0.4f, start[^2], 4);
        var later = rig.Render(0.1);
        // By 0.11 s the 0.05 s one-shot has ended and only the main clip's 0.1 remains.
        Assert.Equal(0.1f, later[^2], 4);
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void OneShots_OnlySource_LeavesThePlayingListWhenDone()
    {
        var source = rig.Source();
        source.PlayOneShot(AudioRig.Constant(0.4f, 0.05f));
        // IsPlaying speaks for the main clip alone, while the system's count also includes a
        // source that has only one-shots running.
        Assert.False(source.IsPlaying);
        Assert.Equal(1, rig.System.PlayingSourceCount);
        rig.Render(0.1);
        Assert.Equal(0, rig.System.PlayingSourceCount);
    }

    [Fact]
    public void NinthOneShot_ReplacesTheOldest()
    {
        var source = rig.Source();
        var clip = AudioRig.Constant(0.1f, 1f);
        for (int i = 0; i < 9; i++)
            source.PlayOneShot(clip);
        var output = rig.Render(0.01);
        // Eight voices of 0.1 add up to 0.8; a ninth sounding with them would give 0.9.
        Assert.Equal(0.8f, output[^2], 4);
    }

    [Fact]
    public void Stop_SilencesTheMainClipAndTheOneShots()
    {
        var source = rig.Source(AudioRig.Constant(0.2f, 1f), loop: true);
        source.Play();
        source.PlayOneShot(AudioRig.Constant(0.2f, 1f));
        rig.Render(0.01);
        source.Stop();
        var output = rig.Render(0.05);
        Assert.Equal(0f, output[^2]);
        Assert.Equal(0, rig.System.PlayingSourceCount);
    }

    [Fact]
    public void Pause_HoldsThePosition_AndUnPauseGoesOn()
    {
        var source = rig.Source(AudioRig.Constant(0.2f, 1f));
        source.Play();
        rig.Render(0.25);
        source.Pause();
        Assert.False(source.IsPlaying);
        var paused = rig.Render(0.25);
        Assert.Equal(0f, paused[^2]);
        // Rendering 0.25 s while paused must not move the position, so the same length after
        // UnPause ends at 0.5 s and not 0.75 s.
        Assert.Equal(0.25f, source.Time, 2);
        source.UnPause();
        rig.Render(0.25);
        Assert.Equal(0.5f, source.Time, 2);
    }

    [Fact]
    public void HeadlessFrames_AdvanceSourcesOnTheGameClock()
    {
        var source = rig.Source(AudioRig.Constant(0.2f, 1f));
        source.Play();
        // No Render call here: the frames themselves move the source. 30 frames at 60 a second are
        // 0.5 s, and 31 more make about 1.017 s, just past the 1 s clip.
        for (int i = 0; i < 30; i++)
            rig.Runtime.RunFrame();
        Assert.Equal(0.5f, source.Time, 2);
        for (int i = 0; i < 31; i++)
            rig.Runtime.RunFrame();
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void PlayOnAwake_PlaysWhenEnabled_AndDisablingStops()
    {
        var obj = new SceneObject("ambient");
        // The object is inactive while the component is added, which leaves time to set the clip
        // before the source is first enabled.
        obj.SetActive(false);
        var source = obj.AddComponent<AudioSource>();
        source.Clip = AudioRig.Constant(0.2f, 1f);
        Assert.False(source.IsPlaying);
        obj.SetActive(true);
        Assert.True(source.IsPlaying);
        source.Enabled = false;
        Assert.False(source.IsPlaying);
        // Play on a disabled source must leave it not playing.
        source.Play();
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void ChangingTheClip_StopsTheOldOne()
    {
        var source = rig.Source(AudioRig.Constant(0.2f, 1f));
        source.Play();
        source.Clip = AudioRig.Constant(0.3f, 1f);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void PlacedSound_PansTowardsItsSide_AndFadesWithDistance()
    {
        var ears = new SceneObject("ears").AddComponent<AudioListener>();
        var near = rig.Source(AudioRig.Constant(0.5f, 1f), loop: true);
        near.SpatialBlend = 1f;
        near.Transform.Position = new Vector3(2f, 0f, 0f);
        near.Play();
        rig.Runtime.RunFrame();
        var output = rig.Render(0.05);
        // The source lies on the +x side of a listener left at its default place, so the right
        // channel must clearly dominate.
        Assert.True(output[^1] > output[^2] * 3f, $"right {output[^1]} left {output[^2]}");
        float nearLevel = output[^1] + output[^2];

        near.Transform.Position = new Vector3(8f, 0f, 0f);
        rig.Runtime.RunFrame();
        output = rig.Render(0.05);
        // Moving from 2 to 8 units is four times the distance, and the summed level falls to a
        // quarter.
        Assert.Equal(nearLevel / 4f, output[^1] + output[^2], 2);
        Assert.NotNull(ears);
    }

    [Fact]
    public void ListenerVolumeAndPause_ActOnEverything()
    {
        var source = rig.Source(AudioRig.Constant(0.8f, 1f), loop: true);
        source.Play();
        // Volume and Pause are static, so they act on the whole output, here without any listener
        // component in the scene.
        AudioListener.Volume = 0.5f;
        Assert.Equal(0.4f, rig.Render(0.02)[^2], 4);
        AudioListener.Pause = true;
        float before = source.Time;
        Assert.Equal(0f, rig.Render(0.1)[^2]);
        // A paused listener also stops the clip position, so the 0.1 s rendered in between is not
        // lost from the clip.
        Assert.Equal(before, source.Time);
    }

    [Fact]
    public void LowPassFilterOnTheSourcesObject_FiltersItsSound()
    {
        var source = rig.Source(AudioRig.Sine(8000f, 0.5f), loop: true);
        var filter = source.SceneObject.AddComponent<AudioLowPassFilter>();
        filter.CutoffFrequency = 400f;
        filter.LowpassResonanceQ = 0.7f;
        source.Play();
        // An unfiltered sine of amplitude 0.5 has an RMS of 0.5 / √2 ≈ 0.354. The 8000 Hz tone,
        // far above the 400 Hz cutoff, must fall below one hundredth of that.
        Assert.True(rig.Rms(rig.Render(0.2)) < 0.01f * 0.35f);
        filter.Enabled = false;
        Assert.InRange(rig.Rms(rig.Render(0.2)), 0.34f, 0.37f);
    }
}
