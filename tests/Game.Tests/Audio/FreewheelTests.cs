using Kavel.Engine;
using Kavel.Engine.Audio;
using Kavel.Game.Audio;

namespace Kavel.Game.Tests.Audio;

/// <summary>The click generator of the sound tests: three sources in turn, a wait between, the filter set after each round.</summary>
public class FreewheelTests
{
    private static (Freewheel Wheel, AudioSource[] Sources) Build(float speed)
    {
        var obj = new SceneObject("Freewheel");
        obj.SetActive(false);
        var filter = obj.AddComponent<AudioLowPassFilter>();
        filter.CutoffFrequency = 1234f;
        var sources = new AudioSource[3];
        for (int i = 0; i < 3; i++)
        {
            var child = new SceneObject("Click" + i);
            child.Transform.SetParent(obj.Transform, false);
            sources[i] = child.AddComponent<AudioSource>();
            sources[i].PlayOnAwake = false;
        }
        var wheel = obj.AddComponent<Freewheel>();
        (wheel.source1, wheel.source2, wheel.source3) = (sources[0], sources[1], sources[2]);
        wheel.clicks = [AudioClip.Create("tick", new float[400], 1, 48000)];
        wheel.filter = filter;
        wheel.SpeedMultiplier = speed;
        obj.SetActive(true);
        return (wheel, sources);
    }

    [Theory]
    [InlineData(1f, 0.1, 1.02f, 5000f)]
    [InlineData(2f, 0.05, 1.04f, 10000f)]
    [InlineData(0f, 0.1, 1.02f, 5000f)]   // no multiplier: the base speed rather than an endless wait and a shut filter
    public void AChain_ClicksEachSourceInTurn_AtItsPitch_ThenSetsTheFilter(float speed, double wait, float pitch, float cutoff)
    {
        using var harness = new GameHarness(100);
        var (wheel, sources) = Build(speed);
        harness.Step();
        wheel.StartChain();
        // Each source clicks one wait after the one before; a round of three ends with the filter.
        harness.Step();
        Assert.Equal([1, 0, 0], sources.Select(s => s.LastOneShotClip is null ? 0 : 1));
        harness.RunSeconds(wait + 0.005);
        Assert.Equal([1, 1, 0], sources.Select(s => s.LastOneShotClip is null ? 0 : 1));
        harness.RunSeconds(wait);
        Assert.Equal([1, 1, 1], sources.Select(s => s.LastOneShotClip is null ? 0 : 1));
        Assert.All(sources, s => Assert.Equal(pitch, s.Pitch, 3));
        // Each wait ends on a frame: a frame or so late each time.
        harness.RunSeconds(wait + 0.04);
        Assert.Equal(cutoff, wheel.filter!.CutoffFrequency, 0);
    }
}
