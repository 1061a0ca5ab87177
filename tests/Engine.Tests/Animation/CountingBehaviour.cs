using Kavel.Engine.Animation;

namespace Kavel.Engine.Tests.Animation;

/// <summary>A state behaviour with an authored field: adds <see cref="step"/> to <see cref="total"/> on each entry.</summary>
public sealed class CountingBehaviour : StateMachineBehaviour
{
    public int step = 1;
    public int total;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => total += step;
}
