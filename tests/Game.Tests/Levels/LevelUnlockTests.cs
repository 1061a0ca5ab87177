/*
 * Checks when levels and episodes open and what their progress texts say. Tests that need saved
 * progress open a SaveTestFolder, build definitions with Level and hand them to Start, which
 * installs the catalogue, resets the settings and loads a record. Catalogue, settings and record
 * are reached through static members, so levelData and reward settings are written only after
 * Start has run. The remaining tests work on bare definitions and need no record.
 */
using Kavel.Engine.Storage;
using Kavel.Game.Levels;
using Kavel.Game.Save;
using Kavel.Game.Tests.Save;

namespace Kavel.Game.Tests.Levels;

public class LevelUnlockTests
{
    private static LevelDef Level(string scene, int challenges, int threshold = 0) => new()
    {
        sceneName = scene,
        unlockThreshold = threshold,
        Challenges = Enumerable.Range(0, challenges).Select(_ => new ChallengeDef()).ToArray(),
    };

    /// <summary>A loaded record on a fresh folder with the given catalogue.</summary>
    private static SaveManager.PlayerData Start(params LevelList[] episodes)
    {
        LevelCatalogue.SetEpisodes(episodes);
        SettingsStore.Reset();
        SaveManager.Initialise(null);
        return SaveManager.GetPlayerData!;
    }

    [Theory]
    [InlineData(0, 0, true)] // a threshold of 0 is open from the start
    [InlineData(3, 2, false)]
    [InlineData(3, 3, true)]
    [InlineData(3, 4, true)]
    public void Level_UnlocksAtItsThreshold(int threshold, int stars, bool unlocked)
    {
        using var folder = new SaveTestFolder();
        var done = Level("Level_Done", 5);
        var target = Level("Level_T", 1, threshold);
        var data = Start(new LevelList { levels = [done, target] });
        // The first `stars` of five challenges are marked complete: 2 gives [true, true, false,
        // false, false], so a threshold of 3 stays shut.
        data.levelData = new() { ["Level_Done"] = new(Enumerable.Range(0, 5).Select(i => i < stars).ToArray(), 0, 0f) };
        Assert.Equal(unlocked, target.IsLevelUnlocked());
        // This episode is not in the catalogue, so its threshold is measured against the same star
        // total as the level's.
        Assert.Equal(unlocked, new LevelList { unlockThreshold = threshold }.IsEpisodeUnlocked());
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)] // only exactly 1 unlocks
    public void RewardUnlockSetting_UnlocksOnlyWithTheValueOne(int value, bool unlocked)
    {
        using var folder = new SaveTestFolder();
        // No challenge is completed here, so a threshold of 50 is out of reach and only the
        // setting can open the level.
        var level = Level("Level_B2", 2, threshold: 50);
        Start(new LevelList { levels = [level] });
        Assert.Equal("Level_B2_RAU", level.RewardUnlockPref);
        SettingsStore.SetInt(level.RewardUnlockPref, value);
        Assert.Equal(unlocked, level.IsLevelUnlocked());
    }

    [Fact]
    public void ProgressTexts_CountCompletedChallenges()
    {
        using var folder = new SaveTestFolder();
        var a = Level("Level_A1", 3);
        var b = Level("Level_A2", 2);
        var none = Level("Level_A3", 0);
        var episode = new LevelList { levels = [a, b, none] };
        var data = Start(episode);
        // Level_A3 gets no entry on purpose. The episode text sums its levels: 2 + 0 + 0 completed
        // out of 3 + 2 + 0 gives 2/5.
        data.levelData = new() { ["Level_A1"] = new([true, false, true], 0, 0f), ["Level_A2"] = new([false, false], 0, 0f) };

        Assert.Equal("2/3", a.GetChallengeData());
        Assert.Equal("0/2", b.GetChallengeData());
        Assert.Equal("0/0", none.GetChallengeData());
        Assert.Equal("2/5", episode.GetChallengeData());
        Assert.Equal("0/0", new LevelList().GetChallengeData());
    }

    [Fact]
    public void LockedIcon_ShowsStarsStillNeeded_WithTheUnlockText()
    {
        try
        {
            // A request for any other key would put ##Error in the text and fail the comparison.
            // The numbers are threshold minus stars: 7 - 3 and 8 - 7.
            UnlockText.GetText = key => key == "UnlockProgressMsg" ? "more stars to unlock" : "##Error";
            Assert.Equal("4 more stars to unlock", Level("Level_B1", 1, threshold: 7).GetUnlockProgressText(3));
            Assert.Equal("1 more stars to unlock", new LevelList { unlockThreshold = 8 }.GetUnlockProgressText(7));
        }
        finally
        {
            // The delegate is static, so it is put back even when an assertion throws.
            UnlockText.Reset();
        }
    }

    [Fact]
    public void GetLevelNumber_ComparesByIdentity()
    {
        var a = Level("Level_A1", 1);
        // Same scene name but another instance, so a lookup by name would wrongly find it at index
        // 1.
        var twin = Level("Level_A1", 1);
        var episode = new LevelList { levels = [Level("Level_A0", 1), a] };
        Assert.Equal(1, episode.GetLevelNumber(a));
        Assert.Equal(-1, episode.GetLevelNumber(twin));
    }
}
