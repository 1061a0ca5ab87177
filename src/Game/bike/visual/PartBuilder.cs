using System.Numerics;
using Kavel.Engine;
using Kavel.Engine.Rendering;
using Kavel.Engine.Scenes;

namespace Kavel.Game.Bike.Visual;

/// <summary>Builds the rendered bike and rider out of primitive meshes: tubes between two points, painted masks, shared plain materials.</summary>
public static class PartBuilder
{
    /// <summary>Vertex colours a paint material reads as its mask: base colour, then the three paint channels.</summary>
    public static readonly Color32 MaskBase = new(0, 0, 0), MaskR = new(255, 0, 0), MaskG = new(0, 255, 0), MaskB = new(0, 0, 255);

    private static readonly Dictionary<(Mesh, Color32), Mesh> masked = [];
    private static readonly Dictionary<string, Material> solids = new(StringComparer.Ordinal);

    static PartBuilder()
    {
        // Meshes and materials belong to one runtime's content; a new runtime starts clean.
        Runtime.Disposed += () => { masked.Clear(); solids.Clear(); };
    }

    /// <summary>A copy of <paramref name="shared"/> whose every vertex carries <paramref name="mask"/>, cached.</summary>
    public static Mesh Masked(Mesh shared, Color32 mask)
    {
        if (masked.TryGetValue((shared, mask), out var mesh))
            return mesh;
        mesh = shared.Clone();
        var colours = new Color32[mesh.VertexCount];
        Array.Fill(colours, mask);
        mesh.Colors = colours;
        mesh.MarkChanged();
        masked[(shared, mask)] = mesh;
        return mesh;
    }

    /// <summary>The shared paint material "Bikes/Materials/<paramref name="name"/>" that bike generation paints.</summary>
    public static Material PaintMaterial(string name)
    {
        if (solids.TryGetValue("paint:" + name, out var m))
            return m;
        m = Resources.Load<Material>("Bikes/Materials/" + name) ?? new Material(name);
        solids["paint:" + name] = m;
        return m;
    }

    /// <summary>A shared plain lit material by name.</summary>
    public static Material Solid(string name, Color colour, float glossiness = 0.3f)
    {
        if (!solids.TryGetValue(name, out var m))
        {
            m = new Material(name) { Color = colour, Glossiness = glossiness };
            solids[name] = m;
        }
        return m;
    }

    public static Material Rubber => Solid("Visual_Rubber", new Color(0.07f, 0.07f, 0.075f), 0.05f);
    public static Material Alloy => Solid("Visual_Alloy", new Color(0.72f, 0.74f, 0.77f), 0.8f);
    public static Material DarkAlloy => Solid("Visual_DarkAlloy", new Color(0.16f, 0.16f, 0.18f), 0.6f);
    public static Material Chrome => Solid("Visual_Chrome", new Color(0.88f, 0.89f, 0.9f), 0.95f);

    /// <summary>A child of <paramref name="parent"/> drawing <paramref name="mesh"/> at a local placement.</summary>
    public static SceneObject Part(Transform parent, string name, Mesh mesh, Material material, Vector3 localPosition, Quaternion localRotation)
    {
        var part = new SceneObject(name) { Layer = parent.SceneObject.Layer };
        part.Transform.SetParent(parent, false);
        part.Transform.LocalPosition = localPosition;
        part.Transform.LocalRotation = localRotation;
        part.AddComponent<MeshFilter>().SharedMesh = mesh;
        part.AddComponent<MeshRenderer>().SharedMaterial = material;
        return part;
    }

    /// <summary>A round tube from <paramref name="a"/> to <paramref name="b"/> (local to <paramref name="parent"/>).</summary>
    public static SceneObject Tube(Transform parent, string name, Vector3 a, Vector3 b, float radius, Material material, Color32? mask = null)
    {
        var axis = b - a;
        float length = axis.Length();
        var mesh = MeshCache.Cylinder(radius, MathF.Max(length, 1e-4f));
        if (mask is { } m)
            mesh = Masked(mesh, m);
        var rotation = length > 1e-6f ? MathUtil.FromToRotation(Vector3.UnitY, axis / length) : Quaternion.Identity;
        return Part(parent, name, mesh, material, (a + b) * 0.5f, rotation);
    }

    /// <summary>A box of <paramref name="size"/> centred at <paramref name="centre"/>, turned by <paramref name="rotation"/>.</summary>
    public static SceneObject Box(Transform parent, string name, Vector3 centre, Vector3 size, Quaternion rotation, Material material, Color32? mask = null)
    {
        var mesh = MeshCache.Box(size);
        if (mask is { } m)
            mesh = Masked(mesh, m);
        return Part(parent, name, mesh, material, centre, rotation);
    }

    /// <summary>A sphere of <paramref name="radius"/> at <paramref name="centre"/>.</summary>
    public static SceneObject Ball(Transform parent, string name, Vector3 centre, float radius, Material material, Color32? mask = null)
    {
        var mesh = MeshCache.Sphere(radius);
        if (mask is { } m)
            mesh = Masked(mesh, m);
        return Part(parent, name, mesh, material, centre, Quaternion.Identity);
    }

    /// <summary>A capsule between <paramref name="a"/> and <paramref name="b"/>, ends rounded: limbs and torso.</summary>
    public static SceneObject Limb(Transform parent, string name, Vector3 a, Vector3 b, float radius, Material material)
    {
        var axis = b - a;
        float length = axis.Length();
        var mesh = MeshCache.Capsule(radius, MathF.Max(length + 2f * radius, 2f * radius + 1e-4f));
        var rotation = length > 1e-6f ? MathUtil.FromToRotation(Vector3.UnitY, axis / length) : Quaternion.Identity;
        return Part(parent, name, mesh, material, (a + b) * 0.5f, rotation);
    }

    /// <summary>Adds the chain ("QX_Chain": both runs and the rear cog) from the chainring at <paramref name="bb"/> to <paramref name="rear"/>.</summary>
    public static SceneObject Chain(Transform parent, Vector3 bb, Vector3 rear, float chainring = 0.085f, float cog = 0.04f)
    {
        var chain = new SceneObject("QX_Chain") { Layer = parent.SceneObject.Layer };
        chain.Transform.SetParent(parent, false);
        var z = new Vector3(0f, 0f, 0.05f);
        var t = chain.Transform;
        Tube(t, "TopRun", bb + z + new Vector3(0f, chainring, 0f), rear + z + new Vector3(0f, cog, 0f), 0.0045f, DarkAlloy);
        Tube(t, "BottomRun", bb + z - new Vector3(0f, chainring, 0f), rear + z - new Vector3(0f, cog, 0f), 0.0045f, DarkAlloy);
        Part(t, "Cog", MeshCache.Torus(cog, 0.005f), DarkAlloy, rear + z, Quaternion.Identity);
        return chain;
    }

    /// <summary>One mesh made of <paramref name="pieces"/>, each placed by its matrix: many small parts in one draw.</summary>
    public static Mesh Combine(string name, IReadOnlyList<(Mesh Mesh, Matrix4x4 Placement)> pieces)
    {
        int vertexCount = 0, indexCount = 0;
        foreach (var (mesh, _) in pieces)
        {
            vertexCount += mesh.VertexCount;
            indexCount += mesh.Triangles.Length;
        }
        var vertices = new Vector3[vertexCount];
        var normals = new Vector3[vertexCount];
        var uv = new Vector2[vertexCount];
        var triangles = new int[indexCount];
        int v = 0, i = 0;
        foreach (var (mesh, placement) in pieces)
        {
            var src = mesh.Vertices;
            var srcNormals = mesh.Normals;
            var srcUv = mesh.Uv;
            for (int k = 0; k < src.Length; k++)
            {
                vertices[v + k] = Vector3.Transform(src[k], placement);
                if (k < srcNormals.Length)
                    normals[v + k] = Vector3.Normalize(Vector3.TransformNormal(srcNormals[k], placement));
                if (k < srcUv.Length)
                    uv[v + k] = srcUv[k];
            }
            foreach (int index in mesh.Triangles)
                triangles[i++] = index + v;
            v += src.Length;
        }
        var combined = new Mesh { Name = name, Vertices = vertices, Normals = normals, Uv = uv, Triangles = triangles };
        combined.RecalculateBounds();
        return combined;
    }

    /// <summary>The placement of a tube from <paramref name="a"/> to <paramref name="b"/> for <see cref="Combine"/>.</summary>
    public static (Mesh, Matrix4x4) TubePiece(Vector3 a, Vector3 b, float radius, int segments = 6)
    {
        var axis = b - a;
        float length = axis.Length();
        var rotation = length > 1e-6f ? MathUtil.FromToRotation(Vector3.UnitY, axis / length) : Quaternion.Identity;
        return (MeshBuilder.Cylinder(radius, MathF.Max(length, 1e-4f), segments), Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation((a + b) * 0.5f));
    }
}
