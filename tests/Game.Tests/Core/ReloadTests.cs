/*
 * Restarts a loaded level twice and checks that a new manager takes over while the static counters
 * carry on, waiting for loading to end between the two.
 */
using Kavel.Engine;
using Kavel.Engine.Scenes;
using Kavel.Game.Core;
using Kavel.Game.Input;

namespace Kavel.Game.Tests.Core;

public class ReloadTests
{
    [Fact]
    public void ResetLevel_OfASceneStartedDirectly_ReloadsItThroughLevelLoading_AndTheCountersSurvive()
    {
        using var harness = new GameHarness(60);
        SceneManager.LoadScene("Level_A1");
        harness.Step(2);
        var first = GameManager.Instance;
        Assert.NotNull(first);
        // Zeroed once the first manager is up, so counts left by other tests do not show in the
        // totals below.
        GameManager.manualRestartCount = 0;
        GameManager.crashRestartCount = 0;

        first!.ResetLevel();
        Assert.True(InputManager.BlockInput);
        // While the reload runs, Instance may be null or still the old manager; the condition
        // rejects both.
        Assert.True(harness.RunUntil(() => GameManager.Instance is { } gm && gm != first, 10), "the level was not reloaded");
        Assert.True(first.IsDestroyed);
        Assert.Equal(1, GameManager.manualRestartCount);
        // Level loading refuses a second load while one runs.
        Assert.True(harness.RunUntil(() => !Kavel.Game.Levels.LevelManager.IsLoading, 10));
        Assert.False(InputManager.BlockInput);

        GameManager.Instance!.ResetLevel(InterstitialAdReason.FailedAttempt);
        var second = GameManager.Instance;
        Assert.True(harness.RunUntil(() => GameManager.Instance is { } gm && gm != second, 10));
        // The failed attempt raises the crash count and leaves the manual one at 1, since the
        // level name has not changed.
        Assert.Equal(1, GameManager.manualRestartCount);
        Assert.Equal(1, GameManager.crashRestartCount);
        Assert.Equal("Level_A1", SceneManager.GetActiveScene().Name);
    }
}
