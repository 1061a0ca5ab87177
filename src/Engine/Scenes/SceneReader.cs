using System.Text.Json;

namespace Kavel.Engine.Scenes;

/// <summary>Reads a ".scene.json" file into held root objects, ready to be moved into a scene and woken.</summary>
/// <remarks>The file is <c>{ "objects": [ … ] }</c>: root objects in the object format templates use.</remarks>
internal static class SceneReader
{
    public static List<SceneObject> Read(string file, string displayName)
    {
        using var doc = ContentFile.Parse(file, displayName);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
            throw new ContentException(displayName, null, null, "a scene file holds { \"objects\": [ … ] }");
        foreach (var p in root.EnumerateObject())
            if (p.Name is not ("objects" or "$comment"))
                throw new ContentException(displayName, null, p.Name, $"unknown scene key '{p.Name}' (known: objects)");
        var roots = new List<SceneObject>();
        if (!root.TryGetProperty("objects", out var objects))
            return roots;
        if (objects.ValueKind != JsonValueKind.Array)
            throw new ContentException(displayName, null, "objects", "expected an array of objects");
        var reader = new ObjectTreeReader(displayName);
        foreach (var obj in objects.EnumerateArray())
            roots.Add(reader.ReadObject(obj, parent: null, where: ""));
        reader.ReadFields();
        return roots;
    }
}
