/*
 * Points the static content roots of Resources and SceneManager at a new temporary directory until
 * Dispose restores the earlier ones and deletes it. Because the roots are static, instances that
 * overlap must be disposed in reverse order.
 */
using Kavel.Engine.Scenes;

namespace Kavel.Engine.Tests.Scenes;

/// <summary>A fresh temporary content folder: Resources read from its Resources/ and scenes from its Scenes/.</summary>
internal sealed class ContentFolder : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so both fields hold the roots from
    /// before the switch.
    /// </summary>
    private readonly string previousResources = Resources.Root;
    private readonly string previousScenes = SceneManager.Root;

    public ContentFolder()
    {
        Path = Directory.CreateTempSubdirectory("kavel-content-").FullName;
        Resources.Root = System.IO.Path.Combine(Path, "Resources");
        Directory.CreateDirectory(Resources.Root);
        SceneManager.Root = System.IO.Path.Combine(Path, "Scenes");
    }

    public string Path { get; }

    /// <summary>Writes a file under Resources/ ("Episodes/A.asset.json").</summary>
    public void Resource(string relative, string json) => Write(System.IO.Path.Combine("Resources", relative), json);

    /// <summary>Writes Scenes/&lt;name&gt;.scene.json.</summary>
    public void Scene(string name, string json) => Write(System.IO.Path.Combine("Scenes", name + ".scene.json"), json);

    public void Write(string relative, string text)
    {
        var file = System.IO.Path.Combine(Path, relative);
        // Creates missing parent folders, so Scenes/ first appears when a scene is written.
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(file)!);
        File.WriteAllText(file, text);
    }

    public void Dispose()
    {
        Resources.Root = previousResources;
        SceneManager.Root = previousScenes;
        Directory.Delete(Path, recursive: true);
    }
}
