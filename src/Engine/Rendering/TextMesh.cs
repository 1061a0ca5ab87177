namespace Kavel.Engine.Rendering;

/// <summary>Text drawn in the scene, in its object's x/y plane, read from the object's front (looking along +z).</summary>
/// <remarks>Characters are <see cref="CharacterSize"/> × <see cref="FontSize"/> / 10 metres tall; rich-text tags are honoured.</remarks>
public sealed class TextMesh : Behaviour
{
    private readonly RichTextBuffer content = new();

    /// <summary>The text with its tags.</summary>
    /// <remarks>Reading it after <see cref="SetText"/> makes a string once; setting the same text again does nothing.</remarks>
    public string Text
    {
        get => content.Text;
        set => content.Set(value ?? "", value ?? "");
    }

    /// <summary>Sets the text from characters without making a string: for text that changes every frame.</summary>
    public void SetText(ReadOnlySpan<char> value) => content.Set(value, null);

    /// <summary>The text without tags.</summary>
    public ReadOnlySpan<char> PlainSpan => content.Plain(true);

    /// <summary>Style runs over <see cref="PlainSpan"/>.</summary>
    public IReadOnlyList<TextStyleRun> Runs => content.Runs(true);

    /// <summary>Metres per font-size unit ÷ 10.</summary>
    public float CharacterSize { get; set; } = 1f;

    public int FontSize { get; set; } = 10;

    public Color Color { get; set; } = Color.White;

    /// <summary>Which point of the text block sits at the object's origin.</summary>
    public TextAnchor Anchor { get; set; } = TextAnchor.MiddleCenter;

    /// <summary>Line alignment within the block (only the horizontal part is used).</summary>
    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;

    /// <summary>When true the text turns to face the camera (yaw and pitch) instead of its object's front.</summary>
    public bool FaceCamera { get; set; }

    /// <summary>Line height in metres.</summary>
    public float LineHeight => CharacterSize * FontSize * 0.1f;

    /// <summary>Increases whenever the text changes (layout caches key on it).</summary>
    public int Version => content.Version(true);

    protected override void OnEnable() => RenderRegistry.Add(RenderRegistry.TextMeshes, this);

    protected override void OnDisable() => RenderRegistry.TextMeshes.Remove(this);
}
