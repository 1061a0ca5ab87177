namespace Kavel.Engine.Ik;

/// <summary>Settings of one limb chain: how the body helps it reach and which way it bends.</summary>
public sealed class IKChain
{
    /// <summary>
    /// 0…1: how much the chest leans toward the limb's goal when the limb would have to stretch
    /// past a comfortable bend (arms only; 0 leaves the spine to the animation).
    /// </summary>
    public float reach;

    /// <summary>Point the middle joint (elbow, knee) bends toward; null bends as animated.</summary>
    public Transform? bendGoal;

    /// <summary>0…1 pull of <see cref="bendGoal"/> on the bend direction.</summary>
    public float bendGoalWeight = 1f;
}
