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
        Rebuild();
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
