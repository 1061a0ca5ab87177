using System.Numerics;

namespace Kavel.Engine.Ik;

/// <summary>Full-body biped solver: body effector, hand and foot effectors, limb mappings and arm reach.</summary>
/// <remarks>
/// Each solve, on top of the animated pose: the pelvis moves toward the body effector; the chest
/// leans toward hand goals the arms could not reach comfortably (per arm <see cref="IKChain.reach"/>);
/// then each leg and arm is solved with <see cref="TwoBoneIK"/> toward its goal (the animated end
/// moved toward the effector by its position weight), its end bone turned by the rotation weight,
/// and the result blended into the bones by the limb's mapping weight. Everything scales with
/// <see cref="IKPositionWeight"/>; all weights 0 leave the animated pose as it is.
/// </remarks>
public sealed class FullBodyIKSolver
{
    // Arms are kept this far short of straight when the chest leans to help them.
    private const float ComfortableExtension = 0.9f;

    private Limb[] limbs = [];
    private Transform[] restBones = [];
    private Vector3[] restPositions = [];
    private Quaternion[] restRotations = [];

    /// <summary>Master weight of the whole solver.</summary>
    public float IKPositionWeight = 1f;

    /// <summary>Pulls the pelvis to its goal.</summary>
    public IKEffector bodyEffector = new();

    /// <summary>Hand and foot goals.</summary>
    public IKEffector leftHandEffector = new(), rightHandEffector = new(), leftFootEffector = new(), rightFootEffector = new();

    /// <summary>Blend of solved into animated limbs.</summary>
    public IKMappingLimb leftArmMapping = new(), rightArmMapping = new(), leftLegMapping = new(), rightLegMapping = new();

    /// <summary>Per-limb reach and bend settings.</summary>
    public IKChain leftArmChain = new(), rightArmChain = new(), leftLegChain = new(), rightLegChain = new();

    /// <summary>The skeleton.</summary>
    public BipedReferences references { get; private set; } = new();

    /// <summary>True once <see cref="Initiate"/> found a complete skeleton.</summary>
    public bool IsValid { get; private set; }

    /// <summary>Binds the solver to <paramref name="bones"/>, taking their current pose as the rest pose.</summary>
    public bool Initiate(BipedReferences bones)
    {
        references = bones;
        IsValid = bones.IsFilled;
        if (!IsValid)
            return false;
        var r = bones;
        limbs =
        [
            new Limb(r.leftThigh!, r.leftCalf!, r.leftFoot!, leftFootEffector, leftLegMapping, leftLegChain, r.root!, false),
            new Limb(r.rightThigh!, r.rightCalf!, r.rightFoot!, rightFootEffector, rightLegMapping, rightLegChain, r.root!, false),
            new Limb(r.leftUpperArm!, r.leftForearm!, r.leftHand!, leftHandEffector, leftArmMapping, leftArmChain, r.root!, true),
            new Limb(r.rightUpperArm!, r.rightForearm!, r.rightHand!, rightHandEffector, rightArmMapping, rightArmChain, r.root!, true),
        ];
        var all = new List<Transform> { r.pelvis! };
        all.AddRange(r.spine);
        all.Add(r.head!);
        foreach (var l in limbs)
            all.AddRange([l.Upper, l.Mid, l.End]);
        restBones = all.ToArray();
        restPositions = restBones.Select(t => t.LocalPosition).ToArray();
        restRotations = restBones.Select(t => t.LocalRotation).ToArray();
        return true;
    }

    /// <summary>Puts every bone back to the rest pose taken at <see cref="Initiate"/>.</summary>
    public void RestorePose()
    {
        for (int i = 0; i < restBones.Length; i++)
        {
            if (restBones[i].IsDestroyed)
                continue;
            restBones[i].LocalPosition = restPositions[i];
            restBones[i].LocalRotation = restRotations[i];
        }
    }

    /// <summary>Corrects the current (animated) pose toward the effectors.</summary>
    public void Solve()
    {
        float w = Math.Clamp(IKPositionWeight, 0f, 1f);
        if (!IsValid || w <= 0f || references.pelvis!.IsDestroyed)
            return;
        var pelvis = references.pelvis!;
        float bodyW = Math.Clamp(bodyEffector.positionWeight, 0f, 1f) * w;
        if (bodyW > 0f)
            pelvis.Position = Vector3.Lerp(pelvis.Position, bodyEffector.GoalPosition, bodyW);

        LeanSpine(w);

        for (int i = 0; i < limbs.Length; i++)
            limbs[i].Solve(w);
    }

    private void LeanSpine(float w)
    {
        var spine = references.spine;
        var offset = Vector3.Zero;
        int arms = 0;
        for (int i = 2; i < 4; i++)
        {
            var l = limbs[i];
            float reach = Math.Clamp(l.Chain.reach, 0f, 1f) * Math.Clamp(l.Effector.positionWeight, 0f, 1f) * w;
            if (reach <= 0f)
                continue;
            arms++;
            var shoulder = l.Upper.Position;
            var toGoal = l.Effector.GoalPosition - shoulder;
            float dist = toGoal.Length();
            float comfortable = l.Length * ComfortableExtension;
            if (dist > comfortable && dist > 1e-6f)
                offset += toGoal / dist * ((dist - comfortable) * reach);
        }
        if (arms == 0 || offset.LengthSquared() < 1e-12f)
            return;
        offset /= arms;
        // Lean the shoulder line, bending every spine bone a share of the way.
        var shoulders = (limbs[2].Upper.Position + limbs[3].Upper.Position) * 0.5f;
        var goal = shoulders + offset;
        for (int k = 0; k < spine.Length; k++)
        {
            var pivot = spine[k].Position;
            var from = shoulders - pivot;
            var to = goal - pivot;
            if (from.LengthSquared() < 1e-10f || to.LengthSquared() < 1e-10f)
                continue;
            var turn = Quaternion.Slerp(Quaternion.Identity, MathUtil.FromToRotation(from, to), 1f / (spine.Length - k));
            spine[k].Rotation = turn * spine[k].Rotation;
            shoulders = (limbs[2].Upper.Position + limbs[3].Upper.Position) * 0.5f;
        }
    }

    private sealed class Limb(Transform upper, Transform mid, Transform end, IKEffector effector, IKMappingLimb mapping, IKChain chain, Transform root, bool isArm)
    {
        public readonly Transform Upper = upper, Mid = mid, End = end;
        public readonly IKEffector Effector = effector;
        public readonly IKChain Chain = chain;
        public readonly float Length = Vector3.Distance(upper.Position, mid.Position) + Vector3.Distance(mid.Position, end.Position);
        private readonly Vector3 restBend = RestBend(upper, mid, end, root, isArm);

        public void Solve(float w)
        {
            float pw = Math.Clamp(Effector.positionWeight, 0f, 1f) * w;
            float rw = Math.Clamp(Effector.rotationWeight, 0f, 1f) * w;
            float mw = Math.Clamp(mapping.weight, 0f, 1f);
            if (mw <= 0f || pw <= 0f && rw <= 0f || Upper.IsDestroyed || Mid.IsDestroyed || End.IsDestroyed)
                return;
            var upperLocal = Upper.LocalRotation;
            var midLocal = Mid.LocalRotation;
            var endLocal = End.LocalRotation;
            var animatedEndRotation = End.Rotation;

            if (pw > 0f)
            {
                var goal = Vector3.Lerp(End.Position, Effector.GoalPosition, pw);
                TwoBoneIK.Solve(Upper, Mid, End, goal, BendDirection());
            }
            if (rw > 0f)
                End.Rotation = Quaternion.Slerp(animatedEndRotation, Effector.GoalRotation, rw);

            if (mw < 1f)
            {
                Upper.LocalRotation = Quaternion.Slerp(upperLocal, Upper.LocalRotation, mw);
                Mid.LocalRotation = Quaternion.Slerp(midLocal, Mid.LocalRotation, mw);
                End.LocalRotation = Quaternion.Slerp(endLocal, End.LocalRotation, mw);
            }
        }

        private Vector3 BendDirection()
        {
            var a = Upper.Position;
            var c = End.Position;
            var axis = MathUtil.SafeNormalize(c - a);
            var animated = Mid.Position - a;
            animated -= axis * Vector3.Dot(animated, axis);
            var bend = animated.LengthSquared() > 1e-8f ? Vector3.Normalize(animated) : root.TransformDirection(restBend);
            if (Chain.bendGoal is { IsDestroyed: false } goal && Chain.bendGoalWeight > 0f)
            {
                var toGoal = goal.Position - a;
                toGoal -= axis * Vector3.Dot(toGoal, axis);
                if (toGoal.LengthSquared() > 1e-8f)
                    bend = Vector3.Lerp(bend, Vector3.Normalize(toGoal), Math.Clamp(Chain.bendGoalWeight, 0f, 1f));
            }
            return bend;
        }

        // The rest pose's bend, in the root's space; knees forward and elbows back when the rest pose is straight.
        private static Vector3 RestBend(Transform upper, Transform mid, Transform end, Transform root, bool isArm)
        {
            var a = upper.Position;
            var axis = MathUtil.SafeNormalize(end.Position - a);
            var m = mid.Position - a;
            m -= axis * Vector3.Dot(m, axis);
            if (m.LengthSquared() > 1e-8f)
                return root.InverseTransformDirection(Vector3.Normalize(m));
            return isArm ? -Vector3.UnitZ : Vector3.UnitZ;
        }
    }
}
