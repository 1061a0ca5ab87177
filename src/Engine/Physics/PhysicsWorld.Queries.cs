/*
 * Answers ray casts against the dynamic tree, giving either the nearest hit or one hit per
 * collider. Raycast stores the ray and its filters in fields, because the tree calls RayPre back
 * with only a proxy; RayPre tests mesh triangles itself and leaves other shapes to the tree, and
 * Raycast then picks the nearer of the two results. RaycastAll collects candidates and tests each
 * one directly. The shared fields and list mean that one query must finish before another starts
 * on the same world.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Kavel.Engine.Physics;

public sealed partial class PhysicsWorld
{
    private readonly DynamicTree.RayCastFilterPre rayPre;
    private readonly DynamicTree.RayCastFilterPost rayPost;
    private readonly List<IDynamicTreeProxy> rayCandidates = new();
    private int queryMask;
    private bool queryTriggers;
    private JVector rayOrigin;
    private JVector rayDirection;
    private float rayReach;
    /// <summary>
    /// Nearest mesh triangle found so far in the current cast; the normal and lambda below mean
    /// something only while this is set.
    /// </summary>
    private TriangleShape? triangleHit;
    private JVector triangleNormal;
    private float triangleLambda;

    // Mesh triangles are tested here rather than by the tree: its own test leaves out the edges, so
    // a ray exactly on the seam between two triangles fell through both.
    private bool RayPre(IDynamicTreeProxy proxy)
    {
        if (proxy is not RigidBodyShape s || ColliderOf(s.ShapeId) is not { } c || !Accepts(c))
            return false;
        if (s is not TriangleShape t)
            return true;
        // Only a nearer hit within reach replaces the stored one. The method returns false for
        // triangles either way, so the tree never runs its own test on them.
        if (RayTriangle(t, rayOrigin, rayDirection, out var n, out float lambda) && lambda <= rayReach
            && (triangleHit is null || lambda < triangleLambda))
        {
            triangleHit = t;
            triangleNormal = n;
            triangleLambda = lambda;
        }
        return false;
    }

    /// <summary>
    /// A ray against one mesh triangle, edges and corners included; like the tree's test it sees
    /// only the triangle's front face.
    /// </summary>
    private static bool RayTriangle(TriangleShape t, JVector origin, JVector dir, out JVector normal, out float lambda)
    {
        normal = default;
        lambda = 0f;
        t.GetWorldVertices(out var a, out var b, out var c);
        var ab = b - a;
        var ac = c - a;
        // The operator % is the cross product, so n is the face normal with a length of twice the
        // triangle's area.
        var n = ab % ac;
        float facing = JVector.Dot(dir, n);
        // Parallel, or seen from behind.
        if (facing >= -1e-12f * n.Length())
            return false;
        var p = dir % ac;
        // Equals the negated facing value, so it is positive after the check above and the
        // division is sound.
        float det = JVector.Dot(ab, p);
        float inv = 1f / det;
        var ao = origin - a;
        // u and v are the hit's weights toward corners b and c. A ray through the middle of edge
        // bc gives 0.5 and 0.5; their sum of 1 is on the limit and still counts, and the slack
        // absorbs rounding.
        float u = JVector.Dot(ao, p) * inv;
        const float slack = 1e-6f;
        if (u < -slack || u > 1f + slack)
            return false;
        var q = ao % ab;
        float v = JVector.Dot(dir, q) * inv;
        if (v < -slack || u + v > 1f + slack)
            return false;
        lambda = JVector.Dot(ac, q) * inv;
        // The triangle's plane lies behind the ray's start.
        if (lambda < 0f)
            return false;
        normal = JVector.Normalize(n);
        return true;
    }

    private static bool RayPost(DynamicTree.RayCastResult result) => true;

    private bool Accepts(Collider c) =>
        Layers.InMask(c.RegisteredLayer, queryMask) && (queryTriggers || !c.ActsAsTrigger);

    /// <summary>The nearest hit of a ray within <paramref name="maxDistance"/> on layers in <paramref name="layerMask"/>.</summary>
    internal bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, bool hitTriggers)
    {
        hit = default;
        float len = direction.Length();
        // Written as negated comparisons so that NaN is rejected along with zero and negative
        // values.
        if (!(len > 1e-12f) || !(maxDistance > 0) || !IsFinite(origin))
            return false;
        // With a unit direction, lambda is a distance in world units and can be compared with
        // maxDistance.
        var dir = direction / len;
        RefreshHierarchy();
        queryMask = layerMask;
        queryTriggers = hitTriggers;
        rayOrigin = origin;
        rayDirection = dir;
        rayReach = maxDistance;
        triangleHit = null;
        bool found;
        IDynamicTreeProxy? proxy;
        JVector normal;
        float lambda;
        if (float.IsPositiveInfinity(maxDistance))
            found = world.DynamicTree.RayCast(origin, dir, rayPre, rayPost, out proxy, out normal, out lambda);
        else
            found = world.DynamicTree.RayCast(origin, dir, maxDistance, rayPre, rayPost, out proxy, out normal, out lambda);
        // The tree's lambda counts only if it found something. A box at 12 and a triangle at 8
        // give the triangle; on a tie the tree's hit stays.
        if (triangleHit is { } t && (!found || triangleLambda < lambda))
        {
            found = true;
            proxy = t;
            normal = triangleNormal;
            lambda = triangleLambda;
        }
        triangleHit = null;
        if (!found || proxy is not RigidBodyShape shape || ColliderOf(shape.ShapeId) is not { } c || lambda > maxDistance)
            return false;
        hit = new RaycastHit(origin + dir * lambda, normal, lambda, c);
        return true;
    }

    /// <summary>Writes every collider a ray hits (nearest hit per collider) into <paramref name="results"/>, nearest first.</summary>
    internal int RaycastAll(Vector3 origin, Vector3 direction, List<RaycastHit> results, float maxDistance, int layerMask, bool hitTriggers)
    {
        results.Clear();
        float len = direction.Length();
        if (!(len > 1e-12f) || !(maxDistance > 0) || !IsFinite(origin))
            return 0;
        JVector dir = direction / len;
        JVector o = origin;
        RefreshHierarchy();
        queryMask = layerMask;
        queryTriggers = hitTriggers;
        rayCandidates.Clear();
        // This query takes no length limit, so hits beyond maxDistance are dropped one by one
        // below.
        world.DynamicTree.Query(rayCandidates, o, dir);
        for (int i = 0; i < rayCandidates.Count; i++)
        {
            if (rayCandidates[i] is not RigidBodyShape s || ColliderOf(s.ShapeId) is not { } c || !Accepts(c))
                continue;
            JVector normal;
            float lambda;
            // Triangles go through the same test as in Raycast, so both queries treat seams and
            // back faces alike.
            bool struck = s is TriangleShape t ? RayTriangle(t, o, dir, out normal, out lambda) : s.RayCast(o, dir, out normal, out lambda);
            if (!struck || lambda > maxDistance)
                continue;
            // A collider may have many shapes. If terrain is struck at 30 and then at 12, its
            // entry is replaced by the one at 12.
            int existing = -1;
            for (int k = 0; k < results.Count; k++)
                if (results[k].collider == c)
                    existing = k;
            var h = new RaycastHit(origin + (Vector3)dir * lambda, normal, lambda, c);
            if (existing < 0)
                results.Add(h);
            else if (lambda < results[existing].distance)
                results[existing] = h;
        }
        rayCandidates.Clear();
        // Sorted last, because candidates arrive in tree order and entries may have been replaced
        // by nearer ones.
        results.Sort(static (a, b) => a.distance.CompareTo(b.distance));
        return results.Count;
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
