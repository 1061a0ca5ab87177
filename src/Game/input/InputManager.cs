using Kavel.Engine;
using Kavel.Engine.Input;
using Kavel.Engine.Storage;
using Kavel.Game.Core;
using Kavel.Game.Host;

namespace Kavel.Game.Input;

/// <summary>Turns the active control map's answers into the static input values the bike reads.</summary>
/// <remarks>
/// Riding input is read in every physics step, so what the bike is told does not depend on the
/// frame rate. Buttons latch: a press seen by a step, or by a frame between steps, holds its flag
/// for the next step even when it was let go before; each press is taken once. The one-shot
/// actions (reset, pause, shuffle) are read once a frame. After any frame or step in which input
/// was not read, the first 0.25 s of unscaled time (on the step clock) produce nothing.
/// </remarks>
public sealed class InputManager : Behaviour
{
    public const float PauseCooldown = 0.25f;
    public const float TrickInputDelay = 0.2f;
    public const string TricksUnlockedKey = "TricksUnlocked";

    private static IControlMap? activeControl;
    private static bool scriptClockStarted;

    public static int trickX;
    public static int trickY;
    public static int activeTrick;
    public static float trickInputDelay;

    public float rawX;
    public float rawY;
    public float pauseCooldown;

    static InputManager() => Runtime.Disposed += ResetStatics;

    public static float XAxis { get; set; }

    public static bool PedalPressed { get; set; }

    public static bool BrakePressed { get; set; }

    public static bool PumpPressed { get; set; }

    public static bool SpinPressed { get; set; }

    public static bool BlockInput { get; set; }

    /// <summary>The active control map; asked of the touch controls, else the desktop default, when none is set.</summary>
    public static IControlMap? ActiveControl
    {
        get
        {
            if (activeControl is null)
            {
                activeControl = RunLinks.TouchControlMap?.Invoke();
                activeControl ??= ControlMaps.CreateOrQuit();
            }
            return activeControl;
        }
        set => activeControl = value;
    }

    /// <summary>Clears every static value (a new process or test).</summary>
    public static void ResetStatics()
    {
        if (activeControl is IDisposable d)
            d.Dispose();
        activeControl = null;
        scriptClockStarted = false;
        heldSince = double.NaN;
        loadSeconds = rideOrigin = 0;
        trickX = trickY = activeTrick = 0;
        trickInputDelay = 0f;
        Array.Clear(pendingPress);
        Array.Fill(pressTakenFrame, -1);
        XAxis = 0f;
        PedalPressed = BrakePressed = PumpPressed = SpinPressed = false;
        BlockInput = false;
        InputMapping.ResetStatics();
    }

    private static bool TricksUnlocked => SettingsStore.GetInt(TricksUnlockedKey, 0) == 1;

    protected override void Awake()
    {
        // Script and recording clocks count from the first level scene; a restart held them at the
        // step that asked for it, and they run on from there as the new level scene starts.
        if (scriptClockStarted)
        {
            if (!double.IsNaN(heldSince))
            {
                loadSeconds += Time.FixedUnscaledTime - heldSince;
                heldSince = double.NaN;
            }
            switch (ActiveControl)
            {
                case ScriptedControlMap s: s.Resume(); break;
                case RecordingControlMap r: r.Resume(); break;
            }
            return;
        }
        scriptClockStarted = true;
        rideOrigin = Time.FixedUnscaledTime;
        switch (ActiveControl)
        {
            case ScriptedControlMap s: s.Restart(); break;
            case RecordingControlMap r: r.Restart(); break;
        }
    }

    /// <summary>An on-screen button did what <paramref name="action"/> does: a recording writes it as a press of that action.</summary>
    public static void RecordPress(InputAction action)
    {
        if (ActiveControl is RecordingControlMap r)
            r.WritePress(action);
    }

    /// <summary>A restart is loading: the script or recording clock stops at this step until the next level scene starts.</summary>
    public static void HoldScriptClock()
    {
        if (double.IsNaN(heldSince))
            heldSince = Time.FixedUnscaledTime;
        switch (ActiveControl)
        {
            case ScriptedControlMap s: s.Hold(); break;
            case RecordingControlMap r: r.Hold(); break;
        }
    }

    private static double heldSince = double.NaN;
    private static double loadSeconds;

    private static double rideOrigin;

    /// <summary>
    /// Unscaled seconds on the step clock since the first level scene started, less the time restarts
    /// spent loading: the script clock, which a headless ride's length is measured on. Before a level
    /// scene has started, the step clock itself.
    /// </summary>
    public static double RideClock => Time.FixedUnscaledTime - rideOrigin - loadSeconds - (double.IsNaN(heldSince) ? 0 : Time.FixedUnscaledTime - heldSince);

    // Riding buttons in latch order, and a press of each seen by a frame read, kept for the next step.
    private static readonly InputAction[] RidingButtons = [InputAction.Pedal, InputAction.Brake, InputAction.Spin, InputAction.Pump];
    private static readonly bool[] pendingPress = new bool[InputActions.Count];
    private static readonly int[] pressTakenFrame = new int[InputActions.Count];

    private double readableFrom;

    private static bool Unreadable(GameManager? gm) => gm is null || gm.GamePaused || gm.RunFinished || BlockInput;

    private bool CoolingDown => Time.FixedUnscaledTime < readableFrom;

    private void HoldCooldown() => readableFrom = Time.FixedUnscaledTime + PauseCooldown;

    /// <summary>Once a frame: presses between steps are kept for the next step; reset, pause and shuffle act.</summary>
    protected override void Update()
    {
        var gm = GameManager.Instance;
        if (Unreadable(gm))
        {
            HoldCooldown();
            return;
        }
        pauseCooldown = (float)Math.Max(0, readableFrom - Time.FixedUnscaledTime);
        if (CoolingDown)
            return;
        var control = ActiveControl;
        if (control is null)
            return;

        for (int i = 0; i < RidingButtons.Length; i++)
            if (NewPress(control, RidingButtons[i]))
                pendingPress[(int)RidingButtons[i]] = true;

        // Normally a step took the press already; a frame without a step still restarts.
        if (NewPress(control, InputAction.Reset))
            Restart(gm!);

        if (control.GetButtonDown(InputAction.Pause))
            RunLinks.Hud?.LoadPauseMenu();

        if (control.GetButtonDown(InputAction.Shuffle))
            RunLinks.ShuffleMusic?.Invoke();

        if (gm!.showDebugReadout)
            gm.AddDebugReadout("Input", "TrickAxis = " + trickX + " : " + trickY + " | Lean Axis : " + XAxis);
    }

    // A restart asked for in a step starts at that step, so the run after it is the same at any frame rate.
    private static void Restart(GameManager gm)
    {
        AdvertHooks.RestartAttempted();
        gm.ResetLevel(gm.CrashPaused ? InterstitialAdReason.FailedAttempt : InterstitialAdReason.ManualRestart);
    }

    /// <summary>Each physics step: releases buttons no longer held, then reads the riding actions for this step.</summary>
    protected override void FixedUpdate()
    {
        var gm = GameManager.Instance;
        var control = ActiveControl;
        if (control is null)
            return;
        Release(gm, control);

        if (Unreadable(gm))
        {
            HoldCooldown();
            return;
        }
        XAxis = 0f;
        rawX = 0f;
        rawY = 0f;
        pauseCooldown = (float)Math.Max(0, readableFrom - Time.FixedUnscaledTime);
        if (CoolingDown)
            return;
        if (NewPress(control, InputAction.Reset))
        {
            Restart(gm!);
            return;
        }

        var level = gm!.LevelDef;
        bool tricks = TricksUnlocked;

        XAxis = Math.Clamp(control.GetAxis(InputAction.Rotate).X, -1f, 1f);

        if (level.allowPedal && !PedalPressed && Pressed(control, InputAction.Pedal))
            PedalPressed = true;
        if (level.allowBrakes && !BrakePressed && Pressed(control, InputAction.Brake))
            BrakePressed = true;
        if ((level.allowSpin || tricks) && !SpinPressed && Pressed(control, InputAction.Spin))
            SpinPressed = true;
        if (level.allowPump && !PumpPressed && Pressed(control, InputAction.Pump))
            PumpPressed = true;
        // A press this step could not take (its action not allowed) is not kept for later.
        for (int i = 0; i < RidingButtons.Length; i++)
            pendingPress[(int)RidingButtons[i]] = false;

        if (level.allowTricks || tricks)
        {
            var v = control.GetAxis(InputAction.Tricks);
            rawX = Math.Clamp(rawX + 2f * v.X, -1f, 1f);
            rawY = Math.Clamp(rawY + 2f * v.Y, -1f, 1f);
        }

        trickX = (int)MathF.Round(rawX, MidpointRounding.ToEven);
        trickY = (int)MathF.Round(rawY, MidpointRounding.ToEven);

        if (!gm.RunStarted)
            XAxis = 0f;
        XAxis = Math.Clamp(XAxis, -1f, 1f);
    }

    // Flags set by an earlier step fall when their button is no longer held; pausing or the cool-down hold them.
    private void Release(GameManager? gm, IControlMap control)
    {
        if ((gm is not null && gm.GamePaused) || CoolingDown)
            return;
        var level = gm?.LevelDef;
        bool allowPedal = level?.allowPedal ?? true;
        bool allowBrakes = level?.allowBrakes ?? true;
        bool allowSpin = (level?.allowSpin ?? true) || TricksUnlocked;

        if (allowPedal && PedalPressed)
            PedalPressed = control.GetButton(InputAction.Pedal);
        if (allowBrakes && BrakePressed)
            BrakePressed = control.GetButton(InputAction.Brake);
        if (allowSpin && SpinPressed)
            SpinPressed = control.GetButton(InputAction.Spin);
        if (PumpPressed)
            PumpPressed = control.GetButton(InputAction.Pump);
    }

    // Held now, or pressed since the last step (let go again or not).
    private static bool Pressed(IControlMap control, InputAction action)
    {
        bool pending = pendingPress[(int)action];
        pendingPress[(int)action] = false;
        return control.GetButton(action) | NewPress(control, action) | pending;
    }

    // A press the devices report for this frame, taken once whether a step or the frame reads it first.
    private static bool NewPress(IControlMap control, InputAction action)
    {
        if (!control.GetButtonDown(action) || pressTakenFrame[(int)action] == Time.FrameCount)
            return false;
        pressTakenFrame[(int)action] = Time.FrameCount;
        return true;
    }

    protected override void OnDestroy()
    {
        Log.Debug("InputManager :: Reset input values");
        PedalPressed = BrakePressed = PumpPressed = SpinPressed = false;
        Array.Clear(pendingPress);
    }

    /// <summary>The trick slot asked for now, 0…8; a direction becomes a slot after 0.2 s held (counted in steps when called in one).</summary>
    public static int GetActveTrick()
    {
        if (trickX == 0 && trickY == 0)
        {
            activeTrick = 0;
            return 0;
        }
        if (activeTrick == 0)
        {
            if (trickInputDelay < TrickInputDelay)
            {
                trickInputDelay += Time.DeltaTime;
            }
            else
            {
                trickInputDelay = 0f;
                int t = trickX + 3 * trickY;
                activeTrick = t <= 0 ? t + 5 : t + 4;
                Log.Debug("InputManager :: Active Trick Input: " + activeTrick);
            }
        }
        return activeTrick;
    }
}
