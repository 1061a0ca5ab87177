using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;

namespace Kavel.Engine.Physics;

/// <summary>Holds this body fixed to the connected body (or the world) in the pose they had when it was built.</summary>
public sealed class FixedJoint : Joint
{
    internal override void Build(Jitter2.World world, Rigidbody own, RigidBody ownBody, RigidBody connectedBody)
    {
        var ball = Add<BallSocket>(world, ownBody, connectedBody);
        ball.Initialize(AnchorWorld);
        ball.Anchor2 = ConnectedAnchorWorld;
        var angle = Add<FixedAngle>(world, ownBody, connectedBody);
        angle.Initialize();
    }
}
