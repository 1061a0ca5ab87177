using Kavel.Engine;
using Kavel.Engine.Input;
using Kavel.Engine.Storage;
using Kavel.Game.Core;
using Kavel.Game.Host;

namespace Kavel.Game.Input;

/// <summary>Turns the active control map's answers into the static input values the bike reads.</summary>
/// <remarks>
/// Buttons latch: a flag is set only in a frame update and cleared only in a physics step, so a
/// press shorter than a frame still reaches the next physics step, with zero, one or several
/// physics steps per frame. After any frame in which input was not read, the first 0.25 s of
/// unscaled time produce nothing.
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
        trickX = trickY = activeTrick = 0;
        trickInputDelay = 0f;
        XAxis = 0f;
        PedalPressed = BrakePressed = PumpPressed = SpinPressed = false;
        BlockInput = false;
        InputMapping.ResetStatics();
    }

    private static bool TricksUnlocked => SettingsStore.GetInt(TricksUnlockedKey, 0) == 1;

    protected override void Awake()
    {
        // Script and recording clocks count from the first level scene and run on across restarts.
        if (scriptClockStarted)
            return;
        scriptClockStarted = true;
        switch (ActiveControl)
        {
            case ScriptedControlMap s: s.Restart(); break;
            case RecordingControlMap r: r.Restart(); break;
        }
    }

    protected override void Update()
    {
        var gm = GameManager.Instance;
        if (gm is null || gm.GamePaused || gm.RunFinished || BlockInput)
        {
            pauseCooldown = PauseCooldown;
            return;
        }

        XAxis = 0f;
        rawX = 0f;
        rawY = 0f;
        if (pauseCooldown > 0f)
        {
            pauseCooldown -= Time.UnscaledDeltaTime;
            return;
        }

        var control = ActiveControl;
        if (control is null)
            return;
        var level = gm.LevelDef;
        bool tricks = TricksUnlocked;

        XAxis = Math.Clamp(control.GetAxis(InputAction.Rotate).X, -1f, 1f);

        if (level.allowPedal && !PedalPressed && control.GetButton(InputAction.Pedal))
            PedalPressed = true;
        if (level.allowBrakes && !BrakePressed && control.GetButton(InputAction.Brake))
            BrakePressed = true;
        if ((level.allowSpin || tricks) && !SpinPressed && control.GetButton(InputAction.Spin))
            SpinPressed = true;
        if (level.allowPump && !PumpPressed && control.GetButton(InputAction.Pump))
            PumpPressed = true;

        if (control.GetButtonDown(InputAction.Reset))
        {
            bool crashed = gm.CrashPaused;
            AdvertHooks.RestartAttempted();
            gm.ResetLevel(crashed ? InterstitialAdReason.FailedAttempt : InterstitialAdReason.ManualRestart);
        }

        if (control.GetButtonDown(InputAction.Pause))
            RunLinks.Hud?.LoadPauseMenu();

        if (control.GetButtonDown(InputAction.Shuffle))
            RunLinks.ShuffleMusic?.Invoke();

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

        if (gm.showDebugReadout)
            gm.AddDebugReadout("Input", "TrickAxis = " + trickX + " : " + trickY + " | Lean Axis : " + XAxis);
    }

    protected override void FixedUpdate()
    {
        var gm = GameManager.Instance;
        if ((gm is not null && gm.GamePaused) || pauseCooldown > 0f)
            return;
        var control = ActiveControl;
        if (control is null)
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

    protected override void OnDestroy()
    {
        Log.Debug("InputManager :: Reset input values");
        PedalPressed = BrakePressed = PumpPressed = SpinPressed = false;
    }

    /// <summary>The trick slot asked for now, 0…8; a direction becomes a slot after 0.2 s held.</summary>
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
                trickInputDelay += Time.FrameDeltaTime;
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
