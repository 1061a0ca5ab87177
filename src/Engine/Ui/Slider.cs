/*
 * Turns pointer positions and navigation moves into a number kept within a range, and shows that
 * number by moving the anchors of two optional rectangles. Pointer input becomes a fraction of the
 * track and goes through normalizedValue, while moves add or subtract a step. Both end in the
 * private Set, which clamps, stores, redraws and then notifies. The range, direction and
 * rectangles are plain fields, so changing one redraws nothing until UpdateVisuals or a value
 * assignment runs.
 */
using System.Numerics;

namespace Kavel.Engine.Ui;

/// <summary>A value between <see cref="minValue"/> and <see cref="maxValue"/>, set by dragging, clicking or moving along its axis.</summary>
/// <remarks>
/// <see cref="fillRect"/> stretches from the start to the value and <see cref="handleRect"/> sits
/// at it. Left/right (up/down for a vertical slider) step by 1 with whole numbers, else a tenth
/// of the range; the other axis navigates away.
/// </remarks>
public class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    [SerializeField] private float m_Value;

    public float minValue;

    public float maxValue = 1f;

    public bool wholeNumbers;

    public SliderDirection direction = SliderDirection.LeftToRight;

    public RectTransform? fillRect;

    public RectTransform? handleRect;

    public UiEvent<float> onValueChanged = new();

    public float value
    {
        // Clamped again on reading, because the bounds may have changed since m_Value was stored.
        get => Clamp(m_Value);
        set => Set(value, true);
    }

    /// <summary>The value as a fraction of the range, 0…1.</summary>
    public float normalizedValue
    {
        // An empty range gives 0 instead of dividing by zero.
        get => maxValue == minValue ? 0f : (value - minValue) / (maxValue - minValue);
        set => this.value = minValue + (maxValue - minValue) * Math.Clamp(value, 0f, 1f);
    }

    private bool Horizontal => direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;

    private bool Reversed => direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    public void SetValueWithoutNotify(float input) => Set(input, false);

    private float Clamp(float v)
    {
        // Ordering the bounds lets minValue exceed maxValue, since Math.Clamp throws when its
        // lower bound is the larger.
        float lo = Math.Min(minValue, maxValue), hi = Math.Max(minValue, maxValue);
        v = Math.Clamp(float.IsNaN(v) ? lo : v, lo, hi);
        // Halves round to the even number: 2.5 becomes 2 and 3.5 becomes 4.
        return wholeNumbers ? MathF.Round(v) : v;
    }

    private void Set(float input, bool sendCallback)
    {
        float v = Clamp(input);
        if (m_Value == v)
        {
            // An unchanged value raises no event but still redraws, as the range or direction may
            // differ.
            UpdateVisuals();
            return;
        }
        m_Value = v;
        UpdateVisuals();
        if (sendCallback)
            onValueChanged.Invoke(v);
    }

    /// <summary>Places the fill and the handle for the current value.</summary>
    public void UpdateVisuals()
    {
        float n = normalizedValue;
        int axis = Horizontal ? 0 : 1;
        if (fillRect is not null)
        {
            // The fill is reset to the whole parent, then one edge is moved: at 0.3 it spans 0 to
            // 0.3, or 0.7 to 1 when reversed.
            var min = Vector2.Zero;
            var max = Vector2.One;
            if (Reversed)
                Set(ref min, axis, 1f - n);
            else
                Set(ref max, axis, n);
            fillRect.anchorMin = min;
            fillRect.anchorMax = max;
        }
        if (handleRect is not null)
        {
            // Unlike the fill, the handle keeps its own anchors on the other axis.
            var min = handleRect.anchorMin;
            var max = handleRect.anchorMax;
            float at = Reversed ? 1f - n : n;
            Set(ref min, axis, at);
            Set(ref max, axis, at);
            handleRect.anchorMin = min;
            handleRect.anchorMax = max;
        }
    }

    private static void Set(ref Vector2 v, int axis, float x)
    {
        if (axis == 0)
            v.X = x;
        else
            v.Y = x;
    }

    private float Step => wholeNumbers ? 1f : (maxValue - minValue) * 0.1f;

    public override void OnMove(AxisEventData eventData)
    {
        if (!IsActiveAndEnabled || !IsInteractable())
        {
            base.OnMove(eventData);
            return;
        }
        float sign = Reversed ? -1f : 1f;
        switch (eventData.moveDir)
        {
            case MoveDirection.Left when Horizontal:
            case MoveDirection.Down when !Horizontal:
                // When reversed, sign is -1, so Left or Down raises the value. The event is used
                // even at the end of the range, so focus stays here.
                Set(value - sign * Step, true);
                eventData.Use();
                break;
            case MoveDirection.Right when Horizontal:
            case MoveDirection.Up when !Horizontal:
                Set(value + sign * Step, true);
                eventData.Use();
                break;
            default:
                base.OnMove(eventData);
                break;
        }
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        // The base call selects the slider and shows it pressed before the value jumps to the
        // pointer.
        base.OnPointerDown(eventData);
        if (IsInteractable())
            UpdateDrag(eventData);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (IsActiveAndEnabled && IsInteractable())
            UpdateDrag(eventData);
    }

    public void OnInitializePotentialDrag(PointerEventData eventData)
    {
    }

    private void UpdateDrag(PointerEventData eventData)
    {
        // Anchors are fractions of the parent, so the pointer is measured against that same
        // rectangle. With a left edge at 100 and a width of 200, a pointer at 150 gives 0.25, or
        // 0.75 when reversed.
        var area = (fillRect?.Transform.Parent ?? handleRect?.Transform.Parent)?.SceneObject.GetComponent<RectTransform>()
            ?? GetComponent<RectTransform>();
        if (area is null)
            return;
        var r = area.ScreenRect;
        float t = Horizontal
            ? (r.Width > 0 ? (eventData.position.X - r.X) / r.Width : 0f)
            : (r.Height > 0 ? (eventData.position.Y - r.Y) / r.Height : 0f);
        t = Math.Clamp(t, 0f, 1f);
        normalizedValue = Reversed ? 1f - t : t;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        UpdateVisuals();
    }
}
