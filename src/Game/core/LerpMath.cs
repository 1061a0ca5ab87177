namespace Kavel.Game.Core;

/// <summary>Easing of a 0…1 parameter, shared by bike physics, rider, audio and UI effects.</summary>
public static class LerpMath
{
    /// <summary>Clamps <paramref name="t"/> to 0…1 and eases it with <paramref name="type"/>.</summary>
    public static float Lerp01(float t, LerpType type)
    {
        t = Math.Clamp(t, 0f, 1f);
        return type switch
        {
            LerpType.Sinerp => MathF.Sin(t * MathF.PI * 0.5f),
            LerpType.Coserp => 1f - MathF.Cos(t * MathF.PI * 0.5f),
            LerpType.Quadratic => t * t,
            LerpType.Smooth => t * t * (3f - 2f * t),
            _ => t,
        };
    }

    /// <summary><see cref="Lerp01"/> of <paramref name="value"/> ÷ <paramref name="maximum"/>; a zero maximum gives the curve's end.</summary>
    public static float Lerp(float value, float maximum, LerpType type)
    {
        // A zero range is "already there" rather than NaN.
        if (maximum == 0f)
            return Lerp01(value >= 0f ? 1f : 0f, type);
        return Lerp01(value / maximum, type);
    }
}
