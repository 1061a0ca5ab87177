namespace Kavel.Engine.Rendering;

/// <summary>Kinds of texture a material can generate for itself.</summary>
public enum PatternKind
{
    None,
    Checker,
    Noise,
    Stripes,
}

/// <summary>An authored description of a generated texture (a material's "Pattern").</summary>
/// <remarks>Noise uses <see cref="Frequency"/> features across the tile and <see cref="Octaves"/> layers; checker and stripes use <see cref="Frequency"/> as their cell count.</remarks>
public sealed class ProceduralPattern
{
    public PatternKind Kind { get; set; } = PatternKind.Noise;

    /// <summary>Texels along each side (16…1024).</summary>
    public int Size { get; set; } = 256;

    public int Frequency { get; set; } = 8;
    public int Octaves { get; set; } = 4;
    public Color ColorA { get; set; } = new(0.35f, 0.35f, 0.35f);
    public Color ColorB { get; set; } = Color.White;
    public int Seed { get; set; } = 1;
    public float Contrast { get; set; } = 1f;

    /// <summary>The texture (shared with every pattern of the same values), or null for <see cref="PatternKind.None"/>.</summary>
    public Texture2D? Build()
    {
        int size = Math.Clamp(Size, 16, 1024);
        int frequency = Math.Clamp(Frequency, 1, 256);
        return Kind switch
        {
            PatternKind.Checker => ProceduralTexture.Checker(size, frequency, ColorA, ColorB),
            PatternKind.Noise => ProceduralTexture.Noise(size, frequency, Math.Clamp(Octaves, 1, 8), ColorA, ColorB, Seed, Contrast),
            PatternKind.Stripes => ProceduralTexture.Stripes(size, frequency, ColorA, ColorB),
            _ => null,
        };
    }
}
