namespace Kavel.Engine.Rendering;

/// <summary>The post-effect chain of the camera on the same object: bloom, vignette, colour grading, fog, depth of field, motion blur and anti-aliasing.</summary>
/// <remarks>
/// Each effect has its own settings object and switch. <see cref="ApplyQuality"/> sets the usual
/// switches for a graphics quality level; the game then tunes single values. A camera without
/// a layer draws its scene straight to the window with multisampling only.
/// </remarks>
public sealed class PostProcessLayer : Behaviour
{
    public BloomSettings Bloom { get; } = new();
    public VignetteSettings Vignette { get; } = new();
    public ColorGradingSettings ColorGrading { get; } = new();
    public FogSettings Fog { get; } = new();
    public DepthOfFieldSettings DepthOfField { get; } = new();
    public MotionBlurSettings MotionBlur { get; } = new();

    /// <summary>Smooths edges in the finished image (on top of multisampling).</summary>
    public bool Antialiasing { get; set; } = true;

    /// <summary>
    /// Sets the effect switches for a quality level (0 … <see cref="QualitySettings.LevelCount"/> − 1):
    /// 0 and 1 grading and vignette only; 2 and 3 add bloom; 4 adds depth of field; 5 adds motion
    /// blur. Levels outside the range are clamped. At level 0 the renderer skips the chain anyway.
    /// </summary>
    public void ApplyQuality(int level)
    {
        level = Math.Clamp(level, 0, QualitySettings.LevelCount - 1);
        ColorGrading.Enabled = true;
        Vignette.Enabled = true;
        Bloom.Enabled = level >= 2;
        Bloom.Spread = level >= 4 ? 5 : 3;
        DepthOfField.Enabled = level >= 4;
        MotionBlur.Enabled = level >= 5;
        Antialiasing = level >= 1;
    }

    /// <summary>The fog, saturation and vignette set together (the combined look the game's post effects drive).</summary>
    public void SetCombined(Color fogColor, float fogDistanceFactor, float saturation, float vignette)
    {
        Fog.Enabled = true;
        Fog.Color = fogColor;
        Fog.DistanceFactor = fogDistanceFactor;
        ColorGrading.Saturation = saturation;
        Vignette.Intensity = vignette;
    }

    /// <summary>The camera on this object, or null.</summary>
    public Camera? Camera => GetComponent<Camera>();
}
