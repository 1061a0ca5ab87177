/*
 * Picks an overlap test from the runtime types of two colliders. Box and Ball first turn each
 * collider into a world-space shape using its current transform, and BoxBall and BoxBox then work
 * on those shapes alone. A box and a sphere reach the same test in either argument order. No state
 * is kept between calls.
 */
using System.Numerics;
using Kavel.Engine.Physics;

namespace Kavel.Game.Bike.Visual;

/// <summary>Whether two box or sphere colliders overlap where their transforms now put them (world space).</summary>
/// <remarks>Boxes are tested as oriented boxes (separating axes), spheres exactly; other colliders by their bounds.</remarks>
public static class ColliderOverlap
{
    /// <summary>True when <paramref name="a"/> and <paramref name="b"/> overlap by more than <paramref name="slack"/> metres.</summary>
    public static bool Overlaps(Collider a, Collider b, float slack = 0.01f)
    {
        if (a is SphereCollider sa && b is SphereCollider sb)
        {
            var (ca, ra) = Ball(sa);
            var (cb, rb) = Ball(sb);
            // Squaring would hide a negative r, so it is checked first: radii summing to 0.005
            // with slack 0.01 give -0.005, and coincident centres would otherwise pass.
            float r = ra + rb - slack;
            return r > 0f && Vector3.DistanceSquared(ca, cb) < r * r;
        }
        if (a is BoxCollider ba && b is SphereCollider s1)
            return BoxBall(Box(ba), Ball(s1), slack);
        if (a is SphereCollider s2 && b is BoxCollider bb)
            return BoxBall(Box(bb), Ball(s2), slack);
        if (a is BoxCollider b1 && b is BoxCollider b2)
            return BoxBox(Box(b1), Box(b2), slack);
        // Strict comparisons mean bounds that only touch do not count as overlapping.
        var (a0, a1) = a.bounds;
        var (b0, b1b) = b.bounds;
        return a0.X < b1b.X && b0.X < a1.X && a0.Y < b1b.Y && b0.Y < a1.Y && a0.Z < b1b.Z && b0.Z < a1.Z;
    }

    private readonly record struct Obb(Vector3 Centre, Vector3 X, Vector3 Y, Vector3 Z, Vector3 Half)
    {
        public Vector3 Axis(int i) => i == 0 ? X : i == 1 ? Y : Z;

        public float HalfOf(int i) => i == 0 ? Half.X : i == 1 ? Half.Y : Half.Z;

        // Half the box's extent along a unit direction.
        public float Radius(Vector3 n) =>
            Half.X * MathF.Abs(Vector3.Dot(X, n)) + Half.Y * MathF.Abs(Vector3.Dot(Y, n)) + Half.Z * MathF.Abs(Vector3.Dot(Z, n));
    }

    private static Obb Box(BoxCollider box)
    {
        var t = box.Transform;
        var rot = t.Rotation;
        var scale = t.LossyScale;
        // Abs keeps half sizes non-negative under mirrored scale; BoxBall's Math.Clamp throws if
        // its minimum exceeds its maximum.
        return new Obb(t.TransformPoint(box.center), Vector3.Transform(Vector3.UnitX, rot), Vector3.Transform(Vector3.UnitY, rot),
            Vector3.Transform(Vector3.UnitZ, rot), Vector3.Abs(box.size * scale) * 0.5f);
    }

    private static (Vector3 Centre, float Radius) Ball(SphereCollider sphere)
    {
        var t = sphere.Transform;
        var s = Vector3.Abs(t.LossyScale);
        // The largest axis scale sets the radius, so radius 0.5 under scale (1, 2, 1) becomes 1.
        return (t.TransformPoint(sphere.center), sphere.radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z)));
    }

    private static bool BoxBall(Obb box, (Vector3 Centre, float Radius) ball, float slack)
    {
        var d = ball.Centre - box.Centre;
        var nearest = box.Centre;
        for (int i = 0; i < 3; i++)
        {
            var axis = box.Axis(i);
            float h = box.HalfOf(i);
            // Clamping the offset per axis finds the box point closest to the ball: offset 0.8
            // with h 0.5 stops at 0.5. A centre inside the box gives distance zero.
            nearest += axis * Math.Clamp(Vector3.Dot(d, axis), -h, h);
        }
        float r = ball.Radius - slack;
        return r > 0f && Vector3.DistanceSquared(nearest, ball.Centre) < r * r;
    }

    private static bool BoxBox(Obb a, Obb b, float slack)
    {
        var d = b.Centre - a.Centre;
        // One separating axis proves the boxes apart; overlap needs all 15 candidates to fail: six
        // face normals and nine edge cross products.
        for (int i = 0; i < 3; i++)
        {
            if (Separated(a.Axis(i), a, b, d, slack) || Separated(b.Axis(i), a, b, d, slack))
                return false;
            for (int j = 0; j < 3; j++)
            {
                var n = Vector3.Cross(a.Axis(i), b.Axis(j));
                float len = n.LengthSquared();
                // Parallel edges give a near-zero cross product that cannot be normalised, and the
                // face normals already cover that case.
                if (len > 1e-8f && Separated(n / MathF.Sqrt(len), a, b, d, slack))
                    return false;
            }
        }
        return true;
    }

    /// <summary>
    /// Expects a unit n. Half extents of 0.5 each with slack 0.01 count as separated from a centre
    /// distance of 0.99.
    /// </summary>
    private static bool Separated(Vector3 n, Obb a, Obb b, Vector3 d, float slack) =>
        MathF.Abs(Vector3.Dot(d, n)) >= a.Radius(n) + b.Radius(n) - slack;
}
