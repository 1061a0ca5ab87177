using System.Numerics;
using Kavel.Engine;
using Kavel.Engine.Ik;
using Kavel.Engine.Physics;
using Kavel.Engine.Rendering;
using Kavel.Engine.Scenes;
using Kavel.Game.Bike.Physics;
using Kavel.Game.Bike.Rider;
using Kavel.Game.Cameras;
using Kavel.Game.Bikes;
using Kavel.Game.Core;

namespace Kavel.Game.Bike.Visual;

/// <summary>
/// The rendered rider: a skeleton of bones dressed in primitive meshes (helmet with visor, head,
/// jersey, arms with gloves, riding pants, shoes), placed every frame after the visual bike: hips
/// on the physics rider mass, hands on the grips and feet on the pedals by two-bone solves, head
/// looking ahead, and a pose on top for pumping, hops, air tricks and the crash.
/// </summary>
/// <remarks>
/// Bones point along their own +y toward the next joint. Kit colours are fields here and can be
/// replaced by a <see cref="RiderDef"/>, whose part objects lend their renderers' materials.
/// </remarks>
public sealed partial class RiderRig : Behaviour
{
    public Color helmetColour = new(0.95f, 0.95f, 0.93f);
    public Color visorColour = new(0.12f, 0.12f, 0.14f);
    public Color skinColour = new(0.85f, 0.66f, 0.52f);
    public Color jerseyColour = new(0.12f, 0.42f, 0.72f);
    public Color jerseyTrimColour = new(0.95f, 0.95f, 0.95f);
    public Color gloveColour = new(0.1f, 0.1f, 0.1f);
    public Color pantsColour = new(0.2f, 0.22f, 0.25f);
    public Color shoeColour = new(0.16f, 0.14f, 0.13f);

    public float upperLegLength = 0.43f;
    public float lowerLegLength = 0.44f;
    public float upperArmLength = 0.3f;
    public float lowerArmLength = 0.29f;
    public float spineLength = 0.47f;
    public float shoulderWidth = 0.19f;
    public float hipWidth = 0.095f;

    /// <summary>Height of the ankle joint above the sole: the foot bone sits this far above the pedal.</summary>
    public const float SoleHeight = 0.095f;

    /// <summary>The look applied at start: resource path of a rider template carrying a <see cref="RiderDef"/>.</summary>
    public string riderDefPath = "Riders/DefaultRider";

    private readonly Dictionary<string, Renderer[]> kit = new(StringComparer.Ordinal);
    private Transform? frame, riderMass, leftGrip, rightGrip;
    private CrankModel? crank;
    private BikeController? coordinator;
    private bool crashed;

    public Transform? Hips { get; private set; }
    public Transform? Spine { get; private set; }
    public Transform? Neck { get; private set; }
    public Transform? Head { get; private set; }
    public Limb LeftArm { get; private set; }
    public Limb RightArm { get; private set; }
    public Limb LeftLeg { get; private set; }
    public Limb RightLeg { get; private set; }

    /// <summary>The rig has been built and knows its bike.</summary>
    public bool Ready => Hips is not null && frame is not null;

    /// <summary>Where the left hand is aimed this frame (world).</summary>
    public Vector3 LeftHandGoal { get; private set; }

    public Vector3 RightHandGoal { get; private set; }

    public Vector3 LeftFootGoal { get; private set; }

    public Vector3 RightFootGoal { get; private set; }

    protected override void Awake()
    {
        if (Hips is null)
            BuildBody();
    }

    protected override void Start()
    {
        var generator = SceneObject.FindObjectOfType<BikeGenerator>();
        var def = generator?.rider ?? Resources.Load<SceneObject>(riderDefPath)?.GetComponent<RiderDef>();
        if (def is not null)
            Dress(def);
    }

    /// <summary>Finds the bike parts the rider holds: the frame, the rider mass, the grips and the pedals.</summary>
    public void Bind(Transform visualFrame, Transform? physicsRider, HandlebarModel? bars, CrankModel? cranks, BikeController? bike)
    {
        frame = visualFrame;
        riderMass = physicsRider;
        leftGrip = bars?.LeftGrip;
        rightGrip = bars?.RightGrip;
        crank = cranks;
        coordinator = bike;
        OfferRagdoll();
    }

    /// <summary>The limp body's root (the hips' body), for a rider controller's <c>ragdollRoot</c>.</summary>
    public Rigidbody? RagdollRoot => Ragdoll?.Root;

    /// <summary>The limp body on this rider's bones.</summary>
    public RiderRagdoll? Ragdoll { get; private set; }

    // A fitted rider controller collects the limp body from its root.
    private void OfferRagdoll()
    {
        if (Ragdoll?.Root is not { } root)
            return;
        var controller = SceneObject.GetComponent<RiderController>() ?? coordinator?.riderControl as RiderController;
        if (controller is not null)
            controller.ragdollRoot ??= root;
        OfferCrashBody();
    }

    // The ride camera watches the limp body after a crash.
    private void OfferCrashBody()
    {
        if (Hips is not null && SceneObject.FindObjectOfType<CameraController>() is { } camera && camera.crashBody is not { IsDestroyed: false })
            camera.crashBody = Hips;
    }

    /// <summary>Finds what to hold in the bike rig this rider belongs to.</summary>
    public void BindToRig()
    {
        var root = SceneObject.GetComponentInParent<BikeController>();
        var rigRoot = root?.Transform ?? Transform.Parent;
        if (rigRoot is null)
            return;
        var anchor = rigRoot.FindDeep("FrameAnchor");
        if (anchor is null)
            return;
        var physics = rigRoot.SceneObject.GetComponentInChildren<PhysicsBikeController>();
        Bind(anchor, physics?.riderJoint?.Transform,
            rigRoot.SceneObject.GetComponentInChildren<HandlebarModel>(),
            anchor.SceneObject.GetComponentInChildren<CrankModel>(), root);
    }

    /// <summary>Places the whole body for this frame; called by the visual bike after it has followed the physics.</summary>
    public void Place()
    {
        if (crashed || Hips is null || Ragdoll is { Limp: true })
            return;
        if (frame is null)
            BindToRig();
        if (frame is null)
            return;
        float dt = Time.FrameDeltaTime;
        UpdatePose(dt);

        var rot = frame.Rotation;
        var up = Vector3.Transform(Vector3.UnitY, rot);
        var back = Vector3.Transform(Vector3.UnitX, rot); // the rig's +x points to the bike's rear
        var side = Vector3.Transform(Vector3.UnitZ, rot);
        var forward = -back;

        var hips = (riderMass?.Position ?? frame.Position) + up * (0.02f - 0.16f * pose.Crouch) + back * (0.04f + 0.08f * pose.Crouch) + pose.HipsShift(up, back);
        Hips.SetPositionAndRotation(hips, rot * pose.HipsTwist());

        // Grips and pedals; a trick may take a hand or foot elsewhere.
        var gripL = leftGrip?.Position ?? hips + forward * 0.5f + up * 0.1f - side * 0.3f;
        var gripR = rightGrip?.Position ?? hips + forward * 0.5f + up * 0.1f + side * 0.3f;
        var sole = up * SoleHeight;
        var pedalL = (crank?.LeftPedal?.Position ?? hips - up * 0.7f) + sole;
        var pedalR = (crank?.RightPedal?.Position ?? hips - up * 0.7f) + sole;

        // Torso leans toward the bars, lower with a crouch.
        var barsMid = (gripL + gripR) * 0.5f;
        var lean = Vector3.Normalize(Vector3.Lerp(up, Vector3.Normalize(barsMid - hips), 0.42f + 0.25f * pose.Crouch) + pose.TorsoShift(back, side));
        Spine!.Rotation = MathUtil.FromToRotation(up, lean) * rot;
        var chestUp = Spine.Up;
        Neck!.Rotation = MathUtil.FromToRotation(up, Vector3.Normalize(up * 1.2f + forward * 0.25f)) * rot * pose.HeadTurn();

        LeftHandGoal = Vector3.Lerp(gripL, pose.LeftHandFree(Spine, side), pose.LeftHandOff);
        RightHandGoal = Vector3.Lerp(gripR, pose.RightHandFree(Spine, side), pose.RightHandOff);
        LeftFootGoal = Vector3.Lerp(pedalL, pose.LeftFootFree(Hips, up, back, side), pose.LeftFootOff);
        RightFootGoal = Vector3.Lerp(pedalR, pose.RightFootFree(Hips, up, back, side), pose.RightFootOff);

        // Elbows out and back, knees forward and a little out.
        var elbow = back * 0.6f - up * 0.35f;
        LeftArm.Solve(rot, LeftHandGoal, elbow - side * 0.55f);
        RightArm.Solve(rot, RightHandGoal, elbow + side * 0.55f);
        LeftLeg.Solve(rot, LeftFootGoal, forward - side * 0.12f);
        RightLeg.Solve(rot, RightFootGoal, forward + side * 0.12f);
        var footRot = crank?.LeftPedal?.Rotation ?? rot;
        if (pose.LeftFootOff < 0.5f)
            LeftLeg.End.Rotation = footRot;
        if (pose.RightFootOff < 0.5f)
            RightLeg.End.Rotation = crank?.RightPedal?.Rotation ?? rot;
        _ = chestUp;
    }

    /// <summary>On a crash the body goes limp: jointed parts thrown with <paramref name="velocity"/>, the bike's crash velocity.</summary>
    public void DoCrash(Vector3 velocity)
    {
        if (crashed || Ragdoll is null)
            return;
        crashed = true;
        OfferCrashBody();
        // A fitted rider controller throws the bodies from its own crash handler; thrown twice they would fly off at double speed.
        bool controllerThrows = coordinator?.riderControl is RiderController { ragdollRoot: { } root } && root == Ragdoll.Root;
        Ragdoll.GoLimp(controllerThrows ? null : velocity, frame?.SceneObject.GetComponent<Rigidbody>());
    }
}
