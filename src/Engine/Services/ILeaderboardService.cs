namespace Kavel.Engine.Services;

/// <summary>The leaderboards of the game service: a table of handles and what they can do.</summary>
public interface ILeaderboardService
{
    /// <summary>The handle table: every board the service is configured with.</summary>
    IReadOnlyList<Leaderboard> Leaderboards { get; }

    /// <summary>The board named exactly <paramref name="name"/>, or null.</summary>
    Leaderboard? Find(string name);

    void SubmitScore(Leaderboard board, long value, Action<bool>? done);

    void LoadScores(Leaderboard board, Action<LeaderboardScoreEntry[]?> done);

    void LoadPlayerScore(Leaderboard board, Action<LeaderboardScoreEntry?> done);

    void ShowLeaderboard(Leaderboard board);
}
