using Kavel.Engine.Animation;

namespace Kavel.Engine.Ik;

/// <summary>Runs a <see cref="FullBodyIKSolver"/> on a biped each frame, after LateUpdate.</summary>
/// <remarks>
/// The skeleton is <see cref="references"/> or, when those are incomplete, found by bone name below
/// this object (<see cref="BipedReferences.FromNames"/>); its pose at the first frame is the rest
/// pose. With <see cref="fixTransforms"/> the bones go back to it before animation each frame, so
/// corrections never accumulate on bones no clip animates. Disabling the behaviour stops solving.
/// </remarks>
public sealed class FullBodyIK : Behaviour, IPoseSolver
{
    private bool initiated;

    /// <summary>The skeleton (optional: found by name when incomplete).</summary>
    public BipedReferences references = new();

    /// <summary>Put the bones back to the rest pose before each frame's animation.</summary>
    public bool fixTransforms = true;

    /// <summary>The solver and its effectors, mappings and chains.</summary>
    public FullBodyIKSolver solver { get; } = new();

    /// <inheritdoc/>
    protected override void OnEnable() => AnimationSystem.ForCurrent()?.Add(this);

    /// <inheritdoc/>
    protected override void OnDisable() => AnimationSystem.ForCurrent()?.Remove(this);

    /// <summary>Binds the solver now (otherwise done at the first frame).</summary>
    public void Initiate()
    {
        initiated = true;
        var bones = references.IsFilled ? references : BipedReferences.FromNames(Transform);
        if (!solver.Initiate(bones))
            Log.Warning($"FullBodyIK :: {SceneObject.Name}: the skeleton is incomplete; nothing will be solved");
    }

    int IPoseSolver.SolveOrder => 0;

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
