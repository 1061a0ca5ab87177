namespace Kavel.Engine.Ui;

/// <summary>What an event carries; a handler that consumes it calls <see cref="Use"/>.</summary>
public class BaseEventData
{
    public BaseEventData(EventSystem? eventSystem) => EventSystem = eventSystem;

    public EventSystem? EventSystem { get; }

    /// <summary>True once a handler consumed the event.</summary>
    public bool used { get; private set; }

    public void Use() => used = true;

    public void Reset() => used = false;

    /// <summary>The event system's selected object.</summary>
    public SceneObject? selectedObject => EventSystem?.currentSelectedGameObject;
}
