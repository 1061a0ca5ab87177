using System.Numerics;

namespace Kavel.Game.Bike.Visual;

/// <summary>How a limp-body part hangs on its parent. Angles in degrees.</summary>
public readonly record struct RagdollJointSpec
{
    public RagdollJointKind Kind { get; init; }

    /// <summary>Swing: the cone's half angle. Bend: the most the joint folds from straight. Hinge: the range either way.</summary>
    public float MaxAngle { get; init; }

    /// <summary>Swing: the twist either way about the bone.</summary>
    public float Twist { get; init; }

    /// <summary>Damping of the joint's turn, per second (a pull back toward a pose would fight the ground and never settle).</summary>
    public float Damping { get; init; }

    /// <summary>The far end of the part (a hand, a foot, the crown of the head) in its bone's space.</summary>
    public Vector3 Tip { get; init; }

    /// <summary>The way the far end swings when the joint folds, in the hips' space (bend joints, when the limb is straight).</summary>
    public Vector3 FoldHint { get; init; }
}
