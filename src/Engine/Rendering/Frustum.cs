using System.Numerics;

namespace Kavel.Engine.Rendering;

/// <summary>The six planes of a camera's view volume in world space, normals pointing inwards.</summary>
public readonly struct Frustum
{
    private readonly Plane p0, p1, p2, p3, p4, p5;

    private Frustum(Plane a, Plane b, Plane c, Plane d, Plane e, Plane f)
    {
        p0 = a;
        p1 = b;
        p2 = c;
        p3 = d;
        p4 = e;
        p5 = f;
    }

    /// <summary>
    /// The volume of a perspective view from <paramref name="position"/> along <paramref name="rotation"/>'s
    /// forward (+z), vertical field of view <paramref name="fovY"/> in degrees, width/height <paramref name="aspect"/>.
    /// </summary>
    public static Frustum Perspective(Vector3 position, Quaternion rotation, float fovY, float aspect, float near, float far)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        float tanY = MathF.Tan(fovY * 0.5f * MathF.PI / 180f);
        float tanX = tanY * aspect;
        // Side planes pass through the eye; their inward normals lean from each side towards forward.
        var left = Vector3.Normalize(right + forward * tanX);
        var rightN = Vector3.Normalize(-right + forward * tanX);
        var bottom = Vector3.Normalize(up + forward * tanY);
        var top = Vector3.Normalize(-up + forward * tanY);
        return new Frustum(
            Through(forward, position + forward * near),
            Through(-forward, position + forward * far),
            Through(left, position),
            Through(rightN, position),
            Through(bottom, position),
            Through(top, position));
    }

    private static Plane Through(Vector3 inwardNormal, Vector3 point) => new(inwardNormal, -Vector3.Dot(inwardNormal, point));

    /// <summary>True unless the box lies wholly outside one plane (conservative: may keep a box just outside a corner).</summary>
    public bool Intersects(in Bounds box) =>
        Inside(p0, box) && Inside(p1, box) && Inside(p2, box) && Inside(p3, box) && Inside(p4, box) && Inside(p5, box);

    /// <summary>True when the point is inside or on the volume.</summary>
    public bool Contains(Vector3 point) =>
        Side(p0, point) >= 0 && Side(p1, point) >= 0 && Side(p2, point) >= 0 &&
        Side(p3, point) >= 0 && Side(p4, point) >= 0 && Side(p5, point) >= 0;

    private static float Side(in Plane p, Vector3 point) => Vector3.Dot(p.Normal, point) + p.D;

    private static bool Inside(in Plane p, in Bounds box)
    {
        float r = MathF.Abs(p.Normal.X) * box.Extents.X + MathF.Abs(p.Normal.Y) * box.Extents.Y + MathF.Abs(p.Normal.Z) * box.Extents.Z;
        return Side(p, box.Center) + r >= 0;
    }
}
