namespace Kavel.Engine.Rendering;

/// <summary>A colour (with alpha) that varies over 0…1, by linear blending between keys.</summary>
public sealed class Gradient
{
    private readonly float[] times;
    private readonly Color[] colors;

    /// <summary>A gradient through <paramref name="keys"/> (time 0…1, colour); keys are sorted by time.</summary>
    public Gradient(params (float Time, Color Color)[] keys)
    {
        if (keys.Length == 0)
            throw new ArgumentException("A gradient needs at least one key.", nameof(keys));
        var sorted = keys.OrderBy(k => k.Time).ToArray();
        times = new float[sorted.Length];
        colors = new Color[sorted.Length];
        for (int i = 0; i < sorted.Length; i++)
        {
            if (!float.IsFinite(sorted[i].Time))
                throw new ArgumentException("Gradient key times must be finite.", nameof(keys));
            times[i] = Math.Clamp(sorted[i].Time, 0f, 1f);
            colors[i] = sorted[i].Color;
        }
    }

    /// <summary>Number of keys.</summary>
    public int KeyCount => times.Length;

    /// <summary>The colour at <paramref name="t"/>, clamped to the first and last keys outside their times.</summary>
    public Color Evaluate(float t)
    {
        if (!(t > times[0]))
            return colors[0];
        int last = times.Length - 1;
        if (t >= times[last])
            return colors[last];
        int i = 1;
        while (times[i] < t)
            i++;
        float span = times[i] - times[i - 1];
        return span <= 0 ? colors[i] : Color.Lerp(colors[i - 1], colors[i], (t - times[i - 1]) / span);
    }

    /// <summary>White fading to transparent: the usual smoke and dust look.</summary>
    public static Gradient FadeOut() => new((0f, Color.White), (0.15f, Color.White), (1f, Color.White.WithAlpha(0f)));
}
