namespace Kavel.Engine.Animation;

/// <summary>A keyframed number that drives the animator's float parameter of the same name while its clip plays.</summary>
/// <remarks>Authored as <c>{ "name": "LeanAmount", "keys": [[t, v], …] }</c>; times in seconds, strictly rising.</remarks>
public sealed class FloatCurve
{
    private float[][]? rows;
    private float[] times = [];
    private float[] values = [];

    /// <summary>The float parameter driven (a curve without a matching parameter is ignored).</summary>
    public string name { get; set; } = "";

    /// <summary>How the keys are joined.</summary>
    public CurveInterpolation interpolation { get; set; } = CurveInterpolation.Linear;

    /// <summary>Keys as rows [t, value].</summary>
    public float[][]? keys
    {
        get => rows;
        set
        {
            KeyReader.Check(value, 1, 1, "float");
            rows = value;
            int n = value?.Length ?? 0;
            times = new float[n];
            values = new float[n];
            for (int i = 0; i < n; i++)
            {
                times[i] = value![i][0];
                values[i] = value[i][1];
            }
        }
    }

    /// <summary>True when the curve has keys.</summary>
    public bool HasKeys => times.Length > 0;

    /// <summary>Time of the last key.</summary>
    public float LastKeyTime => times.Length > 0 ? times[^1] : 0f;

    /// <summary>The value at <paramref name="time"/> seconds (clamped to the keys; 0 without keys).</summary>
    public float Sample(float time)
    {
        var t = times;
        var v = values;
        if (t.Length == 0)
            return 0f;
        int i = KeyReader.Segment(t, time);
        if (i >= t.Length - 1 || time <= t[0])
            return v[i];
        float u = (time - t[i]) / (t[i + 1] - t[i]);
        if (interpolation == CurveInterpolation.Linear)
            return v[i] + (v[i + 1] - v[i]) * u;
        int a = Math.Max(i - 1, 0), d = Math.Min(i + 2, t.Length - 1);
        return KeyReader.Hermite(v[a], v[i], v[i + 1], v[d], t[a], t[i], t[i + 1], t[d], u);
    }
}
