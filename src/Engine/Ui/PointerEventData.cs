using System.Numerics;

namespace Kavel.Engine.Ui;

/// <summary>The state of one pointer (the mouse, or one touch) as events report it.</summary>
/// <remarks>Positions are window pixels, y up from the bottom left.</remarks>
public sealed class PointerEventData(EventSystem? eventSystem) : BaseEventData(eventSystem)
{
    /// <summary>-1 for the left mouse button, otherwise the touch's finger id.</summary>
    public int pointerId;

    public Vector2 position;

    /// <summary>Movement since the last update.</summary>
    public Vector2 delta;

    public Vector2 pressPosition;

    public Vector2 scrollDelta;

    /// <summary>The object the pointer is over (the one that got the enter event).</summary>
    public SceneObject? pointerEnter;

    /// <summary>The object that handled the press (gets up and click).</summary>
    public SceneObject? pointerPress;

    /// <summary>The object under the press, whether or not it handled it.</summary>
    public SceneObject? rawPointerPress;

    /// <summary>The object being dragged, or that would be once the drag starts.</summary>
    public SceneObject? pointerDrag;

    public RaycastResult pointerCurrentRaycast;

    public RaycastResult pointerPressRaycast;

    /// <summary>The press can still become a click.</summary>
    public bool eligibleForClick;

    public bool dragging;

    public int clickCount;

    /// <summary>Unscaled time of the last click.</summary>
    public float clickTime;

    /// <summary>The objects that received enter and have not had exit yet, outermost first.</summary>
    public readonly List<SceneObject> hovered = new();

    /// <summary>True when the pointer has moved since the last update.</summary>
    public bool IsPointerMoving() => delta.LengthSquared() > 0f;
}
