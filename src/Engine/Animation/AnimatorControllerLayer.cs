namespace Kavel.Engine.Animation;

/// <summary>One layer of an <see cref="AnimatorController"/>: its own state machine and weight.</summary>
/// <remarks>
/// Layers are applied in order; each overrides the layers below it by its weight, on the
/// transforms and channels its clips animate. Layer 0's weight is always 1.
/// </remarks>
public sealed class AnimatorControllerLayer
{
    /// <summary>The layer's name (<see cref="Animator.GetLayerIndex"/>).</summary>
    public string name = "";

    /// <summary>Weight at start.</summary>
    public float defaultWeight = 1f;

    /// <summary>State entered at start, by name; empty for the first state.</summary>
    public string defaultState = "";

    /// <summary>The layer's states.</summary>
    public List<AnimatorState> states = new();

    /// <summary>Transitions tested from whichever state is playing, before that state's own.</summary>
    public List<AnimatorStateTransition> anyStateTransitions = new();
}
