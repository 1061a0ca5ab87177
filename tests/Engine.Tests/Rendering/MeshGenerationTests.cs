/*
 * Checks the procedural meshes, the triangulation of outlines, the mesh cache and the bookkeeping
 * of Mesh itself. The Shapes table feeds two theories, one for array lengths, bounds and unit
 * normals, the other for winding. Throughout, a front face is clockwise seen from outside in
 * left-handed space, which makes the cross product of its first two edges point outwards. Mesh
 * arrays can be edited in place, and MarkChanged has to follow such an edit so that the version
 * and the bounds catch up.
 */
using System.Numerics;
using Kavel.Engine.Rendering;

namespace Kavel.Engine.Tests.Rendering;

public sealed class MeshGenerationTests
{
    /// <summary>
    /// Each read builds the meshes anew. The sizes follow from the arguments: the capsule's height
    /// of 3 includes its round ends, and the torus spans 2 × (1 + 0.25) = 2.5 across and 2 × 0.25 =
    /// 0.5 along z.
    /// </summary>
    public static TheoryData<string, Mesh, Vector3> Shapes => new()
    {
        // Name, mesh, expected bounds size.
        { "box", MeshBuilder.Box(new Vector3(2, 1, 3)), new Vector3(2, 1, 3) },
        { "sphere", MeshBuilder.Sphere(0.5f), new Vector3(1, 1, 1) },
        { "cylinder", MeshBuilder.Cylinder(0.5f, 2f), new Vector3(1, 2, 1) },
        { "capsule", MeshBuilder.Capsule(0.5f, 3f), new Vector3(1, 3, 1) },
        { "torus", MeshBuilder.Torus(1f, 0.25f), new Vector3(2.5f, 2.5f, 0.5f) },
        { "plane", MeshBuilder.Plane(4f, 6f, 3, 2), new Vector3(4, 0, 6) },
        { "extrusion", MeshBuilder.Extrude([new(0, 0), new(4, 0), new(4, 1), new(2, 2), new(0, 1)], -1f, 1f), new Vector3(4, 2, 2) },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void GeneratedMesh_HasConsistentArraysAndExpectedBounds(string name, Mesh mesh, Vector3 size)
    {
        mesh.Validate();
        Assert.Equal(mesh.VertexCount, mesh.Normals.Length);
        Assert.Equal(mesh.VertexCount, mesh.Uv.Length);
        Assert.True(mesh.Triangles.Length >= 3, name);
        AssertNear(size, mesh.Bounds.Size, 1e-3f, name);
        // The extrusion is exempt because its profile starts at the origin instead of being
        // centred on it; its middle is at (2, 1, 0).
        AssertNear(Vector3.Zero, name == "extrusion" ? Vector3.Zero : mesh.Bounds.Center, 1e-3f, name);
        foreach (var n in mesh.Normals)
            Assert.InRange(n.Length(), 0.999f, 1.001f);
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void GeneratedMesh_WindsEveryTriangleClockwiseAroundItsOutwardNormal(string name, Mesh mesh, Vector3 size)
    {
        // Both theories share one table, so this one has to accept the size column without needing
        // it.
        _ = size;
        var v = mesh.Vertices;
        var t = mesh.Triangles;
        var n = mesh.Normals;
        for (int i = 0; i < t.Length; i += 3)
        {
            // For a = (0,0,0), b = (0,1,0), c = (1,1,0), clockwise seen from −z, the cross product
            // is (0, 0, −1), towards the viewer.
            var face = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            if (face.LengthSquared() < 1e-12f)
                continue; // pole slivers have no direction
            // The sum is left unnormalised because only the sign of the dot product matters.
            var mean = n[t[i]] + n[t[i + 1]] + n[t[i + 2]];
            Assert.True(Vector3.Dot(face, mean) > 0, $"{name}: triangle {i / 3} faces against its normals");
        }
    }

    /// <summary>
    /// Works only for convex shapes centred on the origin, where the vertex position itself serves
    /// as the outward direction. On the inner side of a torus the correct normals would fail it.
    /// </summary>
    [Theory]
    [InlineData("box")]
    [InlineData("sphere")]
    [InlineData("cylinder")]
    [InlineData("capsule")]
    public void ClosedConvexShape_HasNormalsPointingAwayFromItsCentre(string name)
    {
        var mesh = name switch
        {
            "box" => MeshBuilder.Box(Vector3.One),
            "sphere" => MeshBuilder.Sphere(1f),
            "cylinder" => MeshBuilder.Cylinder(0.5f, 2f),
            _ => MeshBuilder.Capsule(0.5f, 2f),
        };
        for (int i = 0; i < mesh.VertexCount; i++)
            Assert.True(Vector3.Dot(mesh.Normals[i], mesh.Vertices[i]) > 0, $"{name}: vertex {i} normal points inwards");
    }

    [Fact]
    public void ExtrudedProfile_GivenEitherWinding_HasOutwardSidesAndCappedEnds()
    {
        // Counter-clockwise as listed, clockwise when reversed. Both must give the same outward
        // result, so callers need not care about the order of their points.
        Vector2[] square = [new(-1, -1), new(1, -1), new(1, 1), new(-1, 1)];
        foreach (var profile in new[] { square, square.Reverse().ToArray() })
        {
            var mesh = MeshBuilder.Extrude(profile, -2f, 2f);
            for (int i = 0; i < mesh.VertexCount; i++)
                Assert.True(Vector3.Dot(mesh.Normals[i], mesh.Vertices[i]) > 0, $"vertex {mesh.Vertices[i]} has inward normal {mesh.Normals[i]}");
            Assert.Contains(mesh.Normals, x => x == -Vector3.UnitZ);
            Assert.Contains(mesh.Normals, x => x == Vector3.UnitZ);
            // Compared with a tolerance, unlike the two cap normals, which must match exactly.
            Assert.Contains(mesh.Normals, x => Vector3.Distance(x, Vector3.UnitY) < 1e-5f);
        }
    }

    [Fact]
    public void Triangulate_ConcaveOutline_CoversItsAreaExactly()
    {
        // An L shape: area 3.
        Vector2[] l = [new(0, 0), new(2, 0), new(2, 1), new(1, 1), new(1, 2), new(0, 2)];
        var tris = MeshBuilder.Triangulate(l);
        // A simple outline of n points splits into n − 2 triangles, here 4 triangles or 12
        // indices.
        Assert.Equal((l.Length - 2) * 3, tris.Count);
        float area = 0;
        for (int i = 0; i < tris.Count; i += 3)
        {
            var a = l[tris[i]];
            var b = l[tris[i + 1]];
            var c = l[tris[i + 2]];
            float twice = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
            Assert.True(twice > 0, "every ear keeps the outline's counter-clockwise turn");
            // Since each triangle counts as positive, one that overlapped another or covered the
            // notch would push the sum away from 3.
            area += twice * 0.5f;
        }
        Assert.Equal(3f, area, 4);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(1)]
    public void Extrude_RejectsTooFewPointsOrAnEmptyDepth(int points)
    {
        // The depth from 0 to 1 is valid here, so the exception can only come from the number of
        // points. The next assertion swaps this round: a proper triangle with zero depth.
        var profile = Enumerable.Range(0, points).Select(i => new Vector2(i, i * i)).ToArray();
        Assert.Throws<ArgumentException>(() => MeshBuilder.Extrude(profile, 0, 1));
        Assert.Throws<ArgumentException>(() => MeshBuilder.Extrude([new(0, 0), new(1, 0), new(0, 1)], 1, 1));
    }

    [Fact]
    public void MeshCache_SharesOneMeshPerParameterSet()
    {
        using var rt = new Runtime(new HeadlessBackend());
        var a = MeshCache.Box(new Vector3(1, 2, 3));
        Assert.Same(a, MeshCache.Box(new Vector3(1, 2, 3)));
        Assert.NotSame(a, MeshCache.Box(new Vector3(1, 2, 4)));
        // Equal numbers for different shapes must not collide, so the shape is part of what
        // identifies a cached mesh.
        Assert.NotSame(MeshCache.Cylinder(1, 2), MeshCache.Capsule(1, 2));
        Assert.True(a.IsShared);
        // A clone is a separate mesh that no longer counts as shared.
        Assert.False(a.Clone().IsShared);
        // NaN fails each ordered comparison, so a check such as radius <= 0 alone would let it
        // through.
        Assert.Throws<ArgumentOutOfRangeException>(() => MeshCache.Sphere(float.NaN));
        Assert.Throws<ArgumentOutOfRangeException>(() => MeshCache.Sphere(-1));
    }

    [Fact]
    public void Validate_NamesTheFault_ForIndicesOutsideTheVertices()
    {
        // Three vertices allow indices 0 to 2, so 3 is the first one out of range. The message
        // must give both the mesh name and that index.
        var mesh = new Mesh { Name = "broken", Vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY], Triangles = [0, 1, 3] };
        var e = Assert.Throws<InvalidOperationException>(mesh.Validate);
        Assert.Contains("broken", e.Message);
        Assert.Contains("3", e.Message);
    }

    [Fact]
    public void RecalculateNormals_OfAFlatQuad_PointAlongItsClockwiseFront()
    {
        // Seen from -z (the front), a→b→c runs up then right: clockwise, so the front normal is -z.
        var mesh = new Mesh { Vertices = [new(0, 0, 0), new(0, 1, 0), new(1, 1, 0), new(1, 0, 0)], Triangles = [0, 1, 2, 0, 2, 3] };
        mesh.RecalculateNormals();
        Assert.All(mesh.Normals, n => AssertNear(-Vector3.UnitZ, n, 1e-6f, "quad"));
        // Only growth is required, not a step of exactly one.
        int before = mesh.Version;
        mesh.MarkChanged();
        Assert.True(mesh.Version > before);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance, string what) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"{what}: expected {expected}, got {actual}");

    [Fact]
    public void Bounds_FollowVerticesSetWithoutARecalculation_SoCullingNeverLosesTheMesh()
    {
        // A mesh built by hand far from the origin: stale bounds at the origin would cull it wrongly.
        var mesh = new Mesh { Vertices = [new(100, 0, 0), new(102, 3, 0), new(101, 0, 4)], Triangles = [0, 1, 2] };
        // The corners span (100, 0, 0) to (102, 3, 4), and the bounds give their middle although
        // nothing asked for a recalculation.
        Assert.Equal(new Vector3(101, 1.5f, 2), mesh.Bounds.Center);
        mesh.Vertices[1] = new Vector3(110, 3, 0);
        // Writing to an array element does not notify the mesh, so the change must be announced.
        // Then x runs from 100 to 110, a width of 10.
        mesh.MarkChanged();
        Assert.Equal(10f, mesh.Bounds.Size.X);
        mesh.Bounds = new Bounds(Vector3.Zero, Vector3.One); // explicit bounds stay until the next change
        Assert.Equal(Vector3.One, mesh.Bounds.Size);
    }
}
