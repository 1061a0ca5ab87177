using Kavel.Engine.Animation;

namespace Kavel.Engine.Ik;

/// <summary>
/// A behaviour that runs one IK solver each frame after LateUpdate: it registers with the
/// <see cref="AnimationSystem"/> while enabled, binds its solver on first use and puts the bones
/// back to their rest pose before animation when <see cref="fixTransforms"/> is set.
/// </summary>
public abstract class PoseSolverBehaviour : Behaviour, IPoseSolver
{
    private bool initiated;

    /// <summary>Put the bones back to the rest pose before each frame's animation.</summary>
    public bool fixTransforms = true;

    /// <inheritdoc/>
    protected override void OnEnable() => AnimationSystem.ForCurrent()?.Add(this);

    /// <inheritdoc/>
    protected override void OnDisable() => AnimationSystem.ForCurrent()?.Remove(this);

    /// <summary>Binds the solver now (otherwise done at the first frame).</summary>
    public void Initiate()
    {
        initiated = true;
        Bind();
    }

    /// <summary>Finds the bones and targets and hands them to the solver.</summary>
    protected abstract void Bind();

    /// <summary>Pass the solver runs in: body solvers (0) before aim solvers (1).</summary>
    protected abstract int SolveOrder { get; }

    /// <summary>Puts the solver's bones back to their rest pose.</summary>
    protected abstract void RestoreSolverPose();

    /// <summary>Runs the solver on the animated pose.</summary>
    protected abstract void RunSolver();

    int IPoseSolver.SolveOrder => SolveOrder;

    void IPoseSolver.RestorePose()
    {
        if (!initiated)
            Initiate();
        if (fixTransforms)
            RestoreSolverPose();
    }

    void IPoseSolver.Solve()
    {
        if (!initiated)
            Initiate();
        RunSolver();
    }
}
