/*
 * Checks the "player" section that RunReport.Fill adds to the JSON report: the star total and the
 * record of the level named in PlayerReport.LevelName. That name and the loaded record are static
 * state, so a test initialises SaveManager and sets the name before it expects a section.
 */
using System.Text.Json.Nodes;
using Kavel.Game.Host;
using Kavel.Game.Levels;
using Kavel.Game.Save;

namespace Kavel.Game.Tests.Save;

public class PlayerReportTests
{
    [Fact]
    public void Report_CarriesStars_AndTheRiddenLevelsRecord()
    {
        using var folder = new SaveTestFolder();
        LevelCatalogue.SetEpisodes([new LevelList { levels = [new LevelDef { sceneName = "Level_A1" }, new LevelDef { sceneName = "Level_A2" }] }]);
        SaveManager.Initialise(null);
        var data = SaveManager.GetPlayerData!;
        data.SaveLevelData("Level_A2", [true, true], 10, 9f);
        data.SaveLevelData("Level_A1", [true, false], 5310, 41.27f);

        var empty = new JsonObject();
        RunReport.Fill(empty);
        // Without a level name the section is left out completely, not written with empty values.
        Assert.False(empty.ContainsKey("player"), "no level named yet");

        PlayerReport.LevelName = "Level_A1";
        var report = new JsonObject();
        RunReport.Fill(report);
        var player = report["player"]!;
        // Two stars from Level_A2 and one from Level_A1: the total covers the catalogue, while
        // "levels" holds only the named level.
        Assert.Equal(3, (int)player["stars"]!);
        var levels = player["levels"]!.AsObject();
        Assert.Equal(["Level_A1"], levels.Select(p => p.Key));
        Assert.Equal(5310, (int)levels["Level_A1"]!["highScore"]!);
        // The stored time is a float, and 41.27f widened to double is not exactly 41.27, so the
        // comparison rounds to three decimals.
        Assert.Equal(41.27, (double)levels["Level_A1"]!["bestTime"]!, 3);
        Assert.Equal([true, false], levels["Level_A1"]!["challengeLog"]!.AsArray().Select(n => (bool)n!));
    }

    [Fact]
    public void Report_ForAnUnplayedLevel_HasStarsAndNoRecord()
    {
        using var folder = new SaveTestFolder();
        SaveManager.Initialise(null);
        PlayerReport.LevelName = "Level_B1";
        var player = PlayerReport.Build()!;
        Assert.Equal(0, (int)player["stars"]!);
        // The "levels" object is present but empty, so a reader of the report need not test for
        // its absence.
        Assert.Empty(player["levels"]!.AsObject());
    }
}
