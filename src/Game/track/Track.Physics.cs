using System.Numerics;
using Kavel.Engine;
using Kavel.Engine.Physics;
using Kavel.Engine.Scenes;

namespace Kavel.Game.Track;

public sealed partial class Track
{
    /// <summary>Resource folder of the ground materials, one per <see cref="TrackSurface"/>, named after it.</summary>
    public const string SurfaceMaterialFolder = "Track/Surfaces";

    /// <summary>
    /// The ridden top as one terrain collider with the physics material of the line's surface;
    /// where stretches of the line have other surfaces, their triangles carry those surfaces'
    /// materials, so what reads the ground under a wheel (the tyre sound) can tell dirt from wood
    /// while the bike rolls on one unbroken mesh.
    /// </summary>
    partial void AddTerrainCollider(SceneObject obj, TrackMeshData data, TrackProfile profile)
    {
        var collider = obj.AddComponent<MeshCollider>();
        collider.SetMesh(data.ColliderVertices, data.ColliderTriangles);
        var pts = profile.Points;
        int segments = pts.Count - 1;
        var main = segments > 0 ? pts[0].Surface : TrackSurface.Dirt;
        collider.sharedMaterial = SurfaceMaterial(main);
        bool mixed = false;
        for (int i = 0; i < segments && !mixed; i++)
            mixed = pts[i].Surface != main;
        if (!mixed)
            return;
        // Segment i is the two triangles over collider vertices 2i … 2i + 3.
        var materials = new PhysicMaterial?[data.ColliderTriangles.Length / 3];
        for (int t = 0; t < materials.Length; t++)
            materials[t] = SurfaceMaterial(pts[Math.Min(t / 2, segments - 1)].Surface);
        collider.SetTriangleMaterials(materials);
    }

    partial void AddBoxCollider(SceneObject obj, Vector3 size, TrackSurface surface)
    {
        var box = obj.AddComponent<BoxCollider>();
        box.size = size;
        box.sharedMaterial = SurfaceMaterial(surface);
    }

    /// <summary>The physics material of <paramref name="surface"/>: the authored one, else one of default grip named after it.</summary>
    public static PhysicMaterial SurfaceMaterial(TrackSurface surface)
    {
        string path = SurfaceMaterialFolder + "/" + surface;
        try
        {
            if (Resources.Load<PhysicMaterial>(path) is { } authored)
                return authored;
        }
        catch (ContentException e)
        {
            Log.Error($"Track :: {e.Message}");
        }
        return Fallbacks.TryGetValue(surface, out var made) ? made : Fallbacks[surface] = new PhysicMaterial { Name = surface.ToString() };
    }

    private static readonly Dictionary<TrackSurface, PhysicMaterial> Fallbacks = new();
}
