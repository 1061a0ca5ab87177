namespace Kavel.Engine.Rendering;

/// <summary>Rich text drawn on top of the frame in a rectangle of the window.</summary>
/// <remarks>
/// Placed like every <see cref="ScreenElement"/>, so a label keeps its place and proportion at any
/// window size. Text may carry &lt;b&gt;, &lt;i&gt;, &lt;color&gt; and &lt;size&gt; tags (see <see cref="RichText"/>).
/// </remarks>
public sealed class Label : ScreenElement
{
    private readonly RichTextBuffer content = new();
    private float fontSize = 24f;

    /// <summary>The text with its tags.</summary>
    /// <remarks>Reading it after <see cref="SetText"/> makes a string once; setting the same text again does nothing.</remarks>
    public string Text
    {
        get => content.Text;
        set => content.Set(value ?? "", value ?? "");
    }

    /// <summary>Sets the text from characters without making a string: for text that changes every frame.</summary>
    /// <remarks>Allocates nothing once the label has held text this long.</remarks>
    public void SetText(ReadOnlySpan<char> value) => content.Set(value, null);

    /// <summary>Font size in reference pixels.</summary>
    public float FontSize
    {
        get => fontSize;
        set => fontSize = float.IsFinite(value) && value > 0 ? value : fontSize;
    }

    /// <summary>Colour of text without a colour tag.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Bold for all of the text (tags can add bold to parts).</summary>
    /// <remarks>Every run then reads as bold, so layout measures the bold face.</remarks>
    public bool Bold { get; set; }

    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;

    /// <summary>Breaks lines at spaces to fit the rectangle's width.</summary>
    public bool WordWrap { get; set; } = true;

    /// <summary>Draws a soft dark shadow under the text for legibility over the scene.</summary>
    public bool Shadow { get; set; } = true;

    /// <summary>A box filled behind the rectangle when its alpha is above 0.</summary>
    public Color BackgroundColor { get; set; } = Color.Clear;

    /// <summary>The text without tags (made into a string when first read after a change).</summary>
    public string PlainText => content.PlainString(true, Bold);

    /// <summary>The text without tags, without making a string.</summary>
    public ReadOnlySpan<char> PlainSpan => content.Plain(true, Bold);

    /// <summary>Style runs over <see cref="PlainText"/>.</summary>
    public IReadOnlyList<TextStyleRun> Runs => content.Runs(true, Bold);

    /// <summary>Increases whenever the text changes.</summary>
    public int Version => content.Version(true, Bold);

    // Layout cache owned by the drawing code.
    internal readonly List<PlacedText> Placed = new();
    internal (int Version, int Width, int Height, float Size, TextAnchor Align, bool Wrap, Rect Rect) LayoutKey;
}
