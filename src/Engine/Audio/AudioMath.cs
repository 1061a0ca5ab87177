namespace Kavel.Engine.Audio;

/// <summary>Conversions between decibels and linear gain.</summary>
public static class AudioMath
{
    /// <summary>Decibels at or below which a group is silent.</summary>
    public const float SilenceDb = -80f;

    /// <summary>Linear gain of <paramref name="db"/> decibels; 0 at or below −80 dB.</summary>
    public static float DbToGain(float db) => db <= SilenceDb || float.IsNaN(db) ? 0f : MathF.Pow(10f, db / 20f);

    /// <summary>Decibels of linear gain <paramref name="gain"/>; −80 for silence.</summary>
    public static float GainToDb(float gain) => gain <= 0.0001f ? SilenceDb : MathF.Max(SilenceDb, 20f * MathF.Log10(gain));
}
