using System.Numerics;

namespace Kavel.Engine.Ui;

/// <summary>A widget that can be hovered, pressed and selected, and navigated to from the keyboard or a pad.</summary>
/// <remarks>
/// State follows the pointer and the selection: disabled when not interactable (here or in a
/// canvas group above), else pressed, selected, highlighted (pointer over) or normal. Moves go to
/// the explicit neighbour, or with automatic navigation to the widget that lies most squarely in
/// the pressed direction (screen space).
/// </remarks>
public class Selectable : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
    ISelectHandler, IDeselectHandler, IMoveHandler
{
    private static readonly List<Selectable> All = new();

    static Selectable() => Runtime.Created += static _ => All.Clear();

    [SerializeField] private bool m_Interactable = true;

    public SelectableTransition transition = SelectableTransition.ColorTint;

    public ColorBlock colors = ColorBlock.defaultColorBlock;

    /// <summary>The graphic the state tints (found on the same object when not set).</summary>
    public Graphic? targetGraphic;

    public Navigation navigation = new();

    /// <summary>Draws a highlight frame round the widget while it is selected.</summary>
    public bool showSelectionFrame = true;

    private bool isPointerInside, isPointerDown, hasSelection;
    private float pressFlash;

    /// <summary>Enabled selectables on active objects.</summary>
    public static IReadOnlyList<Selectable> AllSelectables => All;

    public bool interactable
    {
        get => m_Interactable;
        set
        {
            if (m_Interactable == value)
                return;
            m_Interactable = value;
            if (!value && hasSelection && EventSystem.current is { } es && es.currentSelectedGameObject == SceneObjectOrNull)
                es.SetSelectedGameObject(null);
            ApplyState(instant: false);
        }
    }

    /// <summary>The state shown now.</summary>
    public SelectionState currentSelectionState
    {
        get
        {
            if (!IsInteractable())
                return SelectionState.Disabled;
            if (isPointerDown || pressFlash > 0f)
                return SelectionState.Pressed;
            if (hasSelection)
                return SelectionState.Selected;
            if (isPointerInside)
                return SelectionState.Highlighted;
            return SelectionState.Normal;
        }
    }

    /// <summary>True while this widget is the selected one.</summary>
    public bool IsSelected => hasSelection;

    private SceneObject? SceneObjectOrNull => IsDestroyed ? null : SceneObject;

    /// <summary>Interactable here and in every canvas group above.</summary>
    public bool IsInteractable()
    {
        if (!m_Interactable)
            return false;
        CanvasGroup.Combine(Transform, out _, out bool groups, out _);
        return groups;
    }

    /// <summary>Makes this the event system's selected object.</summary>
    public virtual void Select()
    {
        var es = EventSystem.current;
        if (es is null || es.alreadySelecting)
            return;
        es.SetSelectedGameObject(SceneObject);
    }

    public virtual Selectable? FindSelectableOnUp() => Find(navigation.selectOnUp, new Vector2(0, 1), NavigationMode.Vertical);

    public virtual Selectable? FindSelectableOnDown() => Find(navigation.selectOnDown, new Vector2(0, -1), NavigationMode.Vertical);

    public virtual Selectable? FindSelectableOnLeft() => Find(navigation.selectOnLeft, new Vector2(-1, 0), NavigationMode.Horizontal);

    public virtual Selectable? FindSelectableOnRight() => Find(navigation.selectOnRight, new Vector2(1, 0), NavigationMode.Horizontal);

    private Selectable? Find(Selectable? explicitTarget, Vector2 dir, NavigationMode axisMode)
    {
        var mode = navigation.mode;
        if (mode == NavigationMode.Explicit)
            return explicitTarget;
        if (mode == NavigationMode.Automatic || mode == axisMode)
            return FindSelectable(dir);
        return null;
    }

    /// <summary>The reachable widget that lies most squarely and nearest in <paramref name="dir"/> (screen space, y up).</summary>
    public Selectable? FindSelectable(Vector2 dir)
    {
        dir = Vector2.Normalize(dir);
        var r = RectOf(this);
        var center = r.Center;
        // Start from the edge in the moving direction, so wide neighbours are judged fairly.
        float k = 1f / MathF.Max(MathF.Abs(dir.X), MathF.Abs(dir.Y));
        var from = center + new Vector2(dir.X * k * r.Width * 0.5f, dir.Y * k * r.Height * 0.5f);
        float best = float.NegativeInfinity;
        Selectable? found = null;
        for (int i = 0; i < All.Count; i++)
        {
            var s = All[i];
            if (s == this || !s.IsNavigable())
                continue;
            var v = RectOf(s).Center - from;
            float dot = Vector2.Dot(dir, v);
            if (dot <= 0f)
                continue;
            float score = dot / v.LengthSquared();
            if (score > best)
            {
                best = score;
                found = s;
            }
        }
        return found;
    }

    /// <summary>The navigable widget nearest the top left of the topmost canvas that has one.</summary>
    public static Selectable? FirstOnTop()
    {
        Selectable? best = null;
        int bestOrder = int.MinValue;
        float bestScore = float.NegativeInfinity;
        for (int i = 0; i < All.Count; i++)
        {
            var s = All[i];
            if (!s.IsNavigable())
                continue;
            int order = s.GetComponent<RectTransform>()?.RootCanvas?.sortingOrder ?? 0;
            var r = RectOf(s);
            float score = r.YMax - r.X * 0.25f;
            if (order > bestOrder || (order == bestOrder && score > bestScore))
            {
                best = s;
                bestOrder = order;
                bestScore = score;
            }
        }
        return best;
    }

    private bool IsNavigable() =>
        IsActiveAndEnabled && navigation.mode != NavigationMode.None && IsInteractable();

    private static Rect RectOf(Selectable s) => s.GetComponent<RectTransform>()?.ScreenRect ?? default;

    /// <summary>Selects <paramref name="target"/> for a move and uses the event.</summary>
    protected void Navigate(AxisEventData eventData, Selectable? target)
    {
        if (target is null || !target.IsActiveAndEnabled)
            return;
        eventData.Use();
        target.Select();
    }

    public virtual void OnMove(AxisEventData eventData)
    {
        switch (eventData.moveDir)
        {
            case MoveDirection.Up: Navigate(eventData, FindSelectableOnUp()); break;
            case MoveDirection.Down: Navigate(eventData, FindSelectableOnDown()); break;
            case MoveDirection.Left: Navigate(eventData, FindSelectableOnLeft()); break;
            case MoveDirection.Right: Navigate(eventData, FindSelectableOnRight()); break;
        }
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        isPointerInside = true;
        ApplyState(false);
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        isPointerInside = false;
        ApplyState(false);
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (IsInteractable() && navigation.mode != NavigationMode.None && EventSystem.current is { } es)
            es.SetSelectedGameObject(SceneObject, eventData);
        isPointerDown = true;
        ApplyState(false);
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        isPointerDown = false;
        ApplyState(false);
    }

    public virtual void OnSelect(BaseEventData eventData)
    {
        hasSelection = true;
        ApplyState(false);
    }

    public virtual void OnDeselect(BaseEventData eventData)
    {
        hasSelection = false;
        ApplyState(false);
    }

    /// <summary>Shows the pressed state briefly (a submit from the keyboard or pad).</summary>
    protected void FlashPressed() => pressFlash = Math.Max(colors.fadeDuration, 0.06f) + 0.06f;

    protected override void Awake()
    {
        targetGraphic ??= GetComponent<Graphic>();
    }

    protected override void OnEnable()
    {
        All.Add(this);
        if (EventSystem.current is { } es && es.currentSelectedGameObject == SceneObject)
            hasSelection = true;
        ApplyState(instant: true);
    }

    protected override void OnDisable()
    {
        All.Remove(this);
        isPointerInside = isPointerDown = hasSelection = false;
        pressFlash = 0f;
        ApplyState(instant: true);
    }

    protected override void Update()
    {
        if (pressFlash > 0f)
        {
            pressFlash -= Time.UnscaledDeltaTime;
            if (pressFlash <= 0f)
                ApplyState(false);
        }
        // A selection taken away without a deselect (the event system was cleared or swapped).
        if (hasSelection && EventSystem.current is { } es && es.currentSelectedGameObject != SceneObject)
        {
            hasSelection = false;
            ApplyState(false);
        }
    }

    /// <summary>Applies the current state's tint to the target graphic.</summary>
    protected void ApplyState(bool instant)
    {
        targetGraphic ??= GetComponent<Graphic>();
        if (transition != SelectableTransition.ColorTint || targetGraphic is null)
            return;
        var c = currentSelectionState switch
        {
            SelectionState.Highlighted => colors.highlightedColor,
            SelectionState.Pressed => colors.pressedColor,
            SelectionState.Selected => colors.selectedColor,
            SelectionState.Disabled => colors.disabledColor,
            _ => colors.normalColor,
        };
        targetGraphic.CrossFadeColor(c * colors.colorMultiplier, instant ? 0f : colors.fadeDuration);
    }
}
