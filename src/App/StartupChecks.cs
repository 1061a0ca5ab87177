using Kavel.Engine.Storage;

namespace Kavel.App;

/// <summary>Paths the run needs, checked before anything starts, so a bad one is one clear line (exit 1) instead of a crash later.</summary>
public static class StartupChecks
{
    /// <summary>The data folder for <paramref name="option"/> (else the environment's choice), created when missing.</summary>
    public static string DataFolderPath(string? option)
    {
        string folder = Engine.Storage.DataFolder.Resolve(option);
        string name = option is null ? $"the data folder {folder}" : $"--data-dir {option}";
        if (File.Exists(folder))
            throw new StartupException($"{name}: this is a file, not a folder");
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            throw new StartupException($"{name}: the folder cannot be created ({e.Message})");
        }
        return folder;
    }

    /// <summary>Takes the data folder for this process, or says that another copy of the game has it.</summary>
    public static DataFolderLock LockDataFolder(string folder)
    {
        try
        {
            return DataFolderLock.TryAcquire(folder)
                ?? throw new StartupException($"the game is already running with the data folder {folder}; close that copy first, or start this one with another --data-dir");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new StartupException($"the data folder {folder} cannot be written ({e.Message})");
        }
    }

    /// <summary>A report path must name a file in a folder that exists.</summary>
    public static void ReportPath(string? report)
    {
        if (report is null)
            return;
        string full;
        try
        {
            full = Path.GetFullPath(report);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            throw new StartupException($"--report {report}: not a usable path ({e.Message})");
        }
        if (Directory.Exists(full))
            throw new StartupException($"--report {report}: this is a folder; give a file name");
        string? parent = Path.GetDirectoryName(full);
        if (parent is not null && !Directory.Exists(parent))
            throw new StartupException($"--report {report}: the folder {parent} does not exist");
    }
}
