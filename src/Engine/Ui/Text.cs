using Kavel.Engine.Rendering;

namespace Kavel.Engine.Ui;

/// <summary>A block of text laid out in its rectangle.</summary>
/// <remarks>
/// <see cref="fontSize"/> is in canvas units. With <see cref="supportRichText"/> the text may carry
/// &lt;b&gt;, &lt;i&gt;, &lt;color&gt; and &lt;size&gt; tags. The game's TrueType family (DejaVu
/// Sans, regular and bold) is the font.
/// </remarks>
public sealed class Text : Graphic
{
    private readonly RichTextBuffer content = new();

    public float fontSize = 24f;

    public FontStyle fontStyle = FontStyle.Normal;

    public TextAnchor alignment = TextAnchor.UpperLeft;

    public bool supportRichText = true;

    /// <summary>Breaks lines at spaces to fit the width.</summary>
    public bool wordWrap = true;

    /// <summary>Draws a soft dark shadow under the glyphs, for legibility over the scene.</summary>
    public bool shadow;

    /// <summary>The text, tags included.</summary>
    /// <remarks>Reading it after <see cref="SetText"/> makes a string once.</remarks>
    public string text
    {
        get => content.Text;
        set => content.Set(value ?? "", value ?? "");
    }

    /// <summary>Sets the text from characters without making a string: for text that changes every frame.</summary>
    /// <remarks>Allocates nothing once the text has held this many characters; the same characters again change nothing.</remarks>
    public void SetText(ReadOnlySpan<char> value) => content.Set(value, null);

    /// <summary>The text without tags (made into a string when first read after a change).</summary>
    public string PlainText => content.PlainString(supportRichText);

    /// <summary>The text without tags, without making a string.</summary>
    public ReadOnlySpan<char> PlainSpan => content.Plain(supportRichText);

    /// <summary>Style runs over <see cref="PlainText"/>.</summary>
    public IReadOnlyList<TextStyleRun> Runs => content.Runs(supportRichText);

    public bool Bold => fontStyle is FontStyle.Bold or FontStyle.BoldAndItalic;

    public bool Italic => fontStyle is FontStyle.Italic or FontStyle.BoldAndItalic;

    /// <summary>Changes whenever the visible text changes (for layout caches).</summary>
    public int Version => content.Version(supportRichText);

    // Layout cache owned by the drawing code.
    internal readonly List<PlacedText> Placed = new();
    internal (int Version, float Width, float Height, float Size, TextAnchor Align, bool Wrap, bool Bold) LayoutKey = (-1, 0, 0, 0, 0, false, false);
}
