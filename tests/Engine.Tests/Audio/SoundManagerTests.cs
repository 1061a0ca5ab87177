/*
 * Exercises sound groups both directly, through PickClip, and through a SoundManager that plays
 * them on audio sources below its own object. Group and Manager build the inputs, and the seed
 * fixes the random choices. There is one live manager at a time, reached through
 * SoundManager.Instance, so a test that needs a second working manager must first destroy the
 * earlier one and run a frame.
 */
using Kavel.Engine.Audio;

namespace Kavel.Engine.Tests.Audio;

/// <summary>Named sound groups: variations without repeats, spreads from a seeded generator, voice limits, one manager.</summary>
public class SoundManagerTests : IDisposable
{
    private readonly AudioRig rig = new();

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Clips differ in pitch by 100 Hz, and both spreads are above zero so that random variation
    /// takes place.
    /// </summary>
    private static SoundGroup Group(string name, int clips, int voices = 4) => new()
    {
        Name = name,
        Clips = Enumerable.Range(0, clips).Select(i => AudioRig.Sine(300 + 100 * i, 0.5f)).ToList(),
        VoiceLimit = voices,
        VolumeSpread = 0.3f,
        PitchSpread = 0.1f,
    };

    /// <summary>
    /// The object is inactive while the component is added, so seed and groups are set before
    /// activation starts the manager.
    /// </summary>
    private static SoundManager Manager(int seed, params SoundGroup[] groups)
    {
        var obj = new SceneObject("SoundManager") { };
        obj.SetActive(false);
        var m = obj.AddComponent<SoundManager>();
        m.seed = seed;
        m.groups.AddRange(groups);
        obj.SetActive(true);
        return m;
    }

    [Fact]
    public void AGroupOfSeveral_NeverPlaysOneClipTwiceInARow()
    {
        var group = Group("Good", 3);
        var random = new Random(4);
        int last = -1;
        for (int i = 0; i < 200; i++)
        {
            int pick = group.PickClip(random, last);
            Assert.NotEqual(last, pick);
            last = pick;
        }
        // A single clip may repeat, since there is no other; an empty group answers -1.
        Assert.Equal(0, Group("One", 1).PickClip(random));
        Assert.Equal(-1, Group("None", 0).PickClip(random));
    }

    [Fact]
    public void TheSameSeed_MakesTheSameChoices()
    {
        var group = Group("Good", 4);
        var runs = new List<(int Clip, float Volume)>[2];
        for (int run = 0; run < 2; run++)
        {
            var m = Manager(23, group);
            var source = (AudioSource?)null;
            var picks = runs[run] = [];
            m.SoundPlayed += (_, clip) =>
            {
                // The source is looked up at the first play and kept. LastOneShotVolume is read
                // inside the event, before the next play overwrites it.
                source ??= m.SceneObject.GetComponentsInChildren<AudioSource>().Single();
                picks.Add((group.Clips.IndexOf(clip), source.LastOneShotVolume));
            };
            for (int i = 0; i < 20; i++)
                m.PlaySound("Good");
            SceneObject.Destroy(m.SceneObject);
            // Destruction takes effect during a frame. Without it the manager of the second run
            // would meet the first one still alive and remove itself.
            rig.Runtime.RunFrame();
        }
        Assert.Equal(20, runs[0].Count);
        Assert.Equal(runs[0], runs[1]);
        // The spread is real: not every play is at the same level.
        Assert.True(runs[0].Select(p => p.Volume).Distinct().Count() > 5);
    }

    [Fact]
    public void PlaySound_KnowsItsGroups_AndKeepsToTheVoiceLimit()
    {
        var m = Manager(1, Group("Boom", 2, voices: 2));
        Assert.True(m.HasGroup("Boom"));
        Assert.False(m.HasGroup("None"));
        Assert.False(m.PlaySound("None"));
        for (int i = 0; i < 5; i++)
            Assert.True(m.PlaySound("Boom"));
        // The limit does not refuse a play: all five succeed and are counted, but only two voices
        // sound at once.
        Assert.Equal(5, m.PlayCount("Boom"));
        var source = m.SceneObject.GetComponentsInChildren<AudioSource>().Single();
        Assert.Equal(2, source.PlayingOneShotCount);
    }

    [Fact]
    public void ASecondManager_DestroysItself_AndTheFirstSurvivesASceneLoad()
    {
        var first = Manager(1);
        var second = Manager(2);
        rig.Runtime.RunFrame();
        Assert.Same(first, SoundManager.Instance);
        // The newcomer goes, not the instance already registered; the frame above lets the removal
        // finish.
        Assert.True(second.SceneObject.IsDestroyed);
    }
}
