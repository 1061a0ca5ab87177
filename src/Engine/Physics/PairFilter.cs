using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Kavel.Engine.Physics;

/// <summary>Keeps triggers, ignored layer pairs, jointed pairs and non-colliding bodies out of the contact solver.</summary>
internal sealed class PairFilter : IBroadPhaseFilter, INarrowPhaseFilter
{
    private readonly PhysicsWorld owner;
    private readonly TriangleEdgeCollisionFilter edges = new();

    public PairFilter(PhysicsWorld owner) => this.owner = owner;

    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b)
            return true;
        return Allowed(a, b);
    }

    // Terrain is a mesh of triangles: the edge filter stops wheels catching on the seams between them.
    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration) =>
        Allowed(shapeA, shapeB) && edges.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration);

    private bool Allowed(RigidBodyShape a, RigidBodyShape b)
    {
        var ca = owner.ColliderOf(a.ShapeId);
        var cb = owner.ColliderOf(b.ShapeId);
        if (ca is null || cb is null)
            return true;
        return owner.MayCollide(ca, cb, triggersToo: false);
    }
}
