/*
 * Checks the mixer by what is heard and by what it reports: decibel conversion, gain along a
 * route, exposed parameters, snapshots, the low-pass filter, group pitch and rerouting. Most tests
 * take a mixer from AudioRig.Mixer(), route a source from the shared rig into one of its groups,
 * render a stretch of time and read the samples. Gain changes are ramped, so steady levels are
 * read at the end of a render, after the ramp has passed. Snapshot transitions advance with
 * runtime frames instead, so those tests step RunFrame. Faults in a mixer's setup show up only on
 * its first use.
 */
using Kavel.Engine.Audio;

namespace Kavel.Engine.Tests.Audio;

public sealed class AudioMixerTests : IDisposable
{
    private readonly AudioRig rig = new();

    public void Dispose() => rig.Dispose();

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-6.0206f, 0.5f)]
    [InlineData(-20f, 0.1f)]
    [InlineData(6.0206f, 2f)]
    [InlineData(-80f, 0f)]   // the silence floor
    [InlineData(-120f, 0f)]
    public void DbToGain_FollowsTwentyLogTen(float db, float gain)
    {
        Assert.Equal(gain, AudioMath.DbToGain(db), 4);
        // Silence cannot be converted back: -80 and -120 dB both give gain 0, so the round trip is
        // checked only for audible gains.
        if (gain > 0f)
            Assert.Equal(db, AudioMath.GainToDb(gain), 3);
    }

    /// <summary>
    /// The source plays a constant 0.8, so the output is that times each factor. With volume 1 and
    /// both groups at -6.0206 dB it is 0.8 × 0.5 × 0.5 = 0.2, and with volume 0.5 and SFX at -20 dB
    /// it is 0.8 × 0.5 × 0.1 = 0.04.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, 0.8f)]
    [InlineData(0.5f, 0f, 0f, 0.4f)]
    [InlineData(1f, -6.0206f, 0f, 0.4f)]
    [InlineData(1f, -6.0206f, -6.0206f, 0.2f)]
    [InlineData(0.5f, -20f, 0f, 0.04f)]
    [InlineData(1f, -80f, 0f, 0f)]
    public void Level_IsSourceVolumeTimesEveryGroupGainOnTheRoute(float volume, float sfxDb, float masterDb, float expected)
    {
        var mixer = AudioRig.Mixer();
        var source = rig.Source(AudioRig.Constant(0.8f), mixer.FindGroup("SFX"), loop: true);
        source.Volume = volume;
        Assert.True(mixer.SetFloat("SFXVol", sfxDb));
        Assert.True(mixer.SetFloat("MasterVol", masterDb));
        source.Play();
        var out1 = rig.Render(0.05);
        Assert.Equal(expected, out1[^2], 3);
        Assert.Equal(expected, out1[^1], 3);
    }

    [Fact]
    public void VolumeChange_RampsOverOneBlock_InsteadOfStepping()
    {
        var mixer = AudioRig.Mixer();
        var source = rig.Source(AudioRig.Constant(0.5f), mixer.FindGroup("SFX"), loop: true);
        source.Play();
        // Brings the source to its steady 0.5 first, so that the next block contains only the ramp
        // caused by the volume change.
        rig.Render(0.01);
        mixer.SetFloat("SFXVol", -80f);
        // Exactly one block long, so the ramp must start near 0.5, pass about 0.25 in the middle
        // and arrive at zero on the last sample.
        var block = rig.Render((double)AudioSystem.BlockFrames / rig.Rate);
        Assert.True(block[0] > 0.45f);
        Assert.True(block[block.Length / 2] is > 0.2f and < 0.3f);
        Assert.Equal(0f, block[^1], 4);
    }

    [Fact]
    public void ExposedParameters_SetGetAndClear_AndUnknownNamesAnswerFalse()
    {
        var mixer = AudioRig.Mixer();
        var quiet = mixer.AddSnapshot("Quiet").Set("SFX", AudioMixerGroupProperty.Volume, -30f);
        Assert.True(mixer.SetFloat("SFXVol", -12f));
        Assert.True(mixer.GetFloat("SFXVol", out float v));
        Assert.Equal(-12f, v);

        // A value set by SetFloat outranks the snapshot: -12 stays even after the transition to
        // Quiet has completed.
        quiet.TransitionTo(0f);
        Assert.True(mixer.GetFloat("SFXVol", out v));
        Assert.Equal(-12f, v);

        // Clearing the parameter hands it back to the active snapshot, so it reads -30, not the
        // value it had before SetFloat.
        Assert.True(mixer.ClearFloat("SFXVol"));
        Assert.True(mixer.GetFloat("SFXVol", out v));
        Assert.Equal(-30f, v);

        Assert.False(mixer.SetFloat("TyreVol", 0f));
        Assert.False(mixer.GetFloat("TyreVol", out v));
        Assert.False(mixer.ClearFloat("TyreVol"));
    }

    [Theory]
    [InlineData(100f, 500f, 0.9f, 1.05f)]     // well below the cut-off: passes
    [InlineData(500f, 500f, 0.65f, 0.76f)]    // at the cut-off: −3 dB
    [InlineData(10000f, 500f, 0f, 0.01f)]     // 4.3 octaves above: below −40 dB
    [InlineData(10000f, 22000f, 0.97f, 1.03f)] // open filter leaves it alone
    public void LowPass_AttenuatesAboveItsCutoff(float tone, float cutoff, float minRatio, float maxRatio)
    {
        var mixer = AudioRig.Mixer();
        var source = rig.Source(AudioRig.Sine(tone, 0.5f), mixer.FindGroup("SFX"), loop: true);
        // The cut-off belongs to Master while the source feeds SFX, so the sound is filtered on
        // the way through the parent group.
        mixer.SetFloat("MasterSlowMo", cutoff);
        source.Play();
        var output = rig.Render(0.3);
        // A sine of amplitude 0.5 has an RMS of 0.5 / √2, about 0.354. Dividing by it makes 1 mean
        // unchanged, and -3 dB about 0.71.
        float ratio = rig.Rms(output) / (0.5f / MathF.Sqrt(2f));
        Assert.InRange(ratio, minRatio, maxRatio);
    }

    [Fact]
    public void SnapshotTransition_InterpolatesOverUnscaledTime()
    {
        var mixer = AudioRig.Mixer();
        var slow = mixer.AddSnapshot("Slow")
            .Set("Master", AudioMixerGroupProperty.LowpassCutoff, 5500f)
            .Set("Music", AudioMixerGroupProperty.Volume, -20f);
        var music = mixer.FindGroup("Music")!;
        var master = mixer.FindGroup("Master")!;
        // With scaled time stopped, a transition that followed it would never leave its starting
        // values.
        Time.TimeScale = 0f;

        slow.TransitionTo(1f);
        // 30 frames are half of the one-second transition, so Music stands half-way from 0 to -20
        // dB.
        for (int i = 0; i < 30; i++)
            rig.Runtime.RunFrame();
        Assert.Equal(-10f, music.GetValue(AudioMixerGroupProperty.Volume), 2);
        // Cut-offs move evenly in octaves: half-way from 22000 to 5500 is 11000.
        Assert.Equal(11000f, master.GetValue(AudioMixerGroupProperty.LowpassCutoff), 0);

        // 70 frames in total go past the end; the values must stop at the snapshot's own and not
        // run on.
        for (int i = 0; i < 40; i++)
            rig.Runtime.RunFrame();
        Assert.Equal(-20f, music.GetValue(AudioMixerGroupProperty.Volume), 3);
        Assert.Equal(5500f, master.GetValue(AudioMixerGroupProperty.LowpassCutoff), 0);
    }

    [Fact]
    public void TransitionBack_StartsFromWhereTheMixerIs()
    {
        var mixer = AudioRig.Mixer();
        var fast = mixer.AddSnapshot("Fast");
        var slow = mixer.AddSnapshot("Slow").Set("SFX", AudioMixerGroupProperty.Volume, -40f);
        var sfx = mixer.FindGroup("SFX")!;
        slow.TransitionTo(1f);
        // Half of the way to -40 leaves SFX at -20 dB when the transition back begins.
        for (int i = 0; i < 30; i++)
            rig.Runtime.RunFrame();
        fast.TransitionTo(1f);
        rig.Runtime.RunFrame();
        float v = sfx.GetValue(AudioMixerGroupProperty.Volume);
        // One frame covers 1/60 of the 20 dB back to 0, giving about -19.7. Starting from Slow's
        // full -40 would give about -39.3 and fall outside the range.
        Assert.InRange(v, -20f, -19f);
    }

    [Fact]
    public void StartSnapshot_AppliesWhenTheMixerIsBuilt()
    {
        var mixer = AudioRig.Mixer();
        mixer.AddSnapshot("Menu").Set("Music", AudioMixerGroupProperty.Volume, -6f);
        // Set before FindGroup, since that first use is what builds the mixer and applies the
        // start snapshot.
        mixer.StartSnapshot = "Menu";
        Assert.Equal(-6f, mixer.FindGroup("Music")!.GetValue(AudioMixerGroupProperty.Volume));
    }

    [Fact]
    public void GroupPitch_SpeedsUpEverySourceRoutedThroughIt()
    {
        var mixer = AudioRig.Mixer();
        var source = rig.Source(AudioRig.Constant(0.5f, 1f), mixer.FindGroup("SFX"));
        mixer.SetFloat("SFXPitch", 2f);
        source.Play();
        // At pitch 2, 0.25 s of output uses up 0.5 s of the clip. The next 0.3 s brings the total
        // to 1.1 s, past the end of the 1 s clip, which does not loop, so the source stops.
        rig.Render(0.25);
        Assert.Equal(0.5f, source.Time, 2);
        rig.Render(0.3);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Rerouting_APlayingSource_TakesEffectAtOnce()
    {
        var mixer = AudioRig.Mixer();
        mixer.SetFloat("SFXVol", -80f);
        var source = rig.Source(AudioRig.Constant(0.5f), null, loop: true);
        source.Play();
        Assert.Equal(0.5f, rig.Render(0.01)[^2], 4);
        source.OutputAudioMixerGroup = mixer.FindGroup("SFX");
        // This render is thrown away: it gives the level time to ramp down before the next one is
        // measured.
        rig.Render(0.02);
        Assert.Equal(0f, rig.Render(0.01)[^2], 4);
        source.OutputAudioMixerGroup = mixer.FindGroup("Music");
        Assert.Equal(0.5f, rig.Render(0.02)[^2], 4);
    }

    /// <summary>
    /// Each action only records a bad setup and must not throw itself. Names are resolved later,
    /// which is why A can name B as its parent before B has been added.
    /// </summary>
    public static TheoryData<Action<AudioMixer>, string> BrokenMixers => new()
    {
        { m => m.AddGroup("Wind", "Weather"), "unknown parent 'Weather'" },
        { m => m.AddGroup("SFX"), "two groups are named 'SFX'" },
        { m => { m.AddGroup("A", "B"); m.AddGroup("B", "A"); }, "its own ancestor" },
        { m => m.ExposeParameter("WindVol", "Wind", AudioMixerGroupProperty.Volume), "'WindVol' names unknown group 'Wind'" },
        { m => m.AddSnapshot("Storm").Set("Wind", AudioMixerGroupProperty.Volume, 0f), "snapshot 'Storm' names unknown group 'Wind'" },
        { m => m.StartSnapshot = "Nope", "start snapshot 'Nope'" },
    };

    [Theory]
    [MemberData(nameof(BrokenMixers))]
    public void BrokenMixer_FailsOnFirstUse_NamingTheMixerAndTheFault(Action<AudioMixer> breakIt, string message)
    {
        var mixer = AudioRig.Mixer();
        breakIt(mixer);
        var e = Assert.Throws<InvalidOperationException>(() => mixer.FindGroup("SFX"));
        Assert.Contains("'Test'", e.Message);
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void Rendering_AllocatesNothing()
    {
        var mixer = AudioRig.Mixer();
        var a = rig.Source(AudioRig.Sine(440f), mixer.FindGroup("SFX"), loop: true);
        var b = rig.Source(AudioRig.Sine(220f), null, loop: true);
        // Adds a filter on the source's own object, so that path is measured along with the
        // mixer's low-pass filter.
        var filter = b.SceneObject.AddComponent<AudioLowPassFilter>();
        a.Play();
        b.Play();
        a.PlayOneShot(AudioRig.Constant(0.1f, 0.05f));
        mixer.SetFloat("MasterSlowMo", 8000f);
        var buffer = new float[4096];
        // One render and one frame run before measuring, so that first-use allocations stay out of
        // the count.
        rig.System.Render(buffer);
        rig.Runtime.RunFrame();

        // One-time costs (the one-shot ending, code warming up) may land in any one window;
        // a per-frame allocation shows in every window.
        long fewest = long.MaxValue;
        for (int window = 0; window < 3; window++)
        {
            // The counter covers the current thread only, which is the one that calls Render and
            // RunFrame here.
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 50; i++)
            {
                // Gives a new volume on every pass, from 0 down to -24.5 dB, so parameter changes
                // and their ramps are measured as well as steady playback.
                mixer.SetFloat("SFXVol", -i * 0.5f);
                rig.System.Render(buffer);
                rig.Runtime.RunFrame();
            }
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, fewest);
        Assert.NotNull(filter);
    }
}
