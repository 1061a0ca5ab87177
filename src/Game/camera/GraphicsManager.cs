using System.Numerics;
using Kavel.Engine;
using Kavel.Engine.Rendering;
using Kavel.Game.Core;
using Kavel.Game.Prefs;

namespace Kavel.Game.Cameras;

/// <summary>Graphics facts (screen and display size, environment detail) and the lists raised when a graphics setting changes.</summary>
/// <remarks>
/// The preference setters raise the lists: <see cref="OnGraphicsQualityChanged"/> from the quality,
/// <see cref="OnPostEffectsChanged"/> from the four post-effect switches, <see cref="OnResolutionChanged"/>
/// from the render resolution. Handlers live as long as their subscriber; <see cref="Init"/> adds the
/// render-scale handler once per runtime.
/// </remarks>
public static class GraphicsManager
{
    /// <summary>Fraction of the window the 3D scene is drawn at, per render resolution level 0, 1, 2.</summary>
    public static readonly float[] RenderScales = [1f, 0.75f, 0.5f];

    public static bool initialised { get; private set; }

    public static CallbackList OnGraphicsQualityChanged { get; } = new();

    public static CallbackList OnDetailDensityChanged { get; } = new();

    public static CallbackList OnPostEffectsChanged { get; } = new();

    public static CallbackList OnResolutionChanged { get; } = new();

    /// <summary>No step reads it; kept for the frame-cap choices of a settings screen.</summary>
    public static readonly int[] frameCap = [15, 20, 24, 30, 32, 45, 60, 61, 120];

    public static Vector2 ScreenRes { get; private set; }

    public static Vector2 DisplayRes { get; private set; }

    /// <summary>Scenery detail density from the quality level: 0 at the lowest, 0.2 at the highest.</summary>
    public static float EnvironmentDetail =>
        QualitySettings.LevelCount > 1 ? PlayerPrefsManager.qualitySetting / (float)(QualitySettings.LevelCount - 1) * 0.2f : 0.2f;

    public static bool DetailShadows => false;

    public static float DrawDistanceFactor => 1f;

    static GraphicsManager() => Runtime.Disposed += static () =>
    {
        initialised = false;
        OnGraphicsQualityChanged.Clear();
        OnDetailDensityChanged.Clear();
        OnPostEffectsChanged.Clear();
        OnResolutionChanged.Clear();
    };

    /// <summary>Records the screen and display sizes and hooks the render scale to the resolution setting (once).</summary>
    /// <remarks>The desktop window keeps its own full-screen and size settings, so nothing switches to full screen here.</remarks>
    public static void Init()
    {
        if (initialised)
            return;
        ScreenRes = new Vector2(Screen.Width, Screen.Height);
        DisplayRes = new Vector2(Screen.DisplaySize.Width, Screen.DisplaySize.Height);
        OnResolutionChanged.Add(ApplyRenderScale);
        Log.Debug($"GraphicsManager :: Native res = {ScreenRes} | Reported display res = {DisplayRes}");
        initialised = true;
    }

    /// <summary>The render scale of resolution level <paramref name="level"/> (clamped to the known levels).</summary>
    public static float RenderScaleFor(int level) => RenderScales[Math.Clamp(level, 0, RenderScales.Length - 1)];

    private static void ApplyRenderScale() => Screen.RenderScale = RenderScaleFor(PlayerPrefsManager.screenRes);
}
