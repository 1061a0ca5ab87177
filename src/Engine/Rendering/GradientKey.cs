namespace Kavel.Engine.Rendering;

/// <summary>One colour of a <see cref="Gradient"/> at a time 0…1.</summary>
public struct GradientKey(float time, Color color)
{
    public float Time { get; set; } = time;
    public Color Color { get; set; } = color;
}
