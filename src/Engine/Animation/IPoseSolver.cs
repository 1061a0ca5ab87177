namespace Kavel.Engine.Animation;

/// <summary>A pose correction run by the <see cref="AnimationSystem"/> (the IK solvers).</summary>
internal interface IPoseSolver
{
    /// <summary>Puts the solver's bones back to their rest pose before animation, so corrections never pile up.</summary>
    void RestorePose();

    /// <summary>Pass the solver runs in: body solvers (0) before aim solvers (1), whatever the order they were enabled in.</summary>
    int SolveOrder { get; }

    /// <summary>Corrects the animated pose, after LateUpdate.</summary>
    void Solve();
}
