using System.Text.Json;

namespace Kavel.Engine.Scenes;

/// <summary>Reads an authored JSON file; comments and trailing commas are allowed for hand editing.</summary>
internal static class ContentFile
{
    private static readonly JsonDocumentOptions Options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = 128,
    };

    /// <summary>Parses <paramref name="path"/>; a syntax error names the file, line and position.</summary>
    public static JsonDocument Parse(string path, string displayName)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (IOException e)
        {
            throw new ContentException(displayName, null, null, $"cannot be read: {e.Message}", e);
        }
        catch (UnauthorizedAccessException e)
        {
            throw new ContentException(displayName, null, null, $"cannot be read: {e.Message}", e);
        }
        try
        {
            return JsonDocument.Parse(text, Options);
        }
        catch (JsonException e)
        {
            long line = (e.LineNumber ?? 0) + 1;
            long column = (e.BytePositionInLine ?? 0) + 1;
            throw new ContentException(displayName, null, null, $"invalid JSON at line {line}, position {column}", e);
        }
    }
}
