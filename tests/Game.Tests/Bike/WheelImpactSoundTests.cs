/*
 * Drops the bike rig onto flat ground and checks that touching down raises the wheels' impact
 * counters and puts sound into the mix, while resting adds neither. The sound is judged by pulling
 * samples from the current audio system by hand and taking their peak. The other two tests need no
 * landing: one works the impulse formula on plain vectors, the other decodes each clip by its
 * resource path.
 */
using System.Numerics;
using Kavel.Engine.Audio;
using Kavel.Game.Bike.Physics;

namespace Kavel.Game.Tests.Bike;

/// <summary>Landings are heard: the shipped rig's wheels play their authored impact clips.</summary>
public sealed class WheelImpactSoundTests
{
    private static float Peak(float[] samples) => samples.Max(MathF.Abs);

    private static float[] Render(double seconds)
    {
        var system = AudioSystem.Current!;
        // Each sample frame takes two floats, one per stereo channel: at 48000 Hz, 0.1 s gives
        // 4800 frames and a buffer of 9600.
        var buffer = new float[(int)(seconds * system.SampleRate) * 2];
        system.Render(buffer);
        return buffer;
    }

    [Fact]
    public void Landing_FromADrop_PlaysAnImpactThud_AndRestingOnTheGroundIsSilent()
    {
        using var ride = new BikeRide(start: new Vector3(0f, 1.2f, 0f));
        TestTrack.Flat();
        var wheels = new[] { ride.Bike.rearWheel!, ride.Bike.frontWheel! };
        Assert.All(wheels, w => Assert.Equal(0, w.ImpactCount));
        Assert.True(ride.RunUntil(() => wheels.Any(w => w.ImpactCount > 0), 2), "the wheels never landed");
        var landing = Render(0.1);
        var heard = wheels.First(w => w.ImpactCount > 0).LastImpact;
        Assert.InRange(heard.Volume, 0.05f, 1f);
        Assert.True(Peak(landing) > 0.01f, $"landing peak {Peak(landing):F4}");

        ride.Run(2.0);
        // The count after settling is compared with itself half a second later, not with a fixed
        // number, since the bounce after a drop may add several impacts.
        int settled = wheels.Sum(w => w.ImpactCount);
        ride.Run(0.5);
        Assert.Equal(settled, wheels.Sum(w => w.ImpactCount));
        Assert.True(Peak(Render(0.1)) < 1e-4f, "a bike at rest keeps thudding");
    }

    [Theory]
    [InlineData(0f, 3f, 0f, 135f)]   // dropping straight onto the ground: 3 m/s × 45 kg
    [InlineData(6f, 0f, 0f, 0f)]     // rolling along it: nothing lands
    [InlineData(0f, -2f, 0f, 0f)]    // leaving it: nothing lands
    [InlineData(0f, 1f, 300f, 300f)] // the solver's impulse wins when it is the larger
    public void LandingImpulse_CountsOnlyTheApproachAlongTheNormal(float along, float into, float solver, float expected)
    {
        // With the normal along +Y, only the second component counts as approach. In the last row
        // 1 × 45 = 45 loses to the solver's 300, and in the third −2 would give −90 but is held at
        // 0.
        var impulse = WheelController.LandingImpulse(new Vector3(0f, solver, 0f), new Vector3(along, into, 0f), Vector3.UnitY, 45f);
        Assert.Equal(expected, impulse, 3);
    }

    [Theory]
    [InlineData("Audio/Bike/ImpactSoft1")]
    [InlineData("Audio/Bike/ImpactSoft2")]
    [InlineData("Audio/Bike/ImpactSoft3")]
    [InlineData("Audio/Bike/ImpactHard1")]
    [InlineData("Audio/Bike/ImpactHard2")]
    public void ImpactClip_Decodes_AsAShortAudibleSound(string path)
    {
        using var harness = new GameHarness(60);
        var clip = Kavel.Engine.Scenes.Resources.Load<AudioClip>(path);
        Assert.NotNull(clip);
        clip!.Preload();
        Assert.InRange(clip.Length, 0.1f, 0.5f);
        var data = new float[clip.Samples * clip.Channels];
        clip.GetData(data, 0);
        Assert.InRange(Peak(data), 0.1f, 1f);
    }
}
