using Kavel.Engine;
using Kavel.Engine.Animation;

namespace Kavel.Game.Bike.Rider;

public sealed partial class RiderController
{
    // The trick crash is judged in the physics step: the trick's start step and its animation
    // state's length and cut-off say how far into its loop it is at any step, so a landing throws
    // the rider or not alike at every frame rate. The drawn animation keeps its own flag.
    private string? trickParameter;
    private long trickStartStep;
    private long dangerUntilStep = long.MinValue;

    /// <summary>Step of the trick animation's start (<see cref="Time.PhysicsStepCount"/>); meaningful while <see cref="TrickParameter"/> is set.</summary>
    public long TrickStartStep => trickStartStep;

    /// <summary>The trick flag switched on last and not yet off, or null.</summary>
    public string? TrickParameter => trickParameter;

    /// <summary>A landing now would be a trick crash: within the dangerous part of the trick's loop, or of its blend out after an early release.</summary>
    public bool TrickActive => !crashed && Time.PhysicsStepCount < dangerUntilStep;

    /// <summary>No trick crash until the next trick starts (a showcase holding tricks on the ground).</summary>
    public void ClearTrickDanger() => dangerUntilStep = long.MinValue;

    private void TrickDangerChanged(string parameterName, bool on)
    {
        long now = Time.PhysicsStepCount;
        if (on)
        {
            if (trickParameter == parameterName)
                return;
            trickParameter = parameterName;
            trickStartStep = now;
            // A trick state without a crash cut-off (or no such state) never arms the crash.
            dangerUntilStep = TrickState(parameterName) is { } state && Cutoff(state) is float cut && Arms(state)
                ? now + Steps(cut * StateSeconds(state))
                : long.MinValue;
            return;
        }
        if (trickParameter != parameterName)
            return;
        trickParameter = null;
        // Released while still dangerous: the trick state fades out and the idle state's own
        // cut-off, counted from the release, decides (so the trick's half-way point no longer does).
        if (now < dangerUntilStep)
            dangerUntilStep = IdleTrickState() is { } idle && Cutoff(idle) is float cut
                ? now + Steps(cut * StateSeconds(idle))
                : now;
    }

    private AnimatorControllerLayer? TricksLayer() =>
        animator?.runtimeAnimatorController?.layers.Find(static l => l.name == Kavel.Game.Bike.Rider.ToggleIK.TricksLayer);

    private AnimatorState? TrickState(string parameterName) =>
        TricksLayer()?.states.Find(s => s.name == parameterName);

    private AnimatorState? IdleTrickState() =>
        TricksLayer() is { } layer ? layer.states.Find(s => s.name == layer.defaultState) : null;

    private static float? Cutoff(AnimatorState state)
    {
        foreach (var b in state.behaviours)
            if (b is CrashCutoff c)
                return c.cuttoff;
        return null;
    }

    private static bool Arms(AnimatorState state)
    {
        foreach (var b in state.behaviours)
            if (b is Kavel.Game.Bike.Rider.ToggleIK { enableCrashCol: true })
                return true;
        return false;
    }

    // Game seconds of one pass of the state, as the animator plays it.
    private float StateSeconds(AnimatorState state)
    {
        float speed = MathF.Abs(state.speed * (animator?.speed ?? 1f));
        return speed > 1e-6f ? state.Length / speed : float.PositiveInfinity;
    }

    // Whole steps until a normalised time is reached: the first step at or after it is safe.
    private static long Steps(float seconds)
    {
        if (float.IsPositiveInfinity(seconds))
            return long.MaxValue / 2;
        return (long)Math.Ceiling(seconds / Time.FixedDeltaTime - 1e-4);
    }
}
