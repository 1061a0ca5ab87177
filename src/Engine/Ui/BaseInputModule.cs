/*
 * Base for components that read devices and send interface events to scene objects. A subclass
 * implements Process, reads through input, and uses the protected helpers to fill event data, find
 * the graphic under a point and send hover changes. The event objects and the raycast list are
 * cached and reused between calls, so their contents hold only until the next call to the same
 * helper.
 */
using System.Numerics;

namespace Kavel.Engine.Ui;

/// <summary>Turns device state into interface events for its <see cref="EventSystem"/>; the game extends it.</summary>
public abstract class BaseInputModule : Behaviour
{
    private BaseInput? defaultInput;
    private AxisEventData? axisData;
    private BaseEventData? baseData;
    private readonly List<RaycastResult> raycastScratch = new();

    /// <summary>Replaces the device reader (tests and game modules feed input through it).</summary>
    public BaseInput? inputOverride { get; set; }

    public BaseInput input => inputOverride ?? (defaultInput ??= new BaseInput());

    public EventSystem? eventSystem => GetComponent<EventSystem>();

    /// <summary>Handles this update's input.</summary>
    public abstract void Process();

    public virtual bool IsModuleSupported() => true;

    public virtual bool ShouldActivateModule() => IsActiveAndEnabled;

    public virtual void ActivateModule()
    {
    }

    public virtual void DeactivateModule()
    {
    }

    public virtual void UpdateModule()
    {
    }

    public virtual bool IsPointerOverGameObject(int pointerId) => false;

    /// <summary>A reset event for the selection-targeted events.</summary>
    protected BaseEventData GetBaseEventData()
    {
        // One instance serves repeated calls, so Reset must clear the used flag or an event
        // consumed earlier would still look consumed.
        baseData ??= new BaseEventData(eventSystem);
        baseData.Reset();
        return baseData;
    }

    protected AxisEventData GetAxisEventData(float x, float y, float deadZone)
    {
        axisData ??= new AxisEventData(eventSystem);
        axisData.Reset();
        axisData.moveVector = new Vector2(x, y);
        // The dead zone applies to the vector's length: with 0.6, (0.5, 0.4) has squared length
        // 0.41 against 0.36 and gives Right, while (0.5, 0.3) gives 0.34 and None.
        axisData.moveDir = AxisEventData.DirectionOf(axisData.moveVector, deadZone);
        return axisData;
    }

    /// <summary>The topmost graphic under <paramref name="position"/>, or an invalid result.</summary>
    protected RaycastResult RaycastTop(Vector2 position)
    {
        var es = eventSystem;
        if (es is null)
            return default;
        es.RaycastAll(position, raycastScratch);
        // Taking the first entry relies on RaycastAll listing the topmost hit first.
        return raycastScratch.Count > 0 ? raycastScratch[0] : default;
    }

    /// <summary>Sends exit to what the pointer left and enter to what it reached, sparing their common ancestors.</summary>
    protected void HandlePointerExitAndEnter(PointerEventData data, SceneObject? newEnter)
    {
        if (newEnter is null || data.pointerEnter is null)
        {
            // Entering from nothing inserts ancestors at the front, giving root, panel, button;
            // walking backwards then exits the button first.
            for (int i = data.hovered.Count - 1; i >= 0; i--)
                ExecuteEvents.Execute(data.hovered[i], data, ExecuteEvents.pointerExitHandler);
            data.hovered.Clear();
            if (newEnter is null)
            {
                data.pointerEnter = null;
                return;
            }
        }
        if (data.pointerEnter == newEnter)
            return;
        // With no previous target the common root is null, so the enter loop below runs up to the
        // hierarchy's root.
        var common = CommonRoot(data.pointerEnter, newEnter);
        if (data.pointerEnter is not null)
        {
            for (var t = data.pointerEnter.Transform; t is not null; t = t.Parent)
            {
                if (common is not null && t == common.Transform)
                    break;
                ExecuteEvents.Execute(t.SceneObject, data, ExecuteEvents.pointerExitHandler);
                data.hovered.Remove(t.SceneObject);
            }
        }
        data.pointerEnter = newEnter;
        for (var t = newEnter.Transform; t is not null; t = t.Parent)
        {
            if (common is not null && t == common.Transform)
                break;
            ExecuteEvents.Execute(t.SceneObject, data, ExecuteEvents.pointerEnterHandler);
            data.hovered.Insert(0, t.SceneObject);
        }
    }

    /// <summary>
    /// Climbs from a, itself included, to the first object that is b or holds b. If a is b's parent
    /// the result is a, so a gets no exit and only the objects below it get enter. Separate
    /// hierarchies give null.
    /// </summary>
    private static SceneObject? CommonRoot(SceneObject? a, SceneObject? b)
    {
        if (a is null || b is null)
            return null;
        for (var t = a.Transform; t is not null; t = t.Parent)
            if (b.Transform == t || b.Transform.IsChildOf(t))
                return t.SceneObject;
        return null;
    }
}
