using System.Text;

namespace Kavel.Engine.Scenes;

/// <summary>A text or binary resource file (language tables, layouts, raw data), loaded with <see cref="Resources.Load{T}"/>.</summary>
/// <remarks>
/// "Lang/English" finds "Lang/English.xml" (or .txt, .json, .csv, .bytes, tried in that order).
/// Files that are assets, templates or scenes (".asset.json", ".prefab.json", ".scene.json") are
/// never read as text assets.
/// </remarks>
public sealed class TextAsset : DataAsset
{
    /// <summary>File suffixes read as text assets, in the order they are tried.</summary>
    public static readonly IReadOnlyList<string> Suffixes = [".xml", ".txt", ".json", ".csv", ".bytes"];

    private byte[] data = [];
    private string? decoded;

    /// <summary>A text asset over <paramref name="bytes"/> (made in code or read from a file).</summary>
    public TextAsset(byte[] bytes) => data = bytes;

    /// <summary>An empty text asset.</summary>
    public TextAsset()
    {
    }

    /// <summary>The file's content as UTF-8 text (a leading byte-order mark is dropped).</summary>
    public string text => decoded ??= DecodeUtf8(data);

    /// <summary>The file's raw bytes.</summary>
    public byte[] bytes => data;

    private static string DecodeUtf8(byte[] raw)
    {
        var span = raw.AsSpan();
        if (span.StartsWith(new byte[] { 0xEF, 0xBB, 0xBF }))
            span = span[3..];
        return Encoding.UTF8.GetString(span);
    }

    public override string ToString() => text;
}
