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
    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        var ca = owner.ColliderOf(shapeA.ShapeId);
        var cb = owner.ColliderOf(shapeB.ShapeId);
        if (ca is not null && cb is not null)
        {
            if (!owner.MayCollide(ca, cb, triggersToo: false))
                return false;
            SurfaceForPair(ca, cb, shapeA.RigidBody, shapeB.RigidBody);
            if (shapeA is TriangleShape ta && ca is MeshCollider ma && ReferenceEquals(ma.BuiltMesh, ta.Mesh)
                && SmoothMeshContacts.SphereOf(shapeB, out var centre, out float radius))
            {
                if (!SmoothMeshContacts.Contact(ta, ma.CornerNormals, centre, radius, out var onSphere, out var onTriangle, out var n, out float depth))
                    return false;
                pointA = onTriangle;
                pointB = onSphere;
                normal = n;
                penetration = depth;
                return true;
            }
            if (shapeB is TriangleShape tb && cb is MeshCollider mb && ReferenceEquals(mb.BuiltMesh, tb.Mesh)
                && SmoothMeshContacts.SphereOf(shapeA, out centre, out radius))
            {
                if (!SmoothMeshContacts.Contact(tb, mb.CornerNormals, centre, radius, out var onSphere, out var onTriangle, out var n, out float depth))
                    return false;
                pointA = onSphere;
                pointB = onTriangle;
                normal = -n;
                penetration = depth;
                return true;
            }
        }
        return edges.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration);
    }

    /// <summary>
    /// The solver takes a contact's friction and bounciness from its two bodies at the moment the
    /// contact is made, which is right after this filter: giving both bodies the pair's combined
    /// values here makes every contact use the materials' combine rules, from its first instant.
    /// </summary>
    private static void SurfaceForPair(Collider a, Collider b, Jitter2.Dynamics.RigidBody? ba, Jitter2.Dynamics.RigidBody? bb)
    {
        var ma = a.EffectiveMaterial;
        var mb = b.EffectiveMaterial;
        float friction = PhysicMaterial.Combine(ma.Friction, ma.frictionCombine, mb.Friction, mb.frictionCombine);
        float bounce = Math.Clamp(PhysicMaterial.Combine(ma.bounciness, ma.bounceCombine, mb.bounciness, mb.bounceCombine), 0f, 1f);
        if (ba is not null)
        {
            ba.Friction = friction;
            ba.Restitution = bounce;
        }
        if (bb is not null)
        {
            bb.Friction = friction;
            bb.Restitution = bounce;
        }
    }

    private bool Allowed(RigidBodyShape a, RigidBodyShape b)
    {
        var ca = owner.ColliderOf(a.ShapeId);
        var cb = owner.ColliderOf(b.ShapeId);
        if (ca is null || cb is null)
            return true;
        return owner.MayCollide(ca, cb, triggersToo: false);
    }
}
