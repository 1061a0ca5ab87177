using System.Numerics;

namespace Kavel.Engine.Rendering;

/// <summary>Accumulates vertices and triangles, then yields a <see cref="Mesh"/>; also generates the primitive shapes.</summary>
/// <remarks>
/// All generated shapes are centred on the origin with y up, have outward normals, clockwise
/// front faces and texture coordinates in metres along their surface where that reads well
/// (boxes, planes, extrusions) so procedural textures keep their scale.
/// </remarks>
public sealed partial class MeshBuilder
{
    private readonly List<Vector3> positions = new();
    private readonly List<Vector3> normals = new();
    private readonly List<Vector2> uvs = new();
    private readonly List<int> indices = new();

    /// <summary>Number of vertices added so far.</summary>
    public int VertexCount => positions.Count;

    /// <summary>Adds a vertex and returns its index.</summary>
    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv)
    {
        positions.Add(position);
        normals.Add(normal);
        uvs.Add(uv);
        return positions.Count - 1;
    }

    /// <summary>Adds a triangle of existing vertex indices, clockwise seen from the front.</summary>
    public void AddTriangle(int a, int b, int c)
    {
        indices.Add(a);
        indices.Add(b);
        indices.Add(c);
    }

    /// <summary>Adds a flat quad with corners clockwise seen from the front; <paramref name="uvScale"/> metres per texture repeat is 1.</summary>
    public void AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector2 uvA, Vector2 uvB, Vector2 uvC, Vector2 uvD)
    {
        var n = Vector3.Cross(b - a, c - a);
        n = n.LengthSquared() > 0 ? Vector3.Normalize(n) : Vector3.UnitY;
        int i0 = AddVertex(a, n, uvA);
        int i1 = AddVertex(b, n, uvB);
        int i2 = AddVertex(c, n, uvC);
        int i3 = AddVertex(d, n, uvD);
        AddTriangle(i0, i1, i2);
        AddTriangle(i0, i2, i3);
    }

    /// <summary>The mesh built so far, with bounds computed.</summary>
    public Mesh ToMesh(string name)
    {
        var mesh = new Mesh
        {
            Name = name,
            Vertices = positions.ToArray(),
            Normals = normals.ToArray(),
            Uv = uvs.ToArray(),
            Triangles = indices.ToArray(),
        };
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>A box of <paramref name="size"/>, 24 vertices so each face is flat.</summary>
    public static Mesh Box(Vector3 size)
    {
        var b = new MeshBuilder();
        var h = size * 0.5f;
        // Each face: origin corner, right and up axes seen from outside (clockwise winding follows).
        AddBoxFace(b, new Vector3(0, 0, -1), new Vector3(1, 0, 0), new Vector3(0, 1, 0), h, size.X, size.Y); // front (-z)
        AddBoxFace(b, new Vector3(0, 0, 1), new Vector3(-1, 0, 0), new Vector3(0, 1, 0), h, size.X, size.Y); // back (+z)
        AddBoxFace(b, new Vector3(1, 0, 0), new Vector3(0, 0, 1), new Vector3(0, 1, 0), h, size.Z, size.Y);
        AddBoxFace(b, new Vector3(-1, 0, 0), new Vector3(0, 0, -1), new Vector3(0, 1, 0), h, size.Z, size.Y);
        AddBoxFace(b, new Vector3(0, 1, 0), new Vector3(1, 0, 0), new Vector3(0, 0, 1), h, size.X, size.Z);
        AddBoxFace(b, new Vector3(0, -1, 0), new Vector3(1, 0, 0), new Vector3(0, 0, -1), h, size.X, size.Z);
        return b.ToMesh("Box");
    }

    private static void AddBoxFace(MeshBuilder b, Vector3 normal, Vector3 right, Vector3 up, Vector3 half, float width, float height)
    {
        var centre = normal * Vector3.Abs(normal * half).Length();
        var r = right * Vector3.Abs(right * half).Length();
        var u = up * Vector3.Abs(up * half).Length();
        // Seen from outside with right to the right and up upwards: bottom-left, top-left, top-right, bottom-right is clockwise.
        b.AddQuad(centre - r - u, centre - r + u, centre + r + u, centre + r - u,
            new Vector2(0, 0), new Vector2(0, height), new Vector2(width, height), new Vector2(width, 0));
    }

    /// <summary>A flat plane of <paramref name="width"/> (x) by <paramref name="depth"/> (z) facing +y, split into cells.</summary>
    public static Mesh Plane(float width, float depth, int cellsX = 1, int cellsZ = 1)
    {
        cellsX = Math.Max(1, cellsX);
        cellsZ = Math.Max(1, cellsZ);
        var b = new MeshBuilder();
        for (int z = 0; z <= cellsZ; z++)
            for (int x = 0; x <= cellsX; x++)
            {
                float px = (x / (float)cellsX - 0.5f) * width;
                float pz = (z / (float)cellsZ - 0.5f) * depth;
                b.AddVertex(new Vector3(px, 0, pz), Vector3.UnitY, new Vector2(px + width * 0.5f, pz + depth * 0.5f));
            }
        // Seen from above (+y, looking down with +z up the screen) columns run left to right.
        AddGridTriangles(b, 0, cellsX, cellsZ, leftToRight: true);
        return b.ToMesh("Plane");
    }

    /// <summary>A UV sphere of <paramref name="radius"/>.</summary>
    public static Mesh Sphere(float radius, int segments = 24, int rings = 16)
    {
        segments = Math.Max(3, segments);
        rings = Math.Max(2, rings);
        var b = new MeshBuilder();
        for (int r = 0; r <= rings; r++)
        {
            float v = r / (float)rings;
            float phi = MathF.PI * v;
            for (int s = 0; s <= segments; s++)
            {
                float u = s / (float)segments;
                float theta = 2f * MathF.PI * u;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                b.AddVertex(n * radius, n, new Vector2(u, 1f - v));
            }
        }
        AddGridTriangles(b, 0, segments, rings);
        var mesh = b.ToMesh("Sphere");
        FixWinding(mesh);
        return mesh;
    }

    /// <summary>
    /// Triangles for a grid of (segments + 1) × (rows + 1) vertices laid out row by row, clockwise
    /// seen from the front: by default rows run from +y downwards and each turns from +x towards
    /// +z, which seen from outside runs right to left; <paramref name="leftToRight"/> is for grids
    /// whose rows run left to right seen from the front.
    /// </summary>
    private static void AddGridTriangles(MeshBuilder b, int start, int segments, int rows, bool leftToRight = false)
    {
        int row = segments + 1;
        for (int r = 0; r < rows; r++)
            for (int s = 0; s < segments; s++)
            {
                int i = start + r * row + s;
                if (leftToRight)
                {
                    b.AddTriangle(i, i + row, i + row + 1);
                    b.AddTriangle(i, i + row + 1, i + 1);
                }
                else
                {
                    b.AddTriangle(i, i + 1, i + row + 1);
                    b.AddTriangle(i, i + row + 1, i + row);
                }
            }
    }

    /// <summary>A capped cylinder of <paramref name="radius"/> and <paramref name="height"/> along y.</summary>
    public static Mesh Cylinder(float radius, float height, int segments = 24)
    {
        segments = Math.Max(3, segments);
        var b = new MeshBuilder();
        float h = height * 0.5f;
        float circumference = 2f * MathF.PI * radius;
        for (int r = 0; r <= 1; r++)
            for (int s = 0; s <= segments; s++)
            {
                float u = s / (float)segments;
                float theta = 2f * MathF.PI * u;
                var n = new Vector3(MathF.Cos(theta), 0, MathF.Sin(theta));
                b.AddVertex(n * radius + new Vector3(0, r == 0 ? h : -h, 0), n, new Vector2(u * circumference, r == 0 ? height : 0));
            }
        AddGridTriangles(b, 0, segments, 1);
        AddDisc(b, radius, h, segments, true);
        AddDisc(b, radius, -h, segments, false);
        var mesh = b.ToMesh("Cylinder");
        FixWinding(mesh);
        return mesh;
    }

    private static void AddDisc(MeshBuilder b, float radius, float y, int segments, bool up)
    {
        var n = up ? Vector3.UnitY : -Vector3.UnitY;
        int centre = b.AddVertex(new Vector3(0, y, 0), n, new Vector2(radius, radius));
        int first = b.VertexCount;
        for (int s = 0; s <= segments; s++)
        {
            float theta = 2f * MathF.PI * s / segments;
            var p = new Vector3(MathF.Cos(theta) * radius, y, MathF.Sin(theta) * radius);
            b.AddVertex(p, n, new Vector2(p.X + radius, p.Z + radius));
        }
        for (int s = 0; s < segments; s++)
        {
            if (up)
                b.AddTriangle(centre, first + s + 1, first + s);
            else
                b.AddTriangle(centre, first + s, first + s + 1);
        }
    }

    /// <summary>A capsule along y: total <paramref name="height"/> (at least 2 × radius) including both hemispheres.</summary>
    public static Mesh Capsule(float radius, float height, int segments = 24, int capRings = 8)
    {
        segments = Math.Max(3, segments);
        capRings = Math.Max(1, capRings);
        float cylinder = MathF.Max(0, height - 2f * radius) * 0.5f;
        var b = new MeshBuilder();
        int rows = capRings * 2 + 1;
        // Rows 0…capRings: upper hemisphere down to the equator; then the lower one from its equator.
        for (int r = 0; r <= rows; r++)
        {
            float phi;
            float offset;
            if (r <= capRings)
            {
                phi = MathF.PI * 0.5f * r / capRings;
                offset = cylinder;
            }
            else
            {
                phi = MathF.PI * 0.5f + MathF.PI * 0.5f * (r - capRings - 1) / capRings;
                offset = -cylinder;
            }
            for (int s = 0; s <= segments; s++)
            {
                float u = s / (float)segments;
                float theta = 2f * MathF.PI * u;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                var p = n * radius + new Vector3(0, offset, 0);
                b.AddVertex(p, n, new Vector2(u, (p.Y + height * 0.5f) / MathF.Max(height, 1e-6f)));
            }
        }
        AddGridTriangles(b, 0, segments, rows);
        var mesh = b.ToMesh("Capsule");
        FixWinding(mesh);
        return mesh;
    }

    /// <summary>A torus in the x/y plane (a wheel facing ±z): <paramref name="majorRadius"/> to the tube centre, tube <paramref name="minorRadius"/>.</summary>
    public static Mesh Torus(float majorRadius, float minorRadius, int segments = 32, int sides = 12)
    {
        segments = Math.Max(3, segments);
        sides = Math.Max(3, sides);
        var b = new MeshBuilder();
        for (int i = 0; i <= segments; i++)
        {
            float u = i / (float)segments;
            float a = 2f * MathF.PI * u;
            var radial = new Vector3(MathF.Cos(a), MathF.Sin(a), 0);
            for (int j = 0; j <= sides; j++)
            {
                float v = j / (float)sides;
                float c = 2f * MathF.PI * v;
                var n = radial * MathF.Cos(c) + Vector3.UnitZ * MathF.Sin(c);
                b.AddVertex(radial * majorRadius + n * minorRadius, n, new Vector2(u, v));
            }
        }
        AddGridTriangles(b, 0, sides, segments, leftToRight: true);
        var mesh = b.ToMesh("Torus");
        FixWinding(mesh);
        return mesh;
    }

    /// <summary>Flips any triangle whose winding disagrees with its vertex normals (generated shapes only).</summary>
    private static void FixWinding(Mesh mesh)
    {
        var t = mesh.Triangles;
        var v = mesh.Vertices;
        var n = mesh.Normals;
        for (int i = 0; i < t.Length; i += 3)
        {
            var face = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            if (Vector3.Dot(face, n[t[i]] + n[t[i + 1]] + n[t[i + 2]]) < 0)
                (t[i + 1], t[i + 2]) = (t[i + 2], t[i + 1]);
        }
        mesh.MarkChanged();
    }
}
