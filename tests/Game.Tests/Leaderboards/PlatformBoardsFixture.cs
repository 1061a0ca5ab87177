/*
 * Sets up a headless leaderboard scene: save statics are reset, the edition is set and the save
 * loaded, then a local service is signed in and made current before the helper opens its level.
 * Settle pumps frames until the helper's flags clear, after which the boards can be read. Edition,
 * save, service and helper are static state, so Dispose puts back the edition and resets the
 * statics.
 */
using Kavel.Engine.Services;
using Kavel.Game.Host;
using Kavel.Game.Leaderboards;
using Kavel.Game.Save;
using Kavel.Game.Tests.Save;

namespace Kavel.Game.Tests.Leaderboards;

/// <summary>A headless game with a loaded save and a signed-in local game service whose boards answer frames later.</summary>
internal sealed class PlatformBoardsFixture : IDisposable
{
    public const string Level = "Level_A1";
    public const string Me = "me";

    public PlatformBoardsFixture(Edition edition = Edition.Desktop)
    {
        Game = new GameHarness();
        SaveTestFolder.ResetStatics();
        GameHost.Edition = edition;
        SaveManager.Initialise(null);
        Service = new LocalGameService(Path.Combine(Game.DataDir, LocalGameService.FileName));
        Service.SignIn(Me, "Me");
        GameServices.Current = Service;
        LeaderboardsHelper.InitialiseLeaderboards(Level);
        Assert.Equal(Level, LeaderboardsHelper.activeLevelName);
    }

    public GameHarness Game { get; }

    public LocalGameService Service { get; }

    public LocalLeaderboards Boards => Service.Leaderboards;

    public Leaderboard ScoreBoard => Boards.Find(LeaderboardTable.ScoreName(Level))!;

    public Leaderboard TimeBoard => Boards.Find(LeaderboardTable.TimeName(Level))!;

    public SaveManager.PlayerData Save => SaveManager.GetPlayerData!;

    /// <summary>
    /// Gives null when the player has no entry on the board, which keeps "nothing posted" apart
    /// from a posted 0.
    /// </summary>
    public long? Mine(Leaderboard board) => Boards.Ranked(board).FirstOrDefault(e => e.PlayerId == Me)?.Value;

    /// <summary>Runs frames until every request of the helper has been answered.</summary>
    public void Settle()
    {
        // One frame runs before the flags are polled, so a request that only starts in that frame
        // is waited for too.
        Game.Step();
        Assert.True(Game.RunUntil(() => !(LeaderboardsHelper.ScoresUpdating || LeaderboardsHelper.TimesUpdating
            || LeaderboardsHelper.PlayerScoreUpdating || LeaderboardsHelper.PlayerTimeUpdating), 5), "the boards did not answer");
        Game.Step(5); // answers that follow a resubmission
        Assert.True(Game.RunUntil(() => !(LeaderboardsHelper.PlayerScoreUpdating || LeaderboardsHelper.PlayerTimeUpdating), 5));
    }

    public void Dispose()
    {
        GameHost.Edition = Edition.Desktop;
        SaveTestFolder.ResetStatics();
        Game.Dispose();
    }
}
