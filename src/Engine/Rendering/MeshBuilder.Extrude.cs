using System.Numerics;

namespace Kavel.Engine.Rendering;

public sealed partial class MeshBuilder
{
    /// <summary>
    /// A closed polygon in x/y (<paramref name="profile"/>, either winding, no self-crossings)
    /// extruded along z from <paramref name="zNear"/> to <paramref name="zFar"/>, with flat sides and both ends capped.
    /// </summary>
    /// <remarks>Side texture coordinates run in metres along the outline (u) and along z (v); caps use x and y.</remarks>
    public static Mesh Extrude(IReadOnlyList<Vector2> profile, float zNear, float zFar, bool capEnds = true)
    {
        if (profile.Count < 3)
            throw new ArgumentException("An extruded profile needs at least three points.", nameof(profile));
        if (!(zFar > zNear))
            throw new ArgumentException($"The extrusion needs zFar ({zFar}) beyond zNear ({zNear}).", nameof(zFar));
        var pts = new List<Vector2>(profile);
        if (SignedArea(pts) < 0)
            pts.Reverse(); // work counter-clockwise in x/y (x right, y up)
        var b = new MeshBuilder();
        float u = 0;
        for (int i = 0; i < pts.Count; i++)
        {
            var p0 = pts[i];
            var p1 = pts[(i + 1) % pts.Count];
            float len = Vector2.Distance(p0, p1);
            if (len < 1e-6f)
                continue;
            var a = new Vector3(p0.X, p0.Y, zNear);
            var c = new Vector3(p1.X, p1.Y, zFar);
            // Counter-clockwise outline: the outward side normal points right of the edge direction.
            b.AddQuad(a, new Vector3(p1.X, p1.Y, zNear), c, new Vector3(p0.X, p0.Y, zFar),
                new Vector2(u, zNear), new Vector2(u + len, zNear), new Vector2(u + len, zFar), new Vector2(u, zFar));
            u += len;
        }
        if (capEnds)
        {
            var tris = Triangulate(pts);
            AddCap(b, pts, tris, zNear, front: true);
            AddCap(b, pts, tris, zFar, front: false);
        }
        var mesh = b.ToMesh("Extrusion");
        FixWinding(mesh);
        return mesh;
    }

    private static void AddCap(MeshBuilder b, List<Vector2> pts, List<int> tris, float z, bool front)
    {
        var n = front ? -Vector3.UnitZ : Vector3.UnitZ;
        int start = b.VertexCount;
        foreach (var p in pts)
            b.AddVertex(new Vector3(p.X, p.Y, z), n, p);
        for (int i = 0; i < tris.Count; i += 3)
            b.AddTriangle(start + tris[i], start + tris[i + 1], start + tris[i + 2]);
    }

    /// <summary>Twice the signed area of a polygon: positive when counter-clockwise (x right, y up).</summary>
    public static float SignedArea(IReadOnlyList<Vector2> pts)
    {
        float area = 0;
        for (int i = 0; i < pts.Count; i++)
        {
            var a = pts[i];
            var c = pts[(i + 1) % pts.Count];
            area += a.X * c.Y - c.X * a.Y;
        }
        return area;
    }

    /// <summary>Ear-clipping triangulation of a simple counter-clockwise polygon; indices into <paramref name="pts"/>.</summary>
    public static List<int> Triangulate(IReadOnlyList<Vector2> pts)
    {
        var result = new List<int>((pts.Count - 2) * 3);
        var remaining = new List<int>(pts.Count);
        for (int i = 0; i < pts.Count; i++)
            remaining.Add(i);
        int guard = pts.Count * pts.Count + 10;
        while (remaining.Count > 3 && guard-- > 0)
        {
            bool clipped = false;
            for (int i = 0; i < remaining.Count; i++)
            {
                int ia = remaining[(i + remaining.Count - 1) % remaining.Count];
                int ib = remaining[i];
                int ic = remaining[(i + 1) % remaining.Count];
                if (!IsEar(pts, remaining, ia, ib, ic))
                    continue;
                result.Add(ia);
                result.Add(ib);
                result.Add(ic);
                remaining.RemoveAt(i);
                clipped = true;
                break;
            }
            if (!clipped)
                break; // degenerate outline: fan the rest rather than loop forever
        }
        for (int i = 1; i + 1 < remaining.Count; i++)
        {
            result.Add(remaining[0]);
            result.Add(remaining[i]);
            result.Add(remaining[i + 1]);
        }
        return result;
    }

    private static bool IsEar(IReadOnlyList<Vector2> pts, List<int> remaining, int ia, int ib, int ic)
    {
        var a = pts[ia];
        var bb = pts[ib];
        var c = pts[ic];
        float cross = (bb.X - a.X) * (c.Y - a.Y) - (bb.Y - a.Y) * (c.X - a.X);
        if (cross <= 1e-9f)
            return false; // reflex or flat corner
        foreach (int j in remaining)
        {
            if (j == ia || j == ib || j == ic)
                continue;
            if (InTriangle(pts[j], a, bb, c))
                return false;
        }
        return true;
    }

    private static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        static float Side(Vector2 p, Vector2 q, Vector2 r) => (q.X - p.X) * (r.Y - p.Y) - (q.Y - p.Y) * (r.X - p.X);
        return Side(a, b, p) >= 0 && Side(b, c, p) >= 0 && Side(c, a, p) >= 0;
    }
}
