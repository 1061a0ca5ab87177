namespace Kavel.Tools.AudioBake;

/// <summary>Pitched sounds for the interface: bell-like notes, chords, sweeps.</summary>
internal static class Tones
{
    public const int Rate = 32000;

    public static float Hz(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    /// <summary>A soft bell (a sine with a fading octave and a touch of FM) at <paramref name="hz"/>, starting at <paramref name="at"/> seconds.</summary>
    public static void Bell(float[] data, float at, float hz, float level, float decay)
    {
        int start = (int)(at * Rate);
        for (int i = start; i < data.Length; i++)
        {
            float t = (float)(i - start) / Rate;
            float ph = 2f * MathF.PI * hz * t;
            float env = MathF.Min(1f, t / 0.004f) * MathF.Exp(-t * decay);
            data[i] += (MathF.Sin(ph + 0.8f * MathF.Exp(-t * 12f) * MathF.Sin(ph * 2f)) + 0.3f * MathF.Sin(ph * 2f) * MathF.Exp(-t * decay * 2f)) * env * level;
        }
    }

    /// <summary>A buzzy, filtered square note (the "wrong" sounds).</summary>
    public static void Buzz(float[] data, float at, float hz, float seconds, float level)
    {
        int start = (int)(at * Rate), end = Math.Min(data.Length, start + (int)(seconds * Rate));
        float lp = 0f;
        for (int i = start; i < end; i++)
        {
            float t = (float)(i - start) / Rate;
            float sq = MathF.Sin(2f * MathF.PI * hz * t) > 0f ? 1f : -1f;
            lp += (sq - lp) * 0.12f;
            float env = MathF.Min(1f, t / 0.005f) * MathF.Min(1f, (seconds - t) / 0.04f);
            data[i] += lp * env * level;
        }
    }

    public static float[] Make(float seconds) => new float[(int)(seconds * Rate)];
}
