using Kavel.Engine.Scenes;

namespace Kavel.Engine.Tests.Scenes;

/// <summary>A fresh temporary content folder: Resources read from its Resources/ and scenes from its Scenes/.</summary>
internal sealed class ContentFolder : IDisposable
{
    private readonly string previousResources = Resources.Root;

    public ContentFolder()
    {
        Path = Directory.CreateTempSubdirectory("kavel-content-").FullName;
        Resources.Root = System.IO.Path.Combine(Path, "Resources");
        Directory.CreateDirectory(Resources.Root);
    }

    public string Path { get; }

    /// <summary>Writes a file under Resources/ ("Episodes/A.asset.json").</summary>
    public void Resource(string relative, string json) => Write(System.IO.Path.Combine("Resources", relative), json);

    public void Write(string relative, string text)
    {
        var file = System.IO.Path.Combine(Path, relative);
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(file)!);
        File.WriteAllText(file, text);
    }

    public void Dispose()
    {
        Resources.Root = previousResources;
        Directory.Delete(Path, recursive: true);
    }
}
