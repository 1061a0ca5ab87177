/*
 * Rides the scene Level_A1 with a scripted control map that pedals from time 0, covering start
 * line, physics and finish together. Both tests set the control before loading the scene and then
 * run frames until the manager reaches the awaited state, under a time limit that stops a stuck
 * bike from running on. The second test also sets the active episode and a fake save, to follow
 * the result into the report and the stored level data.
 */
using Kavel.Engine;
using Kavel.Engine.Scenes;
using Kavel.Game.Core;
using Kavel.Game.Input;

namespace Kavel.Game.Tests.Core;

/// <summary>A content level ridden from a script, with the bike its own generator spawns.</summary>
public class LevelRideTests
{
    [Fact]
    public void PedallingFromTheSpawn_CrossesTheStartLine_AndStartsTheRunClock()
    {
        using var harness = new GameHarness(60);
        InputManager.ActiveControl = RunRig.Script("0 Pedal 1\n");
        SceneManager.LoadScene("Level_A1");
        harness.Step();
        var gm = GameManager.Instance!;
        Assert.NotNull(gm.BikeController);
        Assert.True(gm.ReadyToStart);
        Assert.False(gm.RunStarted);

        Assert.True(harness.RunUntil(() => gm.RunStarted, 15), "the bike never reached the start line");
        var log = gm.BikeController!.MyDataLogger!;
        // The clock starts at the line, so it reads about 1 s here however long the ride up to the
        // line took.
        harness.RunSeconds(1);
        Assert.InRange(log.GetRunTime(), 0.9f, 1.1f);
        Assert.False(gm.BikeController.Crashed);
    }

    [Fact]
    public void PedallingOnly_RidesLevelA1ToTheFinish_AndStoresTheRun()
    {
        using var harness = new GameHarness(60);
        var save = new FakeSaveSystem();
        Kavel.Game.Save.SaveManager.Reset();
        Kavel.Game.Save.SaveManager.InstallForTests(save);
        try
        {
            // As level selection leaves it: the level's episode active (the shipped catalogue, whatever ran before).
            Kavel.Game.Levels.LevelCatalogue.SetEpisodes(null);
            var (episode, level) = Kavel.Game.Levels.LevelCatalogue.FindLevel("Level_A1");
            Kavel.Game.Levels.LevelManager.Link();
            // Episode and level number are set before the scene loads, because the manager copies
            // its LevelDef from the active episode level.
            Kavel.Game.Levels.LevelManager.activeEpisode = episode;
            Kavel.Game.Levels.LevelManager.activeLevel = episode!.GetLevelNumber(level!);
            InputManager.ActiveControl = RunRig.Script("0 Pedal 1\n");
            SceneManager.LoadScene("Level_A1");
            harness.Step();
            var gm = GameManager.Instance!;
            Assert.Equal("Level_A1", gm.LevelDef.sceneName);
            // A crash pause ends the wait too, so a failed ride shows up in the next assertion
            // without using up the 120 s.
            Assert.True(harness.RunUntil(() => gm.RunFinished || gm.CrashPaused, 120));
            Assert.True(gm.RunFinished);
            Assert.False(gm.BikeController!.Crashed);
            Assert.InRange(gm.FinishRunTime!.Value, 30f, 90f);

            var report = new System.Text.Json.Nodes.JsonObject();
            Kavel.Game.Host.RunReport.Fill(report);
            Assert.True((bool)report["runFinished"]!);
            Assert.Equal(gm.FinishRunTime!.Value, (float)report["runTime"]!, 3);
            Assert.Equal(1, save.Saves);
            var saved = save.PlayerData!.levelData!["Level_A1"];
            // The log has one entry per challenge of the level, met or not.
            Assert.Equal(level!.Challenges.Length, saved.challengeLog!.Length);
            Assert.Equal(gm.FinishRunTime!.Value, saved.bestTime);
        }
        finally
        {
            // The save manager is static, so the fake is removed even when an assertion fails, or
            // later tests would save into it.
            Kavel.Game.Save.SaveManager.Reset();
        }
    }
}
