using Kavel.Engine;
using Kavel.Engine.Rendering;

namespace Kavel.Game.Levels;

/// <summary>The loading screen's progress bar: a dim track and a bright fill drawn as two boxes.</summary>
public sealed class SceneFadeBar : Behaviour
{
    public Rect area = new(160, 652, 960, 6);
    public Color trackColor = new(1f, 1f, 1f, 0.16f);
    public Color fillColor = new(0.95f, 0.58f, 0.16f);

    private Label? track;
    private Label? fill;
    private float fillAmount;
    private float opacity = 1f;

    /// <summary>How much of the bar is filled, 0..1.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set
        {
            fillAmount = Mathf.Clamp01(value);
            Apply();
        }
    }

    /// <summary>Opacity multiplied into both boxes (the fade's cover opacity).</summary>
    public float Opacity
    {
        get => opacity;
        set
        {
            opacity = Mathf.Clamp01(value);
            Apply();
        }
    }

    protected override void Awake()
    {
        track = Box("BarTrack", 1001);
        fill = Box("BarFill", 1002);
        Apply();
    }

    private Label Box(string name, int order)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(Transform, false);
        var label = obj.AddComponent<Label>();
        label.Shadow = false;
        label.SortingOrder = order;
        return label;
    }

    private void Apply()
    {
        if (track is null || fill is null)
            return;
        track.Rect = area;
        track.BackgroundColor = trackColor.WithAlpha(trackColor.A * opacity);
        fill.Rect = new Rect(area.X, area.Y, area.Width * fillAmount, area.Height);
        // A zero-width box would still draw a sliver on some drivers.
        fill.BackgroundColor = fillAmount > 0f ? fillColor.WithAlpha(fillColor.A * opacity) : Color.Clear;
    }
}
