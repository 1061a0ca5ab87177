namespace Kavel.Engine;

/// <summary>The host log: console and, once <see cref="FilePath"/> is set, a log file.</summary>
/// <remarks>
/// Lines read "ClassName :: message". <see cref="Debug"/> lines are written only while
/// <see cref="DebugEnabled"/> is on (the game switches it from its global settings);
/// <see cref="Always"/>, <see cref="Warning"/> and <see cref="Error"/> lines are written regardless.
/// Rich-text tags (&lt;b&gt;, &lt;color=…&gt; …) are for on-screen readouts: the console and the
/// file get the line without them, <see cref="LineWritten"/> with them.
/// </remarks>
public static class Log
{
    private static readonly object Gate = new();
    private static StreamWriter? file;
    private static string? filePath;

    /// <summary>Whether debug lines are written. On from process start until the game decides.</summary>
    public static bool DebugEnabled { get; set; } = true;

    /// <summary>Whether lines also go to standard output (off in quiet test runs).</summary>
    public static bool ConsoleEnabled { get; set; } = true;

    /// <summary>Raised for every written line, tags kept (the developer overlay and tests listen).</summary>
    public static event Action<LogLevel, string>? LineWritten;

    /// <summary>The log file, or null for console only. Setting it opens the file for appending.</summary>
    public static string? FilePath
    {
        get => filePath;
        set
        {
            lock (Gate)
            {
                file?.Dispose();
                file = null;
                filePath = value;
                if (value is null)
                    return;
                try
                {
                    Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(value))!);
                    file = new StreamWriter(new FileStream(value, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Console.Error.WriteLine($"Log :: cannot open log file {value}: {e.Message}");
                }
            }
        }
    }

    /// <summary>A debug line, written only while <see cref="DebugEnabled"/> is on.</summary>
    public static void Debug(string line)
    {
        if (DebugEnabled)
            Write(LogLevel.Debug, line);
    }

    /// <summary>A line written whatever the debug flag says.</summary>
    public static void Always(string line) => Write(LogLevel.Info, line);

    /// <summary>A warning, always written.</summary>
    public static void Warning(string line) => Write(LogLevel.Warning, line);

    /// <summary>An error, always written (to standard error on the console).</summary>
    public static void Error(string line) => Write(LogLevel.Error, line);

    private static void Write(LogLevel level, string line)
    {
        lock (Gate)
        {
            string plain = line.Contains('<') ? Rendering.RichText.Strip(line) : line;
            if (ConsoleEnabled)
            {
                if (level >= LogLevel.Warning)
                    Console.Error.WriteLine(plain);
                else
                    Console.WriteLine(plain);
            }
            file?.WriteLine(level >= LogLevel.Warning ? $"[{level}] {plain}" : plain);
        }
        LineWritten?.Invoke(level, line);
    }
}

/// <summary>Severity of a log line.</summary>
public enum LogLevel
{
    Debug,
    Info,
    Warning,
    Error,
}
