using Kavel.Engine;
using Kavel.Engine.Scenes;

namespace Kavel.Game.Bikes;

/// <summary>Loads every data asset of one kind under a resource folder, one file at a time.</summary>
/// <remarks>
/// A broken file (bad JSON, a bad value, a dangling or bad path, a broken asset it refers to)
/// costs that file alone: it is skipped with one warning naming it and the reason, and the rest
/// load. Files are taken in the order <see cref="Resources.LoadAll{T}"/> gives: by path, ordinal.
/// </remarks>
internal static class BikeContentLoader
{
    private const string AssetSuffix = ".asset.json";

    public static List<T> LoadEach<T>(string folder, string owner) where T : DataAsset
    {
        var results = new List<T>();
        string dir = Path.Combine(Resources.Root, folder.Replace('/', Path.DirectorySeparatorChar));
        if (!Directory.Exists(dir))
            return results;
        var paths = new List<string>();
        foreach (var file in Directory.EnumerateFiles(dir, "*" + AssetSuffix, SearchOption.AllDirectories))
            paths.Add(Path.GetRelativePath(Resources.Root, file).Replace(Path.DirectorySeparatorChar, '/'));
        paths.Sort(StringComparer.Ordinal);
        foreach (var path in paths)
        {
            try
            {
                if (Resources.Load<T>(path[..^AssetSuffix.Length]) is { } asset)
                    results.Add(asset);
            }
            catch (Exception e) when (e is ContentException or IOException or UnauthorizedAccessException)
            {
                Log.Warning($"{owner} :: skipped {path}: {Reason(e, path)}");
            }
        }
        return results;
    }

    // The loader's message starts with the file when the fault is in the file itself.
    private static string Reason(Exception e, string path)
    {
        string message = e.Message;
        return message.StartsWith(path, StringComparison.Ordinal) ? message[path.Length..].TrimStart(',', ':', ' ') : message;
    }
}
