/*
 * Exercises the full-body solver on a headless biped, comparing bone world positions before and
 * after frames. All tests but the last start from Rig, which zeroes the position weights and runs
 * one frame to bind the rest pose; a test then sets goals and weights, runs more frames and checks
 * where the bones ended. The last one builds its own pair of rigs, because it needs bones assigned
 * by field and a copy made before any frame has run. Goals are in world space, and a corrected
 * pose shows only after RunFrame.
 */
using System.Numerics;
using Kavel.Engine.Ik;

namespace Kavel.Engine.Tests.Ik;

public class FullBodyIKTests
{
    /// <summary>
    /// Hands the runtime back along with the rig because the caller owns it and must dispose it.
    /// The pose after this call is the rest pose, so a test can read bone positions from it as its
    /// baseline.
    /// </summary>
    private static (Runtime Rt, Transform Root, FullBodyIKSolver Solver) Rig()
    {
        var rt = new Runtime(new HeadlessBackend(10));
        var root = Biped.Build();
        var ik = root.SceneObject.AddComponent<FullBodyIK>();
        var s = ik.solver;
        // The weights go to zero before the first frame, so that the frame that binds the rest
        // pose applies no positional pull. A test then turns on only the effectors it is about.
        foreach (var e in new[] { s.bodyEffector, s.leftHandEffector, s.rightHandEffector, s.leftFootEffector, s.rightFootEffector })
            e.positionWeight = 0f;
        rt.RunFrame(); // binds the rest pose
        return (rt, root, s);
    }

    /// <summary>
    /// The null check is waived, so a misspelt bone name shows up as a null reference where the
    /// result is used.
    /// </summary>
    private static Transform Bone(Transform root, string name) => root.FindDeep(name)!;

    [Fact]
    public void ZeroWeights_LeaveThePoseAlone_EvenWithTargetsFarAway()
    {
        var (rt, root, s) = Rig();
        using var _ = rt;
        var before = Biped.Pose(root);
        s.leftHandEffector.position = new(3f, 3f, 3f);
        s.bodyEffector.position = new(0f, -2f, 0f);
        // Full reach is set as well, to show that it adds no lean while the hand's own position
        // weight is zero.
        s.leftArmChain.reach = 1f;
        s.rightFootEffector.rotation = MathUtil.Euler(90f, 0f, 0f);
        rt.RunFrame();
        foreach (var (name, p) in Biped.Pose(root))
            Assert.True(Vector3.Distance(p, before[name]) < 1e-5f, $"{name} moved from {before[name]} to {p}");
    }

    [Fact]
    public void HandEffector_AtFullWeight_PutsTheHandOnItsTarget()
    {
        var (rt, root, s) = Rig();
        using var _ = rt;
        var grip = new SceneObject("Grip").Transform;
        grip.Position = new(-0.3f, 1.1f, 0.35f);
        // The goal is given through a transform here instead of the effector's position field. It
        // lies about 0.505 m from the shoulder, within the arm's length of about 0.553 m, so the
        // arm can get there without help from the chest.
        s.leftHandEffector.target = grip;
        s.leftHandEffector.positionWeight = 1f;
        rt.RunFrame();
        Assert.True(Vector3.Distance(Bone(root, "L_Hand").Position, grip.Position) < 0.01f);
        // The other arm is untouched.
        Assert.True(Vector3.Distance(Bone(root, "R_Hand").Position, new(0.2f, 0.9f, 0f)) < 1e-4f);
    }

    [Fact]
    public void HalfWeight_MovesTheHandAboutHalfWay()
    {
        var (rt, root, s) = Rig();
        using var _ = rt;
        var start = Bone(root, "L_Hand").Position;
        var goal = new Vector3(-0.3f, 1.1f, 0.35f);
        s.leftHandEffector.position = goal;
        s.leftHandEffector.positionWeight = 0.5f;
        rt.RunFrame();
        var hand = Bone(root, "L_Hand").Position;
        // Distance travelled over the whole distance to the goal, which is about 0.415 m. The
        // accepted range therefore means a move of roughly 0.17 to 0.25 m; it is loose because the
        // hand need not land exactly on the midpoint.
        float share = Vector3.Distance(start, hand) / Vector3.Distance(start, goal);
        Assert.InRange(share, 0.4f, 0.6f);
    }

    [Fact]
    public void ZeroMappingWeight_KeepsTheAnimatedLimb_ThoughItsEffectorIsOn()
    {
        var (rt, root, s) = Rig();
        using var _ = rt;
        s.rightHandEffector.position = new(0.4f, 1.3f, 0.3f);
        s.rightHandEffector.positionWeight = 1f;
        // The effector asks for a goal that is within reach, about 0.39 m from the shoulder, so
        // only the zero mapping weight can be what keeps the hand at its rest position.
        s.rightArmMapping.weight = 0f;
        rt.RunFrame();
        Assert.True(Vector3.Distance(Bone(root, "R_Hand").Position, new(0.2f, 0.9f, 0f)) < 1e-4f);
    }

    [Fact]
    public void BodyEffector_MovesThePelvis_WhileFootEffectorsKeepTheFeetPlanted()
    {
        var (rt, root, s) = Rig();
        using var _ = rt;
        var leftFoot = Bone(root, "L_Foot").Position;
        var rightFoot = Bone(root, "R_Foot").Position;
        // If the pelvis only shifts, the thigh joints end about 0.73 m from the feet while each
        // leg is about 0.87 m long. The feet can therefore stay planted, but only if the knees
        // bend.
        s.bodyEffector.position = new(0f, 0.85f, 0.1f); // crouch and lean forward
        s.bodyEffector.positionWeight = 1f;
        // The goals are the feet's own rest positions. The legs hang from the hips, so without
        // these goals the feet would be carried along by the pelvis.
        s.leftFootEffector.position = leftFoot;
        s.leftFootEffector.positionWeight = 1f;
        s.rightFootEffector.position = rightFoot;
        s.rightFootEffector.positionWeight = 1f;
        rt.RunFrame();
        Assert.True(Vector3.Distance(Bone(root, "Hips").Position, new(0f, 0.85f, 0.1f)) < 1e-4f);
        Assert.True(Vector3.Distance(Bone(root, "L_Foot").Position, leftFoot) < 0.01f);
        Assert.True(Vector3.Distance(Bone(root, "R_Foot").Position, rightFoot) < 0.01f);
        // Knees bend forward, as they do in the rest pose.
        Assert.True(Bone(root, "L_Calf").Position.Z > 0.1f);
    }

    [Fact]
    public void ArmReach_LeansTheChestTowardAGoalTheArmCannotReach()
    {
        // Builds a new rig for each call and disposes it on return, so the two measurements share
        // no state and differ only in the reach value.
        float Miss(float reach)
        {
            var (rt, root, s) = Rig();
            using var _ = rt;
            // The goal is about 0.90 m from the shoulder and the arm about 0.55 m long, which
            // leaves a gap of about 0.35 m. That is why the arm alone is expected to miss by more
            // than 0.3 m.
            var goal = new Vector3(-0.2f, 1.4f, 0.9f); // a bar far ahead of the shoulder
            s.leftHandEffector.position = goal;
            s.leftHandEffector.positionWeight = 1f;
            s.leftArmChain.reach = reach;
            rt.RunFrame();
            return Vector3.Distance(Bone(root, "L_Hand").Position, goal);
        }
        float without = Miss(0f);
        float with = Miss(1f);
        Assert.True(without > 0.3f, $"the arm alone should fall short (missed by {without})");
        Assert.True(with < without - 0.1f, $"reach should close the gap: {with} vs {without}");
    }

    [Fact]
    public void RotationWeight_TurnsTheEndBoneToTheEffectorRotation()
    {
        var (rt, root, s) = Rig();
        using var _ = rt;
        var grip = MathUtil.Euler(0f, 30f, 80f);
        s.rightHandEffector.rotation = grip;
        // Only the rotation weight is raised; the position weight stays at zero, so the hand turns
        // without being pulled anywhere.
        s.rightHandEffector.rotationWeight = 1f;
        rt.RunFrame();
        Assert.True(MathUtil.Angle(Bone(root, "R_Hand").Rotation, grip) < 0.1f);
    }

    [Fact]
    public void Corrections_DoNotPileUp_FromFrameToFrame()
    {
        var (rt, root, s) = Rig();
        using var _ = rt;
        // Captured before any goal is set, as the pose that the rig must come back to at the end.
        var rest = Biped.Pose(root);
        s.leftHandEffector.position = new(-0.3f, 1.2f, 0.4f);
        s.leftHandEffector.positionWeight = 1f;
        s.bodyEffector.position = new(0f, 0.9f, 0f);
        s.bodyEffector.positionWeight = 1f;
        for (int i = 0; i < 5; i++)
            rt.RunFrame();
        var hips = Bone(root, "Hips").Position;
        Assert.True(Vector3.Distance(hips, new(0f, 0.9f, 0f)) < 1e-4f, $"hips at {hips}");
        // No animator rewrites these bones, so they return to rest only if each frame starts from
        // the uncorrected pose and not from the solver's last output.
        s.leftHandEffector.positionWeight = 0f;
        s.bodyEffector.positionWeight = 0f;
        rt.RunFrame();
        foreach (var (name, p) in Biped.Pose(root))
            Assert.True(Vector3.Distance(p, rest[name]) < 1e-4f, $"{name} did not return to rest");
    }

    [Fact]
    public void DisabledSolver_StopsCorrecting()
    {
        var (rt, root, s) = Rig();
        using var _ = rt;
        s.bodyEffector.position = new(0f, 0.5f, 0f);
        s.bodyEffector.positionWeight = 1f;
        // Switched off after Rig has already bound the solver, with a full-weight goal half a
        // metre below the hips. The hips must stay at their rest height of 1 m.
        root.SceneObject.GetComponent<FullBodyIK>()!.Enabled = false;
        rt.RunFrame();
        Assert.Equal(1f, Bone(root, "Hips").Position.Y, 4);
    }

    [Fact]
    public void InstantiatedRig_SolvesItsOwnBones_NotTheOriginals()
    {
        using var rt = new Runtime(new HeadlessBackend(10));
        var original = Biped.Build("Original");
        var ik = original.SceneObject.AddComponent<FullBodyIK>();
        // Bones given by field (not by name), which a copy must map onto its own bones.
        ik.pelvis = original.FindDeep("Hips");
        ik.spine = [original.FindDeep("Spine")!, original.FindDeep("Chest")!];
        ik.head = original.FindDeep("Head");
        foreach (var side in new[] { "L_", "R_" })
        {
            // The fields are set by reflection from joined names, for example leftForearm from the
            // bone L_Forearm. Renaming such a field still compiles but fails here at run time,
            // because GetField then returns null.
            var f = typeof(FullBodyIK);
            string p = side == "L_" ? "left" : "right";
            foreach (var (bone, field) in new[] { ("UpperArm", "UpperArm"), ("Forearm", "Forearm"), ("Hand", "Hand"), ("Thigh", "Thigh"), ("Calf", "Calf"), ("Foot", "Foot") })
                f.GetField(p + field)!.SetValue(ik, original.FindDeep(side + bone));
        }
        // The copy is made before the first frame, while neither solver has bound its bones, and
        // is moved 5 m aside so that the two rigs cannot be confused.
        var copy = SceneObject.Instantiate(original.SceneObject);
        copy.Transform.Position = new(5f, 0f, 0f);
        var copyIk = copy.GetComponent<FullBodyIK>()!;
        // The copied field must point into the copy's own hierarchy. If it kept the original's
        // hand, the copy's solver would move the wrong body.
        Assert.Same(copy.Transform.FindDeep("L_Hand"), copyIk.leftHand);
        foreach (var s in new[] { ik.solver, copyIk.solver })
            foreach (var e in new[] { s.bodyEffector, s.leftHandEffector, s.rightHandEffector, s.leftFootEffector, s.rightFootEffector })
                e.positionWeight = 0f;
        // The goal is in world space, so it includes the copy's 5 m offset. It is about 0.44 m
        // from the copy's left shoulder and so within reach.
        copyIk.solver.leftHandEffector.position = new(4.7f, 1.2f, 0.35f);
        copyIk.solver.leftHandEffector.positionWeight = 1f;
        rt.RunFrame();
        Assert.True(Vector3.Distance(copy.Transform.FindDeep("L_Hand")!.Position, new(4.7f, 1.2f, 0.35f)) < 0.01f);
        Assert.True(Vector3.Distance(original.FindDeep("L_Hand")!.Position, new(-0.2f, 0.9f, 0f)) < 1e-4f);
    }
}
