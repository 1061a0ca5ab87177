using System.Numerics;

namespace Kavel.Engine.Ik;

/// <summary>Turns a chain of bones (neck, head) so an axis of the last one points at a target.</summary>
/// <remarks>
/// Each bone takes its share (<see cref="AimBone.weight"/>) of the remaining turn, the aimed
/// transform the rest, over a few iterations; the result is blended from the animated pose by
/// <see cref="IKPositionWeight"/>.
/// </remarks>
public sealed class AimSolver
{
    private Quaternion[] animated = [];

    /// <summary>0…1: blend from the animated pose to the solved one.</summary>
    public float IKPositionWeight = 1f;

    /// <summary>Transform to aim at; null to aim at <see cref="IKPosition"/>.</summary>
    public Transform? target;

    /// <summary>Point aimed at (world) when there is no <see cref="target"/>.</summary>
    public Vector3 IKPosition;

    /// <summary>The transform whose <see cref="axis"/> should point at the target (the head).</summary>
    public Transform? transform;

    /// <summary>The aimed axis, in <see cref="transform"/>'s local space.</summary>
    public Vector3 axis = Vector3.UnitZ;

    /// <summary>Bones that help turn, from the lowest; the aimed transform may be the last of them.</summary>
    public AimBone[] bones = [];

    /// <summary>Passes over the chain per solve.</summary>
    public int iterations = 3;

    /// <summary>Puts the bones back to the rest pose taken at <see cref="Initiate"/>.</summary>
    public void RestorePose()
    {
        for (int i = 0; i < bones.Length; i++)
            if (bones[i].transform is { IsDestroyed: false } t)
                t.LocalRotation = bones[i].RestRotation;
        if (transform is { IsDestroyed: false } head && restHead is { } r)
            head.LocalRotation = r;
    }

    private Quaternion? restHead;

    /// <summary>Takes the bones' current pose as their rest pose.</summary>
    public void Initiate()
    {
        for (int i = 0; i < bones.Length; i++)
            if (bones[i].transform is { } t)
                bones[i].RestRotation = t.LocalRotation;
        restHead = transform?.LocalRotation;
        animated = new Quaternion[bones.Length + 1];
    }

    /// <summary>Turns the chain toward the target.</summary>
    public void Solve()
    {
        float w = Math.Clamp(IKPositionWeight, 0f, 1f);
        if (w <= 0f || transform is not { IsDestroyed: false } head)
            return;
        if (animated.Length != bones.Length + 1)
            animated = new Quaternion[bones.Length + 1];
        var goal = target is { IsDestroyed: false } t ? t.Position : IKPosition;
        for (int i = 0; i < bones.Length; i++)
            animated[i] = bones[i].transform?.LocalRotation ?? Quaternion.Identity;
        animated[^1] = head.LocalRotation;

        for (int it = 0; it < Math.Max(1, iterations); it++)
        {
            for (int i = 0; i < bones.Length; i++)
            {
                if (bones[i].transform is not { IsDestroyed: false } bone || bone == head)
                    continue;
                Turn(bone, head, goal, Math.Clamp(bones[i].weight, 0f, 1f));
            }
            Turn(head, head, goal, 1f);
        }

        if (w < 1f)
        {
            for (int i = 0; i < bones.Length; i++)
                if (bones[i].transform is { IsDestroyed: false } bone && bone != head)
                    bone.LocalRotation = Quaternion.Slerp(animated[i], bone.LocalRotation, w);
            head.LocalRotation = Quaternion.Slerp(animated[^1], head.LocalRotation, w);
        }
    }

    private void Turn(Transform bone, Transform head, Vector3 goal, float share)
    {
        if (share <= 0f)
            return;
        var aim = head.TransformDirection(axis);
        var toGoal = goal - head.Position;
        if (toGoal.LengthSquared() < 1e-10f || aim.LengthSquared() < 1e-10f)
            return;
        var turn = MathUtil.FromToRotation(aim, toGoal);
        bone.Rotation = Quaternion.Slerp(Quaternion.Identity, turn, share) * bone.Rotation;
    }
}
