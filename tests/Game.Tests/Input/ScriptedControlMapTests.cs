/*
 * Checks input scripts: text lines of time, action and value that stand in for a player.
 * RunRig.Script parses the text into a control map, Restart sets its clock going, and each stepped
 * frame then samples the script at the unscaled time elapsed. The tests cover playback, rejection
 * of bad lines, a broken script named on the command line, and a ride that is recorded, written as
 * a script and replayed.
 */
using System.Numerics;
using Kavel.Engine;
using Kavel.Engine.Input;
using Kavel.Game.Input;
using Kavel.Game.Tests.Core;

namespace Kavel.Game.Tests.Input;

public class ScriptedControlMapTests
{
    [Fact]
    public void Script_HoldsEachValueUntilTheNextLine_AndReportsPressesOnTheirFrame()
    {
        using var harness = new GameHarness(10);
        var map = RunRig.Script("""
            # pedal for half a second, then a reset press
            0.2 Pedal 1
            0.5 Rotate 1,0
            0.7 Pedal 0
            0.9 Reset 1
            1.0 Reset 0
            """);
        // Starts the script clock at the harness's current time, so the first stepped frame
        // samples 0.1 s at 10 fps.
        map.Restart();
        var pedal = new List<bool>();
        var downs = new List<int>();
        for (int frame = 1; frame <= 12; frame++)
        {
            harness.Step();
            pedal.Add(map.GetButton(InputAction.Pedal));
            if (map.GetButtonDown(InputAction.Reset))
                downs.Add(frame);
        }
        // Frame n samples script time n × 0.1 s.
        Assert.Equal([false, true, true, true, true, true, false, false, false, false, false, false], pedal);
        // The reset line at 0.9 s falls on frame 9. The value is held until 1.0 s, yet the press
        // is reported once.
        Assert.Equal([9], downs);
        // No later Rotate line exists, so the value from 0.5 s still holds at frame 12.
        Assert.Equal(new Vector2(1, 0), map.GetAxis(InputAction.Rotate));
        Assert.Equal(Vector2.Zero, map.GetAxis(InputAction.Pedal));
    }

    [Fact]
    public void UnknownAction_FailsTheLoadWithItsLine()
    {
        // The exception comes from parsing, before any frame runs, and the message carries the
        // number of the offending line.
        var e = Assert.Throws<InputScriptException>(() => RunRig.Script("0 Pedal 1\n1 Jump 1\n"));
        Assert.Contains(":2", e.Message);
    }

    [Fact]
    public void BrokenScriptGivenOnTheCommandLine_IsReportedOnce_AndEndsTheRunWithoutInput()
    {
        using var harness = new GameHarness();
        string path = Path.Combine(harness.DataDir, "bad.txt");
        File.WriteAllText(path, "0 Pedal 1\n0.5 Pedal maybe\n");
        var errors = new List<string>();
        void Collect(LogLevel level, string line)
        {
            if (level == LogLevel.Error)
                errors.Add(line);
        }
        Log.LineWritten += Collect;
        // Set before the component is created, so that the input manager finds the path when it
        // starts up.
        Kavel.Game.Host.GameHost.InputScriptPath = path;
        try
        {
            new SceneObject("InputManager").AddComponent<InputManager>();
            // Several frames are run so that an error repeated per frame would show up as more
            // than one entry.
            harness.Step(5);
            Assert.IsType<SilentControlMap>(InputManager.ActiveControl);
            // Quitting is only requested; the harness goes on stepping frames regardless, which
            // lets the state be inspected here.
            Assert.True(harness.Runtime.QuitRequested);
            var error = Assert.Single(errors);
            Assert.Contains("bad.txt:2", error);
        }
        finally
        {
            // Both the path and the log handler live in static state and would otherwise carry
            // over into later tests.
            Kavel.Game.Host.GameHost.InputScriptPath = null;
            Log.LineWritten -= Collect;
        }
    }

    [Fact]
    public void ScriptClock_IsUnscaled_SoItRunsThroughACrashRunDown()
    {
        using var rig = new RunRig(60, control: RunRig.Script("3 Reset 1\n"));
        rig.Flow.activeEpisode = new Kavel.Game.Levels.LevelList { levels = [rig.Manager.LevelDef] };
        rig.Start();
        rig.Coordinator.OnCrash.Invoke();
        double gameTimeAtCrash = Time.GameTime;
        Assert.True(rig.Harness.RunUntil(() => rig.Flow.Loads.Count > 0, 4));
        // The press came on the script's clock while game time had slowed.
        Assert.True(Time.GameTime - gameTimeAtCrash < 2.5);
        Assert.Equal([(0, Kavel.Game.Core.InterstitialAdReason.FailedAttempt)], rig.Flow.Loads);
    }

    [Fact]
    public void RecordedRide_PlaysBackAsTheSameInputValues()
    {
        var recorded = new StringWriter();
        var keyboardValues = new List<(float Lean, bool Pedal, int TrickX, int TrickY)>();
        // The recording harness is disposed before the playback one is built, and both run at 60
        // fps so that frame n falls at the same script time in each.
        using (var harness = new GameHarness(60))
        {
            InputMapping.Activate(InputMapping.DefaultKeyboard);
            var recorder = new RecordingControlMap(new InputMapping(), new InputScriptWriter(recorded));
            recorder.Restart();
            for (int frame = 0; frame < 90; frame++)
            {
                // A little ride: lean on, pedal pulses, a trick direction and a reset tap.
                HostInput.State.SetKey(KeyCode.RightArrow, frame is >= 5 and < 40);
                // Pulses of 7 frames down and 13 up. Keys are set before the step so that this
                // frame's sample already sees them.
                HostInput.State.SetKey(KeyCode.UpArrow, frame % 20 < 7);
                HostInput.State.SetKey(KeyCode.W, frame is >= 30 and < 60);
                HostInput.State.SetKey(KeyCode.R, frame == 70);
                harness.Step();
                keyboardValues.Add(Sample(recorder));
            }
            InputMapping.ResetStatics();
        }

        var played = new List<(float, bool, int, int)>();
        using (var harness = new GameHarness(60))
        {
            var map = RunRig.Script(recorded.ToString());
            map.Restart();
            for (int frame = 0; frame < 90; frame++)
            {
                harness.Step();
                played.Add(Sample(map));
            }
        }
        Assert.Equal(keyboardValues.Count, played.Count);
        for (int i = 0; i < played.Count; i++)
        {
            // Lean is compared to three decimals, since it has passed through script text; buttons
            // and rounded trick directions must match exactly.
            Assert.Equal(keyboardValues[i].Lean, played[i].Item1, 3);
            Assert.Equal(keyboardValues[i].Pedal, played[i].Item2);
            Assert.Equal((keyboardValues[i].TrickX, keyboardValues[i].TrickY), (played[i].Item3, played[i].Item4));
        }
        Assert.Contains("Reset 1", recorded.ToString());
    }

    private static (float, bool, int, int) Sample(IControlMap map)
    {
        float lean = map.GetAxis(InputAction.Rotate).X;
        bool pedal = map.GetButton(InputAction.Pedal);
        var t = map.GetAxis(InputAction.Tricks);
        // The result is dropped on purpose: the call makes Reset one of the actions queried each
        // frame, and its press is expected in the recorded script.
        map.GetButtonDown(InputAction.Reset);
        return (lean, pedal, (int)MathF.Round(t.X), (int)MathF.Round(t.Y));
    }
}
