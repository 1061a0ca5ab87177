using Kavel.Engine.Animation;

namespace Kavel.Game.Bike.Rider;

/// <summary>
/// State behaviour that ends a trick state's danger part-way: once the state's normalised time
/// reaches <see cref="cuttoff"/>, "TricksActive" is cleared, so landing after that is no trick crash.
/// </summary>
/// <remarks>
/// A state being faded out no longer counts: the trick state taking over from it must be able to
/// set the flag while the old state still plays. On an idle state with a small cut-off it clears
/// the flag a moment after a trick released early has blended out.
/// </remarks>
public sealed class CrashCutoff : StateMachineBehaviour
{
    public float cuttoff = 0.5f;

    public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        if (animator.IsInTransition(layerIndex) && animator.GetNextAnimatorStateInfo(layerIndex).fullPathHash != stateInfo.fullPathHash)
            return;
        if (stateInfo.normalizedTime >= cuttoff && animator.GetBool(RiderController.TricksActiveParameter))
            animator.SetBool(RiderController.TricksActiveParameter, false);
    }
}
