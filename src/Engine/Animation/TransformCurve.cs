using System.Numerics;

namespace Kavel.Engine.Animation;

/// <summary>Keyframed local position and rotation of one transform, found by path below the animator's object.</summary>
/// <remarks>
/// Authored as rows: <c>"position": [[t, x, y, z], …]</c> and <c>"rotation": [[t, x, y, z], …]</c> (Euler
/// degrees) or <c>[[t, x, y, z, w], …]</c> (quaternions), and <c>"scale": [[t, x, y, z], …]</c>; times
/// in seconds, strictly rising. Any channel may be left out: the transform then keeps it as it is.
/// </remarks>
public sealed class TransformCurve
{
    private float[][]? positionRows;
    private float[][]? rotationRows;
    private float[] posTimes = [];
    private Vector3[] posValues = [];
    private float[] rotTimes = [];
    private Quaternion[] rotValues = [];
    private float[][]? scaleRows;
    private float[] scaleTimes = [];
    private Vector3[] scaleValues = [];

    /// <summary>Path of the transform from the animator's object ("" for that object; "Hips/Spine" for a descendant).</summary>
    public string path { get; set; } = "";

    /// <summary>How the keys are joined.</summary>
    public CurveInterpolation interpolation { get; set; } = CurveInterpolation.Linear;

    /// <summary>Position keys as rows [t, x, y, z] (local space of the transform's parent).</summary>
    public float[][]? position
    {
        get => positionRows;
        set
        {
            KeyReader.ReadVectors(value, "position", out posTimes, out posValues);
            positionRows = value;
        }
    }

    /// <summary>Rotation keys as rows [t, x, y, z] (Euler degrees) or [t, x, y, z, w] (a quaternion), local.</summary>
    public float[][]? rotation
    {
        get => rotationRows;
        set
        {
            KeyReader.Check(value, 3, 4, "rotation");
            rotationRows = value;
            int n = value?.Length ?? 0;
            rotTimes = new float[n];
            rotValues = new Quaternion[n];
            for (int i = 0; i < n; i++)
            {
                var r = value![i];
                rotTimes[i] = r[0];
                var q = r.Length == 4 ? MathUtil.Euler(r[1], r[2], r[3]) : new Quaternion(r[1], r[2], r[3], r[4]);
                if (q.LengthSquared() < 1e-12f)
                    throw new ArgumentException($"rotation key {i} is an all-zero quaternion");
                q = Quaternion.Normalize(q);
                // Keep neighbours in one hemisphere so blending takes the short way.
                if (i > 0 && Quaternion.Dot(rotValues[i - 1], q) < 0f)
                    q = Quaternion.Negate(q);
                rotValues[i] = q;
            }
        }
    }

    /// <summary>Local scale keys as rows [t, x, y, z].</summary>
    public float[][]? scale
    {
        get => scaleRows;
        set
        {
            KeyReader.ReadVectors(value, "scale", out scaleTimes, out scaleValues);
            scaleRows = value;
        }
    }

    /// <summary>True when the curve has scale keys.</summary>
    public bool HasScale => scaleTimes.Length > 0;

    /// <summary>True when the curve has position keys.</summary>
    public bool HasPosition => posTimes.Length > 0;

    /// <summary>True when the curve has rotation keys.</summary>
    public bool HasRotation => rotTimes.Length > 0;

    /// <summary>Time of the last key of either channel.</summary>
    public float LastKeyTime =>
        MathF.Max(MathF.Max(posTimes.Length > 0 ? posTimes[^1] : 0f, rotTimes.Length > 0 ? rotTimes[^1] : 0f),
            scaleTimes.Length > 0 ? scaleTimes[^1] : 0f);

    /// <summary>Adds a position key after the existing ones (for clips made in code).</summary>
    public TransformCurve AddPositionKey(float time, Vector3 value)
    {
        position = Append(positionRows, [time, value.X, value.Y, value.Z]);
        return this;
    }

    /// <summary>Adds a rotation key after the existing ones (for clips made in code).</summary>
    public TransformCurve AddRotationKey(float time, Quaternion value)
    {
        rotation = Append(rotationRows, [time, value.X, value.Y, value.Z, value.W]);
        return this;
    }

    /// <summary>Adds a scale key after the existing ones (for clips made in code).</summary>
    public TransformCurve AddScaleKey(float time, Vector3 value)
    {
        scale = Append(scaleRows, [time, value.X, value.Y, value.Z]);
        return this;
    }

    /// <summary>Position at <paramref name="time"/> seconds (clamped to the keys).</summary>
    public Vector3 SamplePosition(float time) => SampleVector(posTimes, posValues, time);

    /// <summary>Scale at <paramref name="time"/> seconds (clamped to the keys).</summary>
    public Vector3 SampleScale(float time) => SampleVector(scaleTimes, scaleValues, time);

    private Vector3 SampleVector(float[] t, Vector3[] v, float time)
    {
        int i = KeyReader.Segment(t, time);
        if (i >= t.Length - 1 || time <= t[0])
            return v[i];
        float u = (time - t[i]) / (t[i + 1] - t[i]);
        if (interpolation == CurveInterpolation.Linear)
            return Vector3.Lerp(v[i], v[i + 1], u);
        int a = Math.Max(i - 1, 0), d = Math.Min(i + 2, t.Length - 1);
        return new Vector3(
            KeyReader.Hermite(v[a].X, v[i].X, v[i + 1].X, v[d].X, t[a], t[i], t[i + 1], t[d], u),
            KeyReader.Hermite(v[a].Y, v[i].Y, v[i + 1].Y, v[d].Y, t[a], t[i], t[i + 1], t[d], u),
            KeyReader.Hermite(v[a].Z, v[i].Z, v[i + 1].Z, v[d].Z, t[a], t[i], t[i + 1], t[d], u));
    }

    /// <summary>Rotation at <paramref name="time"/> seconds (clamped to the keys).</summary>
    public Quaternion SampleRotation(float time)
    {
        var t = rotTimes;
        var v = rotValues;
        int i = KeyReader.Segment(t, time);
        if (i >= t.Length - 1 || time <= t[0])
            return v[i];
        float u = (time - t[i]) / (t[i + 1] - t[i]);
        if (interpolation == CurveInterpolation.Linear)
            return Quaternion.Slerp(v[i], v[i + 1], u);
        int a = Math.Max(i - 1, 0), d = Math.Min(i + 2, t.Length - 1);
        var q = new Quaternion(
            KeyReader.Hermite(v[a].X, v[i].X, v[i + 1].X, v[d].X, t[a], t[i], t[i + 1], t[d], u),
            KeyReader.Hermite(v[a].Y, v[i].Y, v[i + 1].Y, v[d].Y, t[a], t[i], t[i + 1], t[d], u),
            KeyReader.Hermite(v[a].Z, v[i].Z, v[i + 1].Z, v[d].Z, t[a], t[i], t[i + 1], t[d], u),
            KeyReader.Hermite(v[a].W, v[i].W, v[i + 1].W, v[d].W, t[a], t[i], t[i + 1], t[d], u));
        return Quaternion.Normalize(q);
    }

    private static float[][] Append(float[][]? rows, float[] row)
    {
        var list = rows is null ? new float[1][] : new float[rows.Length + 1][];
        rows?.CopyTo(list, 0);
        list[^1] = row;
        return list;
    }
}
