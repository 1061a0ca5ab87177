namespace Kavel.Engine.Rendering;

/// <summary>How a texture is sampled between texels.</summary>
public enum FilterMode
{
    Point,
    Bilinear,
    Trilinear,
}

/// <summary>A 2D image in RGBA bytes, made in code or loaded; uploaded to the GPU when first drawn.</summary>
/// <remarks>Row 0 is the bottom of the image (texture coordinate v = 0). After editing pixels call <see cref="Apply"/>.</remarks>
public sealed class Texture2D
{
    /// <summary>A texture of the given size, filled with transparent black.</summary>
    public Texture2D(int width, int height)
    {
        if (width <= 0 || height <= 0 || width > 8192 || height > 8192)
            throw new ArgumentOutOfRangeException(nameof(width), $"Texture size {width}×{height} is outside 1…8192.");
        Width = width;
        Height = height;
        Pixels = new Color32[width * height];
    }

    public string Name { get; set; } = "Texture";
    public int Width { get; }
    public int Height { get; }

    /// <summary>Texels row by row from the bottom.</summary>
    public Color32[] Pixels { get; }

    public FilterMode FilterMode { get; set; } = FilterMode.Trilinear;

    /// <summary>True to repeat outside 0…1; false to clamp.</summary>
    public bool Repeat { get; set; } = true;

    /// <summary>Increases on every <see cref="Apply"/>; drawing re-uploads a texture whose version moved.</summary>
    public int Version { get; private set; }

    public Color32 GetPixel(int x, int y) => Pixels[y * Width + x];

    public void SetPixel(int x, int y, Color32 c) => Pixels[y * Width + x] = c;

    /// <summary>Bilinear sample at texture coordinates, wrapping or clamping as set.</summary>
    public Color GetPixelBilinear(float u, float v)
    {
        float fx = u * Width - 0.5f;
        float fy = v * Height - 0.5f;
        int x0 = (int)MathF.Floor(fx);
        int y0 = (int)MathF.Floor(fy);
        float tx = fx - x0;
        float ty = fy - y0;
        var c00 = Fetch(x0, y0);
        var c10 = Fetch(x0 + 1, y0);
        var c01 = Fetch(x0, y0 + 1);
        var c11 = Fetch(x0 + 1, y0 + 1);
        return Color.Lerp(Color.Lerp(c00, c10, tx), Color.Lerp(c01, c11, tx), ty);
    }

    private Color Fetch(int x, int y)
    {
        if (Repeat)
        {
            x = ((x % Width) + Width) % Width;
            y = ((y % Height) + Height) % Height;
        }
        else
        {
            x = Math.Clamp(x, 0, Width - 1);
            y = Math.Clamp(y, 0, Height - 1);
        }
        return Pixels[y * Width + x].ToColor();
    }

    /// <summary>Marks the pixels as changed.</summary>
    public void Apply() => Version++;
}
