using Kavel.Engine;
using Kavel.Game.Core;
using Kavel.Game.Host;
using Kavel.Game.Leaderboards;

namespace Kavel.Game.Tests.Leaderboards;

[Collection("Leaderboards")]
public sealed class CloudLeaderboardsTests
{
    private static CloudLeaderboards Initialised(PlatformBoardsFixture f)
    {
        GlobalSettings.LeaderboardsEnabled = true;
        var cloud = new CloudLeaderboards();
        bool? bound = null;
        cloud.Initialise(PlatformBoardsFixture.Level, ok => bound = ok);
        Assert.True(bound);
        Assert.Same(f.ScoreBoard, cloud.scoreLeaderboard);
        Assert.Same(f.TimeBoard, cloud.timeLeaderboard);
        return cloud;
    }

    [Theory]
    [InlineData(Edition.Mobile, 35f, 35000)]
    [InlineData(Edition.Desktop, 35f, 3500)]
    [InlineData(Edition.Web, 35f, 3500)]
    public void SubmitScore_SendsTheTimeInThePlatformsUnit_ThenReportsTheEntries(Edition edition, float seconds, long sent)
    {
        using var f = new PlatformBoardsFixture(edition);
        var cloud = Initialised(f);
        bool? done = null;
        cloud.SubmitScore(PlatformBoardsFixture.Level, 4200, seconds, ok => done = ok);
        Assert.Null(done);
        Assert.True(f.Game.RunUntil(() => done is not null, 2));

        Assert.True(done);
        Assert.Equal(sent, f.Mine(f.TimeBoard));
        Assert.Equal(4200, f.Mine(f.ScoreBoard));
        Assert.True(cloud.scoreRankLoaded && cloud.timeRankLoaded);
        Assert.Equal(sent, cloud.PlayerTimeData!.Value);
        Assert.Equal(1u, cloud.PlayerScoreData!.Rank);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Initialise_SignedOutOrWithBoardsOff_BindsNothing_AndDoesNotCallBack(bool signedIn, bool enabled)
    {
        using var f = new PlatformBoardsFixture();
        if (!signedIn)
            f.Service.SignOut();
        GlobalSettings.LeaderboardsEnabled = enabled;
        var cloud = new CloudLeaderboards();
        bool called = false;
        cloud.Initialise(PlatformBoardsFixture.Level, _ => called = true);
        Assert.False(cloud.Initialised);
        Assert.False(called);

        bool? submitted = null;
        cloud.SubmitScore(PlatformBoardsFixture.Level, 1, 1f, ok => submitted = ok);
        Assert.False(submitted);
        Assert.Equal(0, f.Boards.RequestCount);
    }

    [Fact]
    public void ALevelWithoutBoards_InitialisesFalse()
    {
        using var f = new PlatformBoardsFixture();
        GlobalSettings.LeaderboardsEnabled = true;
        bool? bound = null;
        new CloudLeaderboards().Initialise("Level_Nowhere", ok => bound = ok);
        Assert.False(bound);
    }

    [Fact]
    public void AServiceThatGivesNoEntries_EndsTheSubmissionWithFalse_NotNever()
    {
        using var f = new PlatformBoardsFixture();
        var cloud = Initialised(f);
        f.Boards.FailRequests = true;
        bool? done = null;
        cloud.SubmitScore(PlatformBoardsFixture.Level, 10, 20f, ok => done = ok);
        Assert.True(f.Game.RunUntil(() => done is not null, 2));
        Assert.False(done);
    }

    [Theory]
    [InlineData(35.2f)]
    [InlineData(35.0f)]
    [InlineData(59.99f)]
    [InlineData(0.41f)]
    public void AWholeSecondsTimeRoundedUp_NeverPutsABetterTimeThanTheRunIntoTheSave(float runTime)
    {
        using var f = new PlatformBoardsFixture();
        f.Save.SaveLevelData(PlatformBoardsFixture.Level, [], 10, runTime);
        var cloud = Initialised(f);
        bool? done = null;
        cloud.SubmitScore(PlatformBoardsFixture.Level, 10, CloudLeaderboards.TimeScore(runTime), ok => done = ok);
        Assert.True(f.Game.RunUntil(() => done is not null, 2));
        Assert.True(f.Mine(f.TimeBoard) >= (long)Math.Round(runTime * 100.0), "the board holds a time better than the run");

        LeaderboardsHelper.GetPlayerData(PlatformBoardsFixture.Level);
        f.Settle();
        Assert.Equal(runTime, f.Save.GetBestTime(PlatformBoardsFixture.Level));
        // and the board comes down to the run's own time
        Assert.Equal((long)Math.Round(runTime * 100.0, MidpointRounding.ToEven), f.Mine(f.TimeBoard));
    }

    [Fact]
    public void ShowBoards_OpenTheServicesView_OnlyWhenInitialised()
    {
        using var f = new PlatformBoardsFixture();
        new CloudLeaderboards().ShowTimeLeaderBoard();
        Assert.Null(f.Boards.OpenView);
        var cloud = Initialised(f);
        cloud.ShowTimeLeaderBoard();
        Assert.Same(f.TimeBoard, f.Boards.OpenView!.Board);
        cloud.ShowScoreLeaderBoard();
        Assert.Same(f.ScoreBoard, f.Boards.OpenView!.Board);
        var rank = new List<uint>();
        cloud.GetScoreRank(PlatformBoardsFixture.Level, (_, r) => rank.Add(r));
        cloud.GetTimeLeaderboard(PlatformBoardsFixture.Level, 1, 10, (_, _) => rank.Add(0));
        f.Game.Step(10);
        Assert.Empty(rank); // no platform operation behind these: they never answer
    }

    [Fact]
    public void Achievements_HaveNoSystemHere_AndSayIt()
    {
        using var f = new PlatformBoardsFixture();
        var lines = new List<string>();
        Action<LogLevel, string> listen = (_, l) => lines.Add(l);
        Log.LineWritten += listen;
        try
        {
            AchievementsManager.EndOfLevelAchievementsUpdate("bike");
            AchievementsManager.HighComboScore(900);
        }
        finally
        {
            Log.LineWritten -= listen;
        }
        Assert.Equal(
            [
                "AchievementsManager :: Achievements not implemented for this platform.",
                "AchievementsManager :: Updating end of level achievements",
                "AchievementsManager :: Achievements not implemented for this platform.",
                "AchievementsManager :: Updating combo score achievement 900",
            ],
            lines.Where(l => l.StartsWith("AchievementsManager", StringComparison.Ordinal)));
        Assert.Null(AchievementsManager.achievementSystem);
    }
}
