/*
 * Turns a sampled track profile into vertex and index arrays for one solid strip of track. Build
 * spreads each profile point into a near and a far edge vertex, tilted by its bank, then fills a
 * private Geometry buffer with the top surface, the two side walls and the two end caps, and
 * lastly writes a separate collider mesh of the top alone. The top has to go in first, because its
 * triangles are counted before the sides are appended. Each call makes its own buffer, so nothing
 * carries over between calls.
 */
using System.Numerics;

namespace Kavel.Game.Track;

/// <summary>Builds the render and collider geometry of a track line from its profile.</summary>
public static class TrackMeshBuilder
{
    private const float DegToRad = MathF.PI / 180f;

    /// <summary>Corners sharper than this keep hard normals (lips, pit edges).</summary>
    private static readonly float SmoothCos = MathF.Cos(35f * DegToRad);

    /// <summary>The geometry of <paramref name="profile"/> laid <paramref name="width"/> wide around depth <paramref name="z"/>.</summary>
    /// <param name="skirtDepth">How far the sides reach below the profile's lowest point.</param>
    public static TrackMeshData Build(TrackProfile profile, float z, float width, float skirtDepth)
    {
        ArgumentNullException.ThrowIfNull(profile);
        // The negated comparison also rejects NaN, which a plain width <= 0 would let through.
        if (!(width > 0))
            throw new ArgumentOutOfRangeException(nameof(width), width, "A track line needs a width above 0.");
        var pts = profile.Points;
        // At least 2, since the TrackProfile constructor refuses fewer points; the n - 1 and n - 2
        // indices below rely on it.
        int n = pts.Count;
        float half = width / 2f;
        float zNear = z - half, zFar = z + half;

        var near = new Vector3[n];
        var far = new Vector3[n];
        float lowest = float.MaxValue;
        for (int i = 0; i < n; i++)
        {
            var p = pts[i].Position;
            // A positive bank raises the far edge and lowers the near one equally, so the centre
            // keeps the profile's height. With width 4 and bank 25°, lift is 2 · tan 25° ≈ 0.93 m.
            float lift = half * MathF.Tan(pts[i].Bank * DegToRad);
            near[i] = new Vector3(p.X, p.Y - lift, zNear);
            far[i] = new Vector3(p.X, p.Y + lift, zFar);
            lowest = MathF.Min(lowest, MathF.Min(near[i].Y, far[i].Y));
        }
        // One level base serves the whole line. It lies at least 0.5 m under the lowest edge
        // vertex even when skirtDepth is zero or negative, so walls and caps keep some height.
        float baseY = lowest - MathF.Max(skirtDepth, 0.5f);

        var faceNormals = new Vector3[n - 1];
        for (int i = 0; i + 1 < n; i++)
        {
            // Across × along points up for a piece running in +x: unbanked, (0, 0, w) × (dx, dy,
            // 0) = (−w·dy, w·dx, 0). Coincident points give a zero vector that cannot be
            // normalised, hence the UnitY fallback.
            var c = Vector3.Cross(far[i] - near[i], near[i + 1] - near[i]);
            faceNormals[i] = c.LengthSquared() > 1e-12f ? Vector3.Normalize(c) : Vector3.UnitY;
        }

        // A segment takes up to 4 vertices on top and 4 on each side, and the caps add 8, so 12(n
        // - 1) + 8 fits without the vertex lists growing.
        var b = new Geometry(n * 12);
        for (int i = 0; i + 1 < n; i++)
        {
            // Segments do not share vertices here, so colour can change abruptly between surfaces
            // and a hard edge can hold two normals. A segment takes the surface of its first
            // point.
            var colour = TrackSurfaces.TopColor(pts[i].Surface);
            var n0 = VertexNormal(faceNormals, i, i);
            var n1 = VertexNormal(faceNormals, i, i + 1);
            float d0 = pts[i].Distance, d1 = pts[i + 1].Distance;
            int a = b.Vertex(near[i], n0, new Vector2(d0, 0f), colour);
            int d = b.Vertex(far[i], n0, new Vector2(d0, width), colour);
            int bb = b.Vertex(near[i + 1], n1, new Vector2(d1, 0f), colour);
            int c = b.Vertex(far[i + 1], n1, new Vector2(d1, width), colour);
            b.Triangle(a, d, bb);
            b.Triangle(bb, d, c);
        }
        int topTriangles = b.TriangleCount;

        AddSide(b, near, pts, baseY, -Vector3.UnitZ, zNear);
        AddSide(b, far, pts, baseY, Vector3.UnitZ, zFar);
        AddCap(b, near[0], far[0], baseY, -Vector3.UnitX, pts[0].Surface);
        // The last segment starts at point n - 2, so that point's surface matches the end cap to
        // the top beside it.
        AddCap(b, near[n - 1], far[n - 1], baseY, Vector3.UnitX, pts[n - 2].Surface);

        // Without normals or colours to split, neighbouring collider segments can share vertices:
        // point i owns 2i (near) and 2i + 1 (far). The winding repeats that of the render top.
        var colliderVertices = new Vector3[n * 2];
        var colliderTriangles = new int[(n - 1) * 6];
        for (int i = 0; i < n; i++)
        {
            colliderVertices[2 * i] = near[i];
            colliderVertices[2 * i + 1] = far[i];
        }
        for (int i = 0, t = 0; i + 1 < n; i++)
        {
            int a = 2 * i, d = 2 * i + 1, bb = 2 * i + 2, c = 2 * i + 3;
            colliderTriangles[t++] = a;
            colliderTriangles[t++] = d;
            colliderTriangles[t++] = bb;
            colliderTriangles[t++] = bb;
            colliderTriangles[t++] = d;
            colliderTriangles[t++] = c;
        }

        return new TrackMeshData
        {
            Vertices = b.Positions.ToArray(),
            Normals = b.Normals.ToArray(),
            Uv = b.Uvs.ToArray(),
            Colors = b.Colors.ToArray(),
            Triangles = b.Indices.ToArray(),
            TopTriangleCount = topTriangles,
            ColliderVertices = colliderVertices,
            ColliderTriangles = colliderTriangles,
        };
    }

    /// <summary>
    /// Blends a face's normal with its neighbour's across one end point: point equals face at the
    /// segment's start (previous face) and face + 1 at its end (next face). At the ends of the
    /// line, or where the normals differ by more than 35°, the face keeps its own normal.
    /// </summary>
    private static Vector3 VertexNormal(Vector3[] faces, int face, int point)
    {
        int other = point == face ? face - 1 : face + 1;
        if (other < 0 || other >= faces.Length || Vector3.Dot(faces[face], faces[other]) < SmoothCos)
            return faces[face];
        return Vector3.Normalize(faces[face] + faces[other]);
    }

    // One side wall from the top edge down to the base; outward is −z for the near side, +z for the far one.
    private static void AddSide(Geometry b, Vector3[] edge, IReadOnlyList<ProfilePoint> pts, float baseY, Vector3 outward, float z)
    {
        bool nearSide = outward.Z < 0;
        for (int i = 0; i + 1 < edge.Length; i++)
        {
            if (edge[i + 1].X - edge[i].X < 1e-5f)
                continue; // vertical pieces have no side area of their own
            var top = TrackSurfaces.SideColor(pts[i].Surface);
            var bottom = TrackSurfaces.BaseColor(pts[i].Surface);
            var t0 = edge[i];
            var t1 = edge[i + 1];
            var b0 = new Vector3(t0.X, baseY, z);
            var b1 = new Vector3(t1.X, baseY, z);
            int v0 = b.Vertex(b0, outward, new Vector2(b0.X, b0.Y), bottom);
            int v1 = b.Vertex(t0, outward, new Vector2(t0.X, t0.Y), top);
            int v2 = b.Vertex(t1, outward, new Vector2(t1.X, t1.Y), top);
            int v3 = b.Vertex(b1, outward, new Vector2(b1.X, b1.Y), bottom);
            // The corners run base, top, top, base with x increasing on both walls, so the far
            // wall needs the reverse order to face +z.
            if (nearSide)
            {
                b.Triangle(v0, v1, v2);
                b.Triangle(v0, v2, v3);
            }
            else
            {
                b.Triangle(v0, v2, v1);
                b.Triangle(v0, v3, v2);
            }
        }
    }

    private static void AddCap(Geometry b, Vector3 nearTop, Vector3 farTop, float baseY, Vector3 outward, TrackSurface surface)
    {
        var top = TrackSurfaces.SideColor(surface);
        var bottom = TrackSurfaces.BaseColor(surface);
        var nb = new Vector3(nearTop.X, baseY, nearTop.Z);
        var fb = new Vector3(farTop.X, baseY, farTop.Z);
        int v0 = b.Vertex(nb, outward, new Vector2(nb.Z, nb.Y), bottom);
        int v1 = b.Vertex(nearTop, outward, new Vector2(nearTop.Z, nearTop.Y), top);
        int v2 = b.Vertex(farTop, outward, new Vector2(farTop.Z, farTop.Y), top);
        int v3 = b.Vertex(fb, outward, new Vector2(fb.Z, fb.Y), bottom);
        // the start cap faces −x, the end cap +x
        if (outward.X < 0)
        {
            b.Triangle(v0, v2, v1);
            b.Triangle(v0, v3, v2);
        }
        else
        {
            b.Triangle(v0, v1, v2);
            b.Triangle(v0, v2, v3);
        }
    }

    /// <summary>
    /// Parallel vertex lists plus an index list. Vertex appends to all four vertex lists at once,
    /// so the index it returns is valid in each of them.
    /// </summary>
    private sealed class Geometry(int capacity)
    {
        public readonly List<Vector3> Positions = new(capacity);
        public readonly List<Vector3> Normals = new(capacity);
        public readonly List<Vector2> Uvs = new(capacity);
        public readonly List<Vector4> Colors = new(capacity);
        public readonly List<int> Indices = new(capacity * 2);

        public int TriangleCount => Indices.Count / 3;

        public int Vertex(Vector3 p, Vector3 normal, Vector2 uv, Vector4 colour)
        {
            Positions.Add(p);
            Normals.Add(normal);
            Uvs.Add(uv);
            Colors.Add(colour);
            return Positions.Count - 1;
        }

        public void Triangle(int a, int b, int c)
        {
            Indices.Add(a);
            Indices.Add(b);
            Indices.Add(c);
        }
    }
}
