namespace Kavel.Engine.Animation;

/// <summary>Code attached to an animator state, told when the state is entered, updated, moved and left.</summary>
/// <remarks>
/// Authored in a state's <c>behaviours</c> list with <c>"$type"</c> and its fields. Each animator works
/// on its own copy (a shallow copy of the authored one, made when the animator binds its controller).
/// Per evaluation of a layer: <see cref="OnStateEnter"/> for a state that starts playing (at the start
/// of a transition into it), <see cref="OnStateExit"/> for one that stops (when the transition out
/// of it completes), then <see cref="OnStateUpdate"/> and <see cref="OnStateMove"/> for every state
/// that is playing, including one that was entered in the same evaluation. Behaviours run on layers
/// of any weight, 0 included.
/// </remarks>
public abstract class StateMachineBehaviour
{
    /// <summary>The state started playing.</summary>
    public virtual void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { }

    /// <summary>The state is playing this evaluation (after its time has advanced).</summary>
    public virtual void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { }

    /// <summary>The state is playing: called after <see cref="OnStateUpdate"/>, once the pose of the evaluation is set.</summary>
    public virtual void OnStateMove(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { }

    /// <summary>The state stopped playing.</summary>
    public virtual void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { }

    internal StateMachineBehaviour CopyForAnimator() => (StateMachineBehaviour)MemberwiseClone();
}
