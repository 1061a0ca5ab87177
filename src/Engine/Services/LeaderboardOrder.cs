namespace Kavel.Engine.Services;

/// <summary>Which values rank first on a leaderboard.</summary>
public enum LeaderboardOrder
{
    /// <summary>Scores: the highest value ranks first.</summary>
    HigherIsBetter,

    /// <summary>Times: the lowest value ranks first.</summary>
    LowerIsBetter,
}
