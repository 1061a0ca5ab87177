using Kavel.Engine.Rendering;

namespace Kavel.Engine.Ui;

/// <summary>Something drawn on a canvas in its object's <see cref="RectTransform"/>.</summary>
/// <remarks>
/// The drawn colour is <see cref="color"/> times the tint that selectable widgets fade towards
/// (<see cref="CrossFadeColor"/>) times the alpha of the canvas groups above.
/// </remarks>
public abstract class Graphic : Behaviour
{
    public Color color = Color.White;

    /// <summary>Whether the pointer can hit this graphic.</summary>
    public bool raycastTarget = true;

    private Color tintFrom = Color.White, tintTo = Color.White;
    private float tintTime, tintDuration;
    private RectTransform? rectTransform;

    /// <summary>The layout rectangle (added when missing).</summary>
    public RectTransform RectTransform => RectTransformOf();

    /// <summary>The selectable-state tint currently applied.</summary>
    public Color CurrentTint
    {
        get
        {
            if (tintDuration <= 0f || tintTime >= tintDuration)
                return tintTo;
            return Color.Lerp(tintFrom, tintTo, tintTime / tintDuration);
        }
    }

    /// <summary>Fades the tint to <paramref name="target"/> over <paramref name="duration"/> seconds of real time (0: at once).</summary>
    public void CrossFadeColor(Color target, float duration)
    {
        if (target == tintTo)
            return;
        tintFrom = CurrentTint;
        tintTo = target;
        tintTime = 0f;
        tintDuration = Math.Max(0f, duration);
    }

    /// <summary>The colour to draw with, given the alpha of the groups above.</summary>
    public Color DrawColor(float groupAlpha)
    {
        var c = color * CurrentTint;
        c.A *= groupAlpha;
        return c;
    }

    protected override void Awake()
    {
        RectTransformOf();
    }

    protected override void Update() => AdvanceTint(Time.UnscaledDeltaTime);

    internal void AdvanceTint(float dt)
    {
        if (tintTime < tintDuration)
            tintTime += dt;
    }

    private RectTransform RectTransformOf()
    {
        if (rectTransform is null || rectTransform.IsDestroyed)
            rectTransform = GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();
        return rectTransform;
    }
}
