namespace Kavel.Engine.Rendering;

/// <summary>Per-camera distance fog that overrides <see cref="RenderSettings"/> fog while enabled.</summary>
/// <remarks>Fog is full at the camera's far clip ÷ <see cref="DistanceFactor"/> and starts at <see cref="StartFraction"/> of that.</remarks>
public sealed class FogSettings
{
    public bool Enabled { get; set; }

    /// <summary>Fog colour; its alpha scales how opaque full fog is.</summary>
    public Color Color { get; set; } = new(1, 1, 1, 1);

    /// <summary>Far clip distance ÷ the distance of full fog.</summary>
    public float DistanceFactor { get; set; } = 5f;

    /// <summary>Where fog begins, as a fraction of the full-fog distance.</summary>
    public float StartFraction { get; set; } = 0.1f;

    /// <summary>Distance of full fog for a camera with far clip <paramref name="farClip"/>.</summary>
    public float EndDistance(float farClip) => DistanceFactor > 1e-6f ? farClip / DistanceFactor : farClip;
}
