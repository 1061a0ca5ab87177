namespace Kavel.Game.Leaderboards;

/// <summary>A leaderboard system as the end-of-level screen uses it: submit a run, learn ranks, read boards.</summary>
public interface ILeaderboardSystem
{
    /// <summary>Binds the level's boards; <paramref name="onComplete"/> tells whether both were found.</summary>
    void Initialise(string sceneName, Action<bool>? onComplete);

    /// <summary>Submits a run's score and time (seconds; the end screen passes whole seconds rounded up).</summary>
    void SubmitScore(string sceneName, int score, float time, Action<bool>? onComplete);

    void GetTimeRank(string sceneName, Action<bool, uint>? rankResult);

    void GetScoreRank(string sceneName, Action<bool, uint>? rankResult);

    void GetTimeLeaderboard(string sceneName, uint rangeStart, uint rangeEnd, Action<bool, List<LeaderboardEntryData>>? leaderBoardResult);

    void GetScoreLeaderboard(string sceneName, uint rangeStart, uint rangeEnd, Action<bool, List<LeaderboardEntryData>>? leaderBoardResult);
}
