using System.Numerics;

namespace Kavel.Engine.Ik;

/// <summary>Analytic solve of a three-joint limb (shoulder–elbow–hand, hip–knee–foot) toward a point.</summary>
public static class TwoBoneIK
{
    /// <summary>
    /// Turns <paramref name="upper"/> and <paramref name="mid"/> so <paramref name="end"/> reaches
    /// <paramref name="target"/> (world), bending the middle joint toward <paramref name="bendDirection"/>.
    /// </summary>
    /// <remarks>
    /// A target beyond the limb's length leaves the limb straight and pointing at it; one closer than
    /// the difference of the bone lengths is met as near as the bones allow. Only rotations change.
    /// </remarks>
    public static void Solve(Transform upper, Transform mid, Transform end, Vector3 target, Vector3 bendDirection)
    {
        var a = upper.Position;
        var b = mid.Position;
        var c = end.Position;
        float l1 = Vector3.Distance(a, b);
        float l2 = Vector3.Distance(b, c);
        var toTarget = target - a;
        float d = toTarget.Length();
        if (d < 1e-6f || l1 < 1e-6f || l2 < 1e-6f)
            return;
        var dir = toTarget / d;
        d = Math.Clamp(d, MathF.Abs(l1 - l2) + 1e-4f, l1 + l2 - 1e-5f);

        var bend = bendDirection - dir * Vector3.Dot(bendDirection, dir);
        if (bend.LengthSquared() < 1e-10f)
        {
            // Bend hint along the limb: keep whatever plane the bones are in now.
            var current = b - a;
            bend = current - dir * Vector3.Dot(current, dir);
            if (bend.LengthSquared() < 1e-10f)
                bend = Vector3.Cross(dir, MathF.Abs(dir.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX);
        }
        bend = Vector3.Normalize(bend);

        float x = (l1 * l1 - l2 * l2 + d * d) / (2f * d);
        float h = MathF.Sqrt(MathF.Max(0f, l1 * l1 - x * x));
        var midGoal = a + dir * x + bend * h;
        upper.Rotation = MathUtil.FromToRotation(b - a, midGoal - a) * upper.Rotation;

        var b2 = mid.Position;
        var c2 = end.Position;
        var endGoal = a + dir * d;
        mid.Rotation = MathUtil.FromToRotation(c2 - b2, endGoal - b2) * mid.Rotation;
    }
}
