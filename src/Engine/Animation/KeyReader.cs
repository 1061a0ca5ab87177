using System.Numerics;

namespace Kavel.Engine.Animation;

/// <summary>Checks authored key rows ([time, values…]) and keeps them in time order.</summary>
internal static class KeyReader
{
    public static void Check(float[][]? rows, int minValues, int maxValues, string what)
    {
        if (rows is null)
            return;
        float last = float.NegativeInfinity;
        for (int i = 0; i < rows.Length; i++)
        {
            var row = rows[i] ?? throw new ArgumentException($"{what} key {i} is null");
            int values = row.Length - 1;
            if (values < minValues || values > maxValues)
            {
                string shape = minValues == maxValues ? $"{minValues}" : $"{minValues} or {maxValues}";
                throw new ArgumentException($"{what} key {i} needs a time and {shape} values, got {row.Length} numbers");
            }
            if (row[0] < 0f)
                throw new ArgumentException($"{what} key {i} has a negative time {row[0]}");
            if (row[0] <= last)
                throw new ArgumentException($"{what} key {i} at {row[0]} s is not after the key before it ({last} s)");
            last = row[0];
        }
    }

    /// <summary>Checks rows of [t, x, y, z] and splits them into key times and vectors.</summary>
    public static void ReadVectors(float[][]? rows, string what, out float[] times, out Vector3[] values)
    {
        Check(rows, 3, 3, what);
        int n = rows?.Length ?? 0;
        times = new float[n];
        values = new Vector3[n];
        for (int i = 0; i < n; i++)
        {
            times[i] = rows![i][0];
            values[i] = new Vector3(rows[i][1], rows[i][2], rows[i][3]);
        }
    }

    /// <summary>Index of the last key at or before <paramref name="t"/> (0 before the first key).</summary>
    public static int Segment(float[] times, float t)
    {
        int lo = 0, hi = times.Length - 1;
        if (t <= times[0])
            return 0;
        if (t >= times[hi])
            return hi;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (times[mid] <= t)
                lo = mid;
            else
                hi = mid;
        }
        return lo;
    }

    /// <summary>Cubic Hermite through p1 (u = 0) and p2 (u = 1) with Catmull-Rom slopes from p0 and p3.</summary>
    public static float Hermite(float p0, float p1, float p2, float p3, float t0, float t1, float t2, float t3, float u)
    {
        // Slopes per second, scaled to the segment's length, so uneven key spacing does not overshoot.
        float seg = t2 - t1;
        float m1 = t2 - t0 > 0f ? (p2 - p0) / (t2 - t0) * seg : p2 - p1;
        float m2 = t3 - t1 > 0f ? (p3 - p1) / (t3 - t1) * seg : p2 - p1;
        float u2 = u * u, u3 = u2 * u;
        return (2 * u3 - 3 * u2 + 1) * p1 + (u3 - 2 * u2 + u) * m1 + (-2 * u3 + 3 * u2) * p2 + (u3 - u2) * m2;
    }
}
