using System.Numerics;

namespace Kavel.Engine.Ui;

/// <summary>Routes pointer, keyboard and pad input to the interface and holds the selected object.</summary>
/// <remarks>
/// The most recently enabled event system is <see cref="current"/>. Each frame its input module
/// (the first enabled <see cref="BaseInputModule"/> on the same object) turns device state into
/// events. Pointer hits go to the topmost raycast target: canvases by falling sorting order, then
/// objects by falling drawing order.
/// </remarks>
public sealed class EventSystem : Behaviour
{
    private static readonly List<EventSystem> Systems = new();
    private readonly List<BaseInputModule> modules = new();
    private readonly List<Canvas> canvasScratch = new();
    private BaseEventData? selectionData;

    static EventSystem() => Runtime.Created += static _ => Systems.Clear();

    /// <summary>The event system in use, or null.</summary>
    public static EventSystem? current
    {
        get => Systems.Count > 0 ? Systems[^1] : null;
        set
        {
            if (value is null || !Systems.Remove(value))
                return;
            Systems.Add(value);
        }
    }

    /// <summary>Selected when the event system starts.</summary>
    public SceneObject? firstSelectedGameObject;

    /// <summary>Whether move, submit and cancel are sent from the keyboard and pads.</summary>
    public bool sendNavigationEvents = true;

    /// <summary>How far (pixels) a press must move before it becomes a drag.</summary>
    public int pixelDragThreshold = 10;

    /// <summary>The selected object, or null.</summary>
    public SceneObject? currentSelectedGameObject { get; private set; }

    /// <summary>True while a selection change is being delivered.</summary>
    public bool alreadySelecting { get; private set; }

    /// <summary>The module that processed the last update.</summary>
    public BaseInputModule? currentInputModule { get; private set; }

    /// <summary>Selects <paramref name="selected"/> (null clears), sending deselect to the old object and select to the new one.</summary>
    public void SetSelectedGameObject(SceneObject? selected, BaseEventData? pointer = null)
    {
        if (alreadySelecting)
        {
            Log.Debug($"EventSystem :: cannot select '{selected?.Name}' while already selecting");
            return;
        }
        if (selected is not null && selected.IsDestroyed)
            selected = null;
        if (selected == currentSelectedGameObject)
            return;
        alreadySelecting = true;
        try
        {
            var data = pointer ?? (selectionData ??= new BaseEventData(this));
            data.Reset();
            ExecuteEvents.Execute(currentSelectedGameObject, data, ExecuteEvents.deselectHandler);
            currentSelectedGameObject = selected;
            ExecuteEvents.Execute(selected, data, ExecuteEvents.selectHandler);
        }
        finally
        {
            alreadySelecting = false;
        }
    }

    /// <summary>The graphics under the pointer, topmost first, into <paramref name="results"/> (cleared first).</summary>
    public void RaycastAll(PointerEventData eventData, List<RaycastResult> results) => RaycastAll(eventData.position, results);

    /// <summary>The graphics under <paramref name="screenPosition"/> (window pixels, y up), topmost first.</summary>
    public void RaycastAll(Vector2 screenPosition, List<RaycastResult> results)
    {
        results.Clear();
        Canvas.GetRootCanvases(canvasScratch);
        for (int c = canvasScratch.Count - 1; c >= 0; c--)
        {
            var canvas = canvasScratch[c];
            if (!canvas.IsActiveAndEnabled)
                continue;
            int start = results.Count;
            int depth = 0;
            Collect(canvas.Transform, canvas.sortingOrder, screenPosition, ref depth, results);
            results.Reverse(start, results.Count - start); // later in drawing order is on top
        }
    }

    private static void Collect(Transform t, int order, Vector2 p, ref int depth, List<RaycastResult> results)
    {
        var obj = t.SceneObject;
        if (!obj.ActiveSelf)
            return;
        var g = obj.GetComponent<Graphic>();
        if (g is not null && g.IsActiveAndEnabled && g.raycastTarget)
        {
            depth++;
            if (g.RectTransform.Contains(p) && RectMask2D.PassesMasks(t, p))
            {
                CanvasGroup.Combine(t, out _, out _, out bool blocks);
                if (blocks)
                    results.Add(new RaycastResult(obj, g, order, depth, p));
            }
        }
        for (int i = 0; i < t.ChildCount; i++)
            Collect(t.GetChild(i), order, p, ref depth, results);
    }

    /// <summary>True when the pointer (-1: mouse) is over a raycast target.</summary>
    public bool IsPointerOverGameObject(int pointerId = -1) =>
        currentInputModule is not null && currentInputModule.IsPointerOverGameObject(pointerId);

    protected override void OnEnable() => Systems.Add(this);

    protected override void OnDisable()
    {
        Systems.Remove(this);
        currentInputModule?.DeactivateModule();
        currentInputModule = null;
    }

    protected override void Start()
    {
        if (firstSelectedGameObject is not null && currentSelectedGameObject is null)
            SetSelectedGameObject(firstSelectedGameObject);
    }

    protected override void Update()
    {
        if (current != this)
            return;
        if (currentSelectedGameObject is { } sel && sel.IsDestroyed)
            currentSelectedGameObject = null;
        modules.Clear();
        SceneObject.GetComponents(modules);
        BaseInputModule? module = null;
        for (int i = 0; i < modules.Count; i++)
            if (modules[i].IsActiveAndEnabled && modules[i].IsModuleSupported() && (modules[i].ShouldActivateModule() || modules[i] == currentInputModule))
            {
                module = modules[i];
                break;
            }
        if (module != currentInputModule)
        {
            currentInputModule?.DeactivateModule();
            currentInputModule = module;
            module?.ActivateModule();
        }
        if (module is null)
            return;
        module.UpdateModule();
        module.Process();
    }
}
