using Kavel.Engine.Animation;

namespace Kavel.Engine.Ik;

/// <summary>Runs an <see cref="AimSolver"/> each frame after LateUpdate (and after the full-body solver when both are on one rig).</summary>
/// <remarks>
/// Without bones set, the chain is found by name below this object: "Neck" (if any) helping
/// "Head", which is aimed along its local +z.
/// </remarks>
public sealed class HeadAimIK : Behaviour, IPoseSolver
{
    private bool initiated;

    /// <summary>Put the bones back to the rest pose before each frame's animation.</summary>
    public bool fixTransforms = true;

    /// <summary>The solver.</summary>
    public AimSolver solver { get; } = new();

    /// <inheritdoc/>
    protected override void OnEnable() => AnimationSystem.ForCurrent()?.Add(this);

    /// <inheritdoc/>
    protected override void OnDisable() => AnimationSystem.ForCurrent()?.Remove(this);

    /// <summary>Binds the solver now (otherwise done at the first frame).</summary>
    public void Initiate()
    {
        initiated = true;
        if (solver.transform is null && Transform.FindDeep("Head") is { } head)
        {
            solver.transform = head;
            if (solver.bones.Length == 0 && Transform.FindDeep("Neck") is { } neck)
                solver.bones = [new AimBone { transform = neck, weight = 0.4f }];
        }
        if (solver.transform is null)
            Log.Warning($"HeadAimIK :: {SceneObject.Name}: nothing to aim (no solver transform and no 'Head' bone)");
        solver.Initiate();
    }

    int IPoseSolver.SolveOrder => 1;

    void IPoseSolver.RestorePose()
    {
        if (!initiated)
            Initiate();
        if (fixTransforms)
            solver.RestorePose();
    }

    void IPoseSolver.Solve()
    {
        if (!initiated)
            Initiate();
        solver.Solve();
    }
}
