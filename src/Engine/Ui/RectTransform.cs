using System.Numerics;

namespace Kavel.Engine.Ui;

/// <summary>A layout rectangle placed relative to its parent rectangle by anchors, a pivot, a position and a size.</summary>
/// <remarks>
/// Units are canvas units: pixels of the canvas's reference screen, y up, origin at the bottom
/// left of the root canvas. The anchors mark fractions of the parent rectangle; with both anchors
/// equal the rectangle has the fixed size <see cref="sizeDelta"/>, with them apart it stretches and
/// <see cref="sizeDelta"/> is added to the anchored span. <see cref="anchoredPosition"/> moves the
/// pivot from its anchored point. The scene object's local scale (x, y) scales the rectangle and its
/// children about the pivot. A rectangle on a root <see cref="Canvas"/> covers the whole canvas.
/// </remarks>
public sealed class RectTransform : Component
{
    /// <summary>Lower-left anchor as a fraction of the parent rectangle.</summary>
    public Vector2 anchorMin = new(0.5f, 0.5f);

    /// <summary>Upper-right anchor as a fraction of the parent rectangle.</summary>
    public Vector2 anchorMax = new(0.5f, 0.5f);

    /// <summary>The point of the rectangle (fraction of its size) that sits at the anchored position.</summary>
    public Vector2 pivot = new(0.5f, 0.5f);

    /// <summary>Offset of the pivot from the anchors' reference point, canvas units.</summary>
    public Vector2 anchoredPosition;

    /// <summary>Size added to the span between the anchors, canvas units.</summary>
    public Vector2 sizeDelta = new(100f, 100f);

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get => anchoredPosition - sizeDelta * pivot;
        set
        {
            var d = value - offsetMin;
            sizeDelta -= d;
            anchoredPosition += d * (Vector2.One - pivot);
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get => anchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            var d = value - offsetMax;
            sizeDelta += d;
            anchoredPosition += d * pivot;
        }
    }

    /// <summary>The rectangle in its own space (origin at the pivot), canvas units.</summary>
    public Rect rect
    {
        get
        {
            Map(out _, out _, out var size);
            return new Rect(-size.X * pivot.X, -size.Y * pivot.Y, size.X, size.Y);
        }
    }

    /// <summary>Sets anchors, pivot and offsets so the rectangle fills its parent.</summary>
    public void Stretch(float inset = 0f)
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        pivot = new Vector2(0.5f, 0.5f);
        anchoredPosition = Vector2.Zero;
        sizeDelta = new Vector2(-2 * inset, -2 * inset);
    }

    /// <summary>Sets fixed-size placement: both anchors at <paramref name="anchor"/>, pivot equal to it.</summary>
    public void Place(Vector2 anchor, Vector2 position, Vector2 size)
    {
        anchorMin = anchor;
        anchorMax = anchor;
        pivot = anchor;
        anchoredPosition = position;
        sizeDelta = size;
    }

    /// <summary>The rectangle in window pixels, y up from the bottom left.</summary>
    public Rect ScreenRect
    {
        get
        {
            Map(out var origin, out var scale, out var size);
            float k = RootCanvas?.ScaleFactor ?? 1f;
            var min = origin - scale * size * pivot;
            var s = scale * size;
            return new Rect(min.X * k, min.Y * k, s.X * k, s.Y * k);
        }
    }

    /// <summary>The root canvas this rectangle lies on, or null.</summary>
    public Canvas? RootCanvas
    {
        get
        {
            Canvas? found = null;
            for (var t = Transform; t is not null; t = t.Parent)
                if (t.SceneObject.GetComponent<Canvas>() is { } c)
                    found = c;
            return found;
        }
    }

    /// <summary>True when <paramref name="screenPoint"/> (window pixels, y up) is inside the rectangle.</summary>
    public bool Contains(Vector2 screenPoint) => ScreenRect.Contains(screenPoint);

    /// <summary>
    /// Where this rectangle's pivot lies in canvas units, the accumulated scale, and its unscaled size.
    /// </summary>
    internal void Map(out Vector2 origin, out Vector2 scale, out Vector2 size)
    {
        var own = new Vector2(Transform.LocalScale.X, Transform.LocalScale.Y);
        var parentRect = ParentRect();
        if (parentRect is null)
        {
            // A root canvas (or a loose rectangle) covers the canvas area.
            var area = CanvasArea();
            size = area;
            origin = area * pivot;
            scale = own;
            return;
        }
        parentRect.Map(out var pOrigin, out var pScale, out var pSize);
        var pMin = -pSize * parentRect.pivot;
        var a = pMin + pSize * anchorMin;
        var b = pMin + pSize * anchorMax;
        size = b - a + sizeDelta;
        var local = a + (b - a) * pivot + anchoredPosition;
        origin = pOrigin + pScale * local;
        scale = pScale * own;
    }

    private RectTransform? ParentRect()
    {
        if (SceneObject.GetComponent<Canvas>() is { } canvas && canvas.IsRootCanvas)
            return null;
        return Transform.Parent?.SceneObject.GetComponent<RectTransform>();
    }

    private Vector2 CanvasArea()
    {
        var canvas = SceneObject.GetComponent<Canvas>();
        float k = canvas?.ScaleFactor ?? 1f;
        return new Vector2(Screen.Width / k, Screen.Height / k);
    }
}
