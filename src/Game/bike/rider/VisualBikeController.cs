using System.Numerics;
using Kavel.Engine;
using Kavel.Engine.Physics;
using Kavel.Game.Core;

namespace Kavel.Game.Bike.Rider;

/// <summary>
/// The bike the player sees: a rig of transforms and kinematic bodies that follows the simulated
/// bike after every frame, blends the frame toward an animated pose when a trick takes it over,
/// turns the cranks, rocks the frame with the pedal stroke, tips it during spins, falls apart on a
/// crash, and then places the rider.
/// </summary>
public sealed partial class VisualBikeController : Behaviour, IVisualBike, ISpinTipSource
{
    private const float FrameAnimThreshold = 0.9f;
    private const float SpinTipRate = 3f;
    private const float CrankReturnRate = 10f;

    public Transform? frameAnchor;
    public Transform? handlebar, pedals, frontWheel, rearWheel, forks, swingArm;
    public Transform? rootAttach;
    public Transform? frameAttachAnim, frameAttachPhys;
    public Transform? handlebarAttachAnim, handlebarAttachPhys;
    public Transform? forkTarget, swingArmTarget, frontWheelTarget, rearWheelTarget;
    public float crankTurnRatio = 0.8f;
    public float maxPedalAnimSpeed = 15f;
    public float pedalWobbleAmount = 10f;
    public BikeController? bikeController;
    public Rigidbody[] rigidbodies = [];
    public Collider[] colliders = [];
    public Collider? crashTrigger;
    public Vector3 pedalRotation;
    public Quaternion handlebarStartRotation = Quaternion.Identity;
    public float spinTipBikeAngle = 30f;
    public bool attachmentsActive = true;
    public bool frameAnim;
    public bool spinUp;
    public int spinDir;
    public float maxSpinTip;

    private IVisualBikeHost? host;
    private bool crashed;
    private bool handlersAdded;
    private readonly Action doCrash;

    public VisualBikeController() => doCrash = DoCrash;

    /// <summary>Current spin tip, 0…<see cref="maxSpinTip"/> (read by the rider).</summary>
    public float SpinTipAmount { get; private set; }

    /// <summary>What the visual bike reads of the run (null before Init).</summary>
    public IVisualBikeHost? Host => host;

    public void Init(BikeController controller)
    {
        bikeController = controller;
        Init(new CoordinatorVisualBikeHost(controller));
    }

    /// <summary>Set-up against any host (the coordinator's, or a test's).</summary>
    public void Init(IVisualBikeHost bikeHost)
    {
        host = bikeHost;
        rigidbodies = SceneObject.GetComponentsInChildren<Rigidbody>(includeInactive: true).ToArray();
        colliders = SceneObject.GetComponentsInChildren<Collider>(includeInactive: true).ToArray();
        if (frameAnchor is not null)
        {
            crashTrigger = frameAnchor.SceneObject.GetComponent<Collider>();
            var relay = frameAnchor.SceneObject.GetComponent<FrameCrashTrigger>() ?? frameAnchor.SceneObject.AddComponent<FrameCrashTrigger>();
            relay.owner = this;
        }
        if (handlebar is not null)
            handlebarStartRotation = handlebar.LocalRotation;
        foreach (var rb in rigidbodies)
        {
            rb.isKinematic = true;
            rb.useGravity = false;
            rb.detectCollisions = false;
        }
        foreach (var c in colliders)
            c.enabled = false;
        AddHandlers();
        maxSpinTip = MaxSpinTip(frontWheel, rearWheel, Radius(frontWheelTarget), Radius(rearWheelTarget));
    }

    /// <summary>How far a bike tips in a spin: wheelbase plus both tyre radii, less a metre, within 0…1.</summary>
    public static float MaxSpinTip(Transform? front, Transform? rear, float frontRadius, float rearRadius)
    {
        if (front is null || rear is null)
            return 0f;
        return Mathf.Clamp01(Vector3.Distance(front.Position, rear.Position) + frontRadius + rearRadius - 1f);
    }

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

    /// <inheritdoc/>
    protected override void LateUpdate()
    {
        if (host is null)
            return;
        if (attachmentsActive)
            Follow(Time.DeltaTime);
        host.Rider?.CalledUpdate();
    }

    /// <summary>Crash handler: the visual parts come loose and fall with the bike's velocity.</summary>
    public void DoCrash()
    {
        if (crashed)
            return;
        crashed = true;
        attachmentsActive = false;
        var velocity = host?.CrashVelocity ?? Vector3.Zero;
        foreach (var rb in rigidbodies)
        {
            if (rb.IsDestroyed || rb.SceneObject == SceneObject)
                continue;
            rb.detectCollisions = true;
            rb.isKinematic = false;
            rb.useGravity = true;
            rb.angularDrag = 0.1f;
            rb.drag = 1f;
            rb.AddForce(velocity, ForceMode.VelocityChange);
        }
        foreach (var c in colliders)
            if (!c.IsDestroyed)
                c.enabled = true;
        Log.Debug("VisualBikeController :: Crash with vis parts");
        host?.DisablePhys();
    }

    internal void OnFrameTrigger(Collider other)
    {
        if (host is null || host.Crashed || host.IsTeleporting)
            return;
        if ((host.TerrainLayer & (1 << other.SceneObject.Layer)) == 0)
            return;
        host.InvokeCrash();
        Log.Debug($"VisualBikeController :: R_Bike crash : {other.SceneObject.Name}");
    }

    private void AddHandlers()
    {
        if (handlersAdded || host is null)
            return;
        host.AddCrashHandler(doCrash);
        handlersAdded = true;
    }

    private static float Radius(Transform? wheel)
    {
        if (wheel?.SceneObject.GetComponent<SphereCollider>() is not { } sphere)
            return 0f;
        var s = wheel.LossyScale;
        return sphere.radius * MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
    }
}
