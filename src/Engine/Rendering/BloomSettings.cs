namespace Kavel.Engine.Rendering;

/// <summary>Glow around bright parts of the image.</summary>
public sealed class BloomSettings
{
    public bool Enabled { get; set; } = true;

    /// <summary>How strongly the glow is added.</summary>
    public float Intensity { get; set; } = 0.6f;

    /// <summary>Brightness (0…1 of the scene colour) above which pixels glow.</summary>
    public float Threshold { get; set; } = 0.8f;

    /// <summary>How far the glow spreads, in blur passes (1…6).</summary>
    public int Spread { get; set; } = 4;
}
