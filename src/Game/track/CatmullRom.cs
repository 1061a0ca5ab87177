using System.Numerics;

namespace Kavel.Game.Track;

/// <summary>Centripetal Catmull-Rom interpolation: passes through its control points without loops or cusps.</summary>
public static class CatmullRom
{
    /// <summary>The point at <paramref name="t"/> (0…1) on the span from <paramref name="p1"/> to <paramref name="p2"/>.</summary>
    /// <remarks><paramref name="p0"/> and <paramref name="p3"/> are the neighbours that shape the tangents.</remarks>
    public static Vector2 Centripetal(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, float t)
    {
        float t0 = 0f;
        float t1 = t0 + Knot(p0, p1);
        float t2 = t1 + Knot(p1, p2);
        float t3 = t2 + Knot(p2, p3);
        float u = t1 + (t2 - t1) * t;

        var a1 = Mix(p0, p1, t0, t1, u);
        var a2 = Mix(p1, p2, t1, t2, u);
        var a3 = Mix(p2, p3, t2, t3, u);
        var b1 = Mix(a1, a2, t0, t2, u);
        var b2 = Mix(a2, a3, t1, t3, u);
        return Mix(b1, b2, t1, t2, u);
    }

    // Square root of the distance, kept away from 0 so repeated points do not divide by zero.
    private static float Knot(Vector2 a, Vector2 b) => MathF.Max(MathF.Sqrt(Vector2.Distance(a, b)), 1e-4f);

    private static Vector2 Mix(Vector2 a, Vector2 b, float ta, float tb, float u) =>
        (tb - u) / (tb - ta) * a + (u - ta) / (tb - ta) * b;
}
