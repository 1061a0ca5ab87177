namespace Kavel.Tools.AudioBake;

/// <summary>Small building blocks for the clip recipes: seeded noise, filters, envelopes, loops.</summary>
internal sealed class Dsp(int seed)
{
    private uint state = (uint)seed * 2654435761u | 1u;

    public float Noise()
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return (state >> 8) * (2f / 16777216f) - 1f;
    }

    public float Uniform() => (Noise() + 1f) * 0.5f;

    /// <summary>One-pole low-pass coefficient for a cut-off of <paramref name="hz"/>.</summary>
    public static float Pole(float hz, int rate) => 1f - MathF.Exp(-2f * MathF.PI * hz / rate);

    /// <summary>A short resonant ping: a decaying sine.</summary>
    public static float Ping(float t, float hz, float decay) => t < 0f ? 0f : MathF.Sin(2f * MathF.PI * hz * t) * MathF.Exp(-t * decay);

    /// <summary>Makes <paramref name="data"/> loop seamlessly: its last <paramref name="fadeFrames"/> are blended into its start, and it is cut there.</summary>
    public static float[] Loop(float[] data, int fadeFrames)
    {
        int n = data.Length - fadeFrames;
        var loop = new float[n];
        Array.Copy(data, loop, n);
        for (int i = 0; i < fadeFrames; i++)
        {
            float a = (float)i / fadeFrames;
            // Equal-power blend: noise keeps its loudness through the seam.
            loop[i] = data[n + i] * MathF.Cos(a * MathF.PI / 2f) + data[i] * MathF.Sin(a * MathF.PI / 2f);
        }
        return loop;
    }

    /// <summary>Scales <paramref name="data"/> so its peak is <paramref name="peak"/>.</summary>
    public static float[] Normalize(float[] data, float peak)
    {
        float max = 1e-9f;
        foreach (var v in data)
            max = MathF.Max(max, MathF.Abs(v));
        for (int i = 0; i < data.Length; i++)
            data[i] *= peak / max;
        return data;
    }

    /// <summary>Fades the first and last few milliseconds so a one-shot starts and ends without a click.</summary>
    public static float[] Edges(float[] data, int rate, float inSeconds = 0.001f, float outSeconds = 0.01f)
    {
        int a = Math.Max(1, (int)(inSeconds * rate)), b = Math.Max(1, (int)(outSeconds * rate));
        for (int i = 0; i < a && i < data.Length; i++)
            data[i] *= (float)i / a;
        for (int i = 0; i < b && i < data.Length; i++)
            data[data.Length - 1 - i] *= (float)i / b;
        return data;
    }
}
