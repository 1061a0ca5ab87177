using Kavel.Engine;
using Kavel.Engine.Ui;

namespace Kavel.Game.Input;

/// <summary>Keeps the item a pad or the keys select in view: the scroll view glides to the selected widget's place in its list.</summary>
/// <remarks>
/// The target runs 0 (first widget) … 1 (last); a vertical view shows it as 1 − target, since its
/// normalised position 1 is the top. With a single widget the target is 0. Only in controller mode;
/// the pointer scrolls as it likes.
/// </remarks>
public sealed class ScrollSnap : Behaviour
{
    // Fraction of the remaining way covered per second of unscaled time, before clamping to 1 per frame.
    private const float Glide = 5f;

    public RectTransform? container;
    public ScrollRect? myScrollRect;
    public List<Selectable> selectableItems = new();

    /// <summary>0 … 1: where the selected widget lies in the list.</summary>
    public float targetScrollPos;

    public SceneObject? selectedObject;

    private bool initialised;

    protected override void Awake() => myScrollRect ??= GetComponent<ScrollRect>();

    protected override void Update()
    {
        var scroll = myScrollRect;
        if (scroll is null)
            return;
        if (!initialised)
        {
            initialised = true;
            Collect(scroll);
            if (scroll.horizontal)
                scroll.horizontalNormalizedPosition = targetScrollPos;
            if (scroll.vertical)
                scroll.verticalNormalizedPosition = 1f - targetScrollPos;
            Log.Debug("ScrollSnap :: Initialised scroll rect");
            return;
        }
        if (!CustomInputModule.ControllerInputActive)
            return;
        var selected = EventSystem.current?.currentSelectedGameObject;
        if (selected != selectedObject)
        {
            selectedObject = selected;
            if (selected is not null)
                Retarget(scroll, selected);
        }
        float k = Math.Clamp(Glide * Time.UnscaledDeltaTime, 0f, 1f);
        if (scroll.horizontal)
        {
            float h = scroll.horizontalNormalizedPosition;
            scroll.horizontalNormalizedPosition = h + (targetScrollPos - h) * k;
        }
        if (scroll.vertical)
        {
            float v = scroll.verticalNormalizedPosition;
            scroll.verticalNormalizedPosition = v + (1f - targetScrollPos - v) * k;
        }
    }

    private void Retarget(ScrollRect scroll, SceneObject selected)
    {
        for (int i = 0; i < selectableItems.Count; i++)
        {
            if (selectableItems[i].IsDestroyed)
            {
                Collect(scroll);
                break;
            }
        }
        int index = selectableItems.FindIndex(s => s.SceneObject == selected);
        if (index < 0)
            return;
        // One widget has nowhere to scroll to: it sits at the start.
        targetScrollPos = selectableItems.Count > 1 ? index / (float)(selectableItems.Count - 1) : 0f;
    }

    private void Collect(ScrollRect scroll)
    {
        selectableItems.Clear();
        var root = scroll.content ?? container;
        root?.SceneObject.GetComponentsInChildren(selectableItems);
    }
}
