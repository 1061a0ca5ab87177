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

    private bool RayPre(IDynamicTreeProxy proxy) =>
        proxy is RigidBodyShape s && ColliderOf(s.ShapeId) is { } c && Accepts(c);

    private static bool RayPost(DynamicTree.RayCastResult result) => true;

    private bool Accepts(Collider c) =>
        Layers.InMask(c.RegisteredLayer, queryMask) && (queryTriggers || !c.ActsAsTrigger);

    /// <summary>The nearest hit of a ray within <paramref name="maxDistance"/> on layers in <paramref name="layerMask"/>.</summary>
    internal bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, bool hitTriggers)
    {
        hit = default;
        float len = direction.Length();
        if (!(len > 1e-12f) || !(maxDistance > 0) || !IsFinite(origin))
            return false;
        var dir = direction / len;
        RefreshHierarchy();
        queryMask = layerMask;
        queryTriggers = hitTriggers;
        bool found;
        IDynamicTreeProxy? proxy;
        JVector normal;
        float lambda;
        if (float.IsPositiveInfinity(maxDistance))
            found = world.DynamicTree.RayCast(origin, dir, rayPre, rayPost, out proxy, out normal, out lambda);
        else
            found = world.DynamicTree.RayCast(origin, dir, maxDistance, rayPre, rayPost, out proxy, out normal, out lambda);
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
        world.DynamicTree.Query(rayCandidates, o, dir);
        for (int i = 0; i < rayCandidates.Count; i++)
        {
            if (rayCandidates[i] is not RigidBodyShape s || ColliderOf(s.ShapeId) is not { } c || !Accepts(c))
                continue;
            if (!s.RayCast(o, dir, out var normal, out var lambda) || lambda > maxDistance)
                continue;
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
        results.Sort(static (a, b) => a.distance.CompareTo(b.distance));
        return results.Count;
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
