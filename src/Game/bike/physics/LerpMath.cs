/*
 * Maps a fraction, clamped to 0…1, through a curve that keeps 0 at 0 and 1 at 1: at 0.25,
 * Quadratic gives 0.0625 and Smooth 0.15625.
 */
using Kavel.Engine;

namespace Kavel.Game.Bike.Physics;

/// <summary>Easing of a 0…1 fraction.</summary>
public static class LerpMath
{
    public static float Lerp01(float t, LerpType type)
    {
        t = Mathf.Clamp01(t);
        return type switch
        {
            LerpType.Sinerp => MathF.Sin(t * MathF.PI * 0.5f),
            LerpType.Coserp => 1f - MathF.Cos(t * MathF.PI * 0.5f),
            LerpType.Quadratic => t * t,
            LerpType.Smooth => t * t * (3f - 2f * t),
            _ => t,
        };
    }

    /// <summary>
    /// A zero maximum counts as no progress, which avoids 0/0 and its NaN.
    /// </summary>
    public static float Lerp(float value, float maximum, LerpType type) =>
        Lerp01(maximum == 0f ? 0f : value / maximum, type);
}
