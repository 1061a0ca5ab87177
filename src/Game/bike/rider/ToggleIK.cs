using Kavel.Engine.Animation;

namespace Kavel.Game.Bike.Rider;

/// <summary>
/// State behaviour that switches the rider's corrections for its state: which limbs the IK holds,
/// whether the body follows the physics mass and the frame the physics frame, and whether the
/// frame's crash trigger may act. Optionally switches them back part-way through or on exit.
/// </summary>
public sealed class ToggleIK : StateMachineBehaviour
{
    public const string TricksLayer = "Tricks";

    public bool resetOnExit;
    public bool lHandIK;
    public bool rHandIK;
    public bool lFootIK;
    public bool rFootIK;
    public bool lookTarget;
    public bool riderPhysAttach;
    public bool lockYtoPhys;
    public bool bikePhysAttach;
    public bool enableCrashCol = true;
    public float IkEntryTimeOverride;
    public float IkExitTimeOverride = 1f;

    /// <summary>The rider whose flags are set; given by the rider on its first frame.</summary>
    [NonSerialized]
    public RiderController? riderController;

    public bool IKentryTriggered;
    public bool IKexitTriggered;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        if (Suppressed(animator, layerIndex))
            return;
        IKentryTriggered = false;
        IKexitTriggered = false;
        if (riderController is not { } r)
            return;
        if (IkEntryTimeOverride < 0.05f)
            ApplyEntry(r);
        r.frameAttachEnabled = bikePhysAttach;
        r.enableCrashCollider = enableCrashCol;
        r.lockYtoPhys = lockYtoPhys;
        if (enableCrashCol)
            animator.SetBool(RiderController.TricksActiveParameter, true);
    }

    public override void OnStateMove(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        if (riderController is not { } r)
            return;
        if (!IKentryTriggered && stateInfo.normalizedTime > IkEntryTimeOverride)
            ApplyEntry(r);
        if (resetOnExit && !IKexitTriggered && IkExitTimeOverride < 0.95f && stateInfo.normalizedTime > IkExitTimeOverride)
        {
            IKexitTriggered = true;
            RestoreAll(r);
        }
    }

    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        if (Suppressed(animator, layerIndex) || !resetOnExit || riderController is not { } r)
            return;
        if (!IKexitTriggered)
            RestoreAll(r);
        r.frameAttachEnabled = true;
        r.enableCrashCollider = false;
        r.lockYtoPhys = false;
    }

    // While a trick plays, states of the other layers leave the flags to it.
    private static bool Suppressed(Animator animator, int layerIndex) =>
        animator.GetLayerName(layerIndex) != TricksLayer && animator.GetBool(RiderController.TricksActiveParameter);

    private void ApplyEntry(RiderController r)
    {
        r.riderAttachEnabled = riderPhysAttach;
        r.rHandIKEnabled = rHandIK;
        r.lHandIKEnabled = lHandIK;
        r.rFootIKEnabled = rFootIK;
        r.lFootIKEnabled = lFootIK;
        r.lookTargetEnabled = lookTarget;
        IKentryTriggered = true;
    }

    private static void RestoreAll(RiderController r) =>
        r.ToggleIK(true, true, true, true, true, true);
}
