/*
 * Pins down how PlayerData merges run results, counts stars, resets progress and keeps its lists
 * of bikes and paints. Tests that involve the save file get their record from Start, which goes
 * through SaveManager; the others build a PlayerData directly. Star totals are counted against the
 * episodes set in the static LevelCatalogue, so Catalogue runs before a total is read. To prove
 * that something reached the file, a test calls SaveTestFolder.ResetStatics and then Start again,
 * which loads a new record from disk.
 */
using Kavel.Engine;
using Kavel.Game.Core;
using Kavel.Game.Levels;
using Kavel.Game.Save;
using PlayerData = Kavel.Game.Save.SaveManager.PlayerData;

namespace Kavel.Game.Tests.Save;

public class PlayerDataTests
{
    private static LevelDef Level(string scene, int challenges) =>
        new() { sceneName = scene, Challenges = Enumerable.Range(0, challenges).Select(_ => new ChallengeDef()).ToArray() };

    /// <summary>
    /// Publishes three levels in two episodes. Stars stored under other scene names have no level
    /// here to count towards.
    /// </summary>
    private static (LevelList A, LevelList B) Catalogue()
    {
        var a = new LevelList { Name = "Episode1", levels = [Level("Level_A1", 3), Level("Level_A2", 2)] };
        var b = new LevelList { Name = "Episode2", unlockThreshold = 4, levels = [Level("Level_B1", 2)] };
        LevelCatalogue.SetEpisodes([a, b]);
        return (a, b);
    }

    /// <summary>A record on a fresh folder, loaded through the facade as the game does.</summary>
    private static PlayerData Start()
    {
        bool? ok = null;
        SaveManager.Initialise(r => ok = r);
        // Also fails when the callback has not run yet, because ok is then still null. The record
        // is only fetched after a reported success.
        Assert.True(ok);
        return SaveManager.GetPlayerData!;
    }

    public static TheoryData<bool[], bool[], bool[]> LogMerges => new()
    {
        // stored, run, merged
        { [true, false, false], [false, true, false], [true, true, false] },
        { [true, true], [false, false], [true, true] },
        { [], [false, true], [false, true] },
        // The run knows more challenges than the stored log (the level gained one): the new one counts.
        { [true, false], [false, false, true], [true, false, true] },
        // A shorter run log leaves the entries it lacks as they were.
        { [false, true, true], [true], [true, true, true] },
    };

    [Theory]
    [MemberData(nameof(LogMerges))]
    public void SaveLevelData_MergesChallengeLogs_SoCompletedStaysCompleted(bool[] stored, bool[] run, bool[] merged)
    {
        using var folder = new SaveTestFolder();
        var data = Start();
        // The stored log is planted directly, so the merge starts from exactly this array and not
        // from the result of an earlier save.
        data.levelData = new() { ["Level_A1"] = new(stored, 100, 50f) };
        data.SaveLevelData("Level_A1", run, 10, 60f);
        // The merge is an "or" per position, as long as the longer log: [true, false] with [false,
        // false, true] gives [true, false, true].
        Assert.Equal(merged, data.levelData["Level_A1"].challengeLog);
    }

    [Theory]
    [InlineData(1000, 40f, 900, 45f, 1000, 40f)] // worse run keeps both
    [InlineData(1000, 40f, 1001, 39.9f, 1001, 39.9f)] // better run replaces both
    [InlineData(1000, 40f, 1000, 40f, 1000, 40f)] // equal changes nothing
    [InlineData(0, 0f, 0, 55f, 0, 55f)] // a stored time of 0 is "none yet"
    public void SaveLevelData_KeepsTheBetterScoreAndTime(int score, float time, int runScore, float runTime, int wantScore, float wantTime)
    {
        using var folder = new SaveTestFolder();
        var data = Start();
        // The first call meets an empty record and stores its values as given. The second is the
        // real comparison: a higher score wins and a lower time wins, each on its own. A stored
        // time of 0 must be treated apart, or 55 could never replace it.
        data.SaveLevelData("Level_A1", [false], score, time);
        data.SaveLevelData("Level_A1", [false], runScore, runTime);
        Assert.Equal(wantScore, data.GetHighScore("Level_A1"));
        Assert.Equal(wantTime, data.GetBestTime("Level_A1"));
    }

    [Fact]
    public void SaveLevelData_FirstRun_StoresItAndWritesTheFile()
    {
        using var folder = new SaveTestFolder();
        var data = Start();
        bool[] log = [true, false];
        data.SaveLevelData("Level_A2", log, 800, 31.5f);
        log[1] = true; // the caller's array must not alias the stored one

        // With the in-memory record dropped, Start has to read the file, which shows that
        // SaveLevelData wrote it without a separate save call.
        SaveTestFolder.ResetStatics();
        var reloaded = Start();
        Assert.Equal([true, false], reloaded.levelData!["Level_A2"].challengeLog);
        Assert.Equal(800, reloaded.GetHighScore("Level_A2"));
        Assert.Equal(31.5f, reloaded.GetBestTime("Level_A2"));
    }

    [Fact]
    public void NoStoredData_ReadsAsNothingDone()
    {
        using var folder = new SaveTestFolder();
        Catalogue();
        var data = Start();
        Assert.Equal(0, data.GetStarTotal());
        Assert.Equal(0, data.GetHighScore("Level_A1"));
        Assert.Equal(0f, data.GetBestTime("Level_A1"));
        Assert.False(data.IsLevelChallengeComplete("Level_A1", 0));
        // A missing preference is the four-letter text "null", not a null reference, so callers
        // have to compare against that string.
        Assert.Equal("null", data.GetBikePref(TrackType.Downhill));
        Assert.Equal("null", data.GetBikePref(TrackType.Dirt));
    }

    [Fact]
    public void StarTotals_CountTrueEntries_OfCatalogueLevelsOnly()
    {
        using var folder = new SaveTestFolder();
        var (a, b) = Catalogue();
        var data = new PlayerData
        {
            levelData = new()
            {
                ["Level_A1"] = new([true, false, true], 0, 0f),
                ["Level_A2"] = new([true, true], 0, 0f),
                ["Level_B1"] = new([false, true], 0, 0f),
                ["Level_Gone"] = new([true, true, true], 0, 0f),
            },
        };
        // Two true entries in each of Level_A1 and Level_A2 make 4, and Level_B1 adds 1 for a
        // total of 5. The three of Level_Gone stay out because no episode lists that level.
        Assert.Equal(4, data.GetEpisodeStarTotal(a));
        Assert.Equal(1, data.GetEpisodeStarTotal(b));
        Assert.Equal(5, data.GetStarTotal());
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    [InlineData(2, true)]
    [InlineData(3, false)] // past the log's end
    [InlineData(-1, false)]
    public void IsLevelChallengeComplete_ReadsTheLogEntry(int challenge, bool expected)
    {
        var data = new PlayerData { levelData = new() { ["Level_A1"] = new([true, false, true], 0, 0f) } };
        // An index outside the log, on either side, answers false instead of throwing.
        Assert.Equal(expected, data.IsLevelChallengeComplete("Level_A1", challenge));
    }

    [Fact]
    public void UpdateScore_OnUnplayedLevel_LeavesAnEmptyLog_ThatTheNextRunReplaces()
    {
        using var folder = new SaveTestFolder();
        var data = Start();
        // Updating only a score or only a time creates the level's entry with the other value at 0
        // and an empty log.
        data.UpdateScore("Level_B1", 4000);
        data.UpdateTime("Level_B2", 28f);
        Assert.Empty(data.levelData!["Level_B1"].challengeLog);
        Assert.Equal((0, 28f), (data.GetHighScore("Level_B2"), data.GetBestTime("Level_B2")));

        // The same better-value rule applies here: 3000 does not replace 4000.
        data.UpdateScore("Level_B1", 3000);
        Assert.Equal(4000, data.GetHighScore("Level_B1"));

        // An empty stored log takes over the run's log whole, while the run's lower score of 100
        // leaves 4000 in place.
        data.SaveLevelData("Level_B1", [false, true], 100, 50f);
        Assert.Equal([false, true], data.levelData["Level_B1"].challengeLog);
        Assert.Equal(4000, data.GetHighScore("Level_B1"));
    }

    [Fact]
    public void ProgressReset_KeepsCustomBikesPaintsAndPlayTime_AndWritesTheFile()
    {
        using var folder = new SaveTestFolder();
        Catalogue();
        var data = Start();
        data.SaveLevelData("Level_A1", [true, true, false], 500, 30f);
        data.SetBikePref(TrackType.Dirt, "dj");
        data.SaveCustomBikeData(new("dj", "Lava"));
        data.SaveCustomPaintData(new("Lava", Color.White, Color.Black, Color.White, Color.Black));
        data.totalPlayTime = TimeSpan.FromMinutes(90);

        // With the flag set, the reset is also written to the file, which the reload below depends
        // on.
        SaveManager.ClearData(clearCloudSave: true);

        SaveTestFolder.ResetStatics();
        Catalogue();
        var after = Start();
        Assert.Equal(0, after.GetStarTotal());
        Assert.Equal("null", after.GetBikePref(TrackType.Dirt));
        Assert.Equal("null", after.GetBikePref(TrackType.Downhill));
        Assert.Equal("Lava", after.GetCustomBikeData("dj")!.paintName);
        Assert.Single(after.LoadCustomPaintData());
        // A lower bound is used, so play time added during the session does not fail the test.
        Assert.True(after.totalPlayTime >= TimeSpan.FromMinutes(90));
    }

    [Fact]
    public void ClearData_WithoutCloudFlag_DoesNotWrite()
    {
        using var folder = new SaveTestFolder();
        var data = Start();
        data.SaveLevelData("Level_A1", [true], 1, 1f);
        // Taken after SaveLevelData has written the level, so equal bytes later mean that the file
        // still holds the progress now gone from memory.
        byte[] before = File.ReadAllBytes(folder.SaveFile);
        SaveManager.ClearData(clearCloudSave: false);
        Assert.Empty(data.levelData!);
        Assert.Equal(before, File.ReadAllBytes(folder.SaveFile));
    }

    [Fact]
    public void CustomBikes_AndPaints_ReplaceInPlaceOrAppend()
    {
        var data = new PlayerData();
        Assert.Null(data.GetCustomBikeData("dh"));
        data.SaveCustomBikeData(new("dh", "Red"));
        data.SaveCustomBikeData(new("dj", "Blue"));
        // A known bike id is replaced in its own slot, so "dh" stays ahead of "dj" instead of
        // moving to the end.
        data.SaveCustomBikeData(new("dh", "Green"));
        Assert.Equal([("dh", "Green"), ("dj", "Blue")], data.customBikes!.Select(b => (b.bikeID, b.paintName)));

        var red = new Color(1, 0, 0, 0.25f);
        data.SaveCustomPaintData(new("A", red, red, red, red));
        data.SaveCustomPaintData(new("B", red, red, red, red));
        data.SaveCustomPaintData(new("A", Color.White, red, red, red));
        Assert.Equal(["A", "B"], data.LoadCustomPaintData().Select(p => p.paintName));
        Assert.Equal(Color.White, data.customPaints![0].baseColor);
        Assert.Equal(new Color(1, 0, 0, 1), data.customPaints[0].maskRColor); // alpha dropped, reads 1

        // An unknown name is ignored, and the entries already there stay as they are.
        data.DeleteCustomPaintData("missing");
        data.DeleteCustomPaintData("A");
        Assert.Equal(["B"], data.LoadCustomPaintData().Select(p => p.paintName));
    }

    [Fact]
    public void DeletePaint_WithNoList_LeavesItAbsent()
    {
        var data = new PlayerData();
        data.DeleteCustomPaintData("A");
        // Deleting does not create an empty list on the way, so "no list" stays distinct from "a
        // list with nothing in it".
        Assert.Null(data.customPaints);
    }
}
