namespace Kavel.Engine.Rendering;

/// <summary>Scene-wide look: ambient light, fog and the gradient sky.</summary>
/// <remarks>Reset to the defaults when a runtime starts; a scene or the game's post effects set them.</remarks>
public static class RenderSettings
{
    static RenderSettings()
    {
        Reset();
        Runtime.Created += _ => Reset();
    }

    /// <summary>Ambient light from above (hemisphere lighting blends sky, equator and ground by normal).</summary>
    public static Color AmbientSkyColor { get; set; }
    public static Color AmbientEquatorColor { get; set; }
    public static Color AmbientGroundColor { get; set; }
    public static float AmbientIntensity { get; set; }

    public static bool Fog { get; set; }
    public static Color FogColor { get; set; }
    public static FogMode FogMode { get; set; }
    public static float FogStartDistance { get; set; }
    public static float FogEndDistance { get; set; }
    public static float FogDensity { get; set; }

    /// <summary>Sky at the zenith, at the horizon and below it.</summary>
    public static Color SkyTopColor { get; set; }
    public static Color SkyHorizonColor { get; set; }
    public static Color SkyGroundColor { get; set; }

    /// <summary>Angular size of the sun disc in the sky, degrees (0 hides it).</summary>
    public static float SunSize { get; set; }

    /// <summary>How far from the camera the sun's shadows reach, in metres.</summary>
    public static float ShadowDistance { get; set; }

    /// <summary>Restores the defaults: a clear afternoon.</summary>
    public static void Reset()
    {
        AmbientSkyColor = new Color(0.55f, 0.66f, 0.82f);
        AmbientEquatorColor = new Color(0.52f, 0.52f, 0.5f);
        AmbientGroundColor = new Color(0.30f, 0.27f, 0.22f);
        AmbientIntensity = 0.55f;
        Fog = true;
        FogColor = new Color(0.72f, 0.80f, 0.88f);
        FogMode = FogMode.Linear;
        FogStartDistance = 40f;
        FogEndDistance = 260f;
        FogDensity = 0.01f;
        SkyTopColor = new Color(0.2f, 0.4f, 0.78f);
        SkyHorizonColor = new Color(0.72f, 0.80f, 0.88f);
        SkyGroundColor = new Color(0.42f, 0.43f, 0.42f);
        SunSize = 2.5f;
        ShadowDistance = 60f;
    }

    /// <summary>How much fog covers a point <paramref name="distance"/> metres away: 0 none … 1 only fog.</summary>
    public static float FogFactor(float distance) => FogFactor(FogMode, distance, FogStartDistance, FogEndDistance, FogDensity);

    /// <summary>Fog cover for explicit settings (the drawing shader evaluates the same formula).</summary>
    public static float FogFactor(FogMode mode, float distance, float start, float end, float density)
    {
        distance = MathF.Max(0, distance);
        float f = mode switch
        {
            FogMode.Linear => end > start ? (distance - start) / (end - start) : (distance >= end ? 1f : 0f),
            FogMode.Exponential => 1f - MathF.Exp(-density * distance),
            _ => 1f - MathF.Exp(-(density * distance) * (density * distance)),
        };
        return Math.Clamp(f, 0f, 1f);
    }

    /// <summary>Hemisphere ambient for a surface facing <paramref name="normalY"/> (−1 down … 1 up), before intensity.</summary>
    public static Color Ambient(float normalY)
    {
        normalY = Math.Clamp(normalY, -1f, 1f);
        return normalY >= 0
            ? Color.Lerp(AmbientEquatorColor, AmbientSkyColor, normalY)
            : Color.Lerp(AmbientEquatorColor, AmbientGroundColor, -normalY);
    }
}
