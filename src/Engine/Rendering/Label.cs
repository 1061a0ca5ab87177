namespace Kavel.Engine.Rendering;

/// <summary>Rich text drawn on top of the frame in a rectangle of the window.</summary>
/// <remarks>
/// Placed like every <see cref="ScreenElement"/>, so a label keeps its place and proportion at any
/// window size. Text may carry &lt;b&gt;, &lt;i&gt;, &lt;color&gt; and &lt;size&gt; tags (see <see cref="RichText"/>).
/// </remarks>
public sealed class Label : ScreenElement
{
    private string text = "";
    private readonly List<TextStyleRun> runs = new();
    private string plain = "";

    /// <summary>The text with its tags.</summary>
    public string Text
    {
        get => text;
        set
        {
            value ??= "";
            if (ReferenceEquals(value, text) || value == text)
                return;
            text = value;
            Reparse();
        }
    }

    private void Reparse()
    {
        // Whole-label bold is parsed as a bold run so layout measures the bold face.
        plain = RichText.Parse(bold ? "<b>" + text + "</b>" : text, runs);
        Version++;
    }

    /// <summary>Font size in reference pixels.</summary>
    public float FontSize { get; set; } = 24f;

    /// <summary>Colour of text without a colour tag.</summary>
    public Color Color { get; set; } = Color.White;

    private bool bold;

    /// <summary>Bold for all of the text (tags can add bold to parts).</summary>
    public bool Bold
    {
        get => bold;
        set
        {
            if (bold == value)
                return;
            bold = value;
            Reparse();
        }
    }

    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;

    /// <summary>Breaks lines at spaces to fit the rectangle's width.</summary>
    public bool WordWrap { get; set; } = true;

    /// <summary>Draws a soft dark shadow under the text for legibility over the scene.</summary>
    public bool Shadow { get; set; } = true;

    /// <summary>A box filled behind the rectangle when its alpha is above 0.</summary>
    public Color BackgroundColor { get; set; } = Color.Clear;

    /// <summary>The text without tags.</summary>
    public string PlainText => plain;

    /// <summary>Style runs over <see cref="PlainText"/>.</summary>
    public IReadOnlyList<TextStyleRun> Runs => runs;

    /// <summary>Increases whenever the text changes.</summary>
    public int Version { get; private set; }

    // Layout cache owned by the drawing code.
    internal readonly List<PlacedText> Placed = new();
    internal (int Version, int Width, int Height, float Size, TextAnchor Align, bool Wrap, Rect Rect) LayoutKey;
}
