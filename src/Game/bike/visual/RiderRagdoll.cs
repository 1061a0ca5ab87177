using System.Numerics;
using Kavel.Engine;
using Kavel.Engine.Physics;

namespace Kavel.Game.Bike.Visual;

/// <summary>
/// The rider's limp body: a rigid body and a collider per body part, on the rig's own bones, held
/// kinematic and out of the simulation while riding and let go, jointed, on a crash.
/// </summary>
/// <remarks>
/// The bodies sit on the bones, so once they fall the physics places the bones and the kit meshes
/// follow. The joints are made at the crash from the pose the rider is in: until then nothing ties
/// the bodies into the solver and nothing collides with them, so the ride's physics and its run
/// hash are the same with or without them. Bend limits are measured from that pose, so knees and elbows fold only their own way.
/// Masses add up to a 75 kg rider. Jointed parts pass through each other; all others collide.
/// </remarks>
public sealed class RiderRagdoll : Behaviour
{
    /// <summary>Solver iterations the limp body asks for once it falls; only then, so the ride's stepping stays as it was.</summary>
    public const int LimpSolverIterations = 16;

    /// <summary>Drag on the limp body's motion across the riding plane (world z), per second.</summary>
    /// <remarks>A rider toppling off the side of the bike would otherwise roll off the edge of a narrow track.</remarks>
    public float crossPlaneDrag = 3f;

    // Frames after the crash whose animation may still pose the body.
    private const int Reseats = 3;

    private static PhysicMaterial? cloth;
    private readonly List<RagdollPart> parts = new(13);
    private readonly ClearanceGuards bikeGuards = new();
    private int reseats;

    /// <summary>The hips' body: the limp body's root.</summary>
    public Rigidbody? Root => parts.Count > 0 ? parts[0].Body : null;

    /// <summary>Every part, the hips first, each after its parent.</summary>
    public IReadOnlyList<RagdollPart> Parts => parts;

    /// <summary>True once the crash let the body go.</summary>
    public bool Limp { get; private set; }

    /// <summary>True once the joints hold the pose the crash left the body in, no longer seated again each step.</summary>
    public bool JointsSeated => Limp && reseats == 0;

    /// <summary>Sum of the parts' masses, kg.</summary>
    public float TotalMass
    {
        get
        {
            float m = 0f;
            foreach (var p in parts)
                m += p.Body.mass;
            return m;
        }
    }

    /// <summary>Puts a body and collider on each of <paramref name="rig"/>'s bones (once), held still until <see cref="GoLimp"/>.</summary>
    public void Build(RiderRig rig)
    {
        if (parts.Count > 0 || rig.Hips is null || rig.Spine is null || rig.Neck is null)
            return;
        float spine = rig.spineLength, arm = rig.upperArmLength, fore = rig.lowerArmLength;
        float thigh = rig.upperLegLength, shin = rig.lowerLegLength;

        var pelvis = Part("Pelvis", rig.Hips, null, 11f, Box(rig.Hips, new(0.01f, 0f, 0f), new(0.22f, 0.2f, 2f * rig.hipWidth + 0.15f)),
            new() { Kind = RagdollJointKind.Root });
        var torso = Part("Torso", rig.Spine, pelvis, 24f, Box(rig.Spine, new(0f, 0.27f, 0f), new(0.24f, 0.4f, 0.36f)),
            new() { Kind = RagdollJointKind.Swing, MaxAngle = 25f, Twist = 15f, Damping = 8f, Tip = new(0f, spine, 0f) });
        Part("Head", rig.Neck, torso, 6.5f, Sphere(rig.Neck, new(0.01f, 0.18f, 0f), 0.13f),
            new() { Kind = RagdollJointKind.Swing, MaxAngle = 35f, Twist = 45f, Damping = 6f, Tip = new(0f, 0.3f, 0f) });

        foreach (var (arms, legs) in new[] { (rig.LeftArm, rig.LeftLeg), (rig.RightArm, rig.RightLeg) })
        {
            string side = arms.Upper.SceneObject.Name[..1];
            var upperArm = Part(side + "_UpperArm", arms.Upper, torso, 2.2f,
                Box(arms.Upper, new(0f, -arm * 0.5f - 0.02f, 0f), new(0.1f, arm - 0.04f, 0.1f)),
                new() { Kind = RagdollJointKind.Swing, MaxAngle = 80f, Twist = 45f, Damping = 3f, Tip = new(0f, -arm, 0f) });
            // Forearm with the hand; the hand bone rides along.
            Part(side + "_LowerArm", arms.Mid, upperArm, 1.8f,
                Box(arms.Mid, new(0f, -(fore + 0.06f) * 0.5f, 0f), new(0.085f, fore + 0.06f, 0.085f)),
                new() { Kind = RagdollJointKind.Bend, MaxAngle = 140f, Damping = 3f, Tip = new(0f, -fore, 0f), FoldHint = new(-1f, 0.3f, 0f) });
            // Thighs start a little below the hip joint, clear of the torso's lower edge.
            var upperLeg = Part(side + "_UpperLeg", legs.Upper, pelvis, 8f,
                Box(legs.Upper, new(0f, -(thigh + 0.06f) * 0.5f, 0f), new(0.15f, thigh - 0.06f, 0.15f)),
                new() { Kind = RagdollJointKind.Swing, MaxAngle = 55f, Twist = 20f, Damping = 3f, Tip = new(0f, -thigh, 0f) });
            var lowerLeg = Part(side + "_LowerLeg", legs.Mid, upperLeg, 3.5f,
                Box(legs.Mid, new(0f, -shin * 0.5f, 0f), new(0.11f, shin - 0.02f, 0.11f)),
                new() { Kind = RagdollJointKind.Bend, MaxAngle = 150f, Damping = 3f, Tip = new(0f, -shin, 0f), FoldHint = new(1f, 0f, 0f) });
            Part(side + "_Foot", legs.End, lowerLeg, 1.2f,
                Box(legs.End, new(-0.04f, -0.05f, 0f), new(0.26f, 0.09f, 0.1f)),
                new() { Kind = RagdollJointKind.Hinge, MaxAngle = 30f, Damping = 4f, Tip = new(-0.17f, -0.05f, 0f) });
        }
        Hold();
    }

    /// <summary>Holds every part still: kinematic, no gravity, no collisions (the riding state).</summary>
    public void Hold()
    {
        if (Limp)
            return;
        foreach (var p in parts)
        {
            p.Collider.enabled = false;
            p.Body.isKinematic = true;
            p.Body.useGravity = false;
            p.Body.detectCollisions = false;
            p.Body.interpolation = RigidbodyInterpolation.None;
        }
    }

    /// <summary>
    /// Lets the body fall: the parts jointed in the pose they are in, their collisions on, dynamic with
    /// gravity and interpolation, and thrown with <paramref name="throwVelocity"/> when given (none when
    /// another crash handler throws it).
    /// </summary>
    /// <remarks>
    /// Crash handlers after this one and the crash frame's animation may still pose the body (the rider
    /// controller's crash pose, set in the same step): the joints are seated again on the pose the bones
    /// hold at each of the next few physics steps, so they keep that pose rather than pull the body
    /// back toward the one it had when the crash came. Counted in steps, not frames, so the fall is
    /// the same at any frame rate. The rider sits astride <paramref name="bike"/>
    /// (the fallen bike's body, when there is one), so at first the two overlap: each part passes
    /// through the bike until its collider is clear of the bike's, and collides with it from then on,
    /// instead of both being blown apart.
    /// </remarks>
    public void GoLimp(Vector3? throwVelocity, Rigidbody? bike = null)
    {
        if (Limp || parts.Count == 0)
            return;
        Limp = true;
        foreach (var p in parts)
        {
            var b = p.Body;
            p.Collider.enabled = true;
            b.detectCollisions = true;
            b.solverIterations = LimpSolverIterations;
            b.solverVelocityIterations = 4;
            b.drag = 0.05f;
            b.angularDrag = 0.8f;
            b.maxAngularVelocity = 25f;
            b.interpolation = RigidbodyInterpolation.Interpolate;
        }
        for (int i = 1; i < parts.Count; i++)
            parts[i].Joint = MakeJoint(parts[i]);
        if (bike is { IsDestroyed: false } && bike != Root)
            foreach (var p in parts)
                bikeGuards.Add(p.Body, [p.Collider], bike, onlyIfTouching: false);
        reseats = Reseats;
        foreach (var p in parts)
        {
            var b = p.Body;
            b.useGravity = true;
            if (!b.isKinematic)
                continue;
            b.isKinematic = false;
            if (throwVelocity is { } v)
                b.AddForce(v, ForceMode.VelocityChange);
        }
    }

    protected override void FixedUpdate()
    {
        // A crash handler that knows only the bodies may let them go without this one.
        if (!Limp && Root is { isKinematic: false })
            GoLimp(null);
        if (!Limp)
            return;
        if (reseats > 0)
        {
            reseats--;
            Reseat();
        }
        if (bikeGuards.Count > 0)
            bikeGuards.ReleaseClear();
        float keep = 1f / (1f + crossPlaneDrag * Time.FixedDeltaTime);
        foreach (var p in parts)
        {
            var v = p.Body.velocity;
            if (v.Z != 0f && !p.Body.isKinematic)
                p.Body.velocity = v with { Z = v.Z * keep };
        }
    }

    // Rebuilt at this step from the bones' poses, which the step reads first (game code may have moved them).
    private void Reseat()
    {
        for (int i = 1; i < parts.Count; i++)
        {
            var part = parts[i];
            if (part.Joint is HingeJoint hinge && part.Spec.Kind == RagdollJointKind.Bend)
                SetFold(hinge, part);
            if (part.Joint is { } joint)
                joint.anchor = Vector3.Zero;
        }
    }

    /// <summary>Parts still passing through the fallen bike because they have not come clear of it yet.</summary>
    public int GuardedParts => parts.Count(p => bikeGuards.Holds(p.Body));

    private Joint MakeJoint(RagdollPart part)
    {
        var parent = part.Parent!;
        var obj = part.Bone.SceneObject;
        switch (part.Spec.Kind)
        {
            case RagdollJointKind.Swing:
            {
                var j = obj.AddComponent<ConfigurableJoint>();
                j.axis = Vector3.UnitY;
                j.secondaryAxis = Vector3.UnitZ;
                j.xMotion = j.yMotion = j.zMotion = ConfigurableJointMotion.Locked;
                j.angularXMotion = j.angularYMotion = j.angularZMotion = ConfigurableJointMotion.Limited;
                j.lowAngularXLimit = new SoftJointLimit { limit = -part.Spec.Twist };
                j.highAngularXLimit = new SoftJointLimit { limit = part.Spec.Twist };
                j.angularYLimit = j.angularZLimit = new SoftJointLimit { limit = part.Spec.MaxAngle };
                var drive = new JointDrive { positionDamper = part.Spec.Damping, useAcceleration = true };
                j.angularXDrive = drive;
                j.angularYZDrive = drive;
                j.connectedBody = parent.Body;
                return j;
            }
            case RagdollJointKind.Bend:
            {
                var j = obj.AddComponent<HingeJoint>();
                SetFold(j, part);
                j.useLimits = true;
                SetDamper(j, part);
                j.connectedBody = parent.Body;
                return j;
            }
            default:
            {
                var j = obj.AddComponent<HingeJoint>();
                j.axis = Vector3.UnitZ;
                j.limits = new JointLimits { min = -part.Spec.MaxAngle, max = part.Spec.MaxAngle };
                j.useLimits = true;
                SetDamper(j, part);
                j.connectedBody = parent.Body;
                return j;
            }
        }
    }

    // From straight (a little give) to fully folded, measured from the pose now held.
    private void SetFold(HingeJoint j, RagdollPart part)
    {
        var (axis, bent) = FoldAxis(part);
        j.axis = part.Bone.InverseTransformDirection(axis);
        j.limits = new JointLimits { min = MathF.Min(-bent - 3f, 0f), max = MathF.Max(part.Spec.MaxAngle - bent, 0f) };
    }

    // The hinge's damper is a torque: scale the part's damping rate by its inertia about the joint.
    private static void SetDamper(HingeJoint j, RagdollPart part)
    {
        float length = part.Spec.Tip.Length();
        j.spring = new JointSpring { damper = part.Spec.Damping * part.Body.mass * length * length / 3f };
        j.useSpring = true;
    }

    /// <summary>The axis a bend joint folds about (world) and how far it is folded now, degrees (positive folds further).</summary>
    private (Vector3 Axis, float Bent) FoldAxis(RagdollPart part)
    {
        var parent = part.Parent!;
        var joint = part.Bone.Position;
        var inward = MathUtil.SafeNormalize(joint - parent.Bone.Position);
        var outward = MathUtil.SafeNormalize(part.Bone.TransformPoint(part.Spec.Tip) - joint);
        var axis = Vector3.Cross(inward, outward);
        if (axis.LengthSquared() < 0.01f)
        {
            // Nearly straight: fold the way the limb folds in the hips' frame.
            var hint = parts[0].Bone.TransformDirection(part.Spec.FoldHint);
            axis = Vector3.Cross(inward, hint);
            if (axis.LengthSquared() < 1e-6f)
                axis = parts[0].Bone.TransformDirection(Vector3.UnitZ);
        }
        axis = Vector3.Normalize(axis);
        return (axis, MathUtil.SignedAngle(inward, outward, axis));
    }

    private RagdollPart Part(string name, Transform bone, RagdollPart? parent, float mass, Collider collider, RagdollJointSpec spec)
    {
        var body = bone.SceneObject.GetComponent<Rigidbody>() ?? bone.SceneObject.AddComponent<Rigidbody>();
        body.mass = mass;
        body.centerOfMass = collider.center;
        collider.sharedMaterial = cloth ??= new PhysicMaterial { Name = "RiderKit", dynamicFriction = 0.7f, staticFriction = 0.8f };
        var part = new RagdollPart(name, bone, body, collider, parent, spec);
        parts.Add(part);
        return part;
    }

    private static BoxCollider Box(Transform bone, Vector3 center, Vector3 size)
    {
        var box = bone.SceneObject.AddComponent<BoxCollider>();
        box.enabled = false;
        box.center = center;
        box.size = size;
        return box;
    }

    private static SphereCollider Sphere(Transform bone, Vector3 center, float radius)
    {
        var sphere = bone.SceneObject.AddComponent<SphereCollider>();
        sphere.enabled = false;
        sphere.center = center;
        sphere.radius = radius;
        return sphere;
    }
}
