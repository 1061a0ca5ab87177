namespace Kavel.Engine.Rendering;

/// <summary>Darkening towards the image corners.</summary>
public sealed class VignetteSettings
{
    public bool Enabled { get; set; } = true;

    /// <summary>Darkness at the corners, 0…1.</summary>
    public float Intensity { get; set; } = 0.3f;

    /// <summary>How gradual the falloff is, 0.01…1.</summary>
    public float Smoothness { get; set; } = 0.5f;

    public Color Color { get; set; } = Color.Black;
}
