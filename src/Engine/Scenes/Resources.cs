namespace Kavel.Engine.Scenes;

/// <summary>Built-in read-only resources under content/Resources, loaded by path without suffix.</summary>
/// <remarks>
/// "Episodes/Episode1" finds "Episode1.asset.json" (a <see cref="DataAsset"/>) or
/// "Episode1.prefab.json" (a template: an inactive <see cref="SceneObject"/> tree to
/// <see cref="SceneObject.Instantiate(SceneObject, Transform?)"/>). Loads are cached.
/// </remarks>
public static class Resources
{
    /// <summary>The folder resources are read from (content/Resources beside the binaries by default).</summary>
    public static string Root { get; set; } = System.IO.Path.Combine(AppContext.BaseDirectory, "content", "Resources");

    /// <summary>Loads the asset or template at <paramref name="path"/>, or null when there is none.</summary>
    /// <exception cref="ContentException">The file exists but is broken (names file, object and field).</exception>
    public static T? Load<T>(string path) where T : class =>
        throw new NotImplementedException("lands with the scenes work");

    /// <summary>Every asset of type <typeparamref name="T"/> under <paramref name="folder"/>, sorted by path.</summary>
    public static List<T> LoadAll<T>(string folder) where T : class =>
        throw new NotImplementedException("lands with the scenes work");
}
