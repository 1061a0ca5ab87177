/*
 * Builds and drives the bike rig. Init must run first: it stores the coordinator, collects the
 * bodies and colliders, tunes them and attaches the crash and level-complete handlers, and until
 * then Update and FixedUpdate return at once. FixedUpdate carries the ride: it refreshes the
 * ground state on one step in seven, runs the fakie check, rider, air, manual and pump stages,
 * then eases the rider joint towards riderPos, caps the rider's speed and logs the ride. Update
 * only feeds the debug readout. Enabling and disabling the component attaches and detaches the
 * handlers.
 */
using System.Numerics;
using Kavel.Engine;
using Kavel.Engine.Physics;
using Kavel.Game.Core;

namespace Kavel.Game.Bike.Physics;

/// <summary>
/// The simulated bike: frame, wheels, swing arm, fork, a rider mass on a positional joint,
/// counterweights and a spin body, riding in a vertical plane. Senses the ground, positions the
/// rider, applies air control, manual assist and pumping, and runs the timed manoeuvres.
/// </summary>
/// <remarks>Rig space: +x points to the bike's rear, y is up, z selects the riding line.</remarks>
public sealed partial class PhysicsBikeController : Behaviour, IPhysicsBike
{
    public WheelController? rearWheel;
    public WheelController? frontWheel;
    public ConfigurableJoint? riderJoint;
    public ConfigurableJoint? bikeAnchor;
    public ConfigurableJoint? spinJoint;
    public HingeJoint? swingArmJoint;
    public Rigidbody? frameRB;
    public Rigidbody? manualRB;
    public Rigidbody? noseManualRB;
    public Rigidbody? ballastRB;
    public float leanRange;
    public float pumpRange;
    public float riderReactionSpeed = 5f;
    public float hopForce = 300f;
    public float hopThreshold;
    public float minSlopeHopPerc;
    public float maxPumpForce = 15f;
    public float airControlForce = 10f;
    public float groundControlForce = 10f;
    public bool lockLean;
    public bool airControl;
    public float manualCounterWeight = 40f;
    public float noseManualCounterWeight = 40f;
    public float spinTapThreshold = 0.3f;
    public float spinSpeed = 10f;
    public IBikeHost? bikeController;
    public bool pump;
    public bool hop;
    public float hopTapTimer;
    public float hopDelayTimer;
    public bool wait;
    public bool collisionEnabled = true;
    public float leanMin;
    public float leanMax;
    public float pumpMin;
    public float pumpMax;
    public Vector3 startingRiderPos;
    /// <summary>
    /// Target for the rider joint's connected anchor; FixedUpdate moves the anchor towards it
    /// gradually, so a sudden change here does not jerk the rider.
    /// </summary>
    public Vector3 riderPos;
    public float groundSlope;
    public Vector3 groundVector;
    public float bikeAngle;
    public bool flipping;
    public float verticalVelocity;
    /// <summary>
    /// In m/s; the starting value holds only until Init sets the cap through MaxVelocity.
    /// </summary>
    public float maxVelocity = 0.1f;
    public Rigidbody[] myRigidbodies = [];
    public Collider[] myColliders = [];
    public JointDrive anchorZDrive;
    public Rigidbody? spinRb;
    public Ray groundInfoRay = new(Vector3.Zero, -Vector3.UnitY);
    public RaycastHit groundInfoHit;
    public float basePumpForce = 4f;
    public float manualDistanceThreshold = 1f;
    public float manualMinThreshold = 0.05f;
    public float manualMaxThreshold = 0.9f;
    public float maxTrickSlope = 0.6f;
    /// <summary>
    /// Step counter running 0 to 6; the ground is sensed on the steps where it is 0.
    /// </summary>
    public int updateInterval;
    public float fakieTimer;

    /// <summary>
    /// Held in fields so that the delegates handed over for removal are the same ones that were
    /// added.
    /// </summary>
    private Action? crashHandler;
    private Action? completeHandler;
    /// <summary>
    /// Guards against adding or removing the handlers twice, since both Init and OnEnable ask for
    /// them.
    /// </summary>
    private bool subscribed;
    private bool levelCompleted;

    public float GetSpeed { get; private set; }

    public bool OnGround { get; private set; }

    public Vector3 CrashVelocity { get; private set; }

    public float GetHeight { get; private set; }

    public Vector3 CurrentDirection { get; private set; }

    public Vector3 CurrentVelocity { get; private set; }

    public bool IsInverted { get; private set; }

    public bool IsManual { get; private set; }

    public bool IsNoseManual { get; private set; }

    public bool IsShifting { get; private set; }

    public bool IsSpinning { get; private set; }

    public bool IsTeleporting { get; private set; }

    /// <summary>Set by invert zones while the bike is inside: a spin started there lands turned around.</summary>
    public bool ForceInverted { get; set; }

    public bool IsFakie { get; private set; }

    public Rigidbody? RiderRB { get; private set; }

    /// <summary>Crouch share read by the rider's reach.</summary>
    public float RiderYPosPerc =>
        riderJoint is null || pumpMin == 0f ? 0f : Mathf.Clamp01(riderJoint.connectedAnchor.Y / pumpMin - startingRiderPos.Y);

    /// <summary>
    /// Usable only after Init; the null check is waived here.
    /// </summary>
    private IBikeHost Host => bikeController!;

    private float RotationInput => bikeController?.RotationInput ?? 0f;

    private Vector3 GravityDirection => bikeController?.GravityDirection ?? -Vector3.UnitY;

    /// <summary>Sets the rider body's speed cap as a share of the level's range: 0 gives 5 m/s, 1 the level's maximum.</summary>
    public float MaxVelocity
    {
        // With a level maximum of 25, 0.5 gives 0.5 * 20 + 5 = 15 m/s. Without a coordinator the
        // range collapses and the result is 5.
        set => maxVelocity = Mathf.Clamp01(value) * ((bikeController?.LevelMaxVelocity ?? 5f) - 5f) + 5f;
    }

    /// <summary>The cap the rider body's speed is held to, m/s.</summary>
    public float RiderSpeedCap => maxVelocity;

    /// <summary>Set-up by the bike coordinator, which it then reads through a <see cref="PhysicsBikeLink"/>.</summary>
    public void Init(BikeController controller) => new PhysicsBikeLink(this).Init(controller);

    /// <summary>
    /// Implemented explicitly because pump is a field, which cannot satisfy an interface property.
    /// </summary>
    bool IPhysicsBike.pump { get => pump; set => pump = value; }

    IBikeWheel? IPhysicsBike.FrontWheel => frontWheel;

    IBikeWheel? IPhysicsBike.RearWheel => rearWheel;

    float IPhysicsBike.GetHeight() => GetHeight;

    /// <summary>World position of the frame body.</summary>
    public Vector3 FramePosition => frameRB?.position ?? Transform.Position;

    /// <summary>The frame's right axis in world space; it points to the bike's rear.</summary>
    public Vector3 FrameRight => frameRB?.Transform.Right ?? Vector3.UnitX;

    public void Init(IBikeHost coordinator)
    {
        // Stored first, because the wheel set-up, the subscription and the speed cap below all
        // read it.
        bikeController = coordinator;
        myRigidbodies = SceneObject.GetComponentsInChildren<Rigidbody>(false).ToArray();
        myColliders = SceneObject.GetComponentsInChildren<Collider>(false).ToArray();
        spinRb = spinJoint?.GetComponent<Rigidbody>();
        RiderRB = riderJoint?.GetComponent<Rigidbody>();

        foreach (var rb in myRigidbodies)
        {
            rb.maxAngularVelocity = 15f;
            // Only a drag of exactly zero is replaced; a value configured on the body is kept.
            if (rb.angularDrag == 0f)
                rb.angularDrag = 0.1f;
            if (rb.drag == 0f)
                rb.drag = 0.1f;
            rb.ResetCenterOfMass();
            rb.ResetInertiaTensor();
            rb.solverIterations = 40;
            rb.solverVelocityIterations = 20;
            // Turned off for the whole rig here; SetUpWheel turns it back on for the wheels, so it
            // has to run after this loop.
            rb.detectCollisions = false;
        }

        SetUpWheel(frontWheel);
        SetUpWheel(rearWheel);

        if (riderJoint is not null)
        {
            // The joint's configured anchor is the neutral pose, and the lean and pump limits lie
            // evenly around it: a height of 1.0 with a pumpRange of 0.2 gives 0.8 to 1.2.
            startingRiderPos = riderPos = riderJoint.connectedAnchor;
            leanMin = startingRiderPos.X - leanRange;
            leanMax = startingRiderPos.X + leanRange;
            pumpMin = startingRiderPos.Y - pumpRange;
            pumpMax = startingRiderPos.Y + pumpRange;
        }

        // The configured value is a multiple of basePumpForce and becomes a force here: 4 * 15 =
        // 60 with the defaults.
        maxPumpForce = basePumpForce * maxPumpForce;
        if (bikeAnchor is not null)
            anchorZDrive = bikeAnchor.angularYZDrive;

        // Subscribe does nothing while either handler is null, so both are created before it is
        // called.
        crashHandler ??= DoCrash;
        completeHandler ??= DoLevelComplete;
        Subscribe(true);

        MaxVelocity = 1f;

        foreach (var rb in new[] { RiderRB, frameRB, rearWheel?.MyRigidbody, frontWheel?.MyRigidbody, spinRb })
            if (rb is not null)
                rb.interpolation = RigidbodyInterpolation.Interpolate;
    }

    private void SetUpWheel(WheelController? wheel)
    {
        if (wheel is null)
            return;
        // Has to come before the body is used, since the wheel's own Init is what finds
        // MyRigidbody.
        wheel.Init();
        if (wheel.MyRigidbody is not null)
            wheel.MyRigidbody.detectCollisions = true;
        foreach (var detector in wheel.SceneObject.GetComponentsInChildren<WheelGroundDetection>(true))
        {
            // The level's terrain layer wins; without a coordinator the detector keeps its own.
            detector.terrainLayer = bikeController?.TerrainLayer ?? detector.terrainLayer;
            detector.wheelController = wheel;
        }
    }

    protected override void OnDisable() => Subscribe(false);

    protected override void OnEnable() => Subscribe(true);

    /// <summary>
    /// Brings the subscription to the wanted state and does nothing if it is already there. An
    /// OnEnable that comes before Init falls out here, and Init subscribes later.
    /// </summary>
    private void Subscribe(bool on)
    {
        if (bikeController is null || crashHandler is null || completeHandler is null || subscribed == on)
            return;
        if (on)
        {
            bikeController.AddHandlers(crashHandler, completeHandler);
            // AddHandlers attaches both handlers, so after a completed level the completion one is
            // taken off again, or re-enabling the bike could run DoLevelComplete a second time.
            if (levelCompleted)
                bikeController.RemoveLevelCompleteHandler(completeHandler);
        }
        else
            bikeController.RemoveHandlers(crashHandler, completeHandler);
        subscribed = on;
    }

    protected override void Update()
    {
        // gm is bound only when a manager exists and its debug readout is switched on.
        if (bikeController is null || bikeController.Crashed || GameManager.Instance is not { showDebugReadout: true } gm)
            return;
        gm.AddDebugReadout("Ground Slope", groundSlope.ToString("0.000"));
        gm.AddDebugReadout("Bike Angle", bikeAngle.ToString("0.000"));
        gm.AddDebugReadout("Bike Height", GetHeight.ToString("0.00"));
        gm.AddDebugReadout("Bike Velocity", CurrentVelocity.ToString("0.00"));
        gm.AddDebugReadout("Bike Speed", GetSpeed.ToString("0.00"));
        gm.AddDebugReadout("Vertical Speed", verticalVelocity.ToString("0.00"));
        gm.AddDebugReadout("Is Fakie", IsFakie.ToString());
        gm.AddDebugReadout("Is Inverted", IsInverted.ToString());
        gm.AddDebugReadout("Is on ground", OnGround.ToString());
    }

    protected override void FixedUpdate()
    {
        // The frame check also covers TrackRide, which uses frameRB without testing it.
        if (bikeController is null || bikeController.Crashed || frameRB is null)
            return;
        if (updateInterval == 0)
            GroundUpdate();

        FakieCheck();
        // Checked again because the ride may have ended during the stages above; a crashed bike
        // must not have its rider placed or pushed.
        if (bikeController.Crashed)
            return;
        PositionRider();
        AirControl();
        ManualHelper();
        Pump();

        if (riderJoint is not null)
        {
            var current = riderJoint.connectedAnchor;
            // Share of the remaining gap closed this step: 0.02 s at a reaction speed of 5 gives
            // 0.1. The clamp stops a long step or a high speed from overshooting the target.
            float k = Mathf.Clamp01(Time.DeltaTime * riderReactionSpeed);
            riderJoint.connectedAnchor = current + (riderPos - current) * k;
        }

        if (RiderRB is { } rider)
        {
            var v = rider.velocity;
            float speed = v.Length();
            // Scales the whole vector, so the direction is kept: 20 m/s under a cap of 15 is
            // multiplied by 0.75.
            if (speed > maxVelocity)
                rider.velocity = v * (maxVelocity / speed);
        }

        updateInterval = updateInterval >= 6 ? 0 : updateInterval + 1;
        TrackRide();
    }

    /// <summary>Path length the frame has travelled since set-up, metres.</summary>
    public float DistanceTravelled { get; private set; }

    /// <summary>Highest frame speed since set-up, m/s.</summary>
    public float TopSpeed { get; private set; }

    /// <summary>
    /// Meaningful only once rideTracked is true.
    /// </summary>
    private Vector3 lastFramePosition;
    private bool rideTracked;

    /// <summary>
    /// Adds the straight-line distance between successive frame positions. The first call only
    /// records the position, otherwise the distance from the world origin would be counted as
    /// ridden.
    /// </summary>
    private void TrackRide()
    {
        var p = frameRB!.position;
        if (rideTracked)
            DistanceTravelled += Vector3.Distance(p, lastFramePosition);
        lastFramePosition = p;
        rideTracked = true;
        float speed = frameRB.velocity.Length();
        if (speed > TopSpeed)
            TopSpeed = speed;
    }
}
