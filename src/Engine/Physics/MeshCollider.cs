using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Kavel.Engine.Physics;

/// <summary>A triangle-mesh collider (terrain): static geometry made of triangles in the object's local space.</summary>
/// <remarks>
/// Set the geometry with <see cref="SetMesh"/>. Triangles are one-sided only in the sense of
/// their normals for ray casts; bodies collide with both faces. A mesh collider under a rigid
/// body adds no mass; moving terrain should be kinematic.
/// </remarks>
public sealed class MeshCollider : Collider
{
    private Vector3[] vertices = Array.Empty<Vector3>();
    private int[] indices = Array.Empty<int>();

    /// <summary>The triangle mesh the shapes were last built from, and its smooth corner normals.</summary>
    internal TriangleMesh? BuiltMesh;

    internal Vector3[] CornerNormals = Array.Empty<Vector3>();

    private PhysicMaterial?[]? triangleMaterials;

    /// <summary>The mesh vertices in local space.</summary>
    public IReadOnlyList<Vector3> Vertices => vertices;

    /// <summary>Triangle vertex indices, three per triangle.</summary>
    public IReadOnlyList<int> Indices => indices;

    /// <summary>Replaces the geometry. Degenerate triangles are dropped.</summary>
    /// <exception cref="ArgumentException">The index count is not a multiple of three or an index is out of range.</exception>
    public void SetMesh(IReadOnlyList<Vector3> meshVertices, IReadOnlyList<int> triangleIndices)
    {
        if (triangleIndices.Count % 3 != 0)
            throw new ArgumentException($"Mesh collider '{Name}': {triangleIndices.Count} indices is not a multiple of 3.", nameof(triangleIndices));
        for (int i = 0; i < triangleIndices.Count; i++)
            if ((uint)triangleIndices[i] >= (uint)meshVertices.Count)
                throw new ArgumentException($"Mesh collider '{Name}': index {triangleIndices[i]} at {i} is outside the {meshVertices.Count} vertices.", nameof(triangleIndices));
        vertices = meshVertices.ToArray();
        indices = triangleIndices.ToArray();
        triangleMaterials = null;
        Rebuild();
    }

    /// <summary>True when triangles carry materials of their own (<see cref="SetTriangleMaterials"/>).</summary>
    public bool HasTriangleMaterials => triangleMaterials is not null;

    /// <summary>Each triangle's own material (empty without them).</summary>
    public IReadOnlyList<PhysicMaterial?> TriangleMaterials => triangleMaterials ?? [];

    /// <summary>
    /// Gives each triangle a material of its own, for what reads the ground under a point (a
    /// track's surface sounds); null clears them. Contacts still use <see cref="Collider.sharedMaterial"/>.
    /// </summary>
    /// <exception cref="ArgumentException">The count is not one a triangle.</exception>
    public void SetTriangleMaterials(IReadOnlyList<PhysicMaterial?>? materials)
    {
        if (materials is null)
        {
            triangleMaterials = null;
            return;
        }
        if (materials.Count != indices.Length / 3)
            throw new ArgumentException($"Mesh collider '{Name}': {materials.Count} materials for {indices.Length / 3} triangles.", nameof(materials));
        triangleMaterials = materials.ToArray();
    }

    /// <summary>
    /// The material of the triangle nearest <paramref name="worldPoint"/> (its own, else the shared one).
    /// <paramref name="hint"/> is the triangle found last (−1 at first): a point that moves a little
    /// between calls, like a rolling wheel, is found by looking near it first.
    /// </summary>
    public PhysicMaterial? MaterialAt(Vector3 worldPoint, ref int hint)
    {
        if (triangleMaterials is not { Length: > 0 } materials)
            return sharedMaterial;
        var p = Transform.InverseTransformPoint(worldPoint);
        int count = materials.Length;
        const int Window = 24;
        bool near = hint >= 0 && hint < count;
        int from = near ? Math.Max(0, hint - Window) : 0, to = near ? Math.Min(count - 1, hint + Window) : count - 1;
        int best = Nearest(p, from, to);
        // At the window's edge the point may have moved on further: look everywhere once.
        if (near && (best == from && from > 0 || best == to && to < count - 1))
            best = Nearest(p, 0, count - 1);
        hint = best;
        return materials[best] ?? sharedMaterial;
    }

    private int Nearest(Vector3 p, int from, int to)
    {
        int best = from;
        float bestDistance = float.MaxValue;
        for (int t = from; t <= to; t++)
        {
            var c = (vertices[indices[3 * t]] + vertices[indices[3 * t + 1]] + vertices[indices[3 * t + 2]]) / 3f;
            float d = Vector3.DistanceSquared(c, p);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = t;
            }
        }
        return best;
    }

    internal override void CreateShapes(Vector3 offset, Quaternion rotation, Vector3 scale, List<RigidBodyShape> into)
    {
        if (indices.Length == 0)
            return;
        var verts = new Jitter2.LinearMath.JVector[vertices.Length];
        for (int i = 0; i < vertices.Length; i++)
            verts[i] = offset + Vector3.Transform(vertices[i] * scale, rotation);
        var mesh = new TriangleMesh(verts.AsSpan(), indices.AsSpan(), true);
        BuiltMesh = mesh;
        CornerNormals = SmoothMeshContacts.CornerNormals(mesh);
        for (int i = 0; i < mesh.Indices.Length; i++)
            into.Add(new TriangleShape(mesh, i));
    }

    internal override float Volume(Vector3 scale) => 0f;
}
