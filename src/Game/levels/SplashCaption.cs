using Kavel.Engine;
using Kavel.Engine.Rendering;

namespace Kavel.Game.Levels;

/// <summary>The small line shown above the later logos ("In association with", "Soundtrack by:").</summary>
public sealed class SplashCaption : Behaviour
{
    public string text = "In association with";

    /// <summary>Language-file key of the line; when set it replaces <see cref="text"/>.</summary>
    public string key = "";
    public float fontSize = 24f;
    public Color color = new(0.62f, 0.68f, 0.76f);

    /// <summary>Top of the line, in reference pixels.</summary>
    public float top = 210f;

    /// <summary>The label that shows the line; made at creation.</summary>
    public Label? Label { get; private set; }

    protected override void Awake()
    {
        Label = SceneObject.GetComponent<Label>() ?? SceneObject.AddComponent<Label>();
        Label.Text = key.Length > 0 ? Texts.TextManager.GetText(key) : text;
        Label.FontSize = fontSize;
        Label.Color = color;
        Label.Rect = new Rect(0, top, Label.ReferenceWidth, fontSize * 1.6f);
        Label.Alignment = TextAnchor.MiddleCenter;
        Label.WordWrap = false;
    }
}
