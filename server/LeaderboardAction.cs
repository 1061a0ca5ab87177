namespace Kavel.Server;

/// <summary>What a request asks the board to do: its action flag field.</summary>
public enum LeaderboardAction
{
    PostResult,
    RankScore,
    RankTime,
    TopScores,
    TopTimes,
}
