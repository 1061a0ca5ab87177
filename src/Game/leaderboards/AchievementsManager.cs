/*
 * Passes end-of-level progress and combo scores to the one achievement system held in a static
 * property. Both reporting methods call Initialise first, so callers need no set-up of their own;
 * with no system set, they only log.
 */
using Kavel.Engine;

namespace Kavel.Game.Leaderboards;

/// <summary>Forwards achievement progress to the platform's achievement system, of which this platform has none.</summary>
public static class AchievementsManager
{
    /// <summary>
    /// Each runtime created after this class is first used drops the system, so one set earlier
    /// does not carry over.
    /// </summary>
    static AchievementsManager() => Runtime.Created += _ => achievementSystem = null;

    /// <summary>The platform's system; null here (a test may give one).</summary>
    public static IAchievementSystem? achievementSystem { get; internal set; }

    public static void Initialise()
    {
        if (achievementSystem is null)
        {
            Log.Debug("AchievementsManager :: Achievements not implemented for this platform.");
            return;
        }
        // Checked at every report, so a system that is not yet initialised is asked again next
        // time.
        if (!achievementSystem.IsInitialised)
            achievementSystem.InitialiseAchievements();
    }

    public static void EndOfLevelAchievementsUpdate(string bikeID)
    {
        Initialise();
        Log.Debug("AchievementsManager :: Updating end of level achievements");
        // Readiness is read again after Initialise: if the system is still not ready, this report
        // is dropped, not queued.
        if (achievementSystem is { IsInitialised: true } system)
        {
            system.UpdateProgressAchievements();
            system.UpdateBikeAchievement(bikeID);
        }
    }

    public static void HighComboScore(int score)
    {
        Initialise();
        Log.Debug($"AchievementsManager :: Updating combo score achievement {score}");
        if (achievementSystem is { IsInitialised: true } system)
            system.UpdateComboAchievement(score);
    }
}
