using System.Numerics;

namespace Kavel.Engine;

/// <summary>A half-line: an origin and a unit direction in world space.</summary>
public struct Ray
{
    private Vector3 directionValue;

    /// <summary>A ray from <paramref name="origin"/> along <paramref name="direction"/> (normalised; zero stays zero).</summary>
    public Ray(Vector3 origin, Vector3 direction)
    {
        this.origin = origin;
        directionValue = Normalise(direction);
    }

    /// <summary>The start point.</summary>
    public Vector3 origin { get; set; }

    /// <summary>The unit direction (zero when set from a zero vector).</summary>
    public Vector3 direction
    {
        readonly get => directionValue;
        set => directionValue = Normalise(value);
    }

    /// <summary>The point <paramref name="distance"/> metres along the ray.</summary>
    public readonly Vector3 GetPoint(float distance) => origin + directionValue * distance;

    private static Vector3 Normalise(Vector3 v)
    {
        float l = v.Length();
        return l > 1e-12f ? v / l : Vector3.Zero;
    }
}
