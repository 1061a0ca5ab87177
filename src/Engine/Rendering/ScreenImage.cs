namespace Kavel.Engine.Rendering;

/// <summary>A texture (or a plain colour) drawn on top of the frame in a rectangle: icons, logos, fades.</summary>
public sealed class ScreenImage : ScreenElement
{
    /// <summary>The picture; null fills the rectangle with <see cref="Color"/>.</summary>
    public Texture2D? Texture { get; set; }

    /// <summary>Tint multiplied with the texture (alpha fades it).</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>The part of the texture shown, in texture coordinates (0…1, v up).</summary>
    public Rect UvRect { get; set; } = new(0, 0, 1, 1);

    /// <summary>Keeps the picture's proportions, centred in the rectangle, instead of stretching it.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Where the picture lands inside <paramref name="area"/> (window pixels), honouring <see cref="PreserveAspect"/>.</summary>
    public Rect FittedRect(Rect area)
    {
        if (!PreserveAspect || Texture is null || area.Width <= 0 || area.Height <= 0)
            return area;
        float aspect = Texture.Width * UvRect.Width / MathF.Max(1e-6f, Texture.Height * UvRect.Height);
        if (!(aspect > 0) || !float.IsFinite(aspect))
            return area;
        float w = area.Width, h = area.Width / aspect;
        if (h > area.Height)
        {
            h = area.Height;
            w = h * aspect;
        }
        return new Rect(area.X + (area.Width - w) * 0.5f, area.Y + (area.Height - h) * 0.5f, w, h);
    }
}
