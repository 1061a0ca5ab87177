/*
 * Checks how the input manager turns a control map into the static flags and axes that the ride
 * reads, and how it triggers resets, the pause menu and music shuffles. RunRig sets up a run, at a
 * chosen frame rate where timing matters; a test adjusts the rig or level, usually calls Start,
 * presses keys or plays a script, steps, and then reads InputManager or the calls the rig has
 * recorded. Devices are polled by frame while the flags are consumed by physics step, so the
 * timing tests use StepProbe to note what a step sees.
 */
using Kavel.Engine;
using Kavel.Engine.Input;
using Kavel.Game.Core;
using Kavel.Game.Input;
using Kavel.Game.Levels;
using Kavel.Game.Tests.Core;

namespace Kavel.Game.Tests.Input;

public class InputManagerTests
{
    /// <summary>
    /// The value is doubled, clamped to -1..1 and rounded. 0.25 becomes 0.5, which rounds to 0,
    /// while 0.26 becomes 0.52 and rounds to 1; -0.9 becomes -1.8 and is clamped to -1.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0f, 0, 0)]     // exactly a quarter is no direction
    [InlineData(0.26f, 0f, 1, 0)]
    [InlineData(-0.26f, 0.3f, -1, 1)]
    [InlineData(0.6f, -0.9f, 1, -1)]  // doubled and clamped: anything past 0.5 is a full direction
    [InlineData(0.1f, -0.2f, 0, 0)]
    public void TrickAxis_IsDoubledClampedAndRoundedToADirection(float x, float y, int trickX, int trickY)
    {
        // Formatted with the invariant culture because the comma separates x from y in the script;
        // a culture with a decimal comma would write 0.6 as 0,6 and garble the line.
        FormattableString line = $"0 Tricks {x},{y}";
        using var rig = new RunRig(control: RunRig.Script(line.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        rig.Start();
        Assert.Equal(trickX, InputManager.trickX);
        Assert.Equal(trickY, InputManager.trickY);
    }

    [Fact]
    public void UpAndRightOnTheKeyboard_GiveSlotEightAfterTheDelay_WhichStaysUntilNeutral()
    {
        using var rig = new RunRig(100);
        rig.Start();
        rig.Bike.Airborne = true;
        RunRig.Key(KeyCode.W, true);
        RunRig.Key(KeyCode.D, true);
        // The direction shows at once, but the trick waits for the delay, so activeTrick is still
        // 0 after two frames of 10 ms.
        rig.Step(2);
        Assert.Equal((1, 1), (InputManager.trickX, InputManager.trickY));
        Assert.Equal(0, InputManager.activeTrick);
        Assert.True(rig.Harness.RunUntil(() => InputManager.activeTrick != 0, 1));
        Assert.Equal(8, InputManager.activeTrick);

        // Letting go of one key changes the direction to plain up, yet slot 8 stays: a chosen
        // trick is kept until both axes are zero.
        RunRig.Key(KeyCode.D, false);
        rig.Step(5);
        Assert.Equal((0, 1), (InputManager.trickX, InputManager.trickY));
        Assert.Equal(8, InputManager.activeTrick);

        RunRig.Key(KeyCode.W, false);
        rig.Step(2);
        Assert.Equal(0, InputManager.activeTrick);
        Assert.Null(rig.Coordinator.GetActiveTrick);
    }

    [Fact]
    public void TheDelay_NeedsTwoTenthsOfASecondHeld_AndAnEarlierShortHoldCounts()
    {
        using var rig = new RunRig(100);
        rig.Start();
        rig.Bike.Airborne = true;

        // 0.15 s held, then released: not yet a trick.
        RunRig.Key(KeyCode.D, true);
        rig.RunSeconds(0.15);
        Assert.Equal(0, InputManager.activeTrick);
        RunRig.Key(KeyCode.D, false);
        rig.RunSeconds(0.2);

        RunRig.Key(KeyCode.D, true);
        double pressed = Time.UnscaledTime;
        Assert.True(rig.Harness.RunUntil(() => InputManager.activeTrick != 0, 1));
        Assert.Equal(5, InputManager.activeTrick);
        // Held time adds up across the release: 0.15 s from the first hold leaves about 0.05 s of
        // the 0.2 s. The range allows for whole frames of 0.01 s.
        Assert.InRange(Time.UnscaledTime - pressed, 0.04, 0.08);
    }

    [Fact]
    public void Reset_WhileCrashPaused_RestartsAsAFailedAttempt_ElseAsAManualRestart()
    {
        using (var rig = new RunRig())
        {
            // An episode holding just this level gives the restart index 0, the first value of the
            // recorded load.
            rig.Flow.activeEpisode = new LevelList { levels = [rig.Manager.LevelDef] };
            rig.Start();
            rig.Coordinator.OnCrash.Invoke();
            rig.Step();
            RunRig.Key(KeyCode.R, true);
            rig.Step(2);
            Assert.Equal([(0, InterstitialAdReason.FailedAttempt)], rig.Flow.Loads);
            Assert.True(InputManager.BlockInput);
        }
        using (var rig = new RunRig())
        {
            rig.Flow.activeEpisode = new LevelList { levels = [rig.Manager.LevelDef] };
            rig.Start();
            // The counter is static and may already hold a count, so only the increase of one is
            // checked.
            int attempts = AdvertHooks.RestartAttempts;
            RunRig.Key(KeyCode.R, true);
            rig.Step(2);
            RunRig.Key(KeyCode.R, false);
            rig.Step(3);
            Assert.Equal([(0, InterstitialAdReason.ManualRestart)], rig.Flow.Loads);
            Assert.Equal(attempts + 1, AdvertHooks.RestartAttempts);
        }
    }

    [Fact]
    public void Reset_InTheFirstQuarterSecondAfterUnpausing_DoesNothing()
    {
        using var rig = new RunRig();
        rig.Flow.activeEpisode = new LevelList { levels = [rig.Manager.LevelDef] };
        rig.Start();
        rig.Manager.GamePaused = true;
        rig.Step(5);
        rig.Manager.GamePaused = false;
        // This press falls within the quarter second and is dropped, not stored: the single load
        // at the end comes from the second press, made after another 0.3 s.
        RunRig.Key(KeyCode.R, true);
        rig.Step(2);
        RunRig.Key(KeyCode.R, false);
        rig.RunSeconds(0.1);
        Assert.Empty(rig.Flow.Loads);

        rig.RunSeconds(0.3);
        RunRig.Key(KeyCode.R, true);
        rig.Step(2);
        Assert.Single(rig.Flow.Loads);
    }

    [Fact]
    public void Pause_OpensThePauseMenuThroughTheHud_AndDoesNothingWithoutOne()
    {
        using (var rig = new RunRig())
        {
            rig.Start();
            RunRig.Key(KeyCode.Escape, true);
            rig.Step(3);
            // The key is held for three frames but opens the menu once, since only the press
            // itself counts.
            Assert.Equal(1, rig.Hud.Calls.Count(c => c == "LoadPauseMenu"));
            RunRig.Key(KeyCode.Escape, false);
        }
        using (var rig = new RunRig())
        {
            // The link is removed before Start; the rig's own Hud object still records calls, so
            // it can show that none came.
            RunLinks.Hud = null;
            rig.Start();
            RunRig.Key(KeyCode.Escape, true);
            rig.Step(3);
            Assert.DoesNotContain("LoadPauseMenu", rig.Hud.Calls);
            RunRig.Key(KeyCode.Escape, false);
        }
    }

    [Fact]
    public void BeforeTheStart_LeanIsZero_ButButtonsAndTrickDirectionAreProduced()
    {
        // With a start line the run waits, and the held right arrow gives no lean. The key is not
        // released, so the first step after StartRun already reads full lean.
        using var rig = new RunRig(startLine: true);
        rig.RunSeconds(0.4);
        RunRig.Key(KeyCode.RightArrow, true);
        RunRig.Key(KeyCode.UpArrow, true);
        RunRig.Key(KeyCode.Space, true);
        RunRig.Key(KeyCode.W, true);
        rig.RunSeconds(0.5);
        Assert.False(rig.Manager.RunStarted);
        Assert.Equal(0f, InputManager.XAxis);
        Assert.True(InputManager.PedalPressed);
        Assert.True(InputManager.SpinPressed);
        Assert.Equal(1, InputManager.trickY);

        rig.Manager.StartRun();
        rig.Step();
        Assert.Equal(1f, InputManager.XAxis);
    }

    /// <summary>
    /// A press made between physics steps must be kept until the next step and then given up. At
    /// 400 fps a frame lasts 2.5 ms against a step of 10 ms, so the key can be up again before a
    /// step runs; at 10 fps one frame covers about ten steps.
    /// </summary>
    [Theory]
    [InlineData(10, false)]   // ten physics steps per frame
    [InlineData(30, false)]   // several
    [InlineData(100, false)]  // one
    [InlineData(400, false)]  // zero or one
    [InlineData(10, true)]
    [InlineData(100, true)]
    [InlineData(400, true)]
    public void APressLetGoBeforeTheNextStep_ReachesThatStep_AndOnlyItWhenShorterThanAFrame(double fps, bool tapWithinOneFrame)
    {
        using var rig = new RunRig(fps);
        rig.Start();
        var probe = new SceneObject("Probe").AddComponent<StepProbe>();
        // Press right after a frame that ran a physics step, so at 400 fps frames without one follow.
        long before;
        do
        {
            before = Time.PhysicsStepCount;
            rig.Step();
        }
        while (Time.PhysicsStepCount == before);
        // Steps numbered from here on run after the press, so the probe's entries are filtered by
        // this number.
        long firstStep = Time.PhysicsStepCount;

        RunRig.Key(KeyCode.UpArrow, true);
        if (tapWithinOneFrame)
            RunRig.Key(KeyCode.UpArrow, false); // pressed and let go between two polls of the device
        rig.Step();
        RunRig.Key(KeyCode.UpArrow, false);
        // Twelve steps go past the ten that one frame covers at 10 fps, so steps after the release
        // are included as well.
        while (Time.PhysicsStepCount < firstStep + 12)
            rig.Step();

        var seen = probe.PedalAtStep.Where(p => p.Key >= firstStep).OrderBy(p => p.Key).ToList();
        Assert.True(seen[0].Value, $"the first step after the press did not see it: {string.Join(" ", seen)}");
        // How many steps see a longer press depends on the frame rate, so the exact count is
        // checked only for the tap within one frame.
        int held = seen.TakeWhile(p => p.Value).Count();
        if (tapWithinOneFrame)
            Assert.Equal(1, held);
        // Let go: the flag falls at the next step and stays down, the press taken once.
        Assert.All(seen.Skip(held), p => Assert.False(p.Value));
    }

    /// <summary>Notes the pedal flag as the bike reads it in each physics step (after the input manager's step).</summary>
    private sealed class StepProbe : Behaviour
    {
        /// <summary>
        /// Keyed by step number instead of frame, so that several steps in one frame stay apart and
        /// frames without a step add nothing.
        /// </summary>
        public readonly Dictionary<long, bool> PedalAtStep = new();
        public readonly Dictionary<long, bool> PumpAtStep = new();

        protected override void FixedUpdate()
        {
            PedalAtStep[Time.PhysicsStepCount] = InputManager.PedalPressed;
            PumpAtStep[Time.PhysicsStepCount] = InputManager.PumpPressed;
        }
    }

    /// <summary>
    /// Script times are matched to physics steps, not to frames. 1.503 and 1.506 both lie between
    /// the steps at 1.50 and 1.51, so the press must survive to step 151 and be gone at step 152.
    /// </summary>
    [Theory]
    [InlineData(10)]
    [InlineData(60)]
    [InlineData(144)]
    public void AScriptedTapBetweenTwoSteps_HoldsItsFlagForOneStep_TheSameOneAtAnyFrameRate(double fps)
    {
        // Pump down and up again 3 ms later: between two steps, whatever the frames.
        using var rig = new RunRig(fps, control: RunRig.Script("0 Pedal 0\n1.503 Pump 1\n1.506 Pump 0\n"));
        var probe = new SceneObject("Probe").AddComponent<StepProbe>();
        rig.RunSeconds(2.5);
        var pumped = probe.PumpAtStep.Where(p => p.Value).Select(p => p.Key).ToList();
        long step = Assert.Single(pumped);
        // The first step at or after the line's time on the script clock, which started with the level.
        var map = (ScriptedControlMap)InputManager.ActiveControl!;
        Assert.True(map.ScriptTime > 2.4, $"script at {map.ScriptTime}");
        // The rig's scene starts before the first frame, so script time t is the step t / 0.01 s: 1.51 s is the first at or after 1.503 s.
        Assert.Equal(151, step);
    }

    [Fact]
    public void LevelWithoutPump_NeverSetsThePumpFlag_ButStillReleasesOneAlreadySet()
    {
        var level = RunRig.Level();
        level.allowPump = false;
        using var rig = new RunRig(level: level);
        rig.Start();
        RunRig.Key(KeyCode.LeftShift, true);
        rig.Step(5);
        Assert.False(InputManager.PumpPressed);

        RunRig.Key(KeyCode.LeftShift, false);
        // Set by hand with the key already up, since this level does not raise the flag itself;
        // releasing must not depend on allowPump.
        InputManager.PumpPressed = true;
        rig.Step(2);
        Assert.False(InputManager.PumpPressed);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)] // the tricks-unlocked preference opens spin and tricks on any level
    public void LevelAllowingNothing_LeavesOnlyLeanAndTheMenuActions(bool tricksUnlocked, bool spinAndTricks)
    {
        var level = RunRig.Level();
        level.allowPedal = level.allowBrakes = level.allowPump = level.allowSpin = level.allowTricks = false;
        using var rig = new RunRig(level: level);
        // Written before Start, so the preference is in place when the run begins.
        if (tricksUnlocked)
            Kavel.Engine.Storage.SettingsStore.SetInt(InputManager.TricksUnlockedKey, 1);
        rig.Flow.activeEpisode = new LevelList { levels = [level] };
        rig.Start();
        foreach (var key in new[] { KeyCode.UpArrow, KeyCode.DownArrow, KeyCode.LeftShift, KeyCode.Space, KeyCode.W, KeyCode.RightArrow })
            RunRig.Key(key, true);
        rig.Step(20);
        Assert.False(InputManager.PedalPressed);
        Assert.False(InputManager.BrakePressed);
        Assert.False(InputManager.PumpPressed);
        Assert.Equal(spinAndTricks, InputManager.SpinPressed);
        Assert.Equal(spinAndTricks ? 1 : 0, InputManager.trickY);
        Assert.True(InputManager.XAxis > 0f);

        RunRig.Key(KeyCode.R, true);
        rig.Step(2);
        Assert.Single(rig.Flow.Loads);
    }

    [Fact]
    public void BlockedInput_ProducesNothing_AndAQuarterSecondPassesAfterItLifts()
    {
        using var rig = new RunRig();
        rig.Start();
        InputManager.BlockInput = true;
        RunRig.Key(KeyCode.UpArrow, true);
        rig.Step(10);
        Assert.False(InputManager.PedalPressed);

        InputManager.BlockInput = false;
        // 0.2 s is short of the quarter second and 0.3 s is past it. The key stays down
        // throughout, so the flag rises from the hold without a new press.
        rig.RunSeconds(0.2);
        Assert.False(InputManager.PedalPressed);
        rig.RunSeconds(0.1);
        Assert.True(InputManager.PedalPressed);
    }

    [Fact]
    public void ControlMapWithoutButtonDowns_NeverResetsPausesOrShuffles()
    {
        var touch = new HeldOnlyMap();
        using var rig = new RunRig(control: touch);
        int shuffles = 0;
        RunLinks.ShuffleMusic = () => shuffles++;
        rig.Start();
        rig.RunSeconds(1);
        Assert.Empty(rig.Flow.Loads);
        Assert.Empty(rig.Flow.SceneLoads);
        Assert.DoesNotContain("LoadPauseMenu", rig.Hud.Calls);
        Assert.Equal(0, shuffles);
        // Shows that the map was really read, so the empty lists above are not due to dead input.
        // Reset, pause and shuffle stay quiet because they depend on GetButtonDown, which this map
        // answers with false.
        Assert.True(InputManager.PedalPressed);
    }

    /// <summary>Every button held, none ever "went down": how touch controls answer.</summary>
    private sealed class HeldOnlyMap : IControlMap
    {
        public void UpdateInputs() { }
        public bool GetButton(InputAction action) => true;
        public bool GetButtonDown(InputAction action) => false;
        public System.Numerics.Vector2 GetAxis(InputAction action) => System.Numerics.Vector2.Zero;
        public Kavel.Engine.Rendering.Texture2D? GetInputIcon(InputAction action) => null;
        public string? GetInputName(InputAction action) => null;
    }

    [Fact]
    public void Shuffle_ShufflesTheMusic()
    {
        using var rig = new RunRig();
        int shuffles = 0;
        RunLinks.ShuffleMusic = () => shuffles++;
        rig.Start();
        RunRig.Key(KeyCode.X, true);
        // Held for three frames, the key still shuffles once.
        rig.Step(3);
        Assert.Equal(1, shuffles);
    }
}
