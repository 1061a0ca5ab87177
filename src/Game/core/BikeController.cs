using Kavel.Engine;
using Kavel.Engine.Input;
using Kavel.Engine.Rendering;
using Kavel.Game.Challenges;
using Kavel.Game.Input;
using Kavel.Game.Save;
using Kavel.Game.Tricks;

namespace Kavel.Game.Core;

/// <summary>The root of the spawned bike: owns the run's trick log, score and challenges, and hands input to the bike.</summary>
/// <remarks>
/// Each physics step it passes lean, pump, brakes, pedalling, air tricks and their tweaks, spins
/// and line changes on, ends or discards the open combo when both wheels touch down, and updates
/// the trick log, the score and the challenges: what decides a run happens in the step, so the
/// same input gives the same run at any frame rate. Parts that are absent are skipped.
/// </remarks>
public sealed class BikeController : Behaviour
{
    /// <summary>A scoring combo is filed only once the bike is this close to the ground, in metres.</summary>
    public const float ComboLandingHeight = 3f;

    public IPhysicsBike? pBikeControl;
    public IVisualBike? visBikeControl;
    public IRider? riderControl;
    public IBikeAudio? audioController;
    public TrickList? trickList;
    public bool hasFakieFreehub;
    public bool initialised;
    /// <summary>
    /// Seconds the current trick has been timed towards its tweak; EndTrick zeroes it.
    /// </summary>
    public float trickTweakTimer;
    public Transform? lineSelectTarget;
    public float lineSelectMoveTime = 1f;
    /// <summary>
    /// Set it through LockInputs, which also releases what was held; the flag alone would leave the
    /// last values on the bike.
    /// </summary>
    public bool lockInputs;
    /// <summary>
    /// Renderers that were enabled at Init. ToggleVis touches only these, so parts hidden from the
    /// start stay hidden.
    /// </summary>
    public Renderer[] mRenderers = [];

    /// <summary>
    /// Kept so that OnDisable unhooks from the manager OnEnable hooked into, whatever
    /// GameManager.Instance is by then.
    /// </summary>
    private GameManager? subscribedTo;

    public CallbackList OnCrash { get; } = new();

    public Trick? GetActiveTrick { get; private set; }

    /// <summary>
    /// Nothing here clears it, so a crash ends this bike's input handling for good.
    /// </summary>
    public bool Crashed { get; private set; }

    /// <summary>Brakes applied by a brake zone regardless of input.</summary>
    public bool BrakeOverride { get; set; }

    public DataLogger? MyDataLogger { get; private set; }

    public ChallengeManager? MyChallengeManager { get; private set; }

    public ScoreCalculator? MyScoreCalculator { get; private set; }

    public float RotationInput { get; private set; }

    /// <summary>
    /// Without a GameManager the bike destroys its own object and hooks up nothing.
    /// </summary>
    protected override void OnEnable()
    {
        var gm = GameManager.Instance;
        if (gm is null)
        {
            SceneObject.Destroy(SceneObject);
            return;
        }
        OnCrash.Add(DoCrash);
        gm.OnLevelComplete.Add(DoLevelComplete);
        subscribedTo = gm;
    }

    protected override void OnDisable()
    {
        OnCrash.Remove(DoCrash);
        subscribedTo?.OnLevelComplete.Remove(DoLevelComplete);
        subscribedTo = null;
    }

    /// <summary>Set-up, once, after bike generation has assembled the rig.</summary>
    public void Init()
    {
        // A rig assembled without an explicit reference still drives the simulated bike it carries.
        pBikeControl ??= PhysicsBikeLink.Find(this);
        // The order matters: the score calculator takes the log, and the ChallengeManager
        // constructor reads both from this object. The parts' Init calls come after, so they
        // receive a controller that already has them.
        MyDataLogger = new DataLogger(pBikeControl);
        var gm = GameManager.Instance;
        int previousHigh = 0;
        if (gm is not null)
            previousHigh = SaveManager.LoadedPlayerData?.GetHighScore(gm.LevelDef.sceneName) ?? 0;
        MyScoreCalculator = new ScoreCalculator(MyDataLogger, previousHigh);
        MyChallengeManager = new ChallengeManager(this);

        pBikeControl?.Init(this);
        visBikeControl?.Init(this);
        riderControl?.Init(this);
        audioController?.Init(this);

        var renderers = SceneObject.GetComponentsInChildren<Renderer>();
        renderers.RemoveAll(r => !r.Enabled);
        mRenderers = renderers.ToArray();
        // Set only now, so neither loop runs on a half-built bike.
        initialised = true;
        gm?.RegisterBike(this);
    }

    /// <summary>
    /// Only stores the target; the bike shifts when F is pressed during a run. Null turns the key
    /// off.
    /// </summary>
    public void SetlineSelection(Transform? target, float moveTime)
    {
        lineSelectTarget = target;
        lineSelectMoveTime = moveTime;
    }

    /// <summary>
    /// Shifts the bike at once, even while inputs are locked; only a crash prevents it.
    /// </summary>
    public void AutoLine(float z, float moveTime)
    {
        if (!Crashed)
            pBikeControl?.DoShift(z, moveTime);
    }

    public void ToggleVis(bool visible)
    {
        foreach (var r in mRenderers)
            if (r is not null && !r.IsDestroyed)
                r.Enabled = visible;
    }

    /// <summary>
    /// Locking releases pump, brakes and pedalling once, because the loops that would update them
    /// stop. The brakes come off even under BrakeOverride, which Update applies again after
    /// unlocking.
    /// </summary>
    public void LockInputs(bool value)
    {
        lockInputs = value;
        if (!value)
            return;
        var bike = pBikeControl;
        if (bike is not null)
        {
            bike.pump = false;
            SetBraking(false);
            if (bike.RearWheel is { } rear)
                rear.IsPedalling = false;
        }
        RotationInput = 0f;
        if (bike is not null && !bike.OnGround && GetActiveTrick is not null)
            EndTrick();
    }

    // The line-change key is read by the frame (its press lasts one frame) and acted on in the next step.
    private bool lineChangeAsked;

    protected override void Update()
    {
        if (initialised && !Crashed && !lockInputs && HostInput.GetKeyDown(KeyCode.F))
            lineChangeAsked = true;
    }

    protected override void FixedUpdate()
    {
        if (!initialised || Crashed || lockInputs)
            return;
        var bike = pBikeControl;
        if (bike is not null)
            bike.pump = InputManager.PumpPressed;

        var gm = GameManager.Instance;
        if (gm is not null && gm.RunStarted)
        {
            RotationInput = InputManager.XAxis;
            if (bike is not null && !bike.OnGround)
                AirTricks();
            ComboEnd(bike);

            bool braking = InputManager.BrakePressed || BrakeOverride;
            SetBraking(braking);

            if (lineChangeAsked && lineSelectTarget is not null)
                bike?.DoShift(lineSelectTarget.Position.Z, lineSelectMoveTime);
            lineChangeAsked = false;

            if (InputManager.SpinPressed && bike is not null && !bike.OnGround)
                bike.DoSpin();

            MyDataLogger?.UpdatedActiveCombo();
            MyScoreCalculator?.GetActiveComboScore();
            MyChallengeManager?.Update();
        }

        // The wheel's ground contact changes between steps: pedalling follows it step by step.
        if (bike?.RearWheel is { } rear)
            rear.IsPedalling = InputManager.PedalPressed && rear.IsGrounded && !InputManager.PumpPressed;
    }

    private void AirTricks()
    {
        int slot = InputManager.GetActveTrick();
        if (slot == 0 && GetActiveTrick is not null)
            EndTrick();

        if (slot > 0 && GetActiveTrick is null && trickList?.GetTrick(slot) is { } trick)
        {
            GetActiveTrick = trick;
            riderControl?.ToggleTrickAnim(trick.animatorParameter, true);
            MyDataLogger?.LogTrickStart(trick);
        }

        var active = GetActiveTrick;
        var current = MyDataLogger?.ActiveCombo?.activeAirTrick;
        if (active is null || current is null || current.tweaked || active.tweakThreshold <= 0f)
            return;
        trickTweakTimer += Time.DeltaTime;
        bool tweaked = active.scoreTypeCount
            ? active.animLoopLength > 0f && (int)MathF.Ceiling(trickTweakTimer / active.animLoopLength) >= active.tweakThreshold
            : trickTweakTimer >= active.tweakThreshold;
        if (!tweaked)
            return;
        MyDataLogger!.LogTrickTweaked();
        riderControl?.TrickTweaked();
        RunLinks.Hud?.TrickTweaked();
    }

    private void EndTrick()
    {
        var trick = GetActiveTrick;
        if (trick is not null)
            riderControl?.ToggleTrickAnim(trick.animatorParameter, false);
        GetActiveTrick = null;
        MyDataLogger?.LogTrickEnd();
        // Otherwise this trick's time would count towards the next one's tweak.
        trickTweakTimer = 0f;
    }

    private void ComboEnd(IPhysicsBike? bike)
    {
        var log = MyDataLogger;
        if (log?.ActiveCombo is null || bike is null)
            return;
        bool landed = bike.FrontWheel?.IsGrounded == true && bike.RearWheel?.IsGrounded == true;
        if (!landed)
            return;
        // Judged on what the combo holds now: the events logged since the last computation (the
        // landing step's) count, and a score left from the combo before never does.
        var calc = MyScoreCalculator;
        log.UpdatedActiveCombo();
        calc?.GetActiveComboScore();
        if (calc is null || calc.ActiveComboScore == 0)
        {
            log.DiscardCombo();
            calc?.ComboDiscarded();
        }
        else if (bike.GetHeight() < ComboLandingHeight)
            log.OnComboFinished.Invoke();
    }

    private void SetBraking(bool braking)
    {
        if (pBikeControl?.FrontWheel is { } front)
            front.IsBraking = braking;
        if (pBikeControl?.RearWheel is { } rear)
            rear.IsBraking = braking;
    }

    public void DoCrash()
    {
        Log.Debug("Crashed!");
        Crashed = true;
        // Update returns early from now on, so the combo is closed here, whatever its score or
        // height.
        if (MyDataLogger?.ActiveCombo is not null)
            MyDataLogger.OnComboFinished.Invoke();
        var gm = GameManager.Instance;
        if (gm is not null && !gm.RunFinished)
            RunLinks.UiManager?.ShowUI("HelpCrash", ok => Log.Debug("HelpCrash :: Show Help Crash UI : " + ok), false);
    }

    public void DoLevelComplete()
    {
        // Stops both loops first; unhooking then keeps a later completion signal from running this
        // again.
        initialised = false;
        subscribedTo?.OnLevelComplete.Remove(DoLevelComplete);
        GameManager.Instance?.OnLevelComplete.Remove(DoLevelComplete);
        // Closing the combo resets linked challenges past their first step, before RunFinished
        // settles the trackers that remain.
        if (MyDataLogger?.ActiveCombo is not null)
            MyDataLogger.OnComboFinished.Invoke();
        MyChallengeManager?.RunFinished();
    }
}
