/*
 * Runs scripted rides with a probe that notes one record per frame, then checks those records
 * after the ride against formulas written out here. Some tests also use the probe's callback,
 * which runs before each frame is noted, to change surfaces, clips or colliders while the bike
 * moves. Two theories call the layer gain function directly, without a ride. Most frame checks sit
 * in loops that pass on an empty list, so the tests also assert that enough frames of the wanted
 * kind were seen.
 */
using Kavel.Engine.Audio;
using Kavel.Game.Audio;

namespace Kavel.Game.Tests.Audio;

/// <summary>The bike's sounds on real rides: the mixer values each frame against the formulas at the wheel speeds.</summary>
public class BikeAudioRideTests
{
    /// <summary>
    /// Mixer level in decibels that the tests take as silence; it is also what the layer formulas
    /// give at zero gain.
    /// </summary>
    private const float Silent = -80f;

    /// <summary>
    /// Pedalling silences the freehub only while the rear wheel is on the ground. A frame with the
    /// pedal pressed in the air goes to the other branch and must tick like coasting.
    /// </summary>
    [Fact]
    public void PedallingDownLevelA1_SilencesTheFreehub_AndEveryMixerValueFollowsTheWheels()
    {
        var (_, probe) = AudioRide.Ride("Level_A1", "pedal.txt", new BikeAudioProbe(), seconds: 45);
        Assert.NotEmpty(probe.Frames);
        int pedalled = 0, coasted = 0, airborne = 0;
        foreach (var f in probe.Frames)
        {
            if (f.Pedal && f.RearOnGround)
            {
                pedalled++;
                Assert.Equal([Silent, Silent, Silent, Silent], new[] { f.FreeMaster, f.Speed1, f.Speed2, f.Speed3 });
            }
            else
            {
                coasted++;
                AssertFreehub(f);
            }
            if (!f.OnGround)
            {
                airborne++;
                Assert.Equal(Silent, f.TyreVol);
            }
        }
        // Without these counts the loop could pass with one of its branches never entered.
        Assert.True(pedalled > 1000, $"{pedalled} pedalling frames");
        // Over the kicker and the drop both wheels leave the ground: the rear spins free and ticks.
        Assert.True(coasted > 0 && airborne > 0, $"{coasted} coasting, {airborne} airborne frames");
    }

    [Fact]
    public void CoastingWithoutPedalling_BringsTheFreehubBackAtMinus24()
    {
        var (_, probe) = AudioRide.Ride("Level_A1", "coast.txt", new BikeAudioProbe(), seconds: 20);
        // Coasting here means only that the pedal is up, so airborne frames are checked too.
        var coasting = probe.Frames.Where(f => !f.Pedal).ToList();
        Assert.True(coasting.Count > 500, $"{coasting.Count} coasting frames");
        foreach (var f in coasting)
            AssertFreehub(f);
        // Rolling on, the rear hub spins past the first layer's peak: the ticking is heard, pitched up.
        Assert.Contains(coasting, f => f.OnGround && f.RearSpeed > 10f && f.Speed2 > -20f && f.Pitch1 > 1f);
    }

    [Fact]
    public void RollingFromDirtOntoGrass_SwitchesTheTyreClip_WithTheSurfacesVolumeAndPitch()
    {
        var (_, probe) = AudioRide.Ride("Level_A1", "pedal.txt", new BikeAudioProbe(), seconds: 45);
        // Distinct keeps the order of first appearance, so the first two names show dirt came
        // before grass. Clips that appear later in the ride are left free.
        var clips = probe.Frames.Where(f => f.TyreClip is not null).Select(f => f.TyreClip).Distinct().ToList();
        Assert.Equal(["TyreDirt", "TyreGrass"], clips.Take(2));
        var surfaces = probe.Audio!.surfaces;
        foreach (var f in probe.Frames.Where(f => f.OnGround && f.Surface is not null))
        {
            // The frame holds only the material's name, so the entry is looked up again to get its
            // volume and pitch ranges.
            var s = Array.Find(surfaces, x => x.physicMaterial!.Name == f.Surface)!;
            Assert.InRange(f.TyreVol, s.minVol - 1e-3f, s.maxVol + 1e-3f);
            // Pitch runs linearly over a readout of 0 to 50 and is held beyond it: a readout of 25
            // gives the middle of the surface's range.
            Assert.Equal(s.minPitch + Math.Clamp(f.Readout / 50f, 0f, 1f) * (s.maxPitch - s.minPitch), f.TyrePitch, 3);
        }
    }

    [Fact]
    public void AMaterialWithoutAnEntry_SilencesTheTyre_AndGroundWithoutAMaterial_KeepsTheLastSound()
    {
        // No entry for grass: on grass the tyre falls silent.
        var noGrass = new BikeAudioProbe { OnFrame = a => a.surfaces = Array.FindAll(a.surfaces, s => s.physicMaterial?.Name != "Grass") };
        // The callback filters the table again on each frame, which changes nothing after the
        // first pass.
        var (_, ride) = AudioRide.Ride("Level_A1", "pedal.txt", noGrass, seconds: 45);
        // Losing the surface does not clear the clip, so a grounded frame with no surface and the
        // dirt clip still set is one rolling over grass.
        var onGrass = ride.Frames.Where(f => f.OnGround && f.Surface is null && f.TyreClip == "TyreDirt").ToList();
        Assert.NotEmpty(onGrass);
        Assert.All(onGrass, f => Assert.Equal(Silent, f.TyreVol));

        // Grass colliders stripped of their material: the dirt sound carries on over them.
        var stripped = new BikeAudioProbe
        {
            OnFrame = a =>
            {
                foreach (var c in Kavel.Engine.SceneObject.FindObjectsOfType<Kavel.Engine.Physics.MeshCollider>())
                {
                    // Once a collider is stripped this test is false for it, so later frames leave
                    // it alone.
                    if (c.HasTriangleMaterials && c.TriangleMaterials.Any(m => m?.Name == "Grass"))
                    {
                        c.SetTriangleMaterials(c.TriangleMaterials.Select(m => m?.Name == "Grass" ? null : m).ToArray());
                        // The collider's own material goes too, so a stripped triangle has none at
                        // either level.
                        c.sharedMaterial = null;
                    }
                }
            },
        };
        var (_, kept) = AudioRide.Ride("Level_A1", "pedal.txt", stripped, seconds: 45);
        Assert.All(kept.Frames.Where(f => f.TyreClip is not null), f => Assert.Equal("TyreDirt", f.TyreClip));
        // Shows that the tyre was audible on the ground, which the clip names alone would not
        // prove.
        Assert.Contains(kept.Frames, f => f.OnGround && f.TyreVol > Silent);
    }

    [Fact]
    public void ACrash_PlaysACrashClipAt07_AndBadOnce_ButACrashAfterTheFinishPlaysNoBad()
    {
        var crash = new BikeAudioProbe();
        AudioRide.Ride("Level_A1", "over-the-bars.txt", crash, seconds: 12);
        var audio = crash.Audio!;
        Assert.Equal(1, audio.CrashCount);
        Assert.Equal(BikeAudioController.CrashVolume, audio.crashAudioSource!.LastOneShotVolume);
        // Only the prefix is checked, so the test does not depend on which crash clip was picked.
        Assert.StartsWith("Crash", audio.crashAudioSource.LastOneShotClip!.Name);
        Assert.Equal(1, crash.BadCount);

        // At the finish line the probe crashes the bike's audio once more: the clip plays, "Bad" does not.
        bool crashed = false;
        var finish = new BikeAudioProbe();
        finish.OnFrame = a =>
        {
            // The pattern is also false while there is no GameManager. The flag is needed because
            // the run stays finished on later frames, and each would otherwise crash the audio
            // again.
            if (!crashed && Kavel.Game.Core.GameManager.Instance is { RunFinished: true })
            {
                crashed = true;
                a.PlayCrashFX();
            }
        };
        var (report, _) = AudioRide.Ride("Level_A1", "pedal.txt", finish, seconds: 50);
        Assert.True(crashed, report.ToJsonString());
        // A count of exactly one means the ride itself had no crash, so the missing "Bad" belongs
        // to the crash made after the finish.
        Assert.Equal(1, finish.Audio!.CrashCount);
        Assert.Equal(0, finish.BadCount);
    }

    [Fact]
    public void CreepingAtTheStart_KeepsTheTyreAtItsMinimum_AndTheUpperLayersSilentAndLow()
    {
        // Braked on the opening flat, the bike barely rolls: below 10 rad/s the tyre sits at its
        // quietest, and the layers that start at 5 and 10 rad/s stay silent at their lowest pitch.
        var (_, probe) = AudioRide.Ride("Level_A1", "stand-still.txt", new BikeAudioProbe(), seconds: 4);
        // Both speeds are limited because they drive different values: the wheel's real speed sets
        // the layer volumes, the readout sets the pitches.
        var creeping = probe.Frames.Where(f => f.OnGround && f.Surface == "Dirt" && f.RearSpeed < 5f && f.Readout < 5f).ToList();
        Assert.True(creeping.Count > 60, $"{creeping.Count} frames creeping");
        var dirt = Array.Find(probe.Audio!.surfaces, s => s.physicMaterial!.Name == "Dirt")!;
        foreach (var f in creeping)
        {
            Assert.Equal(dirt.minVol, f.TyreVol, 3);
            Assert.Equal([Silent, Silent], new[] { f.Speed2, f.Speed3 });
            Assert.Equal([0.8f, 0.8f], new[] { f.Pitch2, f.Pitch3 });
            AssertFreehub(f);
        }
    }

    [Fact]
    public void EmptyClipTables_PlayNoCrashOrImpactClip_AndTheRideGoesOn()
    {
        // Written by the callback on each frame and read after the ride, so it ends with the
        // totals of the last frame.
        int impacts = 0;
        bool impactClipPlayed = false;
        var probe = new BikeAudioProbe
        {
            OnFrame = a =>
            {
                a.bikeCrash = [];
                // Reset before summing the two wheels, since their counts would otherwise be added
                // again on each frame. The clip flag is only ever raised, so one clip at any
                // moment of the ride is remembered.
                impacts = 0;
                foreach (var w in new[] { a.rearWheelController!, a.frontWheelController! })
                {
                    w.SFXImpactClip = [];
                    w.SFXImpactClipHard = [];
                    impacts += w.ImpactCount;
                    impactClipPlayed |= w.GetComponent<AudioSource>()!.LastOneShotClip is not null;
                }
            },
        };
        var (report, _) = AudioRide.Ride("Level_A1", "over-the-bars.txt", probe, seconds: 12);
        Assert.True((bool?)report["crashed"]);
        // The ride did crash, yet the count stays at zero: with no clip to play, a crash is not
        // counted, while "Bad" still sounds once.
        Assert.Equal(0, probe.Audio!.CrashCount);
        Assert.Null(probe.Audio.crashAudioSource!.LastOneShotClip);
        Assert.Equal(1, probe.BadCount);
        // The wheels landed hard enough to be heard, and played nothing.
        Assert.True(impacts > 0);
        Assert.False(impactClipPlayed);
    }

    /// <summary>
    /// The end speed is already outside the layer. For a layer from 0 to 35, a speed of 35 gives 0,
    /// although 34.9 still gives full gain: there is no fade-out.
    /// </summary>
    [Theory]
    [InlineData(35f, 0f, 10f, 35f)]   // layer 1 at exactly its end speed
    [InlineData(60f, 5f, 20f, 60f)]
    [InlineData(80f, 10f, 40f, 80f)]
    [InlineData(0f, 0f, 10f, 35f)]    // standing still
    [InlineData(5f, 5f, 20f, 60f)]
    public void ALayerAtItsStartOrEndSpeed_IsSilent(float w, float start, float peak, float end) =>
        Assert.Equal(0f, BikeAudioController.LayerGain(w, start, peak, end));

    /// <summary>
    /// The ease-in is not linear: at 5, halfway from 0 to the peak at 10, the gain is 0.7071 and
    /// not 0.5.
    /// </summary>
    [Theory]
    [InlineData(10f, 0f, 10f, 35f, 1f)]
    [InlineData(5f, 0f, 10f, 35f, 0.7071f)]
    [InlineData(34.9f, 0f, 10f, 35f, 1f)]
    public void ALayerEasesInToItsPeak_AndHoldsToItsEnd(float w, float start, float peak, float end, float gain) =>
        Assert.Equal(gain, BikeAudioController.LayerGain(w, start, peak, end), 3);

    /// <summary>
    /// Holds for frames where the freehub may sound; a frame pedalled with the rear wheel on the
    /// ground would fail at the master level.
    /// </summary>
    private static void AssertFreehub(BikeAudioProbe.Frame f)
    {
        float w = f.RearSpeed, r = f.Readout;
        Assert.Equal(-24f, f.FreeMaster);
        // Gain is turned linearly into decibels above -80. At full gain the three layers reach -5,
        // 0 and +5 dB; at a gain of 0.7071 the first sits near -27 dB.
        Assert.Equal(BikeAudioController.LayerGain(w, 0, 10, 35) * 75f - 80f, f.Speed1, 3);
        Assert.Equal(BikeAudioController.LayerGain(w, 5, 20, 60) * 80f - 80f, f.Speed2, 3);
        Assert.Equal(BikeAudioController.LayerGain(w, 10, 40, 80) * 85f - 80f, f.Speed3, 3);
        // Each pitch rises from 0.8 across its layer's own start and end speeds: a readout of 17.5
        // is halfway through the first layer and gives 1.0, and 45 is halfway through the third
        // and gives 1.1.
        Assert.Equal(0.8f + 0.4f * Math.Clamp(r / 35f, 0f, 1f), f.Pitch1, 3);
        Assert.Equal(0.8f + 0.4f * Math.Clamp((r - 5f) / 55f, 0f, 1f), f.Pitch2, 3);
        Assert.Equal(0.8f + 0.6f * Math.Clamp((r - 10f) / 70f, 0f, 1f), f.Pitch3, 3);
    }
}
