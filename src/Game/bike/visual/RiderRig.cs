using System.Numerics;
using Kavel.Engine;
using Kavel.Engine.Ik;
using Kavel.Engine.Physics;
using Kavel.Engine.Rendering;
using Kavel.Engine.Scenes;
using Kavel.Game.Bike.Rider;
using Kavel.Game.Bikes;
using Kavel.Game.Cameras;
using Kavel.Game.Core;

namespace Kavel.Game.Bike.Visual;

/// <summary>
/// The rider's body: a skeleton of bones dressed in primitive meshes (helmet with visor, head,
/// jersey, arms with gloves, riding pants, shoes). The rider's animator poses it and the rider's
/// solvers put hands on the grips and feet on the pedals; this part builds it, dresses it and, on
/// a crash, lets it fall as a jointed limp body (<see cref="RiderRagdoll"/>).
/// </summary>
/// <remarks>
/// Bones point along their own +y toward the next joint; the rider looks along −x. Kit colours are
/// fields here and can be replaced by a <see cref="RiderDef"/>, whose part objects lend their
/// renderers' materials. A <see cref="FullBodyIK"/> on the same object is given these bones.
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
    private bool crashed;

    public Transform? Hips { get; private set; }
    public Transform? Spine { get; private set; }
    public Transform? Neck { get; private set; }
    public Transform? Head { get; private set; }
    public Limb LeftArm { get; private set; }
    public Limb RightArm { get; private set; }
    public Limb LeftLeg { get; private set; }
    public Limb RightLeg { get; private set; }

    /// <summary>True once the crash has let the body fall.</summary>
    public bool IsLoose => crashed;

    protected override void Awake()
    {
        if (Hips is null)
            BuildBody();
        if (SceneObject.GetComponent<FullBodyIK>() is { } ik)
            MapOnto(ik);
    }

    protected override void Start()
    {
        var generator = SceneObject.FindObjectOfType<BikeGenerator>();
        var def = generator?.rider ?? Resources.Load<SceneObject>(riderDefPath)?.GetComponent<RiderDef>();
        if (def is not null)
            Dress(def);
        else
            Log.Warning($"RiderRig :: no rider template at '{riderDefPath}': the rider rides undressed");
    }

    /// <summary>Gives <paramref name="ik"/> this skeleton's bones (its own names differ from the solver's defaults).</summary>
    public void MapOnto(FullBodyIK ik)
    {
        if (Hips is null)
            return;
        ik.root = Transform;
        ik.pelvis = Hips;
        ik.spine = [Spine!];
        ik.head = Head;
        (ik.leftUpperArm, ik.leftForearm, ik.leftHand) = (LeftArm.Upper, LeftArm.Mid, LeftArm.End);
        (ik.rightUpperArm, ik.rightForearm, ik.rightHand) = (RightArm.Upper, RightArm.Mid, RightArm.End);
        (ik.leftThigh, ik.leftCalf, ik.leftFoot) = (LeftLeg.Upper, LeftLeg.Mid, LeftLeg.End);
        (ik.rightThigh, ik.rightCalf, ik.rightFoot) = (RightLeg.Upper, RightLeg.Mid, RightLeg.End);
    }

    /// <summary>The limp body on this rider's bones.</summary>
    public RiderRagdoll? Ragdoll { get; private set; }

    /// <summary>The limp body's root (the hips' body), for a rider controller's <c>ragdollRoot</c>.</summary>
    public Rigidbody? RagdollRoot => Ragdoll?.Root;

    // The rider controller collects the limp body from its root; the ride camera watches it after a crash.
    private void OfferRagdoll()
    {
        if (Ragdoll?.Root is not { } root)
            return;
        if (SceneObject.GetComponentInParent<RiderController>() is { } controller)
            controller.ragdollRoot ??= root;
        OfferCrashBody();
    }

    private void OfferCrashBody()
    {
        if (Hips is not null && SceneObject.FindObjectOfType<CameraController>() is { } camera && camera.crashBody is not { IsDestroyed: false })
            camera.crashBody = Hips;
    }

    /// <summary>On a crash the body goes limp: jointed parts thrown with <paramref name="velocity"/>, the bike's crash velocity.</summary>
    /// <remarks><paramref name="bike"/> is the fallen bike's frame, which the rider starts astride (the visual bike's, when not given).</remarks>
    public void DoCrash(Vector3 velocity, Rigidbody? bike = null)
    {
        if (crashed || Ragdoll is null)
            return;
        crashed = true;
        OfferCrashBody();
        // The rider controller throws the bodies it collected from its own crash handler; thrown twice they would fly off at double speed.
        bool controllerThrows = SceneObject.GetComponentInParent<RiderController>() is { ragdollRoot: { } root } && root == Ragdoll.Root;
        bike ??= (SceneObject.GetComponentInParent<BikeController>()?.visBikeControl as VisualBikeController)?.LooseParts is { Bodies.Count: > 0 } loose ? loose.Bodies[0] : null;
        Ragdoll.GoLimp(controllerThrows ? null : velocity, bike);
    }
}
