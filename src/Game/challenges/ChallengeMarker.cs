using Kavel.Engine;
using Kavel.Engine.Rendering;

namespace Kavel.Game.Challenges;

/// <summary>A sign beside the track that shows which challenge a stretch belongs to: its number (or a text of its own) and an icon.</summary>
/// <remarks>
/// A gap marker puts the gap texture on its icon: striped for the start, chequered for the end
/// unless the scene gives textures of its own. The label always reads the number or the custom text.
/// </remarks>
public sealed class ChallengeMarker : Behaviour
{
    private static Texture2D? defaultGapStart, defaultGapEnd;

    static ChallengeMarker() => Runtime.Disposed += static () => defaultGapStart = defaultGapEnd = null;

    public int challengeNumber;
    public bool isGapStart;
    public bool isGapEnd;
    public bool isManualGap;
    public bool useCustomText;
    public Texture2D? gapStart;
    public Texture2D? gapEnd;
    public float characterSize = 0.4f;
    public string customText = "";
    public TextMesh? textMesh;
    public SceneObject? icon;

    /// <summary>The text the sign shows.</summary>
    public string Label => useCustomText ? customText : challengeNumber.ToString(System.Globalization.CultureInfo.InvariantCulture);

    protected override void Start()
    {
        var texture = isGapStart ? gapStart ??= DefaultGapStart()
            : isGapEnd ? gapEnd ??= DefaultGapEnd()
            : null;
        if (texture is not null && icon?.GetComponent<MeshRenderer>() is { } renderer)
            // a copy: the icon's material may be shared with other props of its colour
            renderer.SharedMaterial = new Material(renderer.SharedMaterial) { MainTexture = texture };
        if (textMesh is null)
            return;
        textMesh.Text = Label;
        if (useCustomText)
            textMesh.CharacterSize = characterSize;
    }

    private static Texture2D DefaultGapStart() =>
        defaultGapStart ??= ProceduralTexture.Stripes(64, 6, new Color(0.1f, 0.1f, 0.1f), new Color(1f, 0.85f, 0.1f));

    private static Texture2D DefaultGapEnd() =>
        defaultGapEnd ??= ProceduralTexture.Checker(64, 4, Color.Black, Color.White);
}
