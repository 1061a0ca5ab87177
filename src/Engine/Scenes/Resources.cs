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
    private static readonly Dictionary<string, TextAsset> Texts = new(StringComparer.Ordinal);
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
    /// <typeparamref name="T"/> may be a <see cref="DataAsset"/> type (".asset.json"),
    /// <see cref="TextAsset"/> (a text or binary file), <see cref="SceneObject"/> (a template root)
    /// or a component type (that component on a template's root).
    /// </remarks>
    /// <exception cref="ContentException">The file exists but is broken (names file, object and field).</exception>
    /// <exception cref="ArgumentException">The path is empty or leaves the resource folder.</exception>
    public static T? Load<T>(string path) where T : class
    {
        var type = typeof(T);
        if (type == typeof(TextAsset))
            return LoadText(path) as T;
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
        bool wantAssets = type != typeof(TextAsset) && (typeof(DataAsset).IsAssignableFrom(type) || type.IsAssignableFrom(typeof(DataAsset)));
        bool wantTexts = type == typeof(TextAsset);
        var paths = new List<string>();
        var dir = normalized.Length == 0 ? root : Path.Combine(root, normalized.Replace('/', Path.DirectorySeparatorChar));
        if (Directory.Exists(dir))
        {
            if (wantAssets)
                Collect(dir, AssetLoader.Suffix, paths);
            if (wantTemplates)
                Collect(dir, TemplateLoader.Suffix, paths);
            if (wantTexts)
                foreach (var suffix in TextAsset.Suffixes)
                    Collect(dir, suffix, paths);
        }
        if (wantTexts)
            paths = paths.Distinct(StringComparer.Ordinal).ToList();
        paths.Sort(StringComparer.Ordinal);
        var results = new List<T>(paths.Count);
        var textsSeen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var p in paths)
        {
            if (TextSuffixOf(p) is { } textSuffix)
            {
                string textPath = p[..^textSuffix.Length];
                if (textsSeen.Add(textPath) && LoadText(textPath) is T text)
                    results.Add(text);
            }
            else if (p.EndsWith(AssetLoader.Suffix, StringComparison.Ordinal))
            {
                if (LoadAsset(p[..^AssetLoader.Suffix.Length]) is T t)
                    results.Add(t);
            }
            else if (Load<T>(p[..^TemplateLoader.Suffix.Length]) is T t)
                results.Add(t);
        }
        return results;
    }

    /// <summary>Adds every data asset of type <typeparamref name="T"/> loaded so far (cached) to <paramref name="into"/>.</summary>
    public static void CollectLoaded<T>(List<T> into) where T : DataAsset
    {
        foreach (var asset in Assets.Values)
            if (asset is T t)
                into.Add(t);
    }

    /// <summary>Drops one cached resource (asset or template) so the next load reads its file again.</summary>
    public static void Unload(string path)
    {
        string p = ResourcePath.Normalize(path);
        Assets.Remove(p);
        Templates.Remove(p);
        Texts.Remove(p);
    }

    /// <summary>Drops every cached resource.</summary>
    public static void ClearCache()
    {
        Assets.Clear();
        Templates.Clear();
        Texts.Clear();
    }

    /// <summary>The text or binary file at <paramref name="path"/> (first of <see cref="TextAsset.Suffixes"/>), or null.</summary>
    internal static TextAsset? LoadText(string path)
    {
        string p = ResourcePath.Normalize(path);
        if (Texts.TryGetValue(p, out var cached))
            return cached;
        foreach (var suffix in TextAsset.Suffixes)
        {
            string file = ResourcePath.File(root, p, suffix);
            if (IsStructuredFile(file) || !File.Exists(file))
                continue;
            byte[] bytes;
            try
            {
                bytes = File.ReadAllBytes(file);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                throw new ContentException(p + suffix, null, null, $"cannot be read: {e.Message}", e);
            }
            var text = new TextAsset(bytes) { Name = p[(p.LastIndexOf('/') + 1)..], ResourcePath = p };
            Texts[p] = text;
            return text;
        }
        return null;
    }

    // Assets, templates and scenes are ".json" files too, but never text assets.
    private static bool IsStructuredFile(string file) =>
        file.EndsWith(AssetLoader.Suffix, StringComparison.Ordinal)
        || file.EndsWith(TemplateLoader.Suffix, StringComparison.Ordinal)
        || file.EndsWith(SceneManager.SceneFileSuffix, StringComparison.Ordinal);

    private static string? TextSuffixOf(string path)
    {
        if (IsStructuredFile(path))
            return null;
        foreach (var suffix in TextAsset.Suffixes)
            if (path.EndsWith(suffix, StringComparison.Ordinal))
                return suffix;
        return null;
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
