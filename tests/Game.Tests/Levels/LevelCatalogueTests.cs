/*
 * Checks the authored episodes and levels as data, without running a level. The tests read the
 * catalogue through LoadCatalogue and then look at order, names, star thresholds and challenges.
 * The threshold test walks the levels in play order with running totals, so it depends on the
 * catalogue's order. IsJudgeable holds the rule for which challenge steps have a usable target.
 */
using Kavel.Engine.Scenes;
using Kavel.Game.Core;
using Kavel.Game.Levels;
using Kavel.Game.Tests.Save;

namespace Kavel.Game.Tests.Levels;

/// <summary>The authored catalogue under content/Resources/Episodes, loaded as the game loads it.</summary>
public class LevelCatalogueTests
{
    /// <summary>
    /// Points Resources at the content folder beside the test binaries and passes null to
    /// SetEpisodes before reading Episodes, so the result does not depend on a list another test
    /// has set.
    /// </summary>
    private static IReadOnlyList<LevelList> LoadCatalogue()
    {
        Resources.Root = Path.Combine(AppContext.BaseDirectory, "content", "Resources");
        LevelCatalogue.SetEpisodes(null);
        return LevelCatalogue.Episodes;
    }

    [Fact]
    public void Catalogue_HoldsTwoEpisodes_InOrder_WithTheirLevels()
    {
        using var folder = new SaveTestFolder();
        var episodes = LoadCatalogue();
        Assert.Equal(["Episode1", "Episode2"], episodes.Select(e => e.Name));
        Assert.Equal(["Level_A1", "Level_A2", "Level_A3", "Level_A4"], episodes[0].levels.Select(l => l.sceneName));
        Assert.Equal(0, episodes[0].unlockThreshold);
        Assert.True(episodes[1].unlockThreshold > 0, "the second episode is locked by stars");
        Assert.True(episodes[1].levels.Length >= 2);
        Assert.Equal(2, episodes[0].levels.Count(l => l.trackType == TrackType.Downhill));
        Assert.Equal(2, episodes[0].levels.Count(l => l.trackType == TrackType.Dirt));
        Assert.All(episodes, e => Assert.False(string.IsNullOrWhiteSpace(e.episodeName)));
        Assert.Same(episodes[0], LevelCatalogue.FindEpisode("Episode1"));
        Assert.Equal("Level_B2", LevelCatalogue.FindLevel("Level_B2").Level!.sceneName);
    }

    [Fact]
    public void EveryLevel_HasAUniqueSceneName_AndAReachableRisingThreshold()
    {
        using var folder = new SaveTestFolder();
        // Flattens the episodes into one sequence, so the totals below carry over from one episode
        // to the next.
        var levels = LoadCatalogue().SelectMany(e => e.levels.Select(l => (Episode: e, Level: l))).ToList();
        Assert.Equal(levels.Count, levels.Select(x => x.Level.sceneName).Distinct().Count());

        // Each challenge counts as one star. With 3, 3 and 2 challenges in the first three levels,
        // the fourth may ask for at most 8 stars. Since starsBefore begins at 0, the very first
        // level must have a threshold of 0.
        int starsBefore = 0, lastThreshold = 0;
        foreach (var (episode, level) in levels)
        {
            Assert.Matches("^Level_[A-Z][0-9]+$", level.sceneName);
            Assert.True(level.maxVelocity > 5, $"{level.sceneName}: the speed range must reach above 5");
            Assert.True(level.unlockThreshold >= lastThreshold, $"{level.sceneName}: thresholds never fall");
            Assert.True(level.unlockThreshold >= episode.unlockThreshold, $"{level.sceneName}: not below its episode's");
            // Earlier levels must offer enough stars to open this one.
            Assert.True(level.unlockThreshold <= starsBefore, $"{level.sceneName}: needs {level.unlockThreshold} of {starsBefore} stars");
            // Both totals change after the checks, so a level's own challenges never count towards
            // opening it.
            lastThreshold = level.unlockThreshold;
            starsBefore += level.Challenges.Length;
        }
    }

    [Fact]
    public void EveryChallenge_IsJudgeable_AndALevelsChallengesDiffer()
    {
        using var folder = new SaveTestFolder();
        foreach (var level in LoadCatalogue().SelectMany(e => e.levels))
        {
            Assert.InRange(level.Challenges.Length, 2, 3);
            // A challenge's kind is its trick types joined in step order, so "Ground+Air" and
            // "Air+Ground" differ, while two single Air challenges clash even if their flip counts
            // differ.
            var kinds = level.Challenges.Select(c => string.Join("+", c.combos.Select(k => k.trickType))).ToList();
            Assert.True(kinds.Distinct().Count() == kinds.Count, $"{level.sceneName}: two challenges of one kind ({string.Join(", ", kinds)})");
            foreach (var challenge in level.Challenges)
            {
                Assert.NotEmpty(challenge.combos);
                // Zones come with the level scenes; the catalogue's challenges must work without them.
                Assert.False(challenge.useZones, $"{level.sceneName}: a challenge needs zones");
                foreach (var step in challenge.combos)
                    Assert.True(IsJudgeable(step), $"{level.sceneName}: a {step.trickType} step that nothing can meet or everything meets");
            }
        }
    }

    /// <summary>
    /// A step needs a target above zero for its type, otherwise it could not be judged. An Air step
    /// needs just one of flips, spins or named tricks, and flips count only with a flip type:
    /// flipCount 1 with FlipDef.None fails, but adding spinCount 1 passes. Any needs no target, and
    /// a type not listed here fails.
    /// </summary>
    private static bool IsJudgeable(ComboDef step) => step.trickType switch
    {
        ComboDef.TrickType.Any => true,
        ComboDef.TrickType.Ground => step.groundTrickThreshold > 0,
        ComboDef.TrickType.Air => (step.flipCount > 0 && step.flipType != ComboDef.FlipDef.None) || step.spinCount > 0 || step.airTricks.Length > 0,
        ComboDef.TrickType.Score => step.score > 0,
        ComboDef.TrickType.Time => step.targetTime > 0,
        _ => false,
    };

    [Fact]
    public void BlankLevel_AllowsEverything_AndHasNoChallenges()
    {
        using var folder = new SaveTestFolder();
        LoadCatalogue();
        var blank = LevelCatalogue.LoadBlankLevel();
        Assert.Equal("Level_Blank", blank.sceneName);
        Assert.Empty(blank.Challenges);
        Assert.True(blank.allowTricks && blank.allowPedal && blank.allowPump && blank.allowBrakes && blank.allowSpin && blank.allowFakie);
        // With no challenges the text must still be well formed, as none done out of none.
        Assert.Equal("0/0", blank.GetChallengeData());
    }
}
