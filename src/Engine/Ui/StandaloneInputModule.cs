using System.Numerics;
using Kavel.Engine.Input;

namespace Kavel.Engine.Ui;

/// <summary>The standard module: mouse and touch pointers, and keyboard/pad navigation with submit and cancel.</summary>
/// <remarks>
/// Each update: the selected object gets the update-selected event; unless that used it, a move
/// from the <see cref="horizontalAxis"/>/<see cref="verticalAxis"/> axes (repeating while held) and
/// then submit/cancel go to the selected object. Then touches, or the mouse when nothing touches,
/// produce enter/exit, down/up/click, drag and scroll events on the topmost graphic. Every step is a
/// protected virtual method, so a game module can change one decision and keep the rest.
/// </remarks>
public class StandaloneInputModule : BaseInputModule
{
    /// <summary>The id the left mouse button's pointer carries.</summary>
    public const int MousePointerId = -1;

    public string horizontalAxis = "Horizontal";
    public string verticalAxis = "Vertical";
    public string submitButton = "Submit";
    public string cancelButton = "Cancel";

    /// <summary>Repeated moves per second while a direction is held.</summary>
    public float inputActionsPerSecond = 10f;

    /// <summary>Seconds a direction is held before it starts repeating.</summary>
    public float repeatDelay = 0.5f;

    /// <summary>Axis length below which a direction counts as released.</summary>
    public float moveDeadZone = 0.6f;

    private readonly Dictionary<int, PointerEventData> pointers = new();
    private double prevActionTime;
    private MoveDirection lastMoveDir = MoveDirection.None;
    private int consecutiveMoveCount;

    public override void Process()
    {
        bool used = SendUpdateEventToSelectedObject();
        var es = eventSystem;
        if (es is not null && es.sendNavigationEvents)
        {
            if (!used)
                used |= SendMoveEventToSelectedObject();
            if (!used)
                SendSubmitEventToSelectedObject();
        }
        if (!ProcessTouchEvents() && input.mousePresent)
            ProcessMouseEvent();
    }

    public override void DeactivateModule()
    {
        foreach (var p in pointers.Values)
            HandlePointerExitAndEnter(p, null);
        pointers.Clear();
        eventSystem?.SetSelectedGameObject(null);
    }

    /// <summary>Sends a pointer exit for everything any pointer hovers (clears hover highlights when a pad takes over).</summary>
    protected void ExitAllHovered()
    {
        foreach (var p in pointers.Values)
            HandlePointerExitAndEnter(p, null);
    }

    public override bool IsPointerOverGameObject(int pointerId) =>
        pointers.TryGetValue(pointerId, out var p) && p.pointerEnter is not null;

    /// <summary>Sends the update-selected event; true when the selected object used it.</summary>
    protected virtual bool SendUpdateEventToSelectedObject()
    {
        var sel = eventSystem?.currentSelectedGameObject;
        if (sel is null)
            return false;
        var data = GetBaseEventData();
        ExecuteEvents.Execute(sel, data, ExecuteEvents.updateSelectedHandler);
        return data.used;
    }

    /// <summary>Sends a move when a direction is pressed, or held past the repeat delay; true when it was used.</summary>
    protected virtual bool SendMoveEventToSelectedObject()
    {
        float x = input.GetAxisRaw(horizontalAxis), y = input.GetAxisRaw(verticalAxis);
        var data = GetAxisEventData(x, y, moveDeadZone);
        if (data.moveDir == MoveDirection.None)
        {
            consecutiveMoveCount = 0;
            lastMoveDir = MoveDirection.None;
            return false;
        }
        double now = Time.UnscaledTime;
        bool allow = data.moveDir != lastMoveDir;
        if (!allow)
            allow = consecutiveMoveCount == 1
                ? now >= prevActionTime + repeatDelay
                : now >= prevActionTime + 1.0 / Math.Max(0.01f, inputActionsPerSecond);
        if (!allow)
            return false;
        if (data.moveDir != lastMoveDir)
            consecutiveMoveCount = 0;
        var es = eventSystem;
        var sel = es?.currentSelectedGameObject;
        if (sel is null || !sel.ActiveInHierarchy)
            OnMoveWithoutSelection(data);
        else
            ExecuteEvents.Execute(sel, data, ExecuteEvents.moveHandler);
        consecutiveMoveCount++;
        prevActionTime = now;
        lastMoveDir = data.moveDir;
        return data.used;
    }

    /// <summary>A move with nothing selected: selects the event system's first object, or the topmost screen's first widget.</summary>
    protected virtual void OnMoveWithoutSelection(AxisEventData data)
    {
        var es = eventSystem;
        if (es is null)
            return;
        var first = es.firstSelectedGameObject;
        if (first is not null && first.ActiveInHierarchy)
        {
            es.SetSelectedGameObject(first);
            data.Use();
            return;
        }
        var best = Selectable.FirstOnTop();
        if (best is not null)
        {
            es.SetSelectedGameObject(best.SceneObject);
            data.Use();
        }
    }

    /// <summary>Sends submit and cancel to the selected object when their buttons go down; true when used.</summary>
    protected virtual bool SendSubmitEventToSelectedObject()
    {
        var sel = eventSystem?.currentSelectedGameObject;
        if (sel is null)
            return false;
        var data = GetBaseEventData();
        if (input.GetButtonDown(submitButton))
            ExecuteEvents.Execute(sel, data, ExecuteEvents.submitHandler);
        if (input.GetButtonDown(cancelButton))
            ExecuteEvents.Execute(sel, data, ExecuteEvents.cancelHandler);
        return data.used;
    }

    /// <summary>Processes every direct touch; true when any finger is down.</summary>
    protected virtual bool ProcessTouchEvents()
    {
        int count = input.touchCount;
        for (int i = 0; i < count; i++)
        {
            var touch = input.GetTouch(i);
            if (touch.Type == TouchType.Indirect)
                continue;
            var data = GetPointerData(touch.FingerId);
            bool pressed = touch.Phase == TouchPhase.Began;
            bool released = touch.Phase is TouchPhase.Ended or TouchPhase.Canceled;
            Move(data, touch.Position);
            data.scrollDelta = Vector2.Zero;
            if (pressed)
                HandlePointerExitAndEnter(data, data.pointerCurrentRaycast.GameObject);
            ProcessPress(data, pressed, released);
            if (released)
            {
                HandlePointerExitAndEnter(data, null);
                pointers.Remove(touch.FingerId);
            }
            else
            {
                ProcessMove(data);
                ProcessDrag(data);
            }
        }
        return count > 0;
    }

    /// <summary>Processes the mouse as pointer <see cref="MousePointerId"/> (left button).</summary>
    protected virtual void ProcessMouseEvent()
    {
        var data = GetPointerData(MousePointerId);
        Move(data, input.mousePosition);
        data.scrollDelta = input.mouseScrollDelta;
        ProcessPress(data, input.GetMouseButtonDown(0), input.GetMouseButtonUp(0));
        ProcessMove(data);
        ProcessDrag(data);
        if (data.scrollDelta != Vector2.Zero)
            ExecuteEvents.ExecuteHierarchy(data.pointerCurrentRaycast.GameObject, data, ExecuteEvents.scrollHandler);
    }

    protected PointerEventData GetPointerData(int id)
    {
        if (!pointers.TryGetValue(id, out var data))
        {
            data = new PointerEventData(eventSystem) { pointerId = id };
            pointers[id] = data;
        }
        data.Reset();
        return data;
    }

    private void Move(PointerEventData data, Vector2 position)
    {
        data.delta = position - data.position;
        data.position = position;
        data.pointerCurrentRaycast = RaycastTop(position);
    }

    /// <summary>Press and release of one pointer: down, up, click and the end of a drag.</summary>
    protected virtual void ProcessPress(PointerEventData data, bool pressed, bool released)
    {
        var over = data.pointerCurrentRaycast.GameObject;
        if (pressed)
        {
            data.eligibleForClick = true;
            data.delta = Vector2.Zero;
            data.dragging = false;
            data.pressPosition = data.position;
            data.pointerPressRaycast = data.pointerCurrentRaycast;
            DeselectIfSelectionChanged(over, data);
            var newPressed = ExecuteEvents.ExecuteHierarchy(over, data, ExecuteEvents.pointerDownHandler)
                ?? ExecuteEvents.GetEventHandler<IPointerClickHandler>(over);
            float now = (float)Time.UnscaledTime;
            data.clickCount = newPressed is not null && newPressed == data.pointerPress && now - data.clickTime < 0.3f ? data.clickCount + 1 : 1;
            data.clickTime = now;
            data.pointerPress = newPressed;
            data.rawPointerPress = over;
            data.pointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(over);
            if (data.pointerDrag is not null)
                ExecuteEvents.Execute(data.pointerDrag, data, ExecuteEvents.initializePotentialDrag);
        }
        if (released)
        {
            ExecuteEvents.Execute(data.pointerPress, data, ExecuteEvents.pointerUpHandler);
            var upHandler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(over);
            if (data.pointerPress is not null && data.pointerPress == upHandler && data.eligibleForClick)
                ExecuteEvents.Execute(data.pointerPress, data, ExecuteEvents.pointerClickHandler);
            if (data.pointerDrag is not null && data.dragging)
                ExecuteEvents.Execute(data.pointerDrag, data, ExecuteEvents.endDragHandler);
            data.eligibleForClick = false;
            data.pointerPress = null;
            data.rawPointerPress = null;
            data.dragging = false;
            data.pointerDrag = null;
        }
    }

    /// <summary>Clears the selection when a press lands on something that would not take it.</summary>
    protected void DeselectIfSelectionChanged(SceneObject? over, BaseEventData data)
    {
        var es = eventSystem;
        if (es is null)
            return;
        var selectable = ExecuteEvents.GetEventHandler<ISelectHandler>(over);
        if (selectable != es.currentSelectedGameObject)
            es.SetSelectedGameObject(null, data);
    }

    protected virtual void ProcessMove(PointerEventData data) =>
        HandlePointerExitAndEnter(data, data.pointerCurrentRaycast.GameObject);

    protected virtual void ProcessDrag(PointerEventData data)
    {
        if (data.pointerDrag is null || !data.IsPointerMoving())
            return;
        if (!data.dragging)
        {
            float threshold = eventSystem?.pixelDragThreshold ?? 10;
            if ((data.pressPosition - data.position).LengthSquared() < threshold * threshold)
                return;
            ExecuteEvents.Execute(data.pointerDrag, data, ExecuteEvents.beginDragHandler);
            data.dragging = true;
        }
        if (data.pointerPress != data.pointerDrag)
        {
            ExecuteEvents.Execute(data.pointerPress, data, ExecuteEvents.pointerUpHandler);
            data.eligibleForClick = false;
            data.pointerPress = null;
            data.rawPointerPress = null;
        }
        ExecuteEvents.Execute(data.pointerDrag, data, ExecuteEvents.dragHandler);
    }
}
