/*
 * Checks what happens after a finish when no end-of-level screen was shown: the next level loads
 * by itself after a short wait, but only if it exists and is unlocked. Each test loads a fixture
 * level, reports the finish through EndLevelAsked and runs game time past the wait. Level numbers
 * count from 0, so level 0 is Fix_L1.
 */
using Kavel.Game.Levels;

namespace Kavel.Game.Tests.Levels;

public class FinishWithoutEndScreenTests
{
    [Fact]
    public void WithoutAnEndScreen_TheNextLevelLoadsAFewSecondsAfterTheFinish()
    {
        using var rig = new LevelManagerRig();
        LevelManager.LoadLevel(0);
        rig.FinishLoad();

        TriggerRunFinish.EndLevelAsked(shown: false);
        rig.Harness.RunSeconds(2);
        Assert.Equal("Fix_L1", rig.ActiveScene); // the player sees the finish first
        // Brings the time since the finish to 3.5 s, so the wait is expected to end between 2 and
        // 3.5 s.
        rig.Harness.RunSeconds(1.5);
        rig.FinishLoad();
        Assert.Equal("Fix_L2", rig.ActiveScene);
        Assert.Equal(1, LevelManager.activeLevel);
    }

    [Theory]
    [InlineData(1)] // the next level needs 5 stars
    [InlineData(2)] // the last level: no selection screen to go to yet
    public void WithoutAnEndScreen_ALockedOrMissingNextLevel_KeepsThePlayerAtTheFinish(int level)
    {
        using var rig = new LevelManagerRig();
        LevelManager.LoadLevel(level);
        rig.FinishLoad();
        string finishedOn = rig.ActiveScene;

        TriggerRunFinish.EndLevelAsked(shown: false);
        // Longer than the wait seen in the test above, so an automatic load would have started by
        // now.
        rig.Harness.RunSeconds(5);
        Assert.False(LevelManager.IsLoading);
        Assert.Equal(finishedOn, rig.ActiveScene);
        Assert.Equal(level, LevelManager.activeLevel);

        LevelManager.LoadLevel(level); // a restart still works
        rig.FinishLoad();
        Assert.Equal(finishedOn, rig.ActiveScene);
    }

    [Fact]
    public void AShownEndScreen_OrARestartInTheMeantime_KeepsThePlayerWhereTheyChose()
    {
        using var rig = new LevelManagerRig();
        LevelManager.LoadLevel(0);
        rig.FinishLoad();

        TriggerRunFinish.EndLevelAsked(shown: true);
        rig.Harness.RunSeconds(4);
        Assert.Equal("Fix_L1", rig.ActiveScene);

        TriggerRunFinish.EndLevelAsked(shown: false);
        // The restart has to cancel the pending advance; otherwise Fix_L2 would load during the 4
        // s below.
        LevelManager.LoadLevel(0); // the player restarts before the next level comes
        rig.FinishLoad();
        rig.Harness.RunSeconds(4);
        Assert.False(LevelManager.IsLoading);
        Assert.Equal("Fix_L1", rig.ActiveScene);
        Assert.Equal(0, LevelManager.activeLevel);
    }
}
