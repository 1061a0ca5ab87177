using System.Numerics;
using Kavel.Engine;
using Kavel.Engine.Animation;
using Kavel.Engine.Ik;
using Kavel.Engine.Physics;
using Kavel.Game.Bike.Physics;
using Kavel.Game.Core;

namespace Kavel.Game.Bike.Rider;

/// <summary>
/// The rendered rider: an animated body placed on the physics rider mass each frame and corrected by
/// full-body IK (hands on grips, feet on pedals, body on the seat point) and a head aim toward the
/// track ahead; on a crash a limp body thrown with the bike.
/// </summary>
/// <remarks>Which corrections act is switched by <see cref="ToggleIK"/> behaviours on the animation states; the weights follow.</remarks>
public sealed partial class RiderController : Behaviour, IRider, IBunnyHopRider
{
    public const string TricksActiveParameter = "TricksActive";
    public const string TweakTrigger = "Tweak";
    public const string BunnyHopTrigger = "BunnyHop";
    public const string BunnyHopLayer = "BunnyHop";
    public const string PumpParameter = "Pump";
    public const string PedallingParameter = "Pedalling";
    public const string CrashLayer = "Crash";
    public const string CrashState = "Crash";
    public const string HipsGoalName = "HipsGoal";

    public Transform? rider;
    public Transform? rootAttach;
    public Transform? riderAttach;
    public Transform? frameAttach;
    public Transform? rHandTarget, lHandTarget, rFootTarget, lFootTarget;
    public Transform? lookTarget;
    public Transform? fpsCamTarget;
    public Transform? bodyIKTarget;
    public Rigidbody? ragdollRoot;
    public SceneObject? head, helmet, torso, legs, feet;
    public Transform? helmetAttach;
    public Animator? animator;
    public Rigidbody[] ragdollRB = [];
    public Rigidbody? myRb;
    public Collider? crashTrigger;
    public FullBodyIK? fullBodyIK;
    public HeadAimIK? lookAt;
    public BikeController? bikeController;

    public bool riderAttachEnabled = true;
    public bool rHandIKEnabled = true;
    public bool lHandIKEnabled = true;
    public bool rFootIKEnabled = true;
    public bool lFootIKEnabled = true;
    public bool lookTargetEnabled = true;
    public bool frameAttachEnabled = true;
    public bool enableCrashCollider;
    public bool lockYtoPhys;
    public float riderPhysicsAttachWeight = 1f;
    public float framePhysicsAttachWeight = 1f;
    public Vector3 frameStartPos;
    public Vector3 targetRootPos;
    public Vector3 targetBodyIKPos;
    public Vector3 targetBodyIKStartPos;
    public Vector3 lookAheadPos;
    public Vector3 smoothedRiderPos;
    public float noseManualOffset;
    public float minReach = 0.2f;
    public float maxReach = 0.8f;
    public float reach = 0.5f;

    private IRiderHost? host;
    private Vector3 lookTargetPos;
    private bool lookTargetWritten;
    private bool pumpRequested;
    private bool crashed;
    private bool handlersAdded;
    private readonly Action doCrash;

    public RiderController() => doCrash = DoCrash;

    /// <summary>The look point the ride camera writes each physics step: the terrain point it aims at, 1 m against gravity.</summary>
    /// <remarks>Until something writes it the rider looks a few metres ahead along the bike.</remarks>
    public Vector3 LookTargetPos
    {
        get => lookTargetPos;
        set
        {
            // Copying the rig template writes its unset value back; only a real look point counts.
            if (value != lookTargetPos)
                lookTargetWritten = true;
            lookTargetPos = value;
        }
    }

    /// <summary>The visual frame's blend toward the physics frame.</summary>
    public float GetFrameAttachWeight => framePhysicsAttachWeight;

    /// <summary>The current animation state lets the frame's crash trigger act.</summary>
    public bool CrashEnabled => enableCrashCollider;

    /// <summary>Last seat position.</summary>
    public Vector3 GetSmoothedRiderPos => smoothedRiderPos;

    /// <summary>True after the crash turned the rider into a limp body.</summary>
    public bool IsCrashed => crashed;

    /// <summary>What the rider reads of the bike (null before <see cref="Init(BikeController)"/>).</summary>
    public IRiderHost? Host => host;

    public void Init(BikeController controller)
    {
        bikeController = controller;
        BindToRig(controller);
        Init(new CoordinatorRiderHost(controller));
    }

    /// <summary>Set-up against any host (the coordinator's, or a test's).</summary>
    public void Init(IRiderHost riderHost)
    {
        host = riderHost;
        animator ??= SceneObject.GetComponentInChildren<Animator>();
        if (ragdollRoot is not null)
            ragdollRB = ragdollRoot.SceneObject.GetComponentsInChildren<Rigidbody>().ToArray();
        myRb ??= SceneObject.GetComponent<Rigidbody>();
        crashTrigger ??= SceneObject.GetComponent<Collider>();
        KeepRestPose();
        fullBodyIK ??= SceneObject.GetComponentInChildren<FullBodyIK>();
        lookAt ??= SceneObject.GetComponentInChildren<HeadAimIK>();
        foreach (var rb in ragdollRB)
        {
            if (rb.SceneObject.GetComponent<Collider>() is { } c)
                c.enabled = false;
            rb.isKinematic = true;
            rb.useGravity = false;
        }
        if (fullBodyIK is { } ik)
        {
            var s = ik.solver;
            // The animation places the pelvis relative to the seat through the model's hips goal.
            s.bodyEffector.target ??= rider?.Find(HipsGoalName) ?? bodyIKTarget;
            s.leftHandEffector.target ??= lHandTarget;
            s.rightHandEffector.target ??= rHandTarget;
            s.leftFootEffector.target ??= lFootTarget;
            s.rightFootEffector.target ??= rFootTarget;
            // The corrections start as their flags are, so the rider is on the bike from the first frame.
            SetWeights(s);
        }
        if (lookAt is not null)
            lookAt.solver.IKPositionWeight = lookTargetEnabled ? 1f : 0f;
        if (lookAt is not null)
            lookAt.solver.target ??= lookTarget;
        if (frameAttach?.Parent is { } frameParent)
            frameStartPos = frameParent.LocalPosition;
        AddHandlers();
        LinkToggles();
    }

    /// <inheritdoc/>
    protected override void Start() => LinkToggles();

    /// <inheritdoc/>
    protected override void OnEnable()
    {
        if (host is not null)
            AddHandlers();
    }

    /// <inheritdoc/>
    protected override void OnDisable()
    {
        if (handlersAdded)
            host?.RemoveCrashHandler(doCrash);
        handlersAdded = false;
    }

    public void ToggleTrickAnim(string parameterName, bool value)
    {
        Log.Debug($"RiderController :: Trick : {parameterName} = {value}");
        TrickDangerChanged(parameterName, value);
        if (animator is { IsDestroyed: false } a)
            a.SetBool(parameterName, value);
    }

    public void TrickTweaked()
    {
        if (animator is { IsDestroyed: false } a)
            a.SetTrigger(TweakTrigger);
    }

    public void BunnyHop(float weight)
    {
        if (animator is not { IsDestroyed: false } a)
            return;
        int layer = a.GetLayerIndex(BunnyHopLayer);
        if (layer >= 0)
            a.SetLayerWeight(layer, weight);
        a.SetTrigger(BunnyHopTrigger);
    }

    public void TogglePump(bool value)
    {
        pumpRequested = value;
        if (animator is { IsDestroyed: false } a)
            a.SetBool(PumpParameter, value);
    }

    /// <summary>Sets the correction flags directly (for animation events).</summary>
    public void ToggleIK(bool leftHand, bool rightHand, bool leftFoot, bool rightFoot, bool riderAttach, bool lookTarget)
    {
        lHandIKEnabled = leftHand;
        rHandIKEnabled = rightHand;
        lFootIKEnabled = leftFoot;
        rFootIKEnabled = rightFoot;
        riderAttachEnabled = riderAttach;
        lookTargetEnabled = lookTarget;
    }

    /// <summary>Sets the frame flags directly (for animation events).</summary>
    public void ToggleFrameAttach(bool enabled, bool crash, bool yToPhysics)
    {
        frameAttachEnabled = enabled;
        enableCrashCollider = crash;
        lockYtoPhys = yToPhysics;
    }

    private void SetWeights(FullBodyIKSolver s)
    {
        static float W(bool on) => on ? 1f : 0f;
        s.bodyEffector.positionWeight = W(riderAttachEnabled);
        s.leftArmMapping.weight = s.leftHandEffector.positionWeight = W(lHandIKEnabled);
        s.rightArmMapping.weight = s.rightHandEffector.positionWeight = W(rHandIKEnabled);
        s.leftLegMapping.weight = s.leftFootEffector.positionWeight = s.leftFootEffector.rotationWeight = W(lFootIKEnabled);
        s.rightLegMapping.weight = s.rightFootEffector.positionWeight = s.rightFootEffector.rotationWeight = W(rFootIKEnabled);
    }

    private void AddHandlers()
    {
        if (handlersAdded || host is null)
            return;
        host.AddCrashHandler(doCrash);
        handlersAdded = true;
    }

    private void LinkToggles()
    {
        if (animator is not { IsDestroyed: false } a)
            return;
        foreach (var t in a.GetBehaviours<ToggleIK>())
            t.riderController = this;
    }
}
