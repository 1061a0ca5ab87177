using Kavel.Engine.Animation;

namespace Kavel.Game.Bike.Rider;

/// <summary>
/// State behaviour that ends a trick state's danger part-way: once the state's normalised time
/// reaches <see cref="cuttoff"/>, "TricksActive" is cleared, so landing after that is no trick crash.
/// </summary>
public sealed class CrashCutoff : StateMachineBehaviour
{
    public float cuttoff = 0.5f;

    public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        if (stateInfo.normalizedTime >= cuttoff && animator.GetBool(RiderController.TricksActiveParameter))
            animator.SetBool(RiderController.TricksActiveParameter, false);
    }
}
