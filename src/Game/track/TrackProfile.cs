using System.Numerics;

namespace Kavel.Game.Track;

/// <summary>A track line's sampled profile: a polyline in the riding plane, x never decreasing.</summary>
/// <remarks>Positions are in the track object's frame. Built by <see cref="TrackProfileBuilder"/>.</remarks>
public sealed class TrackProfile
{
    private readonly ProfilePoint[] points;

    private readonly Vector2[] featureStarts;

    internal TrackProfile(ProfilePoint[] points, Vector2[] featureStarts)
    {
        this.featureStarts = featureStarts;
        if (points.Length < 2)
            throw new ArgumentException("A profile needs at least two points.", nameof(points));
        this.points = points;
        float minY = float.MaxValue, maxY = float.MinValue;
        foreach (var p in points)
        {
            minY = MathF.Min(minY, p.Position.Y);
            maxY = MathF.Max(maxY, p.Position.Y);
        }
        MinY = minY;
        MaxY = maxY;
    }

    /// <summary>The samples in riding order.</summary>
    public IReadOnlyList<ProfilePoint> Points => points;

    /// <summary>Where each authored feature starts (its corner before rounding), then where the last one ends.</summary>
    /// <remarks>Level scenes use these to place zones: the pit of a gap starts at its feature's start.</remarks>
    public IReadOnlyList<Vector2> FeatureStarts => featureStarts;

    /// <summary>Ridden length: the arc length of the whole profile, metres.</summary>
    public float Length => points[^1].Distance;

    /// <summary>First sample.</summary>
    public Vector2 Start => points[0].Position;

    /// <summary>Last sample.</summary>
    public Vector2 End => points[^1].Position;

    /// <summary>Lowest height of the profile.</summary>
    public float MinY { get; }

    /// <summary>Highest height of the profile.</summary>
    public float MaxY { get; }

    /// <summary>The surface height at <paramref name="x"/>, or null outside the profile.</summary>
    /// <remarks>Where the profile is vertical at <paramref name="x"/> (a wall, a pit edge) the top of it counts.</remarks>
    public float? HeightAt(float x)
    {
        int i = SegmentAt(x);
        if (i < 0)
            return null;
        var a = points[i].Position;
        var b = points[i + 1].Position;
        float top = Lerp(a, b, x);
        // vertical segments sharing this x lie before or after the found one
        for (int j = i + 1; j + 1 < points.Length && points[j + 1].Position.X - x <= 1e-4f; j++)
            top = MathF.Max(top, points[j + 1].Position.Y);
        for (int j = i; j > 0 && x - points[j - 1].Position.X <= 1e-4f; j--)
            top = MathF.Max(top, points[j - 1].Position.Y);
        return top;
    }

    /// <summary>The bank across the width at <paramref name="x"/> in degrees (0 outside the profile).</summary>
    public float BankAt(float x)
    {
        int i = SegmentAt(x);
        if (i < 0)
            return 0f;
        var a = points[i];
        var b = points[i + 1];
        float dx = b.Position.X - a.Position.X;
        float t = dx < 1e-6f ? 0f : Math.Clamp((x - a.Position.X) / dx, 0f, 1f);
        return a.Bank + (b.Bank - a.Bank) * t;
    }

    /// <summary>The surface of the segment under <paramref name="x"/>, or null outside the profile.</summary>
    public TrackSurface? SurfaceAt(float x)
    {
        int i = SegmentAt(x);
        return i < 0 ? null : points[i].Surface;
    }

    /// <summary>Index of the first non-vertical segment spanning <paramref name="x"/>, or −1.</summary>
    private int SegmentAt(float x)
    {
        if (x < points[0].Position.X || x > points[^1].Position.X)
            return -1;
        int lo = 0, hi = points.Length - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) / 2;
            if (points[mid].Position.X <= x)
                lo = mid;
            else
                hi = mid;
        }
        // step back over vertical pieces to a segment with width
        while (lo > 0 && points[lo + 1].Position.X - points[lo].Position.X < 1e-6f)
            lo--;
        while (lo + 2 < points.Length && points[lo + 1].Position.X - points[lo].Position.X < 1e-6f)
            lo++;
        return lo;
    }

    private static float Lerp(Vector2 a, Vector2 b, float x)
    {
        float dx = b.X - a.X;
        if (dx < 1e-6f)
            return MathF.Max(a.Y, b.Y);
        float t = Math.Clamp((x - a.X) / dx, 0f, 1f);
        return a.Y + (b.Y - a.Y) * t;
    }
}
