using System.Numerics;
using Kavel.Engine;
using Kavel.Engine.Physics;
using Kavel.Game.Bike.Physics;
using Kavel.Game.Bike.Visual;
using Kavel.Game.Core;
using Kavel.Game.Input;

namespace Kavel.Game.Bike.Rider;

/// <summary>
/// The rendered bike: a second rig of transforms that follows the simulated bike after every
/// frame's updates, turns the cranks, rocks the frame with the pedal stroke, tips it during spins
/// and lets the parts fall loose on a crash. It places the rider after itself.
/// </summary>
/// <remarks>
/// Each visual part keeps the placement it had relative to its physics counterpart when the rig
/// was set up, so generation may fit parts anywhere and the two rigs still agree.
/// </remarks>
public sealed class VisualBikeController : Behaviour, IVisualBike
{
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
    public RiderController? riderController;

    /// <summary>The frame's animated swing round the steerer, its local y angle (a tail whip); the rider's trick clips animate it.</summary>
    public Transform? frameWhipAnim;
    public RiderRig? riderRig;

    private PhysicsBikeController? physics;
    private Rigidbody? rearWheelBody;
    private CrankModel? crank;
    private bool initialised;
    private bool subscribed;
    private Follow frameFollow, handlebarFollow, forkFollow, armFollow, frontFollow, rearFollow;

    /// <summary>Current spin tip, 0…<see cref="maxSpinTip"/>; the rider leans with it.</summary>
    public float SpinTipAmount { get; private set; }

    /// <summary>The physics frame pose this frame; the rider's weights blend toward it.</summary>
    public PhysicsBikeController? PhysicsBike => physics;

    protected override void Awake()
    {
        // Generation assembles the rig and then sets the coordinator up; it finds this part here.
        var coordinator = SceneObject.GetComponentInParent<BikeController>();
        if (coordinator is not null)
            coordinator.visBikeControl ??= this;
    }

    public void Init(BikeController controller)
    {
        bikeController = controller;
        physics = controller.pBikeControl as PhysicsBikeController ?? controller.SceneObject.GetComponentInChildren<PhysicsBikeController>();
        // Generation moves part models into the rig keeping their local placement; they are authored
        // in rig space, so they go back to where they sat in their templates.
        foreach (var model in controller.SceneObject.GetComponentsInChildren<RigModel>(includeInactive: true))
            model.PlaceInRig(controller.Transform);
        var root = Transform;
        frameAnchor ??= root.Find("FrameAnchor");
        handlebar ??= root.Find("Handlebar");
        forks ??= root.Find("Forks");
        swingArm ??= root.Find("SwingArm");
        if (physics is not null)
        {
            frameAttachPhys ??= physics.frameRB?.Transform;
            handlebarAttachPhys ??= frameAttachPhys;
            forkTarget ??= physics.frontWheel?.GetComponent<HingeJoint>()?.connectedBody is { } forkBody && forkBody != physics.frameRB
                ? forkBody.Transform
                : controller.Transform.FindDeep("P_Forks");
            // A hard tail has given its swing arm up; its pieces are on their way out.
            if (physics.swingArmJoint is { IsDestroyed: false } armJoint)
                swingArmTarget ??= armJoint.Transform;
            else
                swingArm = null;
            frontWheelTarget ??= physics.frontWheel?.Transform;
            rearWheelTarget ??= physics.rearWheel?.Transform;
            rearWheelBody = physics.rearWheel?.GetComponent<Rigidbody>();
        }
        frontWheel ??= AdoptWheel("R_FrontWheel", frontWheelTarget);
        rearWheel ??= AdoptWheel("R_RearWheel", rearWheelTarget);
        crank = frameAnchor?.SceneObject.GetComponentInChildren<CrankModel>();
        pedals ??= crank?.Transform;
        PointFootLinks();
        riderRig ??= SceneObject.GetComponentInParent<BikeController>()?.SceneObject.GetComponentInChildren<RiderRig>();
        riderController ??= controller.riderControl as RiderController;
        // The rider's trick clips animate the frame's and the bars' turns on these.
        frameAttachAnim ??= riderController?.rider?.Find("FrameAnim");
        handlebarAttachAnim ??= riderController?.rider?.Find("BarAnim");
        frameWhipAnim ??= riderController?.rider?.Find("WhipAnim");

        PrepareLooseBody();

        // 1. Bodies and colliders of the visual rig only ever follow until the crash.
        rigidbodies = [.. SceneObject.GetComponentsInChildren<Rigidbody>(includeInactive: true)];
        colliders = [.. SceneObject.GetComponentsInChildren<Collider>(includeInactive: true)];
        crashTrigger = frameAnchor?.SceneObject.GetComponent<Collider>();
        if (handlebar is not null)
            handlebarStartRotation = handlebar.LocalRotation;
        foreach (var body in rigidbodies)
        {
            body.isKinematic = true;
            body.useGravity = false;
            body.detectCollisions = false;
        }
        foreach (var c in colliders)
            c.enabled = false;

        frameFollow = Follow.Of(frameAnchor, frameAttachPhys);
        handlebarFollow = Follow.Of(handlebar, handlebarAttachPhys);
        forkFollow = Follow.Of(forks, forkTarget);
        armFollow = Follow.Of(swingArm, swingArmTarget);
        frontFollow = Follow.Of(frontWheel, frontWheelTarget);
        rearFollow = Follow.Of(rearWheel, rearWheelTarget);

        // 4. How far a spin may tip the frame grows with the bike's length.
        if (frontWheel is not null && rearWheel is not null)
            maxSpinTip = SpinTipLimit(Vector3.Distance(frontWheel.Position, rearWheel.Position), WheelRadius(frontWheel), WheelRadius(rearWheel));
        if (!subscribed)
        {
            controller.OnCrash.Add(DoCrash);
            subscribed = true;
        }
        initialised = true;
    }

    // The rider's feet follow the pedals through the frame's foot links.
    private void PointFootLinks()
    {
        if (frameAnchor is null || crank is null)
            return;
        foreach (var (name, pedal) in new[] { ("L_Pedal_FootLink", crank.LeftPedal), ("R_Pedal_FootLink", crank.RightPedal) })
        {
            if (pedal is null || frameAnchor.FindDeep(name) is not { } link)
                continue;
            var constraint = link.SceneObject.GetComponent<AttachConstraint>() ?? link.SceneObject.AddComponent<AttachConstraint>();
            constraint.target = pedal;
            constraint.Apply();
        }
    }

    /// <summary>The largest spin tip for a wheelbase and two tyre radii: a 2.2 m bike tips fully, a 1.5 m one half.</summary>
    public static float SpinTipLimit(float wheelbase, float frontRadius, float rearRadius) =>
        Mathf.Clamp01(wheelbase + frontRadius + rearRadius - 1f);

    protected override void OnDisable()
    {
        if (subscribed && bikeController is not null)
            bikeController.OnCrash.Remove(DoCrash);
        subscribed = false;
    }

    protected override void LateUpdate()
    {
        if (!initialised)
            return;
        if (attachmentsActive)
            FollowPhysics(Time.FrameDeltaTime);
        riderController?.CalledUpdate();
        // After the rider is placed, who rides on the frame but stays up over a tail whip.
        if (attachmentsActive && frameAnim && frameWhipAnim is not null)
            WhipFrame(TurnAboutY(frameWhipAnim));
    }

    // The animated turn of a transform about its local y, in degrees (−180…180). The animation's own
    // cross-fades ease it in and out, so it is taken whole rather than scaled by the attach weight,
    // which would flip a spin half-way round.
    private static float TurnAboutY(Transform t)
    {
        var q = t.LocalRotation;
        return 2f * MathF.Atan2(q.Y, q.W) * (180f / MathF.PI);
    }

    // Swings the frame, swing arm and rear wheel round the steerer by degrees; the front end stays in the rider's hands.
    private void WhipFrame(float degrees)
    {
        if (frameAnchor is not null)
            TurnAboutSteerer(degrees, frameAnchor, swingArm, rearWheel);
    }

    // Turns parts about the steerer (from the front axle up to the bars) by degrees.
    private void TurnAboutSteerer(float degrees, Transform? a, Transform? b, Transform? c)
    {
        if (handlebar is null || frontWheel is null || MathF.Abs(degrees) < 1e-3f)
            return;
        var pivot = handlebar.Position;
        var axis = pivot - frontWheel.Position;
        if (axis.LengthSquared() < 1e-6f)
            return;
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * (MathF.PI / 180f));
        foreach (var part in (ReadOnlySpan<Transform?>)[a, b, c])
            if (part is not null)
                part.SetPositionAndRotation(pivot + Vector3.Transform(part.Position - pivot, q), q * part.Rotation);
    }

    /// <summary>Places every visual part on its physics counterpart and applies the spin tip, wheel spin, fork, cranks and frame rock.</summary>
    public void FollowPhysics(float dt)
    {
        if (rootAttach is not null)
            Transform.SetPositionAndRotation(rootAttach.Position, rootAttach.Rotation);

        // 1.–2. Frame: animated pose blended toward the physical one by the rider's attach weight.
        float w = Mathf.Clamp01(riderController?.framePhysicsAttachWeight ?? 1f);
        var physPos = Vector3.Zero;
        var physRot = Quaternion.Identity;
        bool animated = false;
        if (frameAnchor is not null && frameFollow.Valid)
        {
            (physPos, physRot) = frameFollow.Target();
            animated = frameAttachAnim is not null && w < 1f;
            if (animated)
            {
                var (animPos, animRot) = AnimatedFrame(physPos, physRot);
                frameAnchor.SetPositionAndRotation(Vector3.Lerp(animPos, physPos, w), Quaternion.Slerp(animRot, physRot, w));
            }
            else
            {
                frameAnchor.SetPositionAndRotation(physPos, physRot);
            }
        }
        handlebarFollow.Apply();
        UpdateFrameAnim(w);

        // 4. Wheels turn with their physics wheels, only about the axle.
        frontFollow.Apply();
        rearFollow.Apply();

        // 5. Fork lowers slide with the physics fork; the swing arm swings with its own.
        forkFollow.Apply();
        armFollow.Apply();

        // An animated frame carries the rest of the bike with it; a bar spin turns the front end about the steerer.
        if (animated)
            CarryWithFrame(physPos, physRot);
        if (frameAnim && handlebarAttachAnim is not null)
            SpinBars(TurnAboutY(handlebarAttachAnim));
        TurnWithSpin();

        // 3. Spin tip about the frame's long axis, around the physics frame's centre.
        UpdateSpinTip(dt);

        // 6. Cranks and the frame's rock with the pedal stroke.
        UpdatePedals(dt);
    }

    /// <summary>
    /// The animated frame pose: the physical one turned by <see cref="frameAttachAnim"/>'s local
    /// rotation (which the rider's trick clips animate) about the physics frame's centre.
    /// </summary>
    /// <remarks>
    /// Read as an offset from the physical pose, not as a pose of its own: the rider rides on the
    /// frame, so an animated transform in the rider's hierarchy taken as the frame's pose would turn
    /// the frame further every frame.
    /// </remarks>
    public (Vector3 Position, Quaternion Rotation) AnimatedFrame(Vector3 physPos, Quaternion physRot)
    {
        if (frameAttachAnim is null)
            return (physPos, physRot);
        var rot = physRot * frameAttachAnim.LocalRotation;
        var turn = rot * Quaternion.Inverse(physRot);
        var pivot = physics?.frameRB?.Transform.Position ?? physPos;
        return (pivot + Vector3.Transform(physPos - pivot, turn), rot);
    }

    // The parts that follow their own physics counterparts move as if fixed to the frame, from its physical to its shown pose.
    private void CarryWithFrame(Vector3 physPos, Quaternion physRot)
    {
        var turn = frameAnchor!.Rotation * Quaternion.Inverse(physRot);
        var shownPos = frameAnchor.Position;
        foreach (var part in (ReadOnlySpan<Transform?>)[handlebar, forks, swingArm, frontWheel, rearWheel])
            if (part is not null)
                part.SetPositionAndRotation(shownPos + Vector3.Transform(part.Position - physPos, turn), turn * part.Rotation);
    }

    // A spin turns the spin body about the frame's up axis while the frame body keeps its heading, so
    // the drawn bike takes the spin body's turn: through a spin and on, turned round, after it.
    private void TurnWithSpin()
    {
        if (physics?.spinRb is not { } spin || physics.frameRB is not { } frameBody || frameAnchor is null)
            return;
        var turn = Quaternion.Normalize(spin.Transform.Rotation * Quaternion.Inverse(frameBody.Transform.Rotation));
        if (MathF.Abs(turn.W) > 0.999999f)
            return;
        var pivot = frameBody.Transform.Position;
        foreach (var part in (ReadOnlySpan<Transform?>)[frameAnchor, handlebar, forks, swingArm, frontWheel, rearWheel])
            if (part is not null)
                part.SetPositionAndRotation(pivot + Vector3.Transform(part.Position - pivot, turn), turn * part.Rotation);
    }

    // Turns the bars, fork and front wheel about the steerer by degrees.
    private void SpinBars(float degrees) => TurnAboutSteerer(degrees, handlebar, forks, frontWheel);

    private void UpdateFrameAnim(float w)
    {
        if (w < 0.9f)
        {
            if (!frameAnim)
            {
                frameAnim = true;
                if (riderController is { enableCrashCollider: true })
                    physics?.ToggleColliders(true);
            }
        }
        else if (frameAnim)
        {
            frameAnim = false;
            if (crashTrigger is not null)
                crashTrigger.enabled = false;
            physics?.ToggleColliders(true);
        }
    }

    private void UpdateSpinTip(float dt)
    {
        if (maxSpinTip <= 0f || bikeController is null || bikeController.Crashed || physics is null || frameAnchor is null)
            return;
        bool tricks = riderController?.TrickActive ?? false;
        if ((InputManager.SpinPressed && !physics.OnGround && !tricks) || spinUp)
        {
            if (SpinTipAmount < maxSpinTip)
                SpinTipAmount = MathF.Min(maxSpinTip, SpinTipAmount + 3f * dt);
            if (spinDir == 0)
                spinDir = physics.IsInverted ? -1 : 1;
            spinUp = SpinTipAmount < maxSpinTip;
        }
        else
        {
            if (SpinTipAmount > 0f)
                SpinTipAmount = MathF.Max(0f, SpinTipAmount - 3f * dt);
            if (SpinTipAmount <= 0f)
            {
                spinDir = 0;
                return;
            }
        }
        if (spinDir == 0)
            return;
        float angle = spinTipBikeAngle * Mathf.Clamp01(MathF.Sin(Mathf.Clamp01(SpinTipAmount) * MathF.PI / 2f)) * (spinDir == 1 ? 1f : -1f);
        var pivot = physics.frameRB?.Transform.Position ?? frameAnchor.Position;
        RotateAround(frameAnchor, pivot, frameAnchor.Right, angle);
    }

    private void UpdatePedals(float dt)
    {
        if (pedals is null || frameAnchor is null || physics is null || bikeController is null || bikeController.Crashed || !physics.OnGround)
        {
            crank?.LevelPedals(frameAnchor?.Rotation ?? Quaternion.Identity);
            return;
        }
        float wheelDegrees = (rearWheelBody?.angularVelocity.Z ?? 0f) * (180f / MathF.PI);
        float s = MathF.Min(maxPedalAnimSpeed, MathF.Abs(crankTurnRatio * wheelDegrees));
        bool pedalling = physics.rearWheel?.IsPedalling ?? false;
        bool fakieCranks = physics.IsFakie && !bikeController.hasFakieFreehub;
        if (pedalling)
            pedalRotation.X += s * dt;
        else if (fakieCranks)
            pedalRotation.X -= s * dt;
        else
            pedalRotation.X = SettleCrank(pedalRotation.X, dt);
        pedalRotation.X %= 360f;
        pedals.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, pedalRotation.X * (MathF.PI / 180f));

        float amount = fakieCranks ? 0f : pedalWobbleAmount;
        if (physics.frontWheel is { IsOnTheGround: false } && physics.manualMaxThreshold > 0f)
            amount *= 1f - Mathf.Clamp01(physics.bikeAngle / physics.manualMaxThreshold);
        // The stroke: 0 with the arms upright, ±1 with them level.
        float stroke = Vector3.Dot(pedals.Up, frameAnchor.Right);
        frameAnchor.Rotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitX, -amount * stroke * (MathF.PI / 180f));
        crank?.LevelPedals(frameAnchor.Rotation);
    }

    /// <summary>One frame of a coasting crank returning to upright along the shorter way; exactly 0 once there.</summary>
    public static float SettleCrank(float angle, float dt)
    {
        float a = ((angle % 360f) + 540f) % 360f - 180f;
        float next = a - a * Mathf.Clamp01(10f * dt);
        return MathF.Abs(next) < 0.01f ? 0f : next;
    }

    private static void RotateAround(Transform t, Vector3 pivot, Vector3 axis, float degrees)
    {
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * (MathF.PI / 180f));
        t.SetPositionAndRotation(pivot + Vector3.Transform(t.Position - pivot, q), q * t.Rotation);
    }

    // Moves the wheel model from the physics wheel into a visual wheel of its own.
    private Transform? AdoptWheel(string name, Transform? target)
    {
        if (target is null)
            return null;
        var wheel = Transform.Find(name);
        if (wheel is null)
        {
            var created = new SceneObject(name) { Layer = SceneObject.Layer };
            created.Transform.SetParent(Transform, false);
            wheel = created.Transform;
        }
        wheel.SetPositionAndRotation(target.Position, target.Rotation);
        foreach (var model in target.SceneObject.GetComponentsInChildren<WheelModel>(includeInactive: true))
            model.Transform.SetParent(wheel, true);
        return wheel;
    }

    // Every part on its physics counterpart, no animation blended in.
    private void PlaceOnPhysics()
    {
        if (rootAttach is not null)
            Transform.SetPositionAndRotation(rootAttach.Position, rootAttach.Rotation);
        frameFollow.Apply();
        handlebarFollow.Apply();
        forkFollow.Apply();
        armFollow.Apply();
        frontFollow.Apply();
        rearFollow.Apply();
    }

    private static float WheelRadius(Transform wheel) =>
        wheel.SceneObject.GetComponentInChildren<WheelModel>()?.Radius ?? 0.35f;

    /// <summary>The frame's crash trigger: terrain touching it ends the run.</summary>
    protected override void OnTriggerEnter(Collider other)
    {
        if (bikeController is null || bikeController.Crashed || physics is null || physics.IsTeleporting)
            return;
        if (GameManager.Instance is not { } gm || (gm.terrainLayer & (1 << other.SceneObject.Layer)) == 0)
            return;
        bikeController.OnCrash.Invoke();
        Log.Debug("VisualBikeController :: R_Bike crash : " + other.SceneObject.Name);
    }

    /// <summary>The parts the visual bike breaks into on a crash.</summary>
    public LooseBike? LooseParts { get; private set; }

    // The bodies the visual bike breaks into after a crash, made now so they are in the physics world
    // by then: frame (with cranks), swing arm, fork, bars and each wheel.
    private void PrepareLooseBody()
    {
        if (frameAnchor is null || LooseParts is not null)
            return;
        var loose = SceneObject.GetComponent<LooseBike>() ?? SceneObject.AddComponent<LooseBike>();
        LooseParts = loose;
        // The frame anchor's own collider is the crash trigger; the frame's box goes on its model. It
        // holds the tubes only, below the saddle and inside the cranks, where the rider's legs are not.
        var frameModel = frameAnchor.Find("R_Frame") ?? frameAnchor;
        var frameCentre = physics?.frameRB is { } frameBody ? frameModel.InverseTransformPoint(frameBody.Transform.Position) : Vector3.Zero;
        loose.AddBoxPart(frameAnchor, 6f, frameModel, frameCentre + new Vector3(0f, -0.35f, 0f), new Vector3(0.9f, 0.3f, 0.15f));
        if (swingArm is not null)
            loose.AddBoxPart(swingArm, 1.5f);
        if (forks is not null)
            loose.AddBoxPart(forks, 1.5f);
        if (handlebar is not null)
            loose.AddBoxPart(handlebar, 1f);
        foreach (var wheel in (ReadOnlySpan<Transform?>)[frontWheel, rearWheel])
            if (wheel is not null)
                loose.AddWheelPart(wheel, 2f, WheelRadius(wheel), wheel.SceneObject.GetComponentInChildren<WheelModel>()?.tyreWidth ?? 0.05f);
    }

    /// <summary>On a crash: the visual bike breaks into loose parts thrown with the frame's velocity; the physics bike freezes.</summary>
    public void DoCrash()
    {
        if (!attachmentsActive)
            return;
        // The loose parts start from the simulation's pose at the crash step, not from where the
        // last frame drew them, so they fall the same at any frame rate.
        PlaceOnPhysics();
        attachmentsActive = false;
        var velocity = physics?.CrashVelocity ?? Vector3.Zero;
        LooseParts?.LetGo(velocity);
        // Whatever else of the rig has a body (the rider's limp body, when it hangs here) is let go and
        // thrown the same way; its own crash handling takes it on from there.
        foreach (var c in SceneObject.GetComponentsInChildren<Collider>(includeInactive: true))
            if (c != crashTrigger)
                c.enabled = true;
        foreach (var body in SceneObject.GetComponentsInChildren<Rigidbody>(includeInactive: true))
        {
            if (body.SceneObject == bikeController?.SceneObject || (LooseParts is { } loose && loose.Bodies.Contains(body)))
                continue;
            body.detectCollisions = true;
            body.isKinematic = false;
            body.useGravity = true;
            body.angularDrag = 0.1f;
            body.drag = 1f;
            body.interpolation = RigidbodyInterpolation.Interpolate;
            body.AddForce(velocity, ForceMode.VelocityChange);
        }
        Log.Debug("VisualBikeController :: Crash with vis parts");
        // The rider's limp body is jointed in a pose made from this step, like the bike's.
        riderController?.TakeCrashPose();
        // The rider starts astride the frame, so passes through it until clear; it meets the other parts
        // from the start (more than one pass-through joint per limb pulls the limp body's joints apart).
        riderRig?.DoCrash(velocity, LooseParts is { Bodies.Count: > 0 } lp ? lp.Bodies[0] : null);
        physics?.DisablePhys();
    }

    // A visual part held at a fixed placement relative to its physics counterpart.
    private readonly struct Follow
    {
        private readonly Transform? part, target;
        private readonly Vector3 offset;
        private readonly Quaternion rotation;

        private Follow(Transform part, Transform target)
        {
            this.part = part;
            this.target = target;
            var inv = Quaternion.Inverse(target.Rotation);
            offset = Vector3.Transform(part.Position - target.Position, inv);
            rotation = inv * part.Rotation;
        }

        public bool Valid => part is not null && target is not null;

        public static Follow Of(Transform? part, Transform? target) =>
            part is null || target is null ? default : new Follow(part, target);

        public (Vector3, Quaternion) Target()
        {
            var r = target!.Rotation;
            return (target.Position + Vector3.Transform(offset, r), r * rotation);
        }

        public void Apply()
        {
            if (part is null || target is null || target.IsDestroyed)
                return;
            var (p, q) = Target();
            part.SetPositionAndRotation(p, q);
        }
    }
}
