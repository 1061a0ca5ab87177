/*
 * Gives the track its colliders: Build passes each line's dedicated collider mesh here, and
 * BuildBox passes the size of each solid box.
 */
using System.Numerics;
using Kavel.Engine;
using Kavel.Engine.Physics;

namespace Kavel.Game.Track;

public sealed partial class Track
{
    partial void AddTerrainCollider(SceneObject obj, TrackMeshData data)
    {
        var collider = obj.AddComponent<MeshCollider>();
        collider.SetMesh(data.ColliderVertices, data.ColliderTriangles);
    }

    partial void AddBoxCollider(SceneObject obj, Vector3 size) => obj.AddComponent<BoxCollider>().size = size;
}
