using System.Text.Json.Nodes;
using Kavel.Game.Host;

namespace Kavel.Game.Save;

/// <summary>The run report's "player" field: the star total and the stored record of the level being ridden.</summary>
public static class PlayerReport
{
    private static string? levelName;

    /// <summary>The scene name of the level being ridden; the run code sets it when a level starts.</summary>
    public static string? LevelName
    {
        get => levelName;
        set
        {
            levelName = value;
            if (value is not null)
                Register();
        }
    }

    /// <summary>Adds the field's provider to the run report (done by <see cref="SaveManager.Initialise"/>).</summary>
    public static void Register() => RunReport.Set("player", Build);

    /// <summary>The field's value, or null before a level is named or while no record is loaded.</summary>
    public static JsonNode? Build()
    {
        var data = SaveManager.LoadedPlayerData;
        if (data is null || LevelName is null)
            return null;
        var levels = new JsonObject();
        if (data.levelData is not null && data.levelData.TryGetValue(LevelName, out var saved) && saved is not null)
        {
            var log = new JsonArray();
            foreach (bool done in saved.challengeLog ?? [])
                log.Add(done);
            levels[LevelName] = new JsonObject
            {
                ["highScore"] = saved.highScore,
                ["bestTime"] = Math.Round(saved.bestTime, 3),
                ["challengeLog"] = log,
            };
        }
        return new JsonObject { ["stars"] = data.GetStarTotal(), ["levels"] = levels };
    }
}
