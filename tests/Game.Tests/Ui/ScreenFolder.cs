using Kavel.Engine.Scenes;
using Kavel.Game.Levels;

namespace Kavel.Game.Tests.Ui;

/// <summary>A temporary resource folder holding plain screen templates under "UI/Mobile/".</summary>
/// <remarks>Caches filled from it (the level catalogue) are emptied again on disposal.</remarks>
internal sealed class ScreenFolder : IDisposable
{
    private readonly string previous = Resources.Root;
    private readonly string path = Directory.CreateTempSubdirectory("kavel-screens-").FullName;

    public ScreenFolder(params string[] screens)
    {
        Resources.Root = path;
        Directory.CreateDirectory(Path.Combine(path, "UI", "Mobile"));
        foreach (var s in screens)
            Add(s, $$"""{ "name": "{{s}}", "components": [ { "$type": "RectTransform" }, { "$type": "Canvas" } ] }""");
    }

    public void Add(string screen, string json) => File.WriteAllText(Path.Combine(path, "UI", "Mobile", screen + ".prefab.json"), json);

    public void Dispose()
    {
        Resources.Root = previous;
        LevelCatalogue.SetEpisodes(null);
        Directory.Delete(path, recursive: true);
    }
}
