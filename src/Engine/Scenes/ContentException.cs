namespace Kavel.Engine.Scenes;

/// <summary>Broken authored data: an unknown type or field, a bad value or a dangling reference.</summary>
/// <remarks>
/// The message names the file, the object (or asset) and the field, so a typo in a scene,
/// template or asset file is found from the message alone.
/// </remarks>
public sealed class ContentException : Exception
{
    /// <summary>A content error with a ready message.</summary>
    public ContentException(string message, Exception? inner = null) : base(message, inner)
    {
    }

    /// <summary>A content error located at <paramref name="file"/>, <paramref name="objectName"/> and <paramref name="field"/>.</summary>
    public ContentException(string file, string? objectName, string? field, string problem, Exception? inner = null)
        : base(Format(file, objectName, field, problem), inner)
    {
        File = file;
        ObjectName = objectName;
        Field = field;
        Problem = problem;
    }

    /// <summary>The file that failed to load, when known.</summary>
    public string? File { get; }

    /// <summary>The object or asset in the file, when known.</summary>
    public string? ObjectName { get; }

    /// <summary>The field (a dotted path for nested values), when known.</summary>
    public string? Field { get; }

    /// <summary>What was wrong, without the location.</summary>
    public string? Problem { get; }

    private static string Format(string file, string? objectName, string? field, string problem)
    {
        var where = file;
        if (!string.IsNullOrEmpty(objectName))
            where += $", object '{objectName}'";
        if (!string.IsNullOrEmpty(field))
            where += $", field '{field}'";
        return $"{where}: {problem}";
    }
}
