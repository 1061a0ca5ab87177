using Kavel.Engine.Rendering;

namespace Kavel.Engine.Ui;

/// <summary>A texture or a procedural shape (rounded panel, circle, icon) filling its rectangle.</summary>
/// <remarks>
/// Without <see cref="texture"/> the image draws <see cref="shape"/> in its colour: panels and
/// buttons are rounded rectangles with an optional outline and soft drop shadow. Lengths are in
/// canvas units.
/// </remarks>
public sealed class Image : Graphic
{
    /// <summary>Drawn stretched over the rectangle, tinted by the colour; null for a shape.</summary>
    public Texture2D? texture;

    public ImageShape shape = ImageShape.Rectangle;

    /// <summary>Corner radius of a rectangle, canvas units (clamped to half the short side).</summary>
    public float cornerRadius;

    /// <summary>Width of the outline drawn inside the edge; 0 for none.</summary>
    public float outlineWidth;

    public Color outlineColor = new(1f, 1f, 1f, 0.35f);

    /// <summary>Offset of a soft dark shadow under the shape, canvas units; 0 for none.</summary>
    public float shadowDistance;

    /// <summary>Opacity of the shadow.</summary>
    public float shadowAlpha = 0.35f;

    /// <summary>Line thickness of icon shapes as a fraction of the short side.</summary>
    public float strokeWidth = 0.14f;

    public ImageType type = ImageType.Simple;

    public FillMethod fillMethod = FillMethod.Horizontal;

    /// <summary>0 fills from the left or bottom, 1 from the right or top.</summary>
    public int fillOrigin;

    /// <summary>How much of the image shows, 0…1 (with <see cref="ImageType.Filled"/>).</summary>
    public float fillAmount = 1f;

    public bool fillClockwise = true;

    /// <summary>Keeps a texture's aspect ratio inside the rectangle.</summary>
    public bool preserveAspect;
}
