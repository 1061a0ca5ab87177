/*
 * Feeds extreme play times and impossible run times into SaveManager's record and checks that
 * saving still works and real times win. Each test starts SaveManager on its own SaveTestFolder,
 * because the manager is static.
 */
using Kavel.Game.Save;
using Kavel.Game.Tests.Save;

namespace Kavel.Game.Tests.Robustness;

/// <summary>Values a save can hold that no run could have made: they never stop the game from saving again.</summary>
public class SaveValueTests
{
    [Fact]
    public void PlayTime_NearTheLargestDuration_Saturates_AndTheFinishStillSaves()
    {
        using var folder = new SaveTestFolder();
        var clock = new DateTime(2030, 1, 1);
        // The lambda reads the variable on each call, so moving the clock below moves the game's
        // time.
        SaveManager.Now = () => clock;
        SaveManager.Initialise(null);
        var data = SaveManager.GetPlayerData!;
        // One second below the maximum: adding the next hour as plain TimeSpan arithmetic would
        // throw OverflowException.
        data.totalPlayTime = TimeSpan.MaxValue - TimeSpan.FromSeconds(1);

        clock += TimeSpan.FromHours(1);
        data.SaveLevelData("Level_A1", [true], 100, 20f);
        Assert.Equal(TimeSpan.MaxValue, data.totalPlayTime);

        // The second save starts from the maximum itself, with no room left at all.
        clock += TimeSpan.FromHours(1);
        data.SaveLevelData("Level_A1", [true], 200, 19f);
        // Clears the static state so the values below must come from the file.
        SaveTestFolder.ResetStatics();
        SaveManager.Initialise(null);
        Assert.Equal(TimeSpan.MaxValue, SaveManager.GetPlayerData!.totalPlayTime);
        Assert.Equal(200, SaveManager.GetPlayerData.GetHighScore("Level_A1"));
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(-3f)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void StoredTimeThatIsNoTime_CountsAsNone_AndAnyRunTimeReplacesIt(float stored)
    {
        using var folder = new SaveTestFolder();
        SaveManager.Initialise(null);
        var data = SaveManager.GetPlayerData!;
        // Set directly, since SaveLevelData would not store such a time. NaN compares false with
        // everything and -3 is below any real time, so a plain "is it faster" test would keep
        // both.
        data.levelData = new() { ["Level_A1"] = new([false], 10, stored) };
        Assert.Equal(0f, data.GetBestTime("Level_A1"));

        data.SaveLevelData("Level_A1", [false], 5, 42.5f);
        Assert.Equal(42.5f, data.GetBestTime("Level_A1"));
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(-1f)]
    [InlineData(float.PositiveInfinity)]
    public void RunTimeThatIsNoTime_NeverReplacesARealTime_AndIsNotStored(float given)
    {
        using var folder = new SaveTestFolder();
        SaveManager.Initialise(null);
        var data = SaveManager.GetPlayerData!;
        data.SaveLevelData("Level_A1", [false], 5, 30f);
        data.SaveLevelData("Level_A1", [false], 5, given);
        data.UpdateTime("Level_A1", given);
        Assert.Equal(30f, data.GetBestTime("Level_A1"));

        // With no earlier time to keep, the level is still recorded, with 0 meaning no time.
        data.SaveLevelData("Level_A2", [false], 5, given);
        data.UpdateTime("Level_A3", given);
        Assert.Equal(0f, data.levelData!["Level_A2"].bestTime);
        Assert.Equal(0f, data.levelData["Level_A3"].bestTime);
    }
}
