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
    /// The ridden top as terrain colliders, one per surface, each with that surface's physics
    /// material, so what reads the ground under a wheel (the tyre sound) can tell dirt from
    /// wood. A line of one surface keeps a single collider.
    /// </summary>
    partial void AddTerrainCollider(SceneObject obj, TrackMeshData data, TrackProfile profile)
    {
        var pts = profile.Points;
        int segments = pts.Count - 1;
        var surfaces = new List<TrackSurface>();
        for (int i = 0; i < segments; i++)
            if (!surfaces.Contains(pts[i].Surface))
                surfaces.Add(pts[i].Surface);
        if (surfaces.Count <= 1)
        {
            var collider = obj.AddComponent<MeshCollider>();
            collider.SetMesh(data.ColliderVertices, data.ColliderTriangles);
            collider.sharedMaterial = SurfaceMaterial(surfaces.Count == 1 ? surfaces[0] : TrackSurface.Dirt);
            return;
        }
        foreach (var surface in surfaces)
        {
            var vertices = new List<Vector3>();
            var triangles = new List<int>();
            var remap = new Dictionary<int, int>();
            for (int i = 0; i < segments; i++)
            {
                if (pts[i].Surface != surface)
                    continue;
                // Segment i is the two triangles over collider vertices 2i … 2i + 3.
                for (int t = i * 6; t < i * 6 + 6; t++)
                {
                    int v = data.ColliderTriangles[t];
                    if (!remap.TryGetValue(v, out int mapped))
                    {
                        mapped = vertices.Count;
                        vertices.Add(data.ColliderVertices[v]);
                        remap[v] = mapped;
                    }
                    triangles.Add(mapped);
                }
            }
            var part = new SceneObject(obj.Name + " " + surface) { Layer = obj.Layer };
            part.Transform.SetParent(obj.Transform, false);
            var collider = part.AddComponent<MeshCollider>();
            collider.SetMesh(vertices, triangles);
            collider.sharedMaterial = SurfaceMaterial(surface);
        }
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
