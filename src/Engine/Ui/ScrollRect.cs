using System.Numerics;

namespace Kavel.Engine.Ui;

/// <summary>A view onto content larger than it, scrolled by dragging or the wheel.</summary>
/// <remarks>
/// Put a <see cref="RectMask2D"/> on <see cref="viewport"/> to clip the content. The content is
/// kept inside the view (no overscroll). Normalised positions run 0…1: horizontally from the
/// left edge, vertically from the bottom (1 shows the top).
/// </remarks>
public class ScrollRect : Behaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public RectTransform? content;

    /// <summary>The visible area (this object's rectangle when not set).</summary>
    public RectTransform? viewport;

    public bool horizontal = true;

    public bool vertical = true;

    /// <summary>Canvas units moved per wheel notch.</summary>
    public float scrollSensitivity = 40f;

    public UiEvent<Vector2> onValueChanged = new();

    private Vector2 dragStartPointer, dragStartContent;
    private bool dragging;

    private RectTransform? View => viewport ?? GetComponent<RectTransform>();

    /// <summary>Both normalised positions.</summary>
    public Vector2 normalizedPosition
    {
        get => new(horizontalNormalizedPosition, verticalNormalizedPosition);
        set
        {
            SetNormalized(0, value.X);
            SetNormalized(1, value.Y);
        }
    }

    public float horizontalNormalizedPosition
    {
        get => GetNormalized(0);
        set => SetNormalized(0, value);
    }

    public float verticalNormalizedPosition
    {
        get => GetNormalized(1);
        set => SetNormalized(1, value);
    }

    /// <summary>How far the content reaches past the view on an axis, window pixels (0 when it fits).</summary>
    private float Hidden(int axis, out Rect view, out Rect c)
    {
        view = View?.ScreenRect ?? default;
        c = content?.ScreenRect ?? default;
        float extra = axis == 0 ? c.Width - view.Width : c.Height - view.Height;
        return MathF.Max(0f, extra);
    }

    private float GetNormalized(int axis)
    {
        if (content is null)
            return 0f;
        float hidden = Hidden(axis, out var view, out var c);
        if (hidden <= 0f)
            return axis == 0 ? 0f : 1f;
        float offset = axis == 0 ? view.X - c.X : view.Y - c.Y;
        return Math.Clamp(offset / hidden, 0f, 1f);
    }

    private void SetNormalized(int axis, float value)
    {
        if (content is null)
            return;
        float hidden = Hidden(axis, out var view, out var c);
        value = Math.Clamp(value, 0f, 1f);
        float wanted = (axis == 0 ? view.X : view.Y) - value * hidden;
        float delta = wanted - (axis == 0 ? c.X : c.Y);
        MoveContent(axis == 0 ? new Vector2(delta, 0) : new Vector2(0, delta));
    }

    /// <summary>Moves the content by <paramref name="screenDelta"/> window pixels, then keeps it inside the view.</summary>
    private void MoveContent(Vector2 screenDelta)
    {
        if (content is null || screenDelta == Vector2.Zero)
            return;
        float k = PixelsPerUnit();
        var before = normalizedPosition;
        content.anchoredPosition += screenDelta / k;
        Clamp();
        var after = normalizedPosition;
        if (after != before)
            onValueChanged.Invoke(after);
    }

    private float PixelsPerUnit()
    {
        float k = content?.RootCanvas?.ScaleFactor ?? 1f;
        var parent = content?.Transform.Parent;
        if (parent is not null)
            k *= MathF.Abs(parent.LossyScale.X);
        return k > 0f ? k : 1f;
    }

    /// <summary>Keeps the content covering the view where it is larger, and at the top left where it is smaller.</summary>
    private void Clamp()
    {
        if (content is null)
            return;
        float k = PixelsPerUnit();
        var view = View?.ScreenRect ?? default;
        var c = content.ScreenRect;
        var fix = Vector2.Zero;
        if (c.Width > view.Width)
        {
            if (c.X > view.X)
                fix.X = view.X - c.X;
            else if (c.XMax < view.XMax)
                fix.X = view.XMax - c.XMax;
        }
        else
        {
            fix.X = view.X - c.X;
        }
        if (c.Height > view.Height)
        {
            if (c.Y > view.Y)
                fix.Y = view.Y - c.Y;
            else if (c.YMax < view.YMax)
                fix.Y = view.YMax - c.YMax;
        }
        else
        {
            fix.Y = view.YMax - c.YMax;
        }
        content.anchoredPosition += fix / k;
    }

    public void OnInitializePotentialDrag(PointerEventData eventData)
    {
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (content is null)
            return;
        dragging = true;
        dragStartPointer = eventData.pressPosition;
        dragStartContent = content.anchoredPosition;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!dragging || content is null)
            return;
        var d = (eventData.position - dragStartPointer) / PixelsPerUnit();
        if (!horizontal)
            d.X = 0;
        if (!vertical)
            d.Y = 0;
        var before = normalizedPosition;
        content.anchoredPosition = dragStartContent + d;
        Clamp();
        if (normalizedPosition != before)
            onValueChanged.Invoke(normalizedPosition);
    }

    public void OnEndDrag(PointerEventData eventData) => dragging = false;

    public void OnScroll(PointerEventData eventData)
    {
        var s = eventData.scrollDelta;
        // A vertical wheel scrolls a horizontal-only view sideways.
        var d = vertical ? new Vector2(horizontal ? -s.X : 0, -s.Y) : new Vector2(-s.Y - s.X, 0);
        MoveContent(d * scrollSensitivity * PixelsPerUnit());
    }

    /// <summary>Scrolls just enough to bring <paramref name="child"/> (a rectangle under the content) fully into view.</summary>
    public void ScrollIntoView(RectTransform child)
    {
        if (content is null)
            return;
        var view = View?.ScreenRect ?? default;
        var r = child.ScreenRect;
        var d = Vector2.Zero;
        if (horizontal)
            d.X = r.X < view.X ? view.X - r.X : r.XMax > view.XMax ? view.XMax - r.XMax : 0;
        if (vertical)
            d.Y = r.YMax > view.YMax ? view.YMax - r.YMax : r.Y < view.Y ? view.Y - r.Y : 0;
        MoveContent(d);
    }
}
