namespace Kavel.Game.Leaderboards;

/// <summary>A platform achievement system; none exists on this platform.</summary>
public interface IAchievementSystem
{
    bool IsInitialised { get; }

    void InitialiseAchievements();

    void UpdateProgressAchievements();

    void UpdateBikeAchievement(string bikeID);

    void UpdateComboAchievement(int score);
}
