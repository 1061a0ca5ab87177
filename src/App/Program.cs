/*
 * Runs the game from command line to exit code. Main parses the options, claims the data folder,
 * hands the options to static engine and game state, and then lets GameApp run to its end. Exit
 * code 2 means bad arguments, a broken input script or an unusable record path; 1 means a failed
 * start or an unexpected error; otherwise the code is what Run returns. The finally block undoes
 * the set-up on each way out of the outer try.
 */
using Kavel.Engine;
using Kavel.Engine.Storage;
using Kavel.Game.Host;

namespace Kavel.App;

public static class Program
{
    public static int Main(string[] args)
    {
        AppOptions options;
        try
        {
            options = CommandLine.Parse(args);
        }
        catch (CommandLineException e)
        {
            Console.Error.WriteLine($"kavel: {e.Message}");
            return 2;
        }
        // Answered before the folder is locked, so help also works while another copy is running.
        if (options.Help)
        {
            Console.Write(CommandLine.Usage());
            return 0;
        }

        Log.Verbose = options.Verbose;
        DataFolderLock? folderLock = null;
        try
        {
            string folder = StartupChecks.DataFolderPath(options.DataDir);
            StartupChecks.ReportPath(options.Report);
            // The lock comes before the log path and the settings store, so a second copy is
            // turned away before it uses either.
            folderLock = StartupChecks.LockDataFolder(folder);
            DataFolder.Path = folder;
            Log.FilePath = DataFolder.File("kavel.log");
            SettingsStore.Open();
            GameHost.Edition = options.Edition;
            GameHost.InputScriptPath = options.Input;
            GameHost.RecordPath = options.Record;
            Kavel.Game.Leaderboards.WebGLLeaderboards.ServerUrl = options.LeaderboardUrl;
            if (options.Input is not null)
            {
                // A broken script fails here with its file and line, before any window or scene.
                try
                {
                    Kavel.Engine.Input.InputScript.Load(options.Input, Kavel.Game.Input.InputActions.IsKnown);
                }
                catch (Kavel.Engine.Input.InputScriptException e)
                {
                    Console.Error.WriteLine($"kavel: {e.Message}");
                    return 2;
                }
            }
            if (options.Record is not null && RecordPathProblem(options.Record) is { } problem)
            {
                // Found now, not after a ride that then could not be kept.
                Console.Error.WriteLine($"kavel: --record {options.Record}: {problem}");
                return 2;
            }
            return new GameApp(options).Run();
        }
        catch (StartupException e)
        {
            Log.Debug($"Program :: {e.Message}");
            Console.Error.WriteLine($"kavel: {e.Message}");
            return 1;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Never a crash dump for the player: one line, the details in the log file.
            Log.Debug($"Program :: {e}");
            Console.Error.WriteLine($"kavel: stopped by an unexpected error: {e.GetType().Name}: {e.Message}" +
                                    (Log.FilePath is null ? "" : $" (details in {Log.FilePath})"));
            return 1;
        }
        finally
        {
            // Settings are saved while the lock is still held; releasing it first would let
            // another copy in during the write.
            if (SettingsStore.IsDirty)
                SettingsStore.Save();
            Log.FilePath = null;
            folderLock?.Dispose();
        }
    }

    // The recording is written as the ride goes: the file must be creatable before it starts.
    private static string? RecordPathProblem(string path)
    {
        // Tested first, because opening a folder as a file gives only a vague access error.
        if (Directory.Exists(path))
            return "is a folder";
        try
        {
            // FileMode.Create makes the file or empties an existing one, so a passed check leaves
            // a zero-length file at the path.
            using (new FileStream(path, FileMode.Create, FileAccess.Write))
            {
            }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return "cannot be written: " + e.Message;
        }
    }
}
