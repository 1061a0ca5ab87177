namespace Kavel.Engine.Ik;

/// <summary>Runs a <see cref="FullBodyIKSolver"/> on a biped each frame, after LateUpdate.</summary>
/// <remarks>
/// The skeleton is the bone fields or, when those are incomplete, found by bone name below this
/// object (<see cref="BipedReferences.FromNames"/>); its pose at the first frame is the rest
/// pose. With <see cref="fixTransforms"/> the bones go back to it before animation each frame, so
/// corrections never accumulate on bones no clip animates. Disabling the behaviour stops solving.
/// </remarks>
public sealed class FullBodyIK : PoseSolverBehaviour
{
    /// <summary>The skeleton's bones (optional: found by name when any is missing).</summary>
    public Transform? root, pelvis, head;

    /// <summary>Spine bones from the pelvis upward.</summary>
    public Transform[] spine = [];

    /// <summary>Arm bones.</summary>
    public Transform? leftUpperArm, leftForearm, leftHand, rightUpperArm, rightForearm, rightHand;

    /// <summary>Leg bones.</summary>
    public Transform? leftThigh, leftCalf, leftFoot, rightThigh, rightCalf, rightFoot;

    /// <summary>The solver and its effectors, mappings and chains.</summary>
    public FullBodyIKSolver solver { get; } = new();

    /// <inheritdoc/>
    protected override void Bind()
    {
        var given = new BipedReferences
        {
            root = root ?? Transform, pelvis = pelvis, spine = spine, head = head,
            leftUpperArm = leftUpperArm, leftForearm = leftForearm, leftHand = leftHand,
            rightUpperArm = rightUpperArm, rightForearm = rightForearm, rightHand = rightHand,
            leftThigh = leftThigh, leftCalf = leftCalf, leftFoot = leftFoot,
            rightThigh = rightThigh, rightCalf = rightCalf, rightFoot = rightFoot,
        };
        var bones = given.IsFilled ? given : BipedReferences.FromNames(Transform);
        if (!solver.Initiate(bones))
            Log.Warning($"FullBodyIK :: {SceneObject.Name}: the skeleton is incomplete; nothing will be solved");
    }

    /// <inheritdoc/>
    protected override int SolveOrder => 0;

    /// <inheritdoc/>
    protected override void RestoreSolverPose() => solver.RestorePose();

    /// <inheritdoc/>
    protected override void RunSolver() => solver.Solve();
}
