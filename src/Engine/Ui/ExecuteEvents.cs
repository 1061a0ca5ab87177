namespace Kavel.Engine.Ui;

/// <summary>Delivers events to the handler components of scene objects.</summary>
/// <remarks>
/// Only enabled behaviours on active objects receive events. A handler that throws is logged and
/// the others still run. Delivery allocates nothing: handler lists come from a pool, and the
/// functors below are cached delegates.
/// </remarks>
public static class ExecuteEvents
{
    /// <summary>Calls one handler with the event.</summary>
    public delegate void EventFunction<in T>(T handler, BaseEventData eventData);

    public static readonly EventFunction<IPointerEnterHandler> pointerEnterHandler = static (h, d) => h.OnPointerEnter((PointerEventData)d);
    public static readonly EventFunction<IPointerExitHandler> pointerExitHandler = static (h, d) => h.OnPointerExit((PointerEventData)d);
    public static readonly EventFunction<IPointerDownHandler> pointerDownHandler = static (h, d) => h.OnPointerDown((PointerEventData)d);
    public static readonly EventFunction<IPointerUpHandler> pointerUpHandler = static (h, d) => h.OnPointerUp((PointerEventData)d);
    public static readonly EventFunction<IPointerClickHandler> pointerClickHandler = static (h, d) => h.OnPointerClick((PointerEventData)d);
    public static readonly EventFunction<IInitializePotentialDragHandler> initializePotentialDrag = static (h, d) => h.OnInitializePotentialDrag((PointerEventData)d);
    public static readonly EventFunction<IBeginDragHandler> beginDragHandler = static (h, d) => h.OnBeginDrag((PointerEventData)d);
    public static readonly EventFunction<IDragHandler> dragHandler = static (h, d) => h.OnDrag((PointerEventData)d);
    public static readonly EventFunction<IEndDragHandler> endDragHandler = static (h, d) => h.OnEndDrag((PointerEventData)d);
    public static readonly EventFunction<IScrollHandler> scrollHandler = static (h, d) => h.OnScroll((PointerEventData)d);
    public static readonly EventFunction<ISelectHandler> selectHandler = static (h, d) => h.OnSelect(d);
    public static readonly EventFunction<IDeselectHandler> deselectHandler = static (h, d) => h.OnDeselect(d);
    public static readonly EventFunction<IMoveHandler> moveHandler = static (h, d) => h.OnMove((AxisEventData)d);
    public static readonly EventFunction<ISubmitHandler> submitHandler = static (h, d) => h.OnSubmit(d);
    public static readonly EventFunction<ICancelHandler> cancelHandler = static (h, d) => h.OnCancel(d);
    public static readonly EventFunction<IUpdateSelectedHandler> updateSelectedHandler = static (h, d) => h.OnUpdateSelected(d);

    private static class Pool<T> where T : class
    {
        public static readonly Stack<List<T>> Free = new();
    }

    /// <summary>Calls every live <typeparamref name="T"/> handler on <paramref name="target"/>; true if there was one.</summary>
    public static bool Execute<T>(SceneObject? target, BaseEventData eventData, EventFunction<T> functor) where T : class, IEventSystemHandler
    {
        if (target is null || target.IsDestroyed)
            return false;
        var list = Pool<T>.Free.Count > 0 ? Pool<T>.Free.Pop() : new List<T>(4);
        try
        {
            target.GetComponents(list);
            int called = 0;
            for (int i = 0; i < list.Count; i++)
            {
                var h = list[i];
                if (!IsLive(h))
                    continue;
                called++;
                try
                {
                    functor(h, eventData);
                }
                catch (Exception e)
                {
                    Log.Error($"ExecuteEvents :: {h.GetType().Name} on '{target.Name}' failed: {e}");
                }
            }
            return called > 0;
        }
        finally
        {
            list.Clear();
            Pool<T>.Free.Push(list);
        }
    }

    /// <summary>Sends the event to the nearest object from <paramref name="root"/> upwards that handles it; returns that object.</summary>
    public static SceneObject? ExecuteHierarchy<T>(SceneObject? root, BaseEventData eventData, EventFunction<T> functor) where T : class, IEventSystemHandler
    {
        var handler = GetEventHandler<T>(root);
        if (handler is not null)
            Execute(handler, eventData, functor);
        return handler;
    }

    /// <summary>The nearest object from <paramref name="root"/> upwards with a live <typeparamref name="T"/> handler.</summary>
    public static SceneObject? GetEventHandler<T>(SceneObject? root) where T : class, IEventSystemHandler
    {
        for (var t = root?.Transform; t is not null; t = t.Parent)
            if (CanHandle<T>(t.SceneObject))
                return t.SceneObject;
        return null;
    }

    /// <summary>True when <paramref name="target"/> has a live <typeparamref name="T"/> handler.</summary>
    public static bool CanHandle<T>(SceneObject target) where T : class, IEventSystemHandler
    {
        var list = Pool<T>.Free.Count > 0 ? Pool<T>.Free.Pop() : new List<T>(4);
        try
        {
            target.GetComponents(list);
            for (int i = 0; i < list.Count; i++)
                if (IsLive(list[i]))
                    return true;
            return false;
        }
        finally
        {
            list.Clear();
            Pool<T>.Free.Push(list);
        }
    }

    private static bool IsLive(object handler) =>
        handler is not Behaviour b || b.IsActiveAndEnabled;
}
