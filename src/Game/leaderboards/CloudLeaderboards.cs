using System.Globalization;
using Kavel.Engine;
using Kavel.Engine.Services;
using Kavel.Game.Core;

namespace Kavel.Game.Leaderboards;

/// <summary>The platform boards for one showing of the end-of-level screen: submit the run, learn the player's entries, open the views.</summary>
/// <remarks>
/// The rank and board queries are part of the interface but have no platform operation behind them:
/// they do nothing and never call back. A submission reports true once both of the player's entries
/// have arrived, and false once both answered and either was missing (the platform gave none).
/// </remarks>
public sealed class CloudLeaderboards : ILeaderboardSystem
{
    private bool scoreAnswered;
    private bool timeAnswered;

    public bool Initialised { get; private set; }
    public LeaderboardScoreEntry? PlayerScoreData { get; private set; }
    public LeaderboardScoreEntry? PlayerTimeData { get; private set; }
    public Leaderboard? scoreLeaderboard { get; private set; }
    public Leaderboard? timeLeaderboard { get; private set; }
    public Action<bool>? onSubmitComplete { get; private set; }
    public bool scoreRankLoaded { get; private set; }
    public bool timeRankLoaded { get; private set; }

    /// <summary>The time a caller passes for a run: whole seconds, rounded up, so no board holds a time better than the run.</summary>
    public static float TimeScore(float runTime) => MathF.Ceiling(runTime);

    public void Initialise(string sceneName, Action<bool>? onComplete)
    {
        if (!GameServices.Current.IsSignedIn || !GlobalSettings.LeaderboardsEnabled)
        {
            Initialised = false;
            return;
        }
        Initialised = Bind(sceneName);
        onComplete?.Invoke(Initialised);
    }

    private bool Bind(string sceneName)
    {
        var table = LeaderboardsHelper.Service?.Leaderboards ?? [];
        scoreLeaderboard = FirstContaining(table, sceneName + "Score");
        timeLeaderboard = FirstContaining(table, sceneName + "Time");
        return scoreLeaderboard is not null && timeLeaderboard is not null;
    }

    private static Leaderboard? FirstContaining(IReadOnlyList<Leaderboard> table, string part)
    {
        foreach (var board in table)
            if (board.Name.Contains(part, StringComparison.Ordinal))
                return board;
        return null;
    }

    public void SubmitScore(string sceneName, int score, float time, Action<bool>? onComplete)
    {
        if (!Initialised || scoreLeaderboard is null || timeLeaderboard is null)
        {
            onComplete?.Invoke(false);
            return;
        }
        long timeValue = (long)Math.Round((double)time * LeaderboardTable.TimeUnitsPerSecond, MidpointRounding.ToEven);
        Log.Debug(string.Format(CultureInfo.InvariantCulture, "CloudLeaderboards :: Submitting score {0}, time {1}", score, timeValue));
        onSubmitComplete = onComplete;
        scoreRankLoaded = timeRankLoaded = false;
        scoreAnswered = timeAnswered = false;
        var scoreBoard = scoreLeaderboard;
        var timeBoard = timeLeaderboard;
        scoreBoard.SubmitScore(score, _ => scoreBoard.LoadPlayerScore(entry =>
        {
            scoreAnswered = true;
            if (entry is not null)
            {
                PlayerScoreData = entry;
                scoreRankLoaded = true;
            }
            Complete();
        }));
        timeBoard.SubmitScore(timeValue, _ => timeBoard.LoadPlayerScore(entry =>
        {
            timeAnswered = true;
            if (entry is not null)
            {
                PlayerTimeData = entry;
                timeRankLoaded = true;
            }
            Complete();
        }));
    }

    private void Complete()
    {
        if (!scoreAnswered || !timeAnswered)
            return;
        var done = onSubmitComplete;
        onSubmitComplete = null;
        done?.Invoke(scoreRankLoaded && timeRankLoaded);
    }

    public void GetTimeRank(string sceneName, Action<bool, uint>? rankResult)
    {
    }

    public void GetScoreRank(string sceneName, Action<bool, uint>? rankResult)
    {
    }

    public void GetTimeLeaderboard(string sceneName, uint rangeStart, uint rangeEnd, Action<bool, List<LeaderboardEntryData>>? leaderBoardResult)
    {
    }

    public void GetScoreLeaderboard(string sceneName, uint rangeStart, uint rangeEnd, Action<bool, List<LeaderboardEntryData>>? leaderBoardResult)
    {
    }

    public void ShowScoreLeaderBoard()
    {
        if (Initialised)
            scoreLeaderboard?.Show();
    }

    public void ShowTimeLeaderBoard()
    {
        if (Initialised)
            timeLeaderboard?.Show();
    }
}
