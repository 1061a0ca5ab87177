namespace Kavel.Engine.Scenes;

/// <summary>Builds a template (an inactive object tree outside any scene) from a ".prefab.json" file.</summary>
internal static class TemplateLoader
{
    public const string Suffix = ".prefab.json";

    public static SceneObject Load(string file, string resourcePath) =>
        throw new ContentException(resourcePath + Suffix, null, null, "templates are not readable yet");
}
