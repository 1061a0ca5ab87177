namespace Kavel.Engine;

/// <summary>A piece of a <see cref="SceneObject"/>: data or behaviour attached to it.</summary>
/// <remarks>
/// Components are created through <see cref="SceneObject.AddComponent{T}"/> (or by the scene
/// loader) and live until their scene object, or they themselves, are destroyed.
/// </remarks>
public abstract class Component
{
    private SceneObject? sceneObject;

    /// <summary>The scene object this component is attached to.</summary>
    public SceneObject SceneObject => sceneObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object.");

    /// <summary>The transform of the scene object.</summary>
    public Transform Transform => SceneObject.Transform;

    /// <summary>The scene object's name.</summary>
    public string Name => SceneObject.Name;

    /// <summary>True once the component or its scene object has been destroyed.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True until <see cref="SceneObject.Destroy(Component)"/> runs at the end of the frame.</summary>
    internal bool DestroyQueued { get; set; }

    internal void Attach(SceneObject owner) => sceneObject = owner;

    /// <summary>The first component of type <typeparamref name="T"/> on the same scene object.</summary>
    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    /// <summary>Looks for a component on this object and then its active descendants.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        SceneObject.GetComponentInChildren<T>(includeInactive);

    /// <summary>Looks for a component on this object and then its ancestors.</summary>
    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();

    /// <summary>True when the scene object carries <paramref name="tag"/>.</summary>
    public bool CompareTag(string tag) => SceneObject.Tag == tag;

    /// <summary>Called by the engine right after the component is attached, before Awake.</summary>
    internal virtual void OnAttached() { }

    /// <summary>Called when the object becomes active in the hierarchy (also the first time).</summary>
    internal virtual void OnObjectActivated() { }

    /// <summary>Called when the object stops being active in the hierarchy.</summary>
    internal virtual void OnObjectDeactivated() { }

    /// <summary>Called once when the component is destroyed.</summary>
    internal virtual void OnDestroyed() { }

    public override string ToString() => sceneObject is null ? GetType().Name : $"{sceneObject.Name} ({GetType().Name})";
}
