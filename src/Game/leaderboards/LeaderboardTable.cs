using Kavel.Engine.Services;
using Kavel.Game.Host;
using Kavel.Game.Levels;

namespace Kavel.Game.Leaderboards;

/// <summary>The game's boards on the game service: a score and a time board for every level of the catalogue.</summary>
/// <remarks>Names are "_" + scene name + "Score" and "_" + scene name + "Time"; times are in the platform's board unit.</remarks>
public static class LeaderboardTable
{
    public static string ScoreName(string sceneName) => "_" + sceneName + "Score";

    public static string TimeName(string sceneName) => "_" + sceneName + "Time";

    /// <summary>Board units per second of run time: thousandths on Android, hundredths elsewhere.</summary>
    public static int TimeUnitsPerSecond => GameHost.IsAndroid ? 1000 : 100;

    /// <summary>Seconds per board unit of time.</summary>
    public static double SecondsPerTimeUnit => GameHost.IsAndroid ? 0.001 : 0.01;

    /// <summary>Gives the local game service both boards of every shipped level (a real service is configured outside).</summary>
    public static void Configure(ILeaderboardService? service)
    {
        if (service is not LocalLeaderboards local)
            return;
        foreach (var episode in LevelCatalogue.Episodes)
        {
            foreach (var level in episode.levels ?? [])
            {
                if (level is null || string.IsNullOrEmpty(level.sceneName))
                    continue;
                local.AddBoard(ScoreName(level.sceneName), "lb_" + level.sceneName + "_score", LeaderboardOrder.HigherIsBetter,
                    title: level.sceneName + ": high scores");
                local.AddBoard(TimeName(level.sceneName), "lb_" + level.sceneName + "_time", LeaderboardOrder.LowerIsBetter,
                    v => LeaderboardEntry.FormatTime(v, GameHost.IsAndroid), level.sceneName + ": best times");
            }
        }
    }
}
