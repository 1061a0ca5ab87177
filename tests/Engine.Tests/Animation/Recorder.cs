/*
 * Turns an animator state's enter, update, move and exit callbacks into text entries, in call
 * order, for a test to compare.
 */
using Kavel.Engine.Animation;

namespace Kavel.Engine.Tests.Animation;

/// <summary>A state behaviour that writes each call into a shared log.</summary>
internal sealed class Recorder : StateMachineBehaviour
{
    /// <summary>
    /// Public and replaceable, so several recorders can be given one list and their entries
    /// interleave in call order.
    /// </summary>
    public List<string> log = new();

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => log.Add("enter " + stateInfo.Name);

    public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => log.Add("update " + stateInfo.Name);

    public override void OnStateMove(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => log.Add("move " + stateInfo.Name);

    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => log.Add("exit " + stateInfo.Name);
}
