namespace Kavel.Engine;

/// <summary>The host log: the console for the player and, once <see cref="FilePath"/> is set, a log file.</summary>
/// <remarks>
/// Lines read "ClassName :: message". The console is the player's: it shows <see cref="Tell"/> lines
/// (what the player asked for), warnings and errors. <see cref="Debug"/> lines (written only while
/// <see cref="DebugEnabled"/> is on; the game switches it from its global settings) and
/// <see cref="Always"/> lines (written whatever that flag says) go to the log file, and to the
/// console too while <see cref="Verbose"/> is on.
/// Rich-text tags (&lt;b&gt;, &lt;color=…&gt; …) are for on-screen readouts: the console and the
/// file get the line without them, <see cref="LineWritten"/> with them.
/// Writing never throws: a line the file or the console cannot take is dropped and counted, and the
/// first such failure is reported once on standard error. The file is rotated when it passes
/// <see cref="MaxFileBytes"/>: it becomes "NAME.1" (replacing an older one) and a new file starts.
/// </remarks>
public static class Log
{
    /// <summary>The size at which the log file is rotated.</summary>
    public const long DefaultMaxFileBytes = 1024 * 1024;

    private static readonly object Gate = new();
    private static StreamWriter? file;
    private static string? filePath;
    private static long fileBytes;
    private static bool failureReported;

    /// <summary>Whether debug lines are written. On from process start until the game decides.</summary>
    public static bool DebugEnabled { get; set; } = true;

    /// <summary>Whether lines also go to standard output and error (off in quiet test runs).</summary>
    public static bool ConsoleEnabled { get; set; } = true;

    /// <summary>Whether debug lines also go to the console (<c>--verbose</c>), not only to the file.</summary>
    public static bool Verbose { get; set; }

    /// <summary>The size past which the file is rotated.</summary>
    public static long MaxFileBytes { get; set; } = DefaultMaxFileBytes;

    /// <summary>Lines the file or the console could not take (a full disk, a closed output).</summary>
    public static long DroppedLines { get; private set; }

    /// <summary>Opens the log file (tests stand in a writer that fails); by default it appends to the path.</summary>
    public static Func<string, Stream> OpenFile { get; set; } = DefaultOpen;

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
                Close();
                filePath = value;
                if (value is not null)
                    Open();
            }
        }
    }

    /// <summary>A debug line, written only while <see cref="DebugEnabled"/> is on.</summary>
    public static void Debug(string line)
    {
        if (DebugEnabled)
            Write(LogLevel.Debug, line);
    }

    /// <summary>A line written to the log whatever the debug flag says (the console shows it with <see cref="Verbose"/>).</summary>
    public static void Always(string line) => Write(LogLevel.Info, line);

    /// <summary>A line for the player, on the console and in the log: what they asked for (a screenshot written, say).</summary>
    public static void Tell(string line) => Write(LogLevel.Notice, line);

    /// <summary>A warning, always written.</summary>
    public static void Warning(string line) => Write(LogLevel.Warning, line);

    /// <summary>An error, always written (to standard error on the console).</summary>
    public static void Error(string line) => Write(LogLevel.Error, line);

    /// <summary>Forgets the drop count and the failure report, and restores the defaults (tests).</summary>
    public static void ResetFailures()
    {
        lock (Gate)
        {
            DroppedLines = 0;
            failureReported = false;
            MaxFileBytes = DefaultMaxFileBytes;
            OpenFile = DefaultOpen;
        }
    }

    private static Stream DefaultOpen(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        return new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
    }

    private static void Write(LogLevel level, string line)
    {
        lock (Gate)
        {
            string plain = line.Contains('<') ? Rendering.RichText.Strip(line) : line;
            if (ConsoleEnabled && (level >= LogLevel.Notice || Verbose))
                WriteConsole(level, plain);
            if (filePath is not null)
                WriteFile(level >= LogLevel.Warning ? $"[{level}] {plain}" : plain);
        }
        LineWritten?.Invoke(level, line);
    }

    private static void WriteConsole(LogLevel level, string plain)
    {
        try
        {
            if (level >= LogLevel.Warning)
                Console.Error.WriteLine(plain);
            else
                Console.WriteLine(plain);
        }
        catch (IOException e)
        {
            Dropped("the console", e);
        }
    }

    private static void WriteFile(string text)
    {
        try
        {
            if (fileBytes >= MaxFileBytes && file is not null)
                Rotate();
            if (file is null)
            {
                DroppedLines++;
                return;
            }
            file.WriteLine(text);
            fileBytes += System.Text.Encoding.UTF8.GetByteCount(text) + 1;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            Dropped(filePath ?? "the log file", e);
        }
    }

    private static void Open()
    {
        try
        {
            var stream = OpenFile(filePath!);
            fileBytes = stream.CanSeek ? stream.Length : 0;
            file = new StreamWriter(stream) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            file = null;
            Dropped(filePath!, e, lineLost: false);
        }
    }

    private static void Close()
    {
        var old = file;
        file = null;
        if (old is null)
            return;
        try
        {
            old.Dispose();
        }
        catch (IOException)
        {
            // The last buffered bytes could not reach a full disk: nothing more to do with them.
        }
    }

    /// <summary>Keeps one older file: NAME becomes NAME.1 and a new NAME starts.</summary>
    private static void Rotate()
    {
        Close();
        bool moved = true;
        try
        {
            File.Move(filePath!, filePath + ".1", overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            moved = false;
            Dropped(filePath!, e, lineLost: false);
        }
        Open();
        // A file that could not be moved grows on; try again only after another full size.
        if (!moved)
            fileBytes = 0;
    }

    private static void Dropped(string where, Exception e, bool lineLost = true)
    {
        if (lineLost)
            DroppedLines++;
        if (failureReported)
            return;
        failureReported = true;
        try
        {
            Console.Error.WriteLine($"Log :: cannot write to {where} ({e.Message}); log lines that cannot be written are dropped");
        }
        catch (IOException)
        {
        }
    }
}

/// <summary>Severity of a log line.</summary>
public enum LogLevel
{
    Debug,
    Info,

    /// <summary>A line for the player: shown on the console.</summary>
    Notice,
    Warning,
    Error,
}
