using Kavel.Engine.Scenes;

namespace Kavel.Engine;

/// <summary>An object in a scene: a name, tag and layer, a transform and a list of components.</summary>
/// <remarks>
/// A new scene object joins the active scene as a root. Destruction is deferred to the end of
/// the frame and takes the children with it. Lookups by type skip inactive objects unless asked.
/// </remarks>
public sealed partial class SceneObject
{
    private readonly List<Component> components = new(4);
    private bool activeSelf = true;
    private bool activeInHierarchy;
    private int layer;

    /// <summary>Creates an object at the root of the active scene (or of <paramref name="scene"/>).</summary>
    public SceneObject(string name = "SceneObject", Scene? scene = null)
    {
        Name = name;
        Transform = new Transform();
        Transform.Attach(this);
        components.Add(Transform);
        var runtime = Runtime.Current;
        scene ??= runtime?.Scenes.ActiveScene;
        Scene = scene;
        scene?.AddRoot(this);
        activeInHierarchy = true;
    }

    /// <summary>The object's name.</summary>
    public string Name { get; set; }

    /// <summary>The object's tag ("Untagged" by default).</summary>
    public string Tag { get; set; } = "Untagged";

    /// <summary>The layer number, 0…31; see <see cref="Layers"/>.</summary>
    public int Layer
    {
        get => layer;
        set
        {
            if (value is < 0 or > 31)
                throw new ArgumentOutOfRangeException(nameof(value), value, "Layers are numbered 0 to 31.");
            if (layer == value)
                return;
            layer = value;
            LayerChanged?.Invoke(this);
        }
    }

    /// <summary>Raised when <see cref="Layer"/> changes (physics re-files the colliders).</summary>
    internal event Action<SceneObject>? LayerChanged;

    /// <summary>The placement of this object.</summary>
    public Transform Transform { get; }

    /// <summary>The scene the object belongs to (null once destroyed).</summary>
    public Scene? Scene { get; private set; }

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf => activeSelf;

    /// <summary>True when this object and all its ancestors are active.</summary>
    public bool ActiveInHierarchy => activeInHierarchy;

    /// <summary>True once destroyed.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>All components, the transform first.</summary>
    public IReadOnlyList<Component> Components => components;

    /// <summary>True when the object carries <paramref name="tag"/>.</summary>
    public bool CompareTag(string tag) => Tag == tag;

    /// <summary>Sets the object's own active flag; behaviours below it are enabled or disabled.</summary>
    public void SetActive(bool value)
    {
        if (activeSelf == value)
            return;
        activeSelf = value;
        RefreshActive();
    }

    /// <summary>Adds a component of type <typeparamref name="T"/> and runs its Awake and OnEnable if the object is active.</summary>
    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    /// <summary>Adds a component of <paramref name="type"/>, which needs a parameterless constructor.</summary>
    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type == typeof(Transform) || type.IsAbstract)
            throw new ArgumentException($"'{type.Name}' is not a component type that can be added.", nameof(type));
        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    private Component AddComponent(Component c)
    {
        if (IsDestroyed)
            throw new InvalidOperationException($"Cannot add {c.GetType().Name} to destroyed object '{Name}'.");
        c.Attach(this);
        components.Add(c);
        c.OnAttached();
        if (activeInHierarchy)
        {
            c.OnObjectActivated();
            if (c is Behaviour b)
                Runtime.Current?.Lifecycle.Activate(b);
        }
        return c;
    }

    /// <summary>The first component assignable to <typeparamref name="T"/>, or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].IsDestroyed)
                return t;
        return null;
    }

    /// <summary>The first component assignable to <paramref name="type"/>, or null.</summary>
    public Component? GetComponent(Type type)
    {
        for (int i = 0; i < components.Count; i++)
            if (type.IsInstanceOfType(components[i]) && !components[i].IsDestroyed)
                return components[i];
        return null;
    }

    /// <summary>Like <see cref="GetComponent{T}"/>, as a try-pattern.</summary>
    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    /// <summary>Appends every component assignable to <typeparamref name="T"/> to <paramref name="results"/>.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].IsDestroyed)
                results.Add(t);
    }

    /// <summary>Every component assignable to <typeparamref name="T"/>.</summary>
    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list;
    }

    /// <summary>This object's component, else the first in its descendants, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy)
            return null;
        var own = GetComponent<T>();
        if (own is not null)
            return own;
        var kids = Transform.ChildList;
        for (int i = 0; i < kids.Count; i++)
        {
            var found = kids[i].SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
                return found;
        }
        return null;
    }

    /// <summary>Appends the components of this object and all descendants, depth first.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy)
            return;
        GetComponents(results);
        var kids = Transform.ChildList;
        for (int i = 0; i < kids.Count; i++)
            kids[i].SceneObject.GetComponentsInChildren(results, includeInactive);
    }

    /// <summary>Every component of this object and its descendants, depth first.</summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list;
    }

    /// <summary>This object's component, else the nearest ancestor's.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var c = t.SceneObject.GetComponent<T>();
            if (c is not null)
                return c;
        }
        return null;
    }

    /// <summary>Finds an active object by name in the loaded scenes, or by a "/"-path from a root.</summary>
    public static SceneObject? Find(string name)
    {
        var runtime = Runtime.Current;
        if (runtime is null)
            return null;
        foreach (var scene in runtime.Scenes.LoadedScenes)
        {
            var found = scene.Find(name);
            if (found is not null)
                return found;
        }
        return null;
    }

    /// <summary>The first <typeparamref name="T"/> on any object in the loaded scenes.</summary>
    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        var runtime = Runtime.Current;
        if (runtime is null)
            return null;
        foreach (var scene in runtime.Scenes.LoadedScenes)
            foreach (var root in scene.Roots)
            {
                var c = root.GetComponentInChildren<T>(includeInactive);
                if (c is not null)
                    return c;
            }
        return null;
    }

    /// <summary>Every <typeparamref name="T"/> on objects in the loaded scenes.</summary>
    public static List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        var runtime = Runtime.Current;
        if (runtime is null)
            return list;
        foreach (var scene in runtime.Scenes.LoadedScenes)
            foreach (var root in scene.Roots)
                root.GetComponentsInChildren(list, includeInactive);
        return list;
    }

    /// <summary>Destroys the object and its children at the end of the frame.</summary>
    public static void Destroy(SceneObject? obj)
    {
        if (obj is null || obj.IsDestroyed)
            return;
        Runtime.Current?.Lifecycle.QueueDestroy(obj);
    }

    /// <summary>Destroys one component at the end of the frame.</summary>
    public static void Destroy(Component? component)
    {
        if (component is null || component.IsDestroyed)
            return;
        if (component is Transform t)
        {
            Destroy(t.SceneObject);
            return;
        }
        Runtime.Current?.Lifecycle.QueueDestroy(component);
    }

    /// <summary>Keeps a root object alive across scene loads (it moves to the persistent scene).</summary>
    public static void DontDestroyOnLoad(SceneObject obj)
    {
        var runtime = Runtime.Current ?? throw new InvalidOperationException("No runtime is running.");
        var root = obj.Transform.Root.SceneObject;
        root.MoveToScene(runtime.Scenes.PersistentScene);
    }

    /// <summary>Moves a root object into another scene.</summary>
    internal void MoveToScene(Scene? scene)
    {
        if (Scene == scene)
            return;
        if (Transform.Parent is null)
        {
            Scene?.RemoveRoot(this);
            scene?.AddRoot(this);
        }
        SetSceneRecursive(scene);
    }

    private void SetSceneRecursive(Scene? scene)
    {
        Scene = scene;
        var kids = Transform.ChildList;
        for (int i = 0; i < kids.Count; i++)
            kids[i].SceneObject.SetSceneRecursive(scene);
    }

    internal void HierarchyChanged() => RefreshActive();

    internal void RefreshActive()
    {
        var parent = Transform.Parent;
        bool now = activeSelf && !held && (parent is null || parent.SceneObject.activeInHierarchy) && !IsDestroyed;
        if (now == activeInHierarchy)
            return;
        activeInHierarchy = now;
        var lifecycle = Runtime.Current?.Lifecycle;
        if (now)
        {
            for (int i = 0; i < components.Count; i++)
            {
                components[i].OnObjectActivated();
                if (components[i] is Behaviour b)
                    lifecycle?.Activate(b);
            }
        }
        else
        {
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is Behaviour b)
                    lifecycle?.Deactivate(b);
                components[i].OnObjectDeactivated();
            }
        }
        var kids = Transform.ChildList;
        for (int i = 0; i < kids.Count; i++)
            kids[i].SceneObject.RefreshActive();
    }

    /// <summary>Detaches after destruction: components gone, out of parent and scene.</summary>
    internal void DestroyNow(Lifecycle lifecycle)
    {
        if (IsDestroyed)
            return;
        // Children first, so each sees its parent still alive while it shuts down.
        var kids = Transform.ChildList;
        for (int i = kids.Count - 1; i >= 0; i--)
            kids[i].SceneObject.DestroyNow(lifecycle);

        if (activeInHierarchy)
        {
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is Behaviour b)
                    lifecycle.Deactivate(b);
                components[i].OnObjectDeactivated();
            }
        }
        activeInHierarchy = false;
        for (int i = components.Count - 1; i >= 0; i--)
            lifecycle.DestroyComponent(components[i]);
        IsDestroyed = true;
        var parent = Transform.Parent;
        if (parent is not null)
            parent.ChildList.Remove(Transform);
        else
            Scene?.RemoveRoot(this);
        Scene = null;
    }

    internal void RemoveComponent(Component c) => components.Remove(c);

    public override string ToString() => Name;
}
