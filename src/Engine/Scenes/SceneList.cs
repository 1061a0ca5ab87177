namespace Kavel.Engine.Scenes;

/// <summary>The runtime's loaded scenes: the active one, additive ones and the persistent one.</summary>
public sealed class SceneList
{
    private readonly List<Scene> loaded = new();

    internal SceneList()
    {
        PersistentScene = new Scene("DontDestroyOnLoad", persistent: true);
        ActiveScene = new Scene("Untitled");
        loaded.Add(ActiveScene);
        loaded.Add(PersistentScene);
    }

    /// <summary>The scene new objects join; replaced by a single scene load.</summary>
    public Scene ActiveScene { get; private set; }

    /// <summary>Holds objects marked to survive scene loads.</summary>
    public Scene PersistentScene { get; }

    /// <summary>Every loaded scene, the persistent one included, in load order.</summary>
    public IReadOnlyList<Scene> LoadedScenes => loaded;

    /// <summary>Raised when a scene of another name replaces the active scene: (old, new).</summary>
    public event Action<Scene, Scene>? ActiveSceneChanged;

    /// <summary>Raised when a scene is unloaded, after its objects were destroyed.</summary>
    public event Action<Scene>? SceneUnloaded;

    /// <summary>
    /// Makes an empty scene and adds it; single mode unloads every other non-persistent scene first
    /// and makes the new one active. <paramref name="replaced"/> is the scene that was active before
    /// a single load; the caller raises <see cref="ActiveSceneChanged"/> once the scene is filled.
    /// </summary>
    internal Scene Create(string name, bool additive, Lifecycle lifecycle, out Scene? replaced)
    {
        var scene = new Scene(name);
        replaced = null;
        if (!additive)
        {
            replaced = ActiveScene;
            for (int i = loaded.Count - 1; i >= 0; i--)
                if (!loaded[i].IsPersistent)
                    Unload(loaded[i], lifecycle);
            // Unloading the last scene left an empty stand-in; the new scene takes its place.
            for (int i = loaded.Count - 1; i >= 0; i--)
                if (!loaded[i].IsPersistent && loaded[i].Roots.Count == 0 && loaded[i] == ActiveScene)
                    loaded.RemoveAt(i);
            loaded.Insert(0, scene);
            ActiveScene = scene;
        }
        else
            loaded.Insert(loaded.Count - 1, scene);
        return scene;
    }

    /// <summary>Raises <see cref="ActiveSceneChanged"/> when <paramref name="now"/> has another name than <paramref name="old"/>.</summary>
    internal void NotifyActiveChanged(Scene old, Scene now)
    {
        if (old.Name != now.Name)
            ActiveSceneChanged?.Invoke(old, now);
    }

    /// <summary>Makes a loaded scene the active one.</summary>
    public void SetActive(Scene scene)
    {
        if (!loaded.Contains(scene) || scene.IsPersistent)
            throw new ArgumentException($"Scene '{scene.Name}' is not loaded.", nameof(scene));
        var old = ActiveScene;
        ActiveScene = scene;
        if (old.Name != scene.Name)
            ActiveSceneChanged?.Invoke(old, scene);
    }

    /// <summary>Finds a loaded scene by name.</summary>
    public Scene? Get(string name)
    {
        foreach (var s in loaded)
            if (s.Name == name && !s.IsPersistent)
                return s;
        return null;
    }

    internal void Unload(Scene scene, Lifecycle lifecycle)
    {
        if (scene.IsPersistent || !loaded.Remove(scene))
            return;
        for (int i = scene.Roots.Count - 1; i >= 0; i--)
            lifecycle.DestroyImmediate(scene.Roots[i]);
        scene.IsLoaded = false;
        if (ActiveScene == scene)
        {
            var next = loaded.Find(static s => !s.IsPersistent);
            ActiveScene = next ?? new Scene("Untitled");
            if (next is null)
                loaded.Insert(0, ActiveScene);
        }
        SceneUnloaded?.Invoke(scene);
    }

    internal void Clear(Lifecycle lifecycle)
    {
        for (int i = loaded.Count - 1; i >= 0; i--)
        {
            var s = loaded[i];
            for (int r = s.Roots.Count - 1; r >= 0; r--)
                lifecycle.DestroyImmediate(s.Roots[r]);
        }
    }
}
