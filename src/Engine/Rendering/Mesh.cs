using System.Numerics;

namespace Kavel.Engine.Rendering;

/// <summary>Triangle geometry: positions, normals, texture coordinates, optional vertex colours and an index list.</summary>
/// <remarks>
/// Positions and normals are in the mesh's local frame. Triangles wind clockwise seen from the
/// front, so the face normal of (a, b, c) is <c>Cross(b - a, c - a)</c>. After changing arrays in
/// place call <see cref="MarkChanged"/> so drawing uploads the new data. Meshes from
/// <see cref="MeshCache"/> are shared: clone one before editing it.
/// </remarks>
public sealed class Mesh
{
    private Vector3[] vertices = [];
    private int[] triangles = [];
    private Bounds bounds;
    private bool boundsStale;

    /// <summary>Name for logs.</summary>
    public string Name { get; set; } = "Mesh";

    /// <summary>Vertex positions (local).</summary>
    public Vector3[] Vertices
    {
        get => vertices;
        set
        {
            vertices = value ?? [];
            MarkChanged();
        }
    }

    /// <summary>Vertex normals (local, unit length); empty or one per vertex.</summary>
    public Vector3[] Normals { get; set; } = [];

    /// <summary>Texture coordinates; empty or one per vertex.</summary>
    public Vector2[] Uv { get; set; } = [];

    /// <summary>Vertex colours; empty or one per vertex.</summary>
    public Color32[] Colors { get; set; } = [];

    /// <summary>Vertex indices, three per triangle.</summary>
    public int[] Triangles
    {
        get => triangles;
        set
        {
            triangles = value ?? [];
            MarkChanged();
        }
    }

    /// <summary>The local box around all vertices.</summary>
    /// <remarks>Recomputed on first read after the vertices changed, unless set explicitly since.</remarks>
    public Bounds Bounds
    {
        get
        {
            if (boundsStale)
                RecalculateBounds();
            return bounds;
        }
        set
        {
            bounds = value;
            boundsStale = false;
        }
    }

    /// <summary>Increases on every change; drawing re-uploads a mesh whose version moved.</summary>
    public int Version { get; private set; }

    /// <summary>True for meshes handed out by <see cref="MeshCache"/>.</summary>
    public bool IsShared { get; internal set; }

    /// <summary>A coarser stand-in of the same shape, or null.</summary>
    /// <remarks>The renderer draws it where the detail would not show: objects small on screen (below <see cref="QualitySettings.CoarseMeshPixels"/>) and the shadow map.</remarks>
    public Mesh? LowDetail { get; internal set; }

    /// <summary>Number of vertices.</summary>
    public int VertexCount => vertices.Length;

    /// <summary>Says that arrays were edited in place.</summary>
    public void MarkChanged()
    {
        Version++;
        boundsStale = true;
    }

    /// <summary>Recomputes <see cref="Bounds"/> from the vertices.</summary>
    public void RecalculateBounds()
    {
        boundsStale = false;
        if (vertices.Length == 0)
        {
            bounds = default;
            return;
        }
        var min = vertices[0];
        var max = vertices[0];
        for (int i = 1; i < vertices.Length; i++)
        {
            min = Vector3.Min(min, vertices[i]);
            max = Vector3.Max(max, vertices[i]);
        }
        bounds = Bounds.FromMinMax(min, max);
    }

    /// <summary>Smooth normals: the area-weighted mean of the faces around each vertex.</summary>
    public void RecalculateNormals()
    {
        var normals = new Vector3[vertices.Length];
        for (int t = 0; t + 2 < triangles.Length; t += 3)
        {
            int a = triangles[t], b = triangles[t + 1], c = triangles[t + 2];
            var n = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
            normals[a] += n;
            normals[b] += n;
            normals[c] += n;
        }
        for (int i = 0; i < normals.Length; i++)
            normals[i] = normals[i].LengthSquared() > 1e-20f ? Vector3.Normalize(normals[i]) : Vector3.UnitY;
        Normals = normals;
        MarkChanged();
    }

    /// <summary>Checks that the arrays agree; throws with the fault named.</summary>
    public void Validate()
    {
        if (triangles.Length % 3 != 0)
            throw new InvalidOperationException($"Mesh '{Name}': triangle index count {triangles.Length} is not a multiple of 3.");
        foreach (int i in triangles)
            if ((uint)i >= (uint)vertices.Length)
                throw new InvalidOperationException($"Mesh '{Name}': index {i} is outside its {vertices.Length} vertices.");
        if (Normals.Length != 0 && Normals.Length != vertices.Length)
            throw new InvalidOperationException($"Mesh '{Name}': {Normals.Length} normals for {vertices.Length} vertices.");
        if (Uv.Length != 0 && Uv.Length != vertices.Length)
            throw new InvalidOperationException($"Mesh '{Name}': {Uv.Length} texture coordinates for {vertices.Length} vertices.");
        if (Colors.Length != 0 && Colors.Length != vertices.Length)
            throw new InvalidOperationException($"Mesh '{Name}': {Colors.Length} colours for {vertices.Length} vertices.");
    }

    /// <summary>A deep copy that is not shared.</summary>
    public Mesh Clone() => new()
    {
        Name = Name,
        Vertices = (Vector3[])vertices.Clone(),
        Normals = (Vector3[])Normals.Clone(),
        Uv = (Vector2[])Uv.Clone(),
        Colors = (Color32[])Colors.Clone(),
        Triangles = (int[])triangles.Clone(),
        Bounds = Bounds,
    };
}
