namespace Kavel.Engine.Rendering;

/// <summary>A colour (with alpha) that varies over 0…1, by linear blending between keys.</summary>
/// <remarks>Authored as its <see cref="Keys"/>; a gradient without keys is constant white.</remarks>
public sealed class Gradient
{
    private float[] times = [0f];
    private Color[] colors = [Color.White];

    /// <summary>Constant white.</summary>
    public Gradient()
    {
    }

    /// <summary>A gradient through <paramref name="keys"/> (time 0…1, colour); keys are sorted by time.</summary>
    public Gradient(params (float Time, Color Color)[] keys)
    {
        if (keys.Length == 0)
            throw new ArgumentException("A gradient needs at least one key.", nameof(keys));
        Keys = keys.Select(k => new GradientKey(k.Time, k.Color)).ToArray();
    }

    /// <summary>The keys in time order. Setting sorts them and clamps times to 0…1; an empty set means constant white.</summary>
    public GradientKey[] Keys
    {
        get
        {
            var keys = new GradientKey[times.Length];
            for (int i = 0; i < keys.Length; i++)
                keys[i] = new GradientKey(times[i], colors[i]);
            return keys;
        }
        set
        {
            if (value is null || value.Length == 0)
            {
                times = [0f];
                colors = [Color.White];
                return;
            }
            var sorted = value.OrderBy(k => k.Time).ToArray();
            var t = new float[sorted.Length];
            var c = new Color[sorted.Length];
            for (int i = 0; i < sorted.Length; i++)
            {
                if (!float.IsFinite(sorted[i].Time))
                    throw new ArgumentException("Gradient key times must be finite.", nameof(value));
                t[i] = Math.Clamp(sorted[i].Time, 0f, 1f);
                c[i] = sorted[i].Color;
            }
            times = t;
            colors = c;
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
