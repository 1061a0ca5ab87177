namespace Kavel.Engine.Rendering;

/// <summary>Camera motion blur: smears each pixel along how the camera moved since the last frame.</summary>
public sealed class MotionBlurSettings
{
    public bool Enabled { get; set; }

    /// <summary>Fraction of the frame-to-frame motion smeared, 0…1 (a shutter angle of 360° is 1).</summary>
    public float Strength { get; set; } = 0.5f;

    /// <summary>Samples along the smear, 2…16.</summary>
    public int Samples { get; set; } = 8;
}
