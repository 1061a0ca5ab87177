using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Kavel.Engine.Physics;

/// <summary>
/// Sphere-against-mesh contacts computed exactly and read off the mesh's smooth surface.
/// </summary>
/// <remarks>
/// The general convex solver gives a sphere resting on a flat triangle normals a few degrees off,
/// and a triangle just ahead of a rolling sphere reports its near edge as a contact tilted against
/// the motion; each such contact takes a little speed, and on a finely cut track under load (a
/// rider pumping) that adds up to most of the ride's energy. Here a sphere's contact with a
/// triangle is its true closest point, kept only while that point belongs to this triangle rather
/// than to a neighbour, and its normal is blended from the corner normals of the triangle, so a
/// wheel rolling from one triangle to the next feels one continuous surface. Edges sharper than
/// <see cref="CreaseAngle"/> and the mesh's borders keep the exact geometric normal.
/// </remarks>
internal static class SmoothMeshContacts
{
    /// <summary>Neighbouring faces further apart than this (degrees) meet at a sharp edge.</summary>
    public const float CreaseAngle = 20f;

    private static readonly float CreaseCos = MathF.Cos(CreaseAngle * MathF.PI / 180f);

    /// <summary>
    /// Per-corner normals of every triangle (three a triangle, mesh-local): the angle-weighted mean
    /// of the faces meeting at that corner's vertex that lie within the crease angle of the triangle.
    /// </summary>
    public static Vector3[] CornerNormals(TriangleMesh mesh)
    {
        var tris = mesh.Indices;
        var verts = mesh.Vertices;
        var corners = new Vector3[tris.Length * 3];
        // Corners grouped by vertex position: a mesh may repeat a vertex per strip segment.
        var byPosition = new Dictionary<Vector3, List<int>>();
        var faces = new Vector3[tris.Length];
        var angles = new float[tris.Length * 3];
        for (int t = 0; t < tris.Length; t++)
        {
            Vector3 a = verts[tris[t].IndexA], b = verts[tris[t].IndexB], c = verts[tris[t].IndexC];
            faces[t] = Vector3.Normalize(tris[t].Normal);
            angles[t * 3] = Angle(b - a, c - a);
            angles[t * 3 + 1] = Angle(c - b, a - b);
            angles[t * 3 + 2] = Angle(a - c, b - c);
            Add(byPosition, a, t * 3);
            Add(byPosition, b, t * 3 + 1);
            Add(byPosition, c, t * 3 + 2);
        }
        foreach (var group in byPosition.Values)
        {
            foreach (int corner in group)
            {
                var own = faces[corner / 3];
                var sum = Vector3.Zero;
                foreach (int other in group)
                {
                    var face = faces[other / 3];
                    if (Vector3.Dot(own, face) >= CreaseCos)
                        sum += face * angles[other];
                }
                float len = sum.Length();
                corners[corner] = len > 1e-12f ? sum / len : own;
            }
        }
        return corners;
    }

    private static void Add(Dictionary<Vector3, List<int>> map, Vector3 key, int corner)
    {
        if (!map.TryGetValue(key, out var list))
            map[key] = list = new List<int>(6);
        list.Add(corner);
    }

    private static float Angle(Vector3 u, Vector3 v)
    {
        float d = Vector3.Dot(Vector3.Normalize(u), Vector3.Normalize(v));
        return MathF.Acos(Math.Clamp(d, -1f, 1f));
    }

    /// <summary>The centre and radius of a plain (or translated) sphere shape in world space.</summary>
    public static bool SphereOf(RigidBodyShape shape, out Vector3 centre, out float radius)
    {
        centre = default;
        radius = 0f;
        var body = shape.RigidBody;
        if (body is null)
            return false;
        Vector3 local;
        if (shape is SphereShape s)
        {
            radius = s.Radius;
            local = Vector3.Zero;
        }
        else if (shape is TransformedShape { OriginalShape: SphereShape ts } tr && tr.Transformation.Equals(JMatrix.Identity))
        {
            radius = ts.Radius;
            local = tr.Translation;
        }
        else
            return false;
        centre = (Vector3)body.Position + Vector3.Transform(local, (Quaternion)body.Orientation);
        return true;
    }

    /// <summary>
    /// The contact of a sphere with one mesh triangle: false when the closest point belongs to a
    /// neighbouring triangle (which gives the contact instead). <paramref name="normal"/> points from
    /// the triangle toward the sphere; <paramref name="onTriangle"/> lies under the sphere's centre.
    /// </summary>
    public static bool Contact(TriangleShape tri, Vector3[] cornerNormals, Vector3 centre, float radius,
        out Vector3 onSphere, out Vector3 onTriangle, out Vector3 normal, out float penetration)
    {
        onSphere = onTriangle = normal = default;
        penetration = 0f;
        var mesh = tri.Mesh;
        ref readonly var t = ref mesh.Indices[tri.Index];
        var rot = tri.RigidBody is { } rb ? (Quaternion)rb.Orientation : Quaternion.Identity;
        var pos = tri.RigidBody is { } body ? (Vector3)body.Position : Vector3.Zero;
        tri.GetWorldVertices(out var ja, out var jb, out var jc);
        Vector3 a = ja, b = jb, c = jc;

        var q = ClosestPoint(centre, a, b, c, out float u, out float v, out float w);
        var d = centre - q;
        var face = Vector3.Transform(mesh.Indices[tri.Index].Normal, rot);
        float side = Vector3.Dot(d, face) < 0f ? -1f : 1f;

        // Corners with weight 0 are the edge or vertex region the closest point lies on.
        bool onBC = u <= 0f, onCA = v <= 0f, onAB = w <= 0f;
        bool sharp = false;
        if (onBC && !Owns(mesh, t.NeighborA, b, c, d, pos, rot, face, ref sharp))
            return false;
        if (onCA && !Owns(mesh, t.NeighborB, c, a, d, pos, rot, face, ref sharp))
            return false;
        if (onAB && !Owns(mesh, t.NeighborC, a, b, d, pos, rot, face, ref sharp))
            return false;

        float dist = d.Length();
        if (sharp && dist > 1e-6f)
            normal = d / dist;
        else
        {
            int k = tri.Index * 3;
            var n = cornerNormals[k] * u + cornerNormals[k + 1] * v + cornerNormals[k + 2] * w;
            n = Vector3.Transform(n, rot) * side;
            float len = n.Length();
            normal = len > 1e-6f ? n / len : face * side;
        }
        normal = Clean(normal);
        float height = Vector3.Dot(d, normal);
        penetration = radius - height;
        onSphere = centre - normal * radius;
        onTriangle = centre - normal * height;
        return true;
    }

    /// <summary>
    /// The normal with vanishing components set to zero: components of 1e-14 and below reach the
    /// solver's products as denormals, and a contact made of them once turned a whole ride to NaN.
    /// </summary>
    private static Vector3 Clean(Vector3 n)
    {
        const float tiny = 1e-6f;
        if (MathF.Abs(n.X) < tiny)
            n.X = 0f;
        if (MathF.Abs(n.Y) < tiny)
            n.Y = 0f;
        if (MathF.Abs(n.Z) < tiny)
            n.Z = 0f;
        return Vector3.Normalize(n);
    }

    /// <summary>
    /// Whether this triangle, not its neighbour across edge p–q, owns a closest point on that edge:
    /// false when the sphere's centre lies over the neighbour. Marks the edge sharp when it is a
    /// border or a crease.
    /// </summary>
    private static bool Owns(TriangleMesh mesh, int neighbour, Vector3 p, Vector3 q, Vector3 d, Vector3 pos, Quaternion rot, Vector3 face, ref bool sharp)
    {
        if (neighbour < 0)
        {
            sharp = true;
            return true;
        }
        ref readonly var nt = ref mesh.Indices[neighbour];
        var other = Vector3.Transform(nt.Normal, rot);
        if (MathF.Abs(Vector3.Dot(face, other)) < CreaseCos)
            sharp = true;
        // The neighbour's vertex off the shared edge, and its in-plane direction away from the edge.
        var verts = mesh.Vertices;
        Vector3 o = Opposite(verts, nt, p, q, pos, rot, out bool found);
        if (!found)
            return true;
        var edge = Vector3.Normalize(q - p);
        var into = o - p;
        into -= edge * Vector3.Dot(into, edge);
        float len = into.Length();
        if (len < 1e-9f)
            return true;
        return Vector3.Dot(d, into / len) <= 1e-6f;
    }

    private static Vector3 Opposite(ReadOnlySpan<JVector> verts, in TriangleMesh.Triangle nt, Vector3 p, Vector3 q, Vector3 pos, Quaternion rot, out bool found)
    {
        // World positions of the neighbour's corners: the one farthest from the edge's line is off it.
        var origin = p;
        var edge = Vector3.Normalize(q - p);
        Vector3 best = default;
        float bestDist = -1f;
        Span<int> ids = [nt.IndexA, nt.IndexB, nt.IndexC];
        foreach (int id in ids)
        {
            var x = pos + Vector3.Transform((Vector3)verts[id], rot);
            var r = x - origin;
            float off = (r - edge * Vector3.Dot(r, edge)).LengthSquared();
            if (off > bestDist)
            {
                bestDist = off;
                best = x;
            }
        }
        found = bestDist > 0f;
        return best;
    }

    /// <summary>Closest point of triangle a–b–c to <paramref name="p"/>, with its barycentric weights.</summary>
    public static Vector3 ClosestPoint(Vector3 p, Vector3 a, Vector3 b, Vector3 c, out float u, out float v, out float w)
    {
        var ab = b - a;
        var ac = c - a;
        var ap = p - a;
        float d1 = Vector3.Dot(ab, ap), d2 = Vector3.Dot(ac, ap);
        if (d1 <= 0f && d2 <= 0f)
        {
            (u, v, w) = (1f, 0f, 0f);
            return a;
        }
        var bp = p - b;
        float d3 = Vector3.Dot(ab, bp), d4 = Vector3.Dot(ac, bp);
        if (d3 >= 0f && d4 <= d3)
        {
            (u, v, w) = (0f, 1f, 0f);
            return b;
        }
        float vc = d1 * d4 - d3 * d2;
        if (vc <= 0f && d1 >= 0f && d3 <= 0f)
        {
            float t = d1 / (d1 - d3);
            (u, v, w) = (1f - t, t, 0f);
            return a + ab * t;
        }
        var cp = p - c;
        float d5 = Vector3.Dot(ab, cp), d6 = Vector3.Dot(ac, cp);
        if (d6 >= 0f && d5 <= d6)
        {
            (u, v, w) = (0f, 0f, 1f);
            return c;
        }
        float vb = d5 * d2 - d1 * d6;
        if (vb <= 0f && d2 >= 0f && d6 <= 0f)
        {
            float t = d2 / (d2 - d6);
            (u, v, w) = (1f - t, 0f, t);
            return a + ac * t;
        }
        float va = d3 * d6 - d5 * d4;
        if (va <= 0f && d4 - d3 >= 0f && d5 - d6 >= 0f)
        {
            float t = (d4 - d3) / (d4 - d3 + (d5 - d6));
            (u, v, w) = (0f, 1f - t, t);
            return b + (c - b) * t;
        }
        float denom = 1f / (va + vb + vc);
        v = vb * denom;
        w = vc * denom;
        u = 1f - v - w;
        return a + ab * v + ac * w;
    }
}
