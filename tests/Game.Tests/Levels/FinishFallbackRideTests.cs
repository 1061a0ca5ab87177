using Kavel.Engine.Scenes;
using Kavel.Game.Core;
using Kavel.Game.Input;
using Kavel.Game.Levels;
using Kavel.Game.Save;
using Kavel.Game.Tests.Core;

namespace Kavel.Game.Tests.Levels;

/// <summary>Shipped levels pedalled to the finish as level selection starts them; no end-of-level screen exists yet.</summary>
public class FinishFallbackRideTests
{
    [Theory]
    [InlineData("Level_A3", "Level_A3")] // Level_A4 needs five stars: the player stays at the finish
    [InlineData("Level_A1", "Level_A2")] // Level_A2 needs one, which the ride earns
    public void AfterTheFinish_OnlyAnUnlockedNextLevelFollows(string level, string expectedScene)
    {
        using var harness = new GameHarness(60);
        try
        {
            SaveManager.Reset();
            SaveManager.Initialise(null);
            LevelCatalogue.SetEpisodes(null);
            var (episode, def) = LevelCatalogue.FindLevel(level);
            // one star already, from a challenge of another level
            SaveManager.GetPlayerData!.levelData = new() { ["Level_B1"] = new([true], 0, 0f) };
            Assert.Equal(1, LevelCatalogue.PlayerStarTotal());
            LevelManager.activeEpisode = episode!;
            InputManager.ActiveControl = RunRig.Script("0 Pedal 1\n");
            LevelManager.LoadLevel(episode!.GetLevelNumber(def!));

            Assert.True(harness.RunUntil(() => GameManager.Instance is { RunFinished: true } || GameManager.Instance is { CrashPaused: true }, 120),
                "the ride never ended");
            var finished = GameManager.Instance!;
            Assert.True(finished.RunFinished, $"crashed on {level}");
            Assert.True(LevelCatalogue.PlayerStarTotal() < 5, $"{LevelCatalogue.PlayerStarTotal()} stars");

            harness.RunSeconds(6);
            Assert.True(harness.RunUntil(() => !LevelManager.IsLoading, 10));
            Assert.Equal(expectedScene, SceneManager.GetActiveScene().Name);
            Assert.Equal(expectedScene, episode.levels[LevelManager.activeLevel].sceneName);
        }
        finally
        {
            SaveManager.Reset();
            LevelCatalogue.SetEpisodes(null);
        }
    }
}
