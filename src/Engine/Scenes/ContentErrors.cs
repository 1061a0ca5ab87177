namespace Kavel.Engine.Scenes;

/// <summary>Broken content met while the game runs: the app stops a level that cannot start with the first of them.</summary>
/// <remarks>
/// A scene that cannot be read and a behaviour that fails on a <see cref="ContentException"/> report here, after
/// their one-line log error (file, object, field and reason). Cleared when a runtime ends.
/// </remarks>
public static class ContentErrors
{
    static ContentErrors() => Runtime.Disposed += Clear;

    /// <summary>The first problem reported since the runtime started, or null.</summary>
    public static string? First { get; private set; }

    /// <summary>How many problems were reported.</summary>
    public static int Count { get; private set; }

    public static void Report(string problem)
    {
        First ??= problem;
        Count++;
    }

    public static void Clear()
    {
        First = null;
        Count = 0;
    }

    /// <summary>The content error behind <paramref name="e"/> (itself or an inner exception), or null.</summary>
    public static ContentException? Find(Exception? e)
    {
        for (; e is not null; e = e.InnerException)
            if (e is ContentException content)
                return content;
        return null;
    }

    /// <summary>Logs a failure of <paramref name="source"/>: broken content as one line (the trace to the log file), anything else whole.</summary>
    public static void LogFailure(string source, Exception e)
    {
        if (Find(e) is { } content)
        {
            Log.Error($"{source} :: {content.Message}");
            Log.Debug($"{source} :: {e}");
            Report(content.Message);
        }
        else
        {
            Log.Error($"{source} :: {e}");
        }
    }
}
