using Kavel.Game.Levels;

namespace Kavel.Game.Core;

/// <summary>Level loading as the run rules use it: the active episode and level, and reloads.</summary>
public interface ILevelFlow
{
    /// <summary>A scene load is running.</summary>
    bool IsLoading { get; }

    /// <summary>The episode chosen in level selection, or null.</summary>
    LevelList? activeEpisode { get; }

    /// <summary>Index of the level in <see cref="activeEpisode"/>.</summary>
    int activeLevel { get; }

    /// <summary>Loads level <paramref name="levelNumber"/> of the active episode for <paramref name="reason"/>.</summary>
    void LoadLevel(int levelNumber, InterstitialAdReason reason);

    /// <summary>Reloads the scene named <paramref name="sceneName"/> (no active episode).</summary>
    void LoadScene(string sceneName);
}
