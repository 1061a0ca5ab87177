namespace Kavel.Engine.Scenes;

/// <summary>Loads and unloads scene files (content/Scenes/&lt;Name&gt;.scene.json), singly or additively, at once or over frames.</summary>
/// <remarks>
/// <para>A scene is named by its file name without ".scene.json". A name may also be given as a
/// scene address: a leading "Assets/Scenes/" and a trailing <see cref="SceneFileSuffix"/> are
/// dropped, and a folder part ("Episode1/Level_A1") is tried below <see cref="Root"/> first,
/// then the bare name.</para>
/// <para>A single load destroys every object not kept with
/// <see cref="SceneObject.DontDestroyOnLoad"/> (OnDisable and OnDestroy run), then wakes the new
/// scene's objects together: every object and component is in place before the first Awake.
/// Events are raised after the new objects are awake: <see cref="sceneLoaded"/>, then
/// <see cref="activeSceneChanged"/> when the active scene's name changed. Handlers are dropped
/// when the runtime is disposed.</para>
/// </remarks>
public static class SceneManager
{
    /// <summary>The suffix of scene files.</summary>
    public const string SceneFileSuffix = ".scene.json";

    private const string AddressPrefix = "Assets/Scenes/";

    static SceneManager()
    {
        Runtime.Created += static rt => Forward(rt.Scenes);
        Runtime.Disposed += static () =>
        {
            sceneLoaded = null;
            sceneUnloaded = null;
            activeSceneChanged = null;
        };
        // A runtime made before this class was first touched still needs its forwarding.
        if (Runtime.Current is { } current)
            Forward(current.Scenes);
    }

    /// <summary>The folder scene files are read from (content/Scenes beside the binaries by default).</summary>
    public static string Root { get; set; } = Path.Combine(AppContext.BaseDirectory, "content", "Scenes");

    /// <summary>Raised when a scene has been loaded and its objects woken.</summary>
    public static event Action<Scene, LoadSceneMode>? sceneLoaded;

    /// <summary>Raised after a scene was unloaded and its objects destroyed.</summary>
    public static event Action<Scene>? sceneUnloaded;

    /// <summary>Raised when a scene of another name replaces the active scene: (previous, new).</summary>
    public static event Action<Scene, Scene>? activeSceneChanged;

    /// <summary>Number of loaded scenes, not counting the one that keeps objects across loads.</summary>
    public static int sceneCount
    {
        get
        {
            int n = 0;
            foreach (var s in Current.Scenes.LoadedScenes)
                if (!s.IsPersistent)
                    n++;
            return n;
        }
    }

    /// <summary>The scene new objects join.</summary>
    public static Scene GetActiveScene() => Current.Scenes.ActiveScene;

    /// <summary>Makes a loaded scene active; false (and nothing changes) when it is not loaded.</summary>
    public static bool SetActiveScene(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var scenes = Current.Scenes;
        if (!scene.IsLoaded || scene.IsPersistent || !Contains(scenes, scene))
            return false;
        var old = scenes.ActiveScene;
        scenes.SetActive(scene);
        return old != scene;
    }

    /// <summary>A loaded scene by name, or null.</summary>
    public static Scene? GetSceneByName(string name) => Current.Scenes.Get(name);

    /// <summary>True when a scene file exists for <paramref name="name"/>.</summary>
    public static bool Exists(string name) => TryFind(name, out _, out _);

    /// <summary>Loads a scene now, or at the end of the current frame when asked during one.</summary>
    /// <remarks>The file is read at once, so a broken or unknown scene fails here, before anything is unloaded.</remarks>
    /// <exception cref="ArgumentException">No scene file has that name.</exception>
    /// <exception cref="ContentException">The scene file is broken (names file, object and field).</exception>
    public static void LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var runtime = Current;
        var (sceneName, file, display) = Locate(name);
        var roots = SceneReader.Read(file, display);
        if (runtime.InFrame)
            System(runtime).EnqueueLoad(sceneName, file, display, mode, roots);
        else
            Activate(runtime, sceneName, roots, mode);
    }

    /// <summary>Starts loading a scene over the coming frames; see <see cref="AsyncOperation"/>.</summary>
    /// <exception cref="ArgumentException">No scene file has that name.</exception>
    public static AsyncOperation LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var runtime = Current;
        var (sceneName, file, display) = Locate(name);
        return System(runtime).EnqueueLoad(sceneName, file, display, mode);
    }

    /// <summary>Unloads a loaded scene at the end of the frame. The last loaded scene cannot be unloaded.</summary>
    /// <remarks>A scene that is not loaded, or the only one, gives an operation already done with <see cref="AsyncOperation.error"/> set.</remarks>
    public static AsyncOperation UnloadSceneAsync(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var runtime = Current;
        if (!scene.IsLoaded || scene.IsPersistent || !Contains(runtime.Scenes, scene))
            return Failed(scene.Name, $"scene '{scene.Name}' is not loaded");
        return System(runtime).EnqueueUnload(scene);
    }

    /// <summary>Unloads the first loaded scene called <paramref name="name"/>; see <see cref="UnloadSceneAsync(Scene)"/>.</summary>
    public static AsyncOperation UnloadSceneAsync(string name)
    {
        var scene = Current.Scenes.Get(name);
        return scene is null ? Failed(name, $"scene '{name}' is not loaded") : UnloadSceneAsync(scene);
    }

    internal static Scene Activate(Runtime runtime, string name, List<SceneObject> roots, LoadSceneMode mode)
    {
        var scenes = runtime.Scenes;
        var scene = scenes.Create(name, mode == LoadSceneMode.Additive, runtime.Lifecycle, out var replaced);
        using (runtime.BeginBatch())
        {
            foreach (var root in roots)
                root.MoveToScene(scene);
            foreach (var root in roots)
                root.ReleaseHold();
        }
        Log.Debug($"SceneManager :: loaded scene '{name}' ({mode})");
        sceneLoaded?.Invoke(scene, mode);
        if (replaced is not null)
            scenes.NotifyActiveChanged(replaced, scene);
        return scene;
    }

    internal static void Unload(Runtime runtime, Scene scene, AsyncOperation op)
    {
        var scenes = runtime.Scenes;
        if (!scene.IsLoaded || !Contains(scenes, scene))
        {
            op.Finish($"scene '{scene.Name}' is not loaded");
            return;
        }
        int others = 0;
        foreach (var s in scenes.LoadedScenes)
            if (!s.IsPersistent && s != scene)
                others++;
        if (others == 0)
        {
            Log.Warning($"SceneManager :: cannot unload '{scene.Name}': it is the only loaded scene");
            op.Finish($"scene '{scene.Name}' is the only loaded scene");
            return;
        }
        var active = scenes.ActiveScene;
        scenes.Unload(scene, runtime.Lifecycle);
        if (active == scene)
            scenes.NotifyActiveChanged(scene, scenes.ActiveScene);
        op.Finish();
    }

    private static AsyncOperation Failed(string name, string problem)
    {
        Log.Warning($"SceneManager :: {problem}");
        var op = new AsyncOperation(name);
        op.Finish(problem);
        return op;
    }

    private static bool Contains(SceneList scenes, Scene scene)
    {
        foreach (var s in scenes.LoadedScenes)
            if (s == scene)
                return true;
        return false;
    }

    private static (string Name, string File, string Display) Locate(string name)
    {
        if (TryFind(name, out var file, out var relative))
        {
            string sceneName = relative[(relative.LastIndexOf('/') + 1)..];
            return (sceneName, file, "Scenes/" + relative + SceneFileSuffix);
        }
        throw new ArgumentException($"Scene '{name}' does not exist: no file Scenes/{Strip(name)}{SceneFileSuffix} in {Root}.");
    }

    private static string Strip(string name)
    {
        var n = name.Trim().Replace('\\', '/');
        if (n.StartsWith(AddressPrefix, StringComparison.Ordinal))
            n = n[AddressPrefix.Length..];
        if (n.EndsWith(SceneFileSuffix, StringComparison.Ordinal))
            n = n[..^SceneFileSuffix.Length];
        return n;
    }

    private static bool TryFind(string name, out string file, out string relative)
    {
        ArgumentNullException.ThrowIfNull(name);
        file = relative = "";
        string stripped;
        try
        {
            stripped = ResourcePath.Normalize(Strip(name));
        }
        catch (ArgumentException)
        {
            return false;
        }
        file = ResourcePath.File(Root, stripped, SceneFileSuffix);
        relative = stripped;
        if (File.Exists(file))
            return true;
        int slash = stripped.LastIndexOf('/');
        if (slash < 0)
            return false;
        relative = stripped[(slash + 1)..];
        file = ResourcePath.File(Root, relative, SceneFileSuffix);
        return File.Exists(file);
    }

    private static SceneLoadSystem System(Runtime runtime)
    {
        var system = runtime.GetSystem<SceneLoadSystem>();
        if (system is null)
        {
            system = new SceneLoadSystem(runtime);
            runtime.AddSystem(system);
        }
        return system;
    }

    private static Runtime Current => Runtime.Current ?? throw new InvalidOperationException("Scene loading needs a running runtime.");

    private static void Forward(SceneList scenes)
    {
        scenes.ActiveSceneChanged += static (old, now) => activeSceneChanged?.Invoke(old, now);
        scenes.SceneUnloaded += static scene => sceneUnloaded?.Invoke(scene);
    }
}
