namespace Kavel.Engine.Scenes;

/// <summary>Built-in read-only resources under content/Resources, loaded by path without suffix.</summary>
/// <remarks>
/// "Episodes/Episode1" finds "Episode1.asset.json" (a <see cref="DataAsset"/>) or
/// "Episode1.prefab.json" (a template: an inactive <see cref="SceneObject"/> tree to
/// <see cref="SceneObject.Instantiate(SceneObject, Transform?, bool)"/>). Loads are cached: the
/// same path gives the same instance until <see cref="Unload"/> or <see cref="ClearCache"/>.
/// Paths are relative, '/'-separated and may not climb out of <see cref="Root"/>.
/// The cache is emptied when a new <see cref="Runtime"/> starts.
/// </remarks>
public static class Resources
{
    private static readonly Dictionary<string, DataAsset> Assets = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, SceneObject> Templates = new(StringComparer.Ordinal);
    private static readonly List<string> LoadingAssets = new();
    private static readonly HashSet<string> LoadingTemplates = new(StringComparer.Ordinal);
    private static int assetDepth;
    private static string root = Path.Combine(AppContext.BaseDirectory, "content", "Resources");

    static Resources()
    {
        Runtime.Created += static _ => ClearCache();
    }

    /// <summary>The folder resources are read from (content/Resources beside the binaries by default); setting it empties the cache.</summary>
    public static string Root
    {
        get => root;
        set
        {
            root = value;
            ClearCache();
        }
    }

    /// <summary>Loads the asset or template at <paramref name="path"/>, or null when there is none of type <typeparamref name="T"/>.</summary>
    /// <remarks>
    /// <typeparamref name="T"/> may be a <see cref="DataAsset"/> type, <see cref="SceneObject"/> (a
    /// template root) or a component type (that component on a template's root).
    /// </remarks>
    /// <exception cref="ContentException">The file exists but is broken (names file, object and field).</exception>
    /// <exception cref="ArgumentException">The path is empty or leaves the resource folder.</exception>
    public static T? Load<T>(string path) where T : class
    {
        var type = typeof(T);
        if (type == typeof(SceneObject))
            return LoadTemplate(path) as T;
        if (typeof(Component).IsAssignableFrom(type))
            return LoadTemplate(path)?.GetComponent(type) as T;
        var asset = LoadAsset(path);
        if (asset is T typed)
            return typed;
        if (asset is not null)
        {
            Log.Warning($"Resources :: '{path}' is a {asset.GetType().Name}, not a {type.Name}");
            return null;
        }
        return type.IsAssignableFrom(typeof(SceneObject)) ? LoadTemplate(path) as T : null;
    }

    /// <summary>Every resource of type <typeparamref name="T"/> under <paramref name="folder"/> and its subfolders, sorted by path (ordinal).</summary>
    /// <remarks>A missing folder gives an empty list. Broken files in the folder fail the call.</remarks>
    public static List<T> LoadAll<T>(string folder) where T : class
    {
        string normalized = ResourcePath.Normalize(folder, allowEmpty: true);
        var type = typeof(T);
        bool wantTemplates = type == typeof(SceneObject) || typeof(Component).IsAssignableFrom(type) || type.IsAssignableFrom(typeof(SceneObject));
        bool wantAssets = !wantTemplates || type.IsAssignableFrom(typeof(DataAsset));
        var paths = new List<string>();
        var dir = normalized.Length == 0 ? root : Path.Combine(root, normalized.Replace('/', Path.DirectorySeparatorChar));
        if (Directory.Exists(dir))
        {
            if (wantAssets)
                Collect(dir, AssetLoader.Suffix, paths);
            if (wantTemplates)
                Collect(dir, TemplateLoader.Suffix, paths);
        }
        paths.Sort(StringComparer.Ordinal);
        var results = new List<T>(paths.Count);
        foreach (var p in paths)
        {
            if (p.EndsWith(AssetLoader.Suffix, StringComparison.Ordinal))
            {
                if (LoadAsset(p[..^AssetLoader.Suffix.Length]) is T t)
                    results.Add(t);
            }
            else if (Load<T>(p[..^TemplateLoader.Suffix.Length]) is T t)
                results.Add(t);
        }
        return results;
    }

    /// <summary>Drops one cached resource (asset or template) so the next load reads its file again.</summary>
    public static void Unload(string path)
    {
        string p = ResourcePath.Normalize(path);
        Assets.Remove(p);
        Templates.Remove(p);
    }

    /// <summary>Drops every cached resource.</summary>
    public static void ClearCache()
    {
        Assets.Clear();
        Templates.Clear();
    }

    /// <summary>The data asset at <paramref name="path"/>, or null when its file does not exist.</summary>
    internal static DataAsset? LoadAsset(string path)
    {
        string p = ResourcePath.Normalize(path);
        if (Assets.TryGetValue(p, out var cached))
            return cached;
        string file = ResourcePath.File(root, p, AssetLoader.Suffix);
        if (!File.Exists(file))
            return null;
        // Assets cache themselves before their fields are read (cycles resolve); a failure
        // anywhere in the chain drops every asset that chain started, so none stays half-read.
        assetDepth++;
        try
        {
            var asset = AssetLoader.Load(file, p, a =>
            {
                Assets[p] = a;
                LoadingAssets.Add(p);
            });
            if (assetDepth == 1)
                LoadingAssets.Clear();
            return asset;
        }
        catch
        {
            if (assetDepth == 1)
            {
                foreach (var loading in LoadingAssets)
                    Assets.Remove(loading);
                LoadingAssets.Clear();
            }
            throw;
        }
        finally
        {
            assetDepth--;
        }
    }

    /// <summary>The template at <paramref name="path"/> (inactive, outside any scene), or null when its file does not exist.</summary>
    internal static SceneObject? LoadTemplate(string path)
    {
        string p = ResourcePath.Normalize(path);
        if (Templates.TryGetValue(p, out var cached) && !cached.IsDestroyed)
            return cached;
        string file = ResourcePath.File(root, p, TemplateLoader.Suffix);
        if (!File.Exists(file))
            return null;
        // A template may place other templates; one that places itself would never end.
        if (!LoadingTemplates.Add(p))
            throw new ContentException(p + TemplateLoader.Suffix, null, "template", "the template places itself (directly or through another template)");
        try
        {
            var template = TemplateLoader.Load(file, p);
            Templates[p] = template;
            return template;
        }
        finally
        {
            LoadingTemplates.Remove(p);
        }
    }

    private static void Collect(string dir, string suffix, List<string> paths)
    {
        foreach (var file in Directory.EnumerateFiles(dir, "*" + suffix, SearchOption.AllDirectories))
        {
            var rel = Path.GetRelativePath(root, file).Replace(Path.DirectorySeparatorChar, '/');
            paths.Add(rel);
        }
    }
}
