namespace Kavel.Engine.Ik;

/// <summary>Runs an <see cref="AimSolver"/> each frame after LateUpdate (and after the full-body solver when both are on one rig).</summary>
/// <remarks>
/// The aimed transform is <see cref="aimTransform"/> (else the "Head" bone below this object), turned
/// so its local <see cref="axis"/> points at <see cref="target"/>; the <see cref="bones"/> (else
/// "Neck", if there is one) help with their <see cref="boneWeights"/> share.
/// </remarks>
public sealed class HeadAimIK : PoseSolverBehaviour
{
    /// <summary>The transform aimed (the head); found by name when unset.</summary>
    public Transform? aimTransform;

    /// <summary>The aimed axis in <see cref="aimTransform"/>'s local space.</summary>
    public System.Numerics.Vector3 axis = System.Numerics.Vector3.UnitZ;

    /// <summary>What to look at; null leaves the solver's IKPosition in charge.</summary>
    public Transform? target;

    /// <summary>Bones that help turn, from the lowest.</summary>
    public Transform[] bones = [];

    /// <summary>Share of the turn each of <see cref="bones"/> takes (0.4 where missing).</summary>
    public float[] boneWeights = [];

    /// <summary>The solver.</summary>
    public AimSolver solver { get; } = new();

    /// <inheritdoc/>
    protected override void Bind()
    {
        solver.axis = axis;
        solver.target ??= target;
        solver.transform ??= aimTransform ?? Transform.FindDeep("Head");
        if (solver.bones.Length == 0)
        {
            if (bones.Length > 0)
                solver.bones = bones.Select((b, i) => new AimBone { transform = b, weight = i < boneWeights.Length ? boneWeights[i] : 0.4f }).ToArray();
            else if (Transform.FindDeep("Neck") is { } neck && neck != solver.transform)
                solver.bones = [new AimBone { transform = neck, weight = 0.4f }];
        }
        if (solver.transform is null)
            Log.Warning($"HeadAimIK :: {SceneObject.Name}: nothing to aim (no solver transform and no 'Head' bone)");
        solver.Initiate();
    }

    /// <inheritdoc/>
    protected override int SolveOrder => 1;

    /// <inheritdoc/>
    protected override void RestoreSolverPose() => solver.RestorePose();

    /// <inheritdoc/>
    protected override void RunSolver() => solver.Solve();
}
