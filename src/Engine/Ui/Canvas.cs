using System.Numerics;

namespace Kavel.Engine.Ui;

/// <summary>The root of a piece of on-screen interface drawn over the 3D view.</summary>
/// <remarks>
/// Root canvases draw after the scene and its post effects, in rising <see cref="sortingOrder"/>;
/// inside a canvas objects draw in hierarchy order (children over parents, later siblings over
/// earlier ones), and pointer hits go to the topmost raycast target. A canvas below another
/// canvas is part of that canvas.
/// </remarks>
public sealed class Canvas : Behaviour
{
    /// <summary>Root canvases draw in rising order; hits test the highest first.</summary>
    public int sortingOrder;

    public CanvasScaleMode uiScaleMode = CanvasScaleMode.ScaleWithScreenSize;

    /// <summary>The screen size the layout is authored for, pixels.</summary>
    public Vector2 referenceResolution = new(1280f, 720f);

    /// <summary>0 follows the width, 1 the height, between blends them (on a log scale).</summary>
    public float matchWidthOrHeight = 0.5f;

    /// <summary>Pixels per canvas unit with <see cref="CanvasScaleMode.ConstantPixelSize"/>.</summary>
    public float scaleFactor = 1f;

    /// <summary>True when no canvas lies above this one in the hierarchy.</summary>
    public bool IsRootCanvas
    {
        get
        {
            for (var t = Transform.Parent; t is not null; t = t.Parent)
                if (t.SceneObject.GetComponent<Canvas>() is not null)
                    return false;
            return true;
        }
    }

    /// <summary>Window pixels per canvas unit, as used this frame.</summary>
    public float ScaleFactor
    {
        get
        {
            if (uiScaleMode == CanvasScaleMode.ConstantPixelSize || referenceResolution.X <= 0 || referenceResolution.Y <= 0)
                return scaleFactor > 0 ? scaleFactor : 1f;
            float lw = MathF.Log2(Screen.Width / referenceResolution.X);
            float lh = MathF.Log2(Screen.Height / referenceResolution.Y);
            float m = Math.Clamp(matchWidthOrHeight, 0f, 1f);
            return MathF.Pow(2f, lw + (lh - lw) * m);
        }
    }

    /// <summary>Canvases that draw, in the order they were enabled.</summary>
    public static IReadOnlyList<Canvas> AllCanvases => All;

    internal static readonly List<Canvas> All = new();

    static Canvas() => Runtime.Created += static _ => All.Clear();

    protected override void Awake()
    {
        if (GetComponent<RectTransform>() is null)
            SceneObject.AddComponent<RectTransform>();
    }

    protected override void OnEnable() => All.Add(this);

    protected override void OnDisable() => All.Remove(this);

    /// <summary>Root canvases in drawing order (rising <see cref="sortingOrder"/>, stable), into <paramref name="results"/>.</summary>
    public static void GetRootCanvases(List<Canvas> results)
    {
        results.Clear();
        for (int i = 0; i < All.Count; i++)
        {
            var c = All[i];
            if (!c.IsRootCanvas)
                continue;
            int at = results.Count;
            while (at > 0 && results[at - 1].sortingOrder > c.sortingOrder)
                at--;
            results.Insert(at, c);
        }
    }
}
