namespace Kavel.Engine.Scenes;

/// <summary>Checks and normalises resource paths so that no path can leave its content folder.</summary>
internal static class ResourcePath
{
    /// <summary>The path with '/' separators and no leading or trailing slash.</summary>
    /// <exception cref="ArgumentException">Empty (unless allowed), rooted, or with "." / ".." segments.</exception>
    public static string Normalize(string path, bool allowEmpty = false)
    {
        ArgumentNullException.ThrowIfNull(path);
        var p = path.Trim().Replace('\\', '/').Trim('/');
        if (p.Length == 0)
        {
            if (allowEmpty)
                return p;
            throw new ArgumentException("A resource path cannot be empty.", nameof(path));
        }
        if (p.Contains(':') || p.Contains('\0'))
            throw new ArgumentException($"Resource path '{path}' is not a relative path.", nameof(path));
        foreach (var segment in p.Split('/'))
            if (segment is "" or "." or "..")
                throw new ArgumentException($"Resource path '{path}' has an empty, '.' or '..' part.", nameof(path));
        return p;
    }

    /// <summary>The file for <paramref name="path"/> under <paramref name="root"/> with <paramref name="suffix"/>.</summary>
    public static string File(string root, string path, string suffix) =>
        System.IO.Path.Combine(root, path.Replace('/', System.IO.Path.DirectorySeparatorChar) + suffix);
}
