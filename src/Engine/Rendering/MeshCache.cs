using System.Numerics;

namespace Kavel.Engine.Rendering;

/// <summary>Generated meshes shared by their parameters: the same box size gives the same mesh instance.</summary>
/// <remarks>Cached meshes are marked <see cref="Mesh.IsShared"/>; clone one before editing it. The cache empties when a runtime starts.</remarks>
public static class MeshCache
{
    private static readonly Dictionary<(PrimitiveType, Vector4), Mesh> cache = new();

    static MeshCache() => Runtime.Created += _ => Clear();

    /// <summary>Number of meshes held.</summary>
    public static int Count => cache.Count;

    /// <summary>A box of <paramref name="size"/>.</summary>
    public static Mesh Box(Vector3 size) => Get(PrimitiveType.Box, new Vector4(size, 0), static k => MeshBuilder.Box(new Vector3(k.X, k.Y, k.Z)));

    /// <summary>A sphere of <paramref name="radius"/>.</summary>
    public static Mesh Sphere(float radius) => Get(PrimitiveType.Sphere, new Vector4(radius, 0, 0, 0), static k => WithLowDetail(MeshBuilder.Sphere(k.X), MeshBuilder.Sphere(k.X, 12, 8)));

    /// <summary>A cylinder along y.</summary>
    public static Mesh Cylinder(float radius, float height) => Get(PrimitiveType.Cylinder, new Vector4(radius, height, 0, 0), static k => MeshBuilder.Cylinder(k.X, k.Y));

    /// <summary>A capsule along y, <paramref name="height"/> including the caps.</summary>
    public static Mesh Capsule(float radius, float height) => Get(PrimitiveType.Capsule, new Vector4(radius, height, 0, 0), static k => WithLowDetail(MeshBuilder.Capsule(k.X, k.Y), MeshBuilder.Capsule(k.X, k.Y, 12, 4)));

    /// <summary>A torus in the x/y plane.</summary>
    public static Mesh Torus(float majorRadius, float minorRadius) => Get(PrimitiveType.Torus, new Vector4(majorRadius, minorRadius, 0, 0), static k => MeshBuilder.Torus(k.X, k.Y));

    /// <summary>A plane facing +y.</summary>
    public static Mesh Plane(float width, float depth) => Get(PrimitiveType.Plane, new Vector4(width, depth, 0, 0), static k => MeshBuilder.Plane(k.X, k.Y, Math.Clamp((int)(k.X / 4), 1, 64), Math.Clamp((int)(k.Y / 4), 1, 64)));

    /// <summary>The unit-sized mesh of a primitive (scale it with the transform) (box 1 m, sphere diameter 1 m, cylinder and capsule 2 m tall like the usual primitives).</summary>
    public static Mesh Unit(PrimitiveType type) => type switch
    {
        PrimitiveType.Box => Box(Vector3.One),
        PrimitiveType.Sphere => Sphere(0.5f),
        PrimitiveType.Cylinder => Cylinder(0.5f, 2f),
        PrimitiveType.Capsule => Capsule(0.5f, 2f),
        PrimitiveType.Torus => Torus(0.5f, 0.1f),
        PrimitiveType.Plane => Plane(10f, 10f),
        _ => throw new ArgumentOutOfRangeException(nameof(type), type, "There is no mesh for this primitive kind."),
    };

    /// <summary>Drops every cached mesh.</summary>
    public static void Clear() => cache.Clear();

    // Round shapes carry a quarter-detail stand-in for far away and the shadow map.
    private static Mesh WithLowDetail(Mesh mesh, Mesh low)
    {
        low.IsShared = true;
        mesh.LowDetail = low;
        return mesh;
    }

    private static Mesh Get(PrimitiveType type, Vector4 key, Func<Vector4, Mesh> build)
    {
        if (!float.IsFinite(key.X) || !float.IsFinite(key.Y) || !float.IsFinite(key.Z) || key.X < 0 || key.Y < 0 || key.Z < 0)
            throw new ArgumentOutOfRangeException(nameof(key), $"{type} needs finite, non-negative dimensions; got {key}.");
        if (cache.TryGetValue((type, key), out var mesh))
            return mesh;
        mesh = build(key);
        mesh.IsShared = true;
        cache[(type, key)] = mesh;
        return mesh;
    }
}
