namespace Kavel.Engine.Scenes;

/// <summary>Builds a template (an inactive object tree outside any scene) from a ".prefab.json" file.</summary>
/// <remarks>The file holds one object in the scene object format; its root stays held so no lifecycle hook runs on it.</remarks>
internal static class TemplateLoader
{
    public const string Suffix = ".prefab.json";

    public static SceneObject Load(string file, string resourcePath)
    {
        string display = resourcePath + Suffix;
        using var doc = ContentFile.Parse(file, display);
        var reader = new ObjectTreeReader(display);
        var root = reader.ReadObject(doc.RootElement, parent: null, where: "");
        reader.ReadFields();
        return root;
    }
}
