namespace Kavel.Engine.Rendering;

/// <summary>Text drawn in the scene, in its object's x/y plane, read from the object's front (looking along +z).</summary>
/// <remarks>Characters are <see cref="CharacterSize"/> × <see cref="FontSize"/> / 10 metres tall; rich-text tags are honoured.</remarks>
public sealed class TextMesh : Behaviour
{
    private string text = "";

    public string Text
    {
        get => text;
        set
        {
            value ??= "";
            if (value == text)
                return;
            text = value;
            Version++;
        }
    }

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
    public int Version { get; private set; }

    protected override void OnEnable() => RenderRegistry.Add(RenderRegistry.TextMeshes, this);

    protected override void OnDisable() => RenderRegistry.TextMeshes.Remove(this);
}
