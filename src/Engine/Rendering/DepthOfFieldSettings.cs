namespace Kavel.Engine.Rendering;

/// <summary>Blur of what lies nearer or farther than the focus distance.</summary>
public sealed class DepthOfFieldSettings
{
    public bool Enabled { get; set; }

    /// <summary>Distance in sharp focus, metres.</summary>
    public float FocusDistance { get; set; } = 10f;

    /// <summary>Depth around the focus that stays sharp, metres.</summary>
    public float FocusRange { get; set; } = 8f;

    /// <summary>Blur strength, 0…1 (1 the widest blur).</summary>
    public float Aperture { get; set; } = 0.6f;

    /// <summary>Blur amount 0…1 for a point <paramref name="depth"/> metres away (the shader uses the same ramp).</summary>
    public float CircleOfConfusion(float depth)
    {
        float off = MathF.Abs(depth - FocusDistance) - FocusRange * 0.5f;
        if (off <= 0)
            return 0;
        return Math.Clamp(off / MathF.Max(FocusRange, 0.01f), 0f, 1f) * Math.Clamp(Aperture, 0f, 1f);
    }
}
