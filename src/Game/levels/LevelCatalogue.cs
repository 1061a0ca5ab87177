using Kavel.Engine.Scenes;
using Kavel.Game.Save;

namespace Kavel.Game.Levels;

/// <summary>Every episode under the resource path "Episodes", loaded once on first use and kept for the process.</summary>
/// <remarks>Episodes come in the loader's order (sorted by path), so "Episode1" precedes "Episode2".</remarks>
public static class LevelCatalogue
{
    public const string EPISODES_PATH = "Episodes";

    public const string BLANK_LEVEL_PATH = "Level_Blank";

    private static IReadOnlyList<LevelList>? episodes;

    /// <summary>The episodes in load order.</summary>
    /// <exception cref="ContentException">An episode or level file is broken.</exception>
    public static IReadOnlyList<LevelList> Episodes => episodes ??= Resources.LoadAll<LevelList>(EPISODES_PATH);

    /// <summary>Replaces the catalogue (tests, tools); null makes the next use load it again.</summary>
    public static void SetEpisodes(IReadOnlyList<LevelList>? list) => episodes = list;

    /// <summary>The episode whose asset name is <paramref name="name"/>, or null.</summary>
    public static LevelList? FindEpisode(string name)
    {
        foreach (var episode in Episodes)
            if (episode.Name == name)
                return episode;
        return null;
    }

    /// <summary>The first level with scene name <paramref name="sceneName"/> and its episode, or nulls.</summary>
    public static (LevelList? Episode, LevelDef? Level) FindLevel(string sceneName)
    {
        foreach (var episode in Episodes)
            foreach (var level in episode.levels ?? [])
                if (level is not null && level.sceneName == sceneName)
                    return (episode, level);
        return (null, null);
    }

    /// <summary>The blank definition that stands in when no episode is active.</summary>
    public static LevelDef LoadBlankLevel() => Resources.Load<LevelDef>(BLANK_LEVEL_PATH) ?? new LevelDef { Name = BLANK_LEVEL_PATH };

    /// <summary>The loaded player's star total, 0 while no record is loaded.</summary>
    public static int PlayerStarTotal() => SaveManager.LoadedPlayerData?.GetStarTotal() ?? 0;
}
