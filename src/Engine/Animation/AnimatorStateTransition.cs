namespace Kavel.Engine.Animation;

/// <summary>A way from one state (or from any state) to another, with its conditions and blend.</summary>
/// <remarks>
/// A transition with no conditions and no exit time never fires. With <see cref="hasExitTime"/> the
/// transition also waits until the source state's normalised time reaches <see cref="exitTime"/>;
/// on a looping state an exit time below 1 is tested once per loop.
/// </remarks>
public sealed class AnimatorStateTransition
{
    /// <summary>The state the transition leads to, by name (within the same layer).</summary>
    public string destinationState = "";

    /// <summary>Conditions, all of which must hold.</summary>
    public List<AnimatorCondition> conditions = new();

    /// <summary>Whether the transition waits for <see cref="exitTime"/>.</summary>
    public bool hasExitTime;

    /// <summary>Normalised time of the source state at which the transition may fire.</summary>
    public float exitTime = 1f;

    /// <summary>Length of the cross-fade, in seconds of animator time.</summary>
    public float duration = 0.1f;

    /// <summary>Normalised time at which the destination state starts.</summary>
    public float offset;

    /// <summary>For any-state transitions: whether it may restart the state that is already playing.</summary>
    public bool canTransitionToSelf;
}
