using Kavel.Engine;
using Kavel.Engine.Rendering;

namespace Kavel.Game.Track;

/// <summary>A level's sky, fog and ambient light, applied when the level wakes.</summary>
/// <remarks>The render settings are process-wide, so every level scene carries one to set its own mood.</remarks>
public sealed class TrackAtmosphere : Behaviour
{
    public Color skyTop = new(0.22f, 0.42f, 0.75f);
    public Color skyHorizon = new(0.72f, 0.80f, 0.88f);
    public Color skyGround = new(0.42f, 0.43f, 0.42f);
    public Color ambientSky = new(0.55f, 0.66f, 0.82f);
    public Color ambientEquator = new(0.52f, 0.52f, 0.5f);
    public Color ambientGround = new(0.30f, 0.27f, 0.22f);
    public float ambientIntensity = 0.55f;
    public bool fog = true;

    /// <summary>Fog colour; the horizon's when left fully transparent.</summary>
    public Color fogColor = Color.Clear;

    public float fogStart = 40f;
    public float fogEnd = 260f;

    protected override void Awake() => Apply();

    /// <summary>Writes these values into the render settings.</summary>
    public void Apply()
    {
        RenderSettings.SkyTopColor = skyTop;
        RenderSettings.SkyHorizonColor = skyHorizon;
        RenderSettings.SkyGroundColor = skyGround;
        RenderSettings.AmbientSkyColor = ambientSky;
        RenderSettings.AmbientEquatorColor = ambientEquator;
        RenderSettings.AmbientGroundColor = ambientGround;
        RenderSettings.AmbientIntensity = ambientIntensity;
        RenderSettings.Fog = fog;
        RenderSettings.FogMode = FogMode.Linear;
        RenderSettings.FogColor = fogColor.A > 0 ? fogColor : skyHorizon;
        RenderSettings.FogStartDistance = fogStart;
        RenderSettings.FogEndDistance = MathF.Max(fogEnd, fogStart + 1f);
    }
}
