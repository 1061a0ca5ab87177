namespace Kavel.Game.Bike.Physics;

/// <summary>
/// A response curve: keys of (time, value), evaluated piecewise linearly and held flat beyond
/// the first and last key. An empty curve gives 0.
/// </summary>
public sealed class ResponseCurve
{
    public float[] times = [];
    public float[] values = [];

    public ResponseCurve() { }

    public ResponseCurve(params (float Time, float Value)[] keys)
    {
        times = new float[keys.Length];
        values = new float[keys.Length];
        for (int i = 0; i < keys.Length; i++)
            (times[i], values[i]) = keys[i];
    }

    public float Evaluate(float t)
    {
        int n = Math.Min(times.Length, values.Length);
        if (n == 0)
            return 0f;
        if (t <= times[0])
            return values[0];
        for (int i = 1; i < n; i++)
        {
            if (t <= times[i])
            {
                float span = times[i] - times[i - 1];
                float f = span <= 0f ? 1f : (t - times[i - 1]) / span;
                return values[i - 1] + (values[i] - values[i - 1]) * f;
            }
        }
        return values[n - 1];
    }
}
