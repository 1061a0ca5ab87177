/*
 * Reads one JSON asset file into a new instance of the class that its "$type" names. Load checks
 * the root and the type, creates the object, names it, hands it to the caller's register callback
 * and only then fills its fields. Broken content is reported through the reader's Fail, which is
 * given the field at fault.
 */
using System.Text.Json;

namespace Kavel.Engine.Scenes;

/// <summary>Builds a <see cref="DataAsset"/> from a ".asset.json" file: "$type" plus fields.</summary>
internal static class AssetLoader
{
    public const string Suffix = ".asset.json";

    /// <summary>Reads the asset; <paramref name="register"/> caches it before its fields are read so assets may refer to each other in a cycle.</summary>
    public static DataAsset Load(string file, string resourcePath, Action<DataAsset> register)
    {
        string display = resourcePath + Suffix;
        using var doc = ContentFile.Parse(file, display);
        var root = doc.RootElement;
        // "Items/Sword" gives "Sword"; without a slash LastIndexOf returns -1, so the whole path
        // is the name.
        string name = resourcePath[(resourcePath.LastIndexOf('/') + 1)..];
        var reader = new ValueReader(display, references: null) { ObjectName = name };
        if (root.ValueKind != JsonValueKind.Object)
            throw reader.Fail(null, "an asset file holds one JSON object with \"$type\" and fields");
        if (!root.TryGetProperty("$type", out var typeJson) || typeJson.ValueKind != JsonValueKind.String)
            throw reader.Fail("$type", "an asset needs \"$type\": the name of its class");
        var type = reader.ResolveType(typeJson.GetString()!, typeof(DataAsset), "$type");
        // Tested before creation, which would otherwise fail with the misleading message about a
        // constructor.
        if (type.IsAbstract)
            throw reader.Fail("$type", $"{type.Name} is abstract");
        DataAsset asset;
        try
        {
            asset = (DataAsset)Activator.CreateInstance(type, nonPublic: true)!;
        }
        catch (Exception e) when (e is MissingMethodException or System.Reflection.TargetInvocationException)
        {
            throw reader.Fail("$type", $"{type.Name} cannot be created (it needs a parameterless constructor)", e);
        }
        // Name and path are set before register, so an asset reached through a cycle already has
        // them, though its fields may still be unread.
        asset.Name = name;
        asset.ResourcePath = resourcePath;
        register(asset);
        reader.ReadMembers(asset, root, "");
        return asset;
    }
}
