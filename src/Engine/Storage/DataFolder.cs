namespace Kavel.Engine.Storage;

/// <summary>The per-user data folder: save file, settings, log and analytics live here.</summary>
/// <remarks>
/// Chosen once at start-up: the app's <c>--data-dir</c>, else <c>$KAVEL_DATA_DIR</c>, else
/// <c>$XDG_DATA_HOME/kavel2</c> (default <c>~/.local/share/kavel2</c>). Tests set a fresh
/// temporary folder.
/// </remarks>
public static class DataFolder
{
    private static string? path;

    /// <summary>The folder, created on first use.</summary>
    public static string Path
    {
        get
        {
            path ??= Resolve(null);
            Directory.CreateDirectory(path);
            return path;
        }
        set => path = System.IO.Path.GetFullPath(value);
    }

    /// <summary>The folder for an explicit option, else the environment's choice.</summary>
    public static string Resolve(string? option)
    {
        if (!string.IsNullOrWhiteSpace(option))
            return System.IO.Path.GetFullPath(option);
        var env = Environment.GetEnvironmentVariable("KAVEL_DATA_DIR");
        if (!string.IsNullOrWhiteSpace(env))
            return System.IO.Path.GetFullPath(env);
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (string.IsNullOrWhiteSpace(xdg))
            xdg = System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return System.IO.Path.Combine(xdg, "kavel2");
    }

    /// <summary>A file path inside the folder.</summary>
    public static string File(string name) => System.IO.Path.Combine(Path, name);
}
