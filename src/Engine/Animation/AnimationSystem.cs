namespace Kavel.Engine.Animation;

/// <summary>Evaluates animators after Update and runs pose solvers after LateUpdate.</summary>
/// <remarks>
/// Each frame, after Update and the frame routines: solvers put their bones back to the rest pose,
/// then every enabled animator advances and writes its pose. After every LateUpdate (when game code
/// has placed its targets) the solvers correct the pose, before drawing. Created on first use.
/// </remarks>
public sealed class AnimationSystem : IRuntimeSystem
{
    private readonly List<Animator?> animators = new();
    private readonly List<IPoseSolver?> solvers = new();
    private bool iterating;
    private bool removed;

    /// <summary>The current runtime's animation system, created and added on first use; null without a runtime.</summary>
    public static AnimationSystem? ForCurrent()
    {
        var rt = Runtime.Current;
        if (rt is null)
            return null;
        var s = rt.GetSystem<AnimationSystem>();
        if (s is null)
        {
            s = new AnimationSystem();
            rt.AddSystem(s);
        }
        return s;
    }

    /// <summary>Animators being evaluated.</summary>
    public int AnimatorCount
    {
        get
        {
            int n = 0;
            foreach (var a in animators)
                if (a is not null)
                    n++;
            return n;
        }
    }

    internal void Add(Animator animator)
    {
        if (!animators.Contains(animator))
            animators.Add(animator);
    }

    internal void Remove(Animator animator) => Remove(animators, animator);

    internal void Add(IPoseSolver solver)
    {
        if (!solvers.Contains(solver))
            solvers.Add(solver);
    }

    internal void Remove(IPoseSolver solver) => Remove(solvers, solver);

    void IRuntimeSystem.AfterUpdate()
    {
        iterating = true;
        try
        {
            for (int i = 0; i < solvers.Count; i++)
                solvers[i]?.RestorePose();
            for (int i = 0; i < animators.Count; i++)
                animators[i]?.EvaluateFrame();
        }
        finally
        {
            EndIteration();
        }
    }

    void IRuntimeSystem.LateFrame()
    {
        iterating = true;
        try
        {
            for (int pass = 0; pass <= 1; pass++)
                for (int i = 0; i < solvers.Count; i++)
                    if (solvers[i] is { } s && s.SolveOrder == pass)
                        s.Solve();
        }
        finally
        {
            EndIteration();
        }
    }

    private void Remove<T>(List<T?> list, T item) where T : class
    {
        int i = list.IndexOf(item);
        if (i < 0)
            return;
        // Removal during a pass (a callback disabling an object) must not shift the loop.
        if (iterating)
        {
            list[i] = null;
            removed = true;
        }
        else
        {
            list.RemoveAt(i);
        }
    }

    private void EndIteration()
    {
        iterating = false;
        if (!removed)
            return;
        removed = false;
        animators.RemoveAll(static a => a is null);
        solvers.RemoveAll(static s => s is null);
    }
}
