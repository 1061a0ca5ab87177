namespace Kavel.Engine.Rendering;

/// <summary>Something drawn flat on top of the frame in a rectangle of the window: labels and images.</summary>
/// <remarks>
/// <see cref="Rect"/> is in reference pixels of a <see cref="ReferenceWidth"/> × <see cref="ReferenceHeight"/>
/// screen with (0, 0) at the top left; positions stretch with the window and sizes scale with its
/// height. Elements draw after every camera, in rising <see cref="SortingOrder"/>.
/// </remarks>
public abstract class ScreenElement : Behaviour
{
    /// <summary>Width of the reference screen that rectangles are given in.</summary>
    public const float ReferenceWidth = 1280f;

    /// <summary>Height of the reference screen that rectangles are given in.</summary>
    public const float ReferenceHeight = 720f;

    /// <summary>Where it goes, in reference pixels from the top left.</summary>
    public Rect Rect { get; set; } = new(0, 0, ReferenceWidth, ReferenceHeight);

    /// <summary>Elements draw in rising order; equal orders keep the order they were enabled in.</summary>
    public int SortingOrder { get; set; }

    /// <summary>The rectangle in window pixels (top-left origin) for a window of the given size.</summary>
    public Rect ScreenRect(int screenWidth, int screenHeight)
    {
        float sx = screenWidth / ReferenceWidth;
        float sy = screenHeight / ReferenceHeight;
        return new Rect(Rect.X * sx, Rect.Y * sy, Rect.Width * sx, Rect.Height * sy);
    }

    /// <summary>Scale from reference pixels to window pixels for sizes (fonts, outlines).</summary>
    public static float FontScale(int screenHeight) => screenHeight / ReferenceHeight;

    protected override void OnEnable() => RenderRegistry.Add(RenderRegistry.ScreenElements, this);

    protected override void OnDisable() => RenderRegistry.ScreenElements.Remove(this);
}
