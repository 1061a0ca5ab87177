using System.Globalization;
using Kavel.Engine;
using Kavel.Engine.Services;
using Kavel.Game.Save;

namespace Kavel.Game.Leaderboards;

/// <summary>The level's two platform boards: bound at level start, fed at completion, reconciled with the save both ways.</summary>
/// <remarks>
/// <para>Each flag is set when its request starts and cleared when its answer arrives; answers come
/// through the game service's callbacks, possibly frames later, and the score and time requests run
/// interleaved.</para>
/// <para>Reconciliation: a board better than the save raises the saved value (not written until the
/// next save); a save better than the board is submitted again. A saved time of 0 means no time, so
/// the board's time is taken.</para>
/// </remarks>
public static class LeaderboardsHelper
{
    static LeaderboardsHelper() => Runtime.Created += _ => Reset();

    public static string activeLevelName { get; private set; } = "";
    public static Leaderboard? scoreLeaderboard { get; private set; }
    public static Leaderboard? timeLeaderboard { get; private set; }
    public static LeaderboardScoreEntry[] ScoreData { get; private set; } = [];
    public static LeaderboardScoreEntry[] TimeData { get; private set; } = [];
    public static LeaderboardScoreEntry? PlayerScoreData { get; private set; }
    public static LeaderboardScoreEntry? PlayerTimeData { get; private set; }
    public static bool ScoresUpdating { get; private set; }
    public static bool TimesUpdating { get; private set; }
    public static bool PlayerScoreUpdating { get; private set; }
    public static bool PlayerTimeUpdating { get; private set; }

    /// <summary>Makes the run rules' leaderboard calls reach this helper (once per runtime).</summary>
    public static void Link() => Kavel.Game.Core.RunLinks.Leaderboards = PlatformLeaderboards.Shared;

    /// <summary>Forgets the binding and the data, as a new process would start.</summary>
    public static void Reset()
    {
        activeLevelName = "";
        scoreLeaderboard = timeLeaderboard = null;
        ScoreData = TimeData = [];
        PlayerScoreData = PlayerTimeData = null;
        ScoresUpdating = TimesUpdating = PlayerScoreUpdating = PlayerTimeUpdating = false;
    }

    /// <summary>The game service's boards, with the game's table configured on the local service.</summary>
    internal static ILeaderboardService? Service
    {
        get
        {
            var service = GameServices.Current.Leaderboards;
            if (service is not null && service.Leaderboards.Count == 0)
                LeaderboardTable.Configure(service);
            return service;
        }
    }

    public static void InitialiseLeaderboards(string levelName)
    {
        ScoreData = [];
        TimeData = [];
        PlayerScoreData = null;
        PlayerTimeData = null;
        scoreLeaderboard = null;
        timeLeaderboard = null;
        // Answers still owed to an earlier binding are dropped when they come (see the loads), so
        // they can neither hold a flag nor reconcile another level's save.
        ScoresUpdating = TimesUpdating = PlayerScoreUpdating = PlayerTimeUpdating = false;

        var service = Service;
        scoreLeaderboard = Bind(service, LeaderboardTable.ScoreName(levelName));
        timeLeaderboard = Bind(service, LeaderboardTable.TimeName(levelName));
        if (scoreLeaderboard is not null && timeLeaderboard is not null)
            activeLevelName = levelName;
    }

    private static Leaderboard? Bind(ILeaderboardService? service, string name)
    {
        var board = service?.Find(name);
        if (board is not null)
        {
            Log.Debug("PROP TYPE :: " + board.GetType().Name);
            Log.Debug("ID = " + board.Id);
        }
        else if (Log.DebugEnabled)
        {
            Log.Error($"LeaderboardsHelper :: No leaderboard named {name}; check that the leaderboard ID matches the scene name");
        }
        return board;
    }

    /// <summary>Submits a finished run: the score, and the time in board units.</summary>
    public static void UpdateLeaderboards(string levelName, long score, long time)
    {
        if (!IsActive(levelName))
            return;
        SubmitScore(score);
        SubmitTime(time);
    }

    /// <summary>Loads both boards of the active level.</summary>
    public static void LoadLeaderBoards(string levelName)
    {
        if (!IsActive(levelName))
            return;
        LoadScores();
        LoadTimes();
    }

    /// <summary>Loads the player's entries of the active level (and reconciles them with the save).</summary>
    public static void GetPlayerData(string levelName)
    {
        if (!IsActive(levelName))
            return;
        LoadPlayerScore();
        LoadPlayerTime();
    }

    private static bool IsActive(string levelName)
    {
        if (levelName == activeLevelName && scoreLeaderboard is not null && timeLeaderboard is not null)
            return true;
        if (Log.DebugEnabled)
            Log.Error(string.Format(CultureInfo.InvariantCulture,
                "LeaderboardsHelper :: Level name {0} doesn't match the active leaderboard {1}, check initialisation.", levelName, activeLevelName));
        return false;
    }

    private static void SubmitScore(long score)
    {
        ScoresUpdating = true;
        PlayerScoreUpdating = true;
        scoreLeaderboard!.SubmitScore(score, OnScoreSubmitted);
    }

    private static void SubmitTime(long time)
    {
        TimesUpdating = true;
        PlayerTimeUpdating = true;
        timeLeaderboard!.SubmitScore(time, OnTimeSubmitted);
    }

    // A failed submission goes on like a successful one: the entry is loaded and reconciled.
    private static void OnScoreSubmitted(bool result)
    {
        Log.Debug($"LeaderboardsHelper :: Score submit {result}");
        LoadScores();
        LoadPlayerScore();
    }

    private static void OnTimeSubmitted(bool result)
    {
        Log.Debug($"LeaderboardsHelper :: Time submit {result}");
        LoadTimes();
        LoadPlayerTime();
    }

    private static void LoadScores()
    {
        ScoresUpdating = true;
        var board = scoreLeaderboard!;
        board.LoadScores(entries => { if (board == scoreLeaderboard) OnScoresLoaded(entries); });
    }

    private static void LoadTimes()
    {
        TimesUpdating = true;
        var board = timeLeaderboard!;
        board.LoadScores(entries => { if (board == timeLeaderboard) OnTimesLoaded(entries); });
    }

    private static void LoadPlayerScore()
    {
        PlayerScoreUpdating = true;
        var board = scoreLeaderboard!;
        board.LoadPlayerScore(entry => { if (board == scoreLeaderboard) OnPlayerScoreLoaded(entry); });
    }

    private static void LoadPlayerTime()
    {
        PlayerTimeUpdating = true;
        var board = timeLeaderboard!;
        board.LoadPlayerScore(entry => { if (board == timeLeaderboard) OnPlayerTimeLoaded(entry); });
    }

    private static void OnScoresLoaded(LeaderboardScoreEntry[]? entries)
    {
        if (entries is not null)
        {
            ScoreData = entries;
            Log.Debug("LeaderboardsHelper :: Scores loaded");
        }
        else
        {
            Log.Debug("LeaderboardsHelper :: No scores loaded");
        }
        ScoresUpdating = false;
    }

    private static void OnTimesLoaded(LeaderboardScoreEntry[]? entries)
    {
        if (entries is not null)
        {
            TimeData = entries;
            Log.Debug("LeaderboardsHelper :: Times loaded");
        }
        else
        {
            Log.Debug("LeaderboardsHelper :: No times loaded");
        }
        TimesUpdating = false;
    }

    private static void OnPlayerScoreLoaded(LeaderboardScoreEntry? entry)
    {
        PlayerScoreData = entry;
        PlayerScoreUpdating = false;
        if (entry is null || SaveManager.GetPlayerData is not { } data)
            return;
        long local = data.GetHighScore(activeLevelName);
        if (local == entry.Value)
            return;
        Log.Debug(string.Format(CultureInfo.InvariantCulture,
            "LeaderboardsHelper :: Leaderboards score {0} doesn't match save data {1}", entry.Value, local));
        if (local < entry.Value)
            data.UpdateScore(activeLevelName, (int)Math.Min(entry.Value, int.MaxValue));
        else
            SubmitScore(local);
    }

    private static void OnPlayerTimeLoaded(LeaderboardScoreEntry? entry)
    {
        PlayerTimeData = entry;
        PlayerTimeUpdating = false;
        if (entry is null || SaveManager.GetPlayerData is not { } data)
            return;
        long local = (long)Math.Round((double)data.GetBestTime(activeLevelName) * LeaderboardTable.TimeUnitsPerSecond, MidpointRounding.ToEven);
        if (local == entry.Value)
            return;
        Log.Debug(string.Format(CultureInfo.InvariantCulture,
            "LeaderboardsHelper :: Leaderboards time {0} doesn't match save data {1}", entry.Value, local));
        // No saved time (below one unit) takes the board's, as a better board time does.
        if (local < 1 || entry.Value < local)
            data.UpdateTime(activeLevelName, (float)(entry.Value * LeaderboardTable.SecondsPerTimeUnit));
        else
            SubmitTime(local);
    }
}
