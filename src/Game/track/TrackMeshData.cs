using System.Numerics;

namespace Kavel.Game.Track;

/// <summary>Generated geometry of one track line, in the track object's frame.</summary>
/// <remarks>
/// Triangles wind so that the face normal of (a, b, c) is <c>Cross(b - a, c - a)</c> and points
/// out of the solid. The render arrays hold the top, both sides, the skirt and the end caps; the
/// collider arrays hold only the ridden top surface.
/// </remarks>
public sealed class TrackMeshData
{
    public required Vector3[] Vertices { get; init; }
    public required Vector3[] Normals { get; init; }

    /// <summary>Texture coordinates in metres: along the track and across it on top, x and y on the sides.</summary>
    public required Vector2[] Uv { get; init; }

    /// <summary>Vertex colours, linear RGBA 0…1.</summary>
    public required Vector4[] Colors { get; init; }

    public required int[] Triangles { get; init; }

    /// <summary>How many of <see cref="Triangles"/>' triangles (from the start) are the top surface.</summary>
    public required int TopTriangleCount { get; init; }

    public required Vector3[] ColliderVertices { get; init; }
    public required int[] ColliderTriangles { get; init; }
}
