namespace Kavel.Server;

/// <summary>A request that passed validation.</summary>
/// <param name="Table">The tableID value ("HighScores_" + level); a value stored in a column, never a table name.</param>
public sealed record LeaderboardRequest(LeaderboardAction Action, string Table, string? Name, int Score, int Time)
{
    public bool IsPost => Action == LeaderboardAction.PostResult;
}
