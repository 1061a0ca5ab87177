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
    [SerializeField] private string m_Text = "";
    private string parsedFrom = "";
    private bool parsedRich;
    private string plain = "";
    private readonly List<TextStyleRun> runs = new();

    public float fontSize = 24f;

    public FontStyle fontStyle = FontStyle.Normal;

    public TextAnchor alignment = TextAnchor.UpperLeft;

    public bool supportRichText = true;

    /// <summary>Breaks lines at spaces to fit the width.</summary>
    public bool wordWrap = true;

    /// <summary>Draws a soft dark shadow under the glyphs, for legibility over the scene.</summary>
    public bool shadow;

    /// <summary>The text, tags included.</summary>
    public string text
    {
        get => m_Text;
        set => m_Text = value ?? "";
    }

    /// <summary>The text without tags.</summary>
    public string PlainText
    {
        get
        {
            Parse();
            return plain;
        }
    }

    /// <summary>Style runs over <see cref="PlainText"/>.</summary>
    public IReadOnlyList<TextStyleRun> Runs
    {
        get
        {
            Parse();
            return runs;
        }
    }

    public bool Bold => fontStyle is FontStyle.Bold or FontStyle.BoldAndItalic;

    public bool Italic => fontStyle is FontStyle.Italic or FontStyle.BoldAndItalic;

    /// <summary>Changes whenever the visible text changes (for layout caches).</summary>
    public int Version { get; private set; }

    // Layout cache owned by the drawing code.
    internal readonly List<PlacedText> Placed = new();
    internal (int Version, float Width, float Height, float Size, TextAnchor Align, bool Wrap, bool Bold) LayoutKey = (-1, 0, 0, 0, 0, false, false);

    private void Parse()
    {
        if (ReferenceEquals(parsedFrom, m_Text) && parsedRich == supportRichText)
            return;
        parsedFrom = m_Text;
        parsedRich = supportRichText;
        if (supportRichText)
        {
            plain = RichText.Parse(m_Text, runs);
        }
        else
        {
            plain = m_Text;
            runs.Clear();
            runs.Add(new TextStyleRun(0, m_Text.Length, false, false, false, Color.White, 0f));
        }
        Version++;
    }
}
