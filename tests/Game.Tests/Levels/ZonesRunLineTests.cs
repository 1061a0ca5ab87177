/*
 * Tests the start and finish lines, which begin and complete a run when a ball tagged as the bike
 * crosses them. Each test creates a RunRig, places its lines, lets the rig run so they register,
 * then sends balls through with ZoneRig.Cross. Both line types publish themselves through a static
 * Instance, so the tests also cover duplicates, destruction and a rebuilt scene.
 */
using Kavel.Engine;
using Kavel.Engine.Audio;
using Kavel.Game.Levels;
using Kavel.Game.Tests.Core;

namespace Kavel.Game.Tests.Levels;

public class ZonesRunLineTests
{
    /// <summary>
    /// The returned list stays live and keeps growing, so call this before the action whose log
    /// lines are checked.
    /// </summary>
    private static List<string> CaptureLog()
    {
        var lines = new List<string>();
        Log.LineWritten += (_, line) => lines.Add(line);
        return lines;
    }

    [Fact]
    public void StartLine_StartsTheRunWhenTheBikeCrosses_AndPlaysItsSoundEveryTime()
    {
        using var rig = new RunRig();
        var start = ZoneRig.Zone<TriggerRunStart>("StartLine", 5f, s =>
        {
            var source = s.SceneObject.AddComponent<AudioSource>();
            // Without this the tone could start with the scene, and IsPlaying would say nothing
            // about the crossing. Its 2 s length outlasts the half second Cross takes, so it is
            // still audible when checked.
            source.PlayOnAwake = false;
            source.Clip = AudioSynth.Tone("beep", 880f, 2f);
        });
        rig.RunSeconds(0.5);
        Assert.True(rig.Manager.ReadyToStart);
        Assert.False(rig.Manager.RunStarted); // a start line holds the run until it is crossed
        Assert.Same(start, TriggerRunStart.Instance);
        Assert.Equal(Layers.GameplayTriggers, start.SceneObject.Layer);

        ZoneRig.Cross(rig, 5f, tag: "Untagged");
        Assert.False(rig.Manager.RunStarted);
        Assert.False(start.audioSource!.IsPlaying);

        ZoneRig.Cross(rig, 5f);
        Assert.True(rig.Manager.RunStarted);
        Assert.True(start.audioSource.IsPlaying);

        // Silenced first, as the tone from the previous crossing may still be playing and would
        // hide a missing restart.
        start.audioSource.Stop();
        ZoneRig.Cross(rig, 5f);
        Assert.True(start.audioSource.IsPlaying);
        Assert.True(rig.Manager.RunStarted);
    }

    [Fact]
    public void SecondStartLine_RemovesItself_WithAnErrorLine()
    {
        using var rig = new RunRig();
        var lines = CaptureLog();
        var first = ZoneRig.Zone<TriggerRunStart>("StartLine", 5f);
        var second = ZoneRig.Zone<TriggerRunStart>("StartLine2", 9f);
        rig.Step(2);

        Assert.Same(first, TriggerRunStart.Instance);
        Assert.True(second.SceneObject.IsDestroyed);
        Assert.Contains("TriggerRunStart :: More than one start line trigger in the scene!", lines);
    }

    [Fact]
    public void DestroyedStartLine_CountsAsAbsent()
    {
        using var rig = new RunRig();
        var start = ZoneRig.Zone<TriggerRunStart>("StartLine", 5f);
        // The line must have registered before it is destroyed, otherwise a null Instance would
        // prove nothing.
        rig.Step();
        SceneObject.Destroy(start.SceneObject);
        rig.Step();
        Assert.Null(TriggerRunStart.Instance);
    }

    [Fact]
    public void Finish_CompletesTheRunOnce_AndAsksForTheEndScreen()
    {
        using var rig = new RunRig();
        var finish = ZoneRig.Zone<TriggerRunFinish>("FinishLine", 20f, f => f.applyBrakes = true);
        int completions = 0;
        rig.Start();
        rig.Manager.OnLevelComplete.Add(() => completions++);

        ZoneRig.Cross(rig, 20f);
        // The second crossing must neither raise the completion handlers again nor ask for a
        // second end screen.
        ZoneRig.Cross(rig, 20f);

        Assert.Equal(1, completions);
        Assert.True(rig.Manager.RunFinished);
        Assert.Equal(["EndLevel"], rig.Ui.Shown);
        Assert.True(rig.Bike.Rear.IsBraking);
        Assert.Same(finish, TriggerRunFinish.Instance);
    }

    [Fact]
    public void Finish_IsIgnoredAfterACrash_AndWorksAgainAfterTheLevelIsReloaded()
    {
        // The block disposes the first rig before the next is created, so the two runs do not
        // overlap.
        using (var rig = new RunRig())
        {
            ZoneRig.Zone<TriggerRunFinish>("FinishLine", 20f, f => f.applyBrakes = true);
            rig.Start();
            // Raises the crash directly on the coordinator, so the scene needs no death zone.
            rig.Coordinator.OnCrash.Invoke();
            Assert.True(rig.Coordinator.Crashed);

            ZoneRig.Cross(rig, 20f);

            Assert.False(rig.Manager.RunFinished);
            Assert.DoesNotContain("EndLevel", rig.Ui.Shown);
            Assert.False(rig.Bike.Rear.IsBraking);
        }

        // a reload builds the scene anew: the old line is gone and the new one takes over
        using (var rig = new RunRig())
        {
            var finish = ZoneRig.Zone<TriggerRunFinish>("FinishLine", 20f);
            rig.Start();
            ZoneRig.Cross(rig, 20f);
            Assert.True(rig.Manager.RunFinished);
            Assert.Same(finish, TriggerRunFinish.Instance);
        }
    }

    [Fact]
    public void SecondFinishLine_RemovesItself_AndTheFirstStillFinishes()
    {
        using var rig = new RunRig();
        var first = ZoneRig.Zone<TriggerRunFinish>("FinishLine", 20f);
        // The duplicate sits at x 10, away from the first line at 20, so a crossing there shows
        // that it no longer finishes the run.
        var second = ZoneRig.Zone<TriggerRunFinish>("FinishLine2", 10f);
        rig.Start();
        Assert.True(second.SceneObject.IsDestroyed);

        ZoneRig.Cross(rig, 10f);
        Assert.False(rig.Manager.RunFinished);
        ZoneRig.Cross(rig, 20f);
        Assert.True(rig.Manager.RunFinished);
        Assert.Same(first, TriggerRunFinish.Instance);
    }
}
