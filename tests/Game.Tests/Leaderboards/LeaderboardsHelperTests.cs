using Kavel.Engine;
using Kavel.Game.Host;
using Kavel.Game.Leaderboards;

namespace Kavel.Game.Tests.Leaderboards;

[Collection("Leaderboards")]
public sealed class LeaderboardsHelperTests
{
    public static TheoryData<Edition, int, float, long?, long?, int, float, long?, long?, int> Reconciliation => new()
    {
        // edition, saved score, saved time (s), board score, board time (board units)
        //   => saved score, saved time, board score, board time afterwards, submissions made
        // a better board score raises the save, no resubmission
        { Edition.Desktop, 900, 50f, 1200, 5000, 1200, 50f, 1200, 5000, 0 },
        // a better saved score goes to the board again
        { Edition.Desktop, 1500, 50f, 1200, 5000, 1500, 50f, 1500, 5000, 1 },
        // a board time better than the save lowers it (42.5 s saved, 41.8 s on the board, Android units)
        { Edition.Mobile, 100, 42.5f, 100, 41800, 100, 41.8f, 100, 41800, 0 },
        // no saved time (0) takes the board's time
        { Edition.Mobile, 100, 0f, 100, 41800, 100, 41.8f, 100, 41800, 0 },
        { Edition.Desktop, 100, 0f, 100, 4180, 100, 41.8f, 100, 4180, 0 },
        // a better saved time goes to the board again
        { Edition.Desktop, 100, 40f, 100, 4100, 100, 40f, 100, 4000, 1 },
        // saved values and no board entry: nothing happens
        { Edition.Desktop, 1500, 40f, null, null, 1500, 40f, null, null, 0 },
        // equal: nothing happens
        { Edition.Desktop, 700, 41f, 700, 4100, 700, 41f, 700, 4100, 0 },
    };

    [Theory]
    [MemberData(nameof(Reconciliation))]
    public void PlayerEntries_AreReconciledWithTheSave_BothWays(Edition edition, int savedScore, float savedTime,
        long? boardScore, long? boardTime, int scoreAfter, float timeAfter, long? boardScoreAfter, long? boardTimeAfter, int submissions)
    {
        using var f = new PlatformBoardsFixture(edition);
        f.Save.SaveLevelData(PlatformBoardsFixture.Level, [], savedScore, savedTime);
        if (boardScore is long s)
            f.Boards.AddEntry(f.ScoreBoard, PlatformBoardsFixture.Me, "Me", s);
        if (boardTime is long t)
            f.Boards.AddEntry(f.TimeBoard, PlatformBoardsFixture.Me, "Me", t);
        int before = f.Boards.RequestCount;

        LeaderboardsHelper.GetPlayerData(PlatformBoardsFixture.Level);
        f.Settle();

        Assert.Equal(scoreAfter, f.Save.GetHighScore(PlatformBoardsFixture.Level));
        Assert.Equal(timeAfter, f.Save.GetBestTime(PlatformBoardsFixture.Level), 3);
        Assert.Equal(boardScoreAfter, f.Mine(f.ScoreBoard));
        Assert.Equal(boardTimeAfter, f.Mine(f.TimeBoard));
        // two entry loads, and per resubmission its submission, the board load and the entry load again
        Assert.Equal(2 + submissions * 3, f.Boards.RequestCount - before);
        Assert.Equal(boardScore.HasValue, LeaderboardsHelper.PlayerScoreData is not null);
    }

    [Fact]
    public void UpdateLeaderboards_SubmitsBoth_ThenLoadsTheBoardsAndTheEntries()
    {
        using var f = new PlatformBoardsFixture();
        f.Boards.AddEntry(f.ScoreBoard, "p2", "Bob", 2000);
        f.Save.SaveLevelData(PlatformBoardsFixture.Level, [], 1500, 41.27f);

        LeaderboardsHelper.UpdateLeaderboards(PlatformBoardsFixture.Level, 1500, 4127);
        Assert.True(LeaderboardsHelper.ScoresUpdating && LeaderboardsHelper.TimesUpdating
            && LeaderboardsHelper.PlayerScoreUpdating && LeaderboardsHelper.PlayerTimeUpdating);
        f.Settle();

        Assert.Equal(["Bob", "Me"], LeaderboardsHelper.ScoreData.Select(e => e.PlayerName));
        Assert.Equal([4127L], LeaderboardsHelper.TimeData.Select(e => e.Value));
        Assert.Equal(2u, LeaderboardsHelper.PlayerScoreData!.Rank);
        Assert.Equal(1500, f.Save.GetHighScore(PlatformBoardsFixture.Level));
    }

    [Fact]
    public void AFailedSubmission_IsFollowedByTheLoads_AndALoadOfNothingKeepsTheOldData()
    {
        using var f = new PlatformBoardsFixture();
        LeaderboardsHelper.UpdateLeaderboards(PlatformBoardsFixture.Level, 100, 5000);
        f.Settle();
        Assert.Single(LeaderboardsHelper.ScoreData);

        var lines = new List<string>();
        Action<LogLevel, string> listen = (_, l) => lines.Add(l);
        Log.LineWritten += listen;
        f.Boards.FailRequests = true;
        LeaderboardsHelper.UpdateLeaderboards(PlatformBoardsFixture.Level, 200, 4000);
        f.Settle();
        Log.LineWritten -= listen;

        Assert.Contains("LeaderboardsHelper :: Score submit False", lines);
        Assert.Contains("LeaderboardsHelper :: No scores loaded", lines);
        Assert.Contains("LeaderboardsHelper :: No times loaded", lines);
        Assert.Equal([100L], LeaderboardsHelper.ScoreData.Select(e => e.Value));
    }

    [Fact]
    public void AnotherLevelsResult_OrALevelWithoutBoards_IsRefusedWithItsLine()
    {
        using var f = new PlatformBoardsFixture();
        var lines = new List<string>();
        Action<LogLevel, string> listen = (_, l) => lines.Add(l);
        Log.LineWritten += listen;
        try
        {
            LeaderboardsHelper.UpdateLeaderboards("Level_A2", 100, 100);
            LeaderboardsHelper.InitialiseLeaderboards("Level_Nowhere");
            LeaderboardsHelper.UpdateLeaderboards("Level_Nowhere", 100, 100);
        }
        finally
        {
            Log.LineWritten -= listen;
        }
        Assert.Contains("LeaderboardsHelper :: Level name Level_A2 doesn't match the active leaderboard Level_A1, check initialisation.", lines);
        Assert.Contains(lines, l => l.StartsWith("LeaderboardsHelper :: No leaderboard named _Level_NowhereScore", StringComparison.Ordinal));
        Assert.Contains("LeaderboardsHelper :: Level name Level_Nowhere doesn't match the active leaderboard Level_A1, check initialisation.", lines);
        Assert.Equal("Level_A1", LeaderboardsHelper.activeLevelName);
        Assert.Equal(0, f.Boards.RequestCount);
    }

    [Fact]
    public void TheHandleTable_HoldsBothBoardsOfEveryShippedLevel()
    {
        using var f = new PlatformBoardsFixture();
        var names = f.Boards.Leaderboards.Select(b => b.Name).ToHashSet();
        foreach (var episode in Kavel.Game.Levels.LevelCatalogue.Episodes)
            foreach (var level in episode.levels!)
            {
                Assert.Contains("_" + level.sceneName + "Score", names);
                Assert.Contains("_" + level.sceneName + "Time", names);
            }
        Assert.Equal(12, names.Count);
        var times = f.Boards.Find("_Level_A1Time")!;
        Assert.Equal(("Level_A1: best times", Kavel.Engine.Services.LeaderboardOrder.LowerIsBetter, "01.02.34"),
            (times.Title, times.Order, times.Format(6234)));
    }
}
