using Kavel.Engine;
using Kavel.Engine.Rendering;

namespace Kavel.Game.Levels;

/// <summary>One card of the start-up sequence: a title and a line under it, easing in when shown.</summary>
public sealed class SplashLogo : Behaviour
{
    public string title = "";
    public string subtitle = "";

    /// <summary>Language-file key of the subtitle; when set it replaces <see cref="subtitle"/>.</summary>
    public string subtitleKey = "";
    public float titleSize = 96f;
    public float subtitleSize = 26f;
    public Color titleColor = Color.White;
    public Color subtitleColor = new(0.78f, 0.82f, 0.88f);

    /// <summary>Top of the title, in reference pixels.</summary>
    public float top = 270f;

    /// <summary>Seconds of unscaled time the card takes to ease in.</summary>
    public float easeTime = 0.45f;

    private Label? titleLabel;
    private Label? subtitleLabel;
    private float shown;

    /// <summary>How far the card has eased in, 0..1.</summary>
    public float Visibility => easeTime <= 0f ? 1f : Mathf.Clamp01(shown / easeTime);

    protected override void Awake()
    {
        titleLabel = Add("Title", title, titleSize, new Rect(0, top, Label.ReferenceWidth, titleSize * 1.3f), true);
        subtitleLabel = Add("Subtitle", subtitleKey.Length > 0 ? Texts.TextManager.GetText(subtitleKey) : subtitle, subtitleSize, new Rect(0, top + titleSize * 1.35f, Label.ReferenceWidth, subtitleSize * 1.6f), false);
        Apply();
    }

    protected override void OnEnable()
    {
        shown = 0f;
        Apply();
    }

    protected override void Update()
    {
        if (shown >= easeTime)
            return;
        shown += Time.UnscaledDeltaTime;
        Apply();
    }

    private Label Add(string name, string text, float size, Rect rect, bool bold)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(Transform, false);
        var label = obj.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Bold = bold;
        label.Rect = rect;
        label.Alignment = TextAnchor.MiddleCenter;
        label.WordWrap = false;
        return label;
    }

    private void Apply()
    {
        float v = Visibility;
        // A smooth ease reads calmer than a linear one at this length.
        float a = v * v * (3f - 2f * v);
        if (titleLabel is not null)
        {
            titleLabel.Color = titleColor.WithAlpha(titleColor.A * a);
            var r = titleLabel.Rect;
            titleLabel.Rect = new Rect(r.X, top + (1f - a) * 12f, r.Width, r.Height);
        }
        if (subtitleLabel is not null)
            subtitleLabel.Color = subtitleColor.WithAlpha(subtitleColor.A * a);
    }
}
