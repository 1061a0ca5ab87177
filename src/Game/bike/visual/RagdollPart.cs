using Kavel.Engine;
using Kavel.Engine.Physics;

namespace Kavel.Game.Bike.Visual;

/// <summary>One part of the rider's limp body: a bone with its rigid body and collider, and how it hangs on its parent part.</summary>
public sealed class RagdollPart(string name, Transform bone, Rigidbody body, Collider collider, RagdollPart? parent, RagdollJointSpec spec)
{
    public string Name { get; } = name;
    public Transform Bone { get; } = bone;
    public Rigidbody Body { get; } = body;
    public Collider Collider { get; } = collider;
    public RagdollPart? Parent { get; } = parent;
    public RagdollJointSpec Spec { get; } = spec;

    /// <summary>The joint made at the crash (null before, and for the hips).</summary>
    public Joint? Joint { get; internal set; }
}
