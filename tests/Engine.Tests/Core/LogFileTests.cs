/*
 * Tests the static Log class against real files in a temporary folder and against writers that
 * fail. Log and Console hold process-wide state, so the fields save it, the constructor redirects
 * the console into string writers, and Dispose puts everything back. Setting Log.FilePath starts
 * logging to a file and setting it to null closes the file, which the tests do before reading what
 * was written.
 */
namespace Kavel.Engine.Tests.Core;

/// <summary>The log file never takes the game down and never grows without end; the console stays for the player.</summary>
public sealed class LogFileTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("kavel-log-").FullName;
    /// <summary>
    /// Field initialisers run before the constructor body, so these capture the writers and flags
    /// as they were before this test changed them.
    /// </summary>
    private readonly TextWriter previousOut = Console.Out;
    private readonly TextWriter previousError = Console.Error;
    private readonly bool previousConsole = Log.ConsoleEnabled;
    private readonly bool previousDebug = Log.DebugEnabled;
    private readonly StringWriter stdout = new();
    private readonly StringWriter stderr = new();

    public LogFileTests()
    {
        Console.SetOut(stdout);
        Console.SetError(stderr);
        Log.ConsoleEnabled = true;
        Log.DebugEnabled = true;
        // Failure counts live in the static class; clearing them here keeps an earlier test from
        // changing the exact counts checked below.
        Log.ResetFailures();
    }

    private string LogPath => Path.Combine(dir, "kavel.log");

    public void Dispose()
    {
        // The file is closed first, because an open file can keep the folder from being deleted at
        // the end.
        Log.FilePath = null;
        Log.Verbose = false;
        Log.ResetFailures();
        Log.ConsoleEnabled = previousConsole;
        Log.DebugEnabled = previousDebug;
        Console.SetOut(previousOut);
        Console.SetError(previousError);
        Directory.Delete(dir, recursive: true);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void DebugLines_GoToTheFile_AndToTheConsoleOnlyWhenVerbose(bool verbose)
    {
        Log.Verbose = verbose;
        Log.FilePath = LogPath;
        Log.Debug("ScoreCalculator :: myScore = 5");
        Log.Always("LapCounter :: Lap2();");
        Log.Tell("WindowBackend :: screenshot written to 'x.png'");
        Log.Warning("LocalSave :: something to know");
        // Closing writes out what is still buffered, so the read below sees every line.
        Log.FilePath = null;

        string file = File.ReadAllText(LogPath);
        Assert.Contains("myScore = 5", file);
        Assert.Contains("screenshot written", file);
        Assert.Contains("[Warning] LocalSave :: something to know", file);
        Assert.Contains("Lap2();", file);
        // Debug and Always reach the console only when verbose, Tell reaches it either way, and
        // Warning goes to the error stream. The file receives all four.
        Assert.Equal(verbose, stdout.ToString().Contains("myScore = 5"));
        Assert.Equal(verbose, stdout.ToString().Contains("Lap2();"));
        Assert.Contains("screenshot written", stdout.ToString());
        Assert.Contains("something to know", stderr.ToString());
    }

    /// <summary>Writers that fail as a full disk does: /dev/full (Linux), and a stand-in that fails every write.</summary>
    public static TheoryData<string> FullDisks => OperatingSystem.IsLinux() ? new() { "/dev/full", "stand-in" } : new() { "stand-in" };

    [Theory]
    [MemberData(nameof(FullDisks))]
    public void AFullDisk_DropsAndCountsTheLines_AndSaysSoOnce(string disk)
    {
        // The opener is replaced before the path is set, so that it is in place when the log opens
        // its file.
        if (disk == "stand-in")
            Log.OpenFile = _ => new FullDiskStream();
        Log.FilePath = disk == "stand-in" ? LogPath : disk;

        for (int i = 0; i < 50; i++)
            Log.Tell($"Line :: {i}");
        Log.Error("Line :: an error is still shown");

        // 50 told lines and one error make 51. Each line is counted as dropped, also those after
        // the first failure.
        Assert.True(51 == Log.DroppedLines, $"dropped {Log.DroppedLines}; stderr: {stderr}; stdout: {stdout.ToString().Length}");
        string errors = stderr.ToString();
        // The failure is reported once and not for every dropped line, which would flood the error
        // stream.
        Assert.Single(errors.Split('\n'), l => l.StartsWith("Log :: cannot write", StringComparison.Ordinal));
        // The player still sees what the console shows.
        Assert.Contains("Line :: 49", stdout.ToString());
        Assert.Contains("an error is still shown", errors);
        Log.FilePath = null; // closing over a full disk does not throw either
    }

    [Fact]
    public void AFileThatCannotBeOpened_LeavesTheConsole_AndReportsOnce()
    {
        Directory.CreateDirectory(LogPath); // a folder where the file should be
        Log.FilePath = LogPath;
        Log.Tell("Line :: one");
        Log.Tell("Line :: two");
        Assert.Contains("Line :: two", stdout.ToString());
        // Two lines were attempted, yet there is one report.
        Assert.Single(stderr.ToString().Split('\n'), l => l.StartsWith("Log :: cannot write", StringComparison.Ordinal));
    }

    [Fact]
    public void TheFile_IsRotatedAtItsLimit_KeepingOneOlderFile()
    {
        // Small enough for the 20,000 bytes written below to rotate the file several times.
        Log.MaxFileBytes = 4096;
        Log.ConsoleEnabled = false;
        Log.FilePath = LogPath;
        string line = new('x', 99); // 100 bytes with its newline
        for (int i = 0; i < 200; i++)
            Log.Always(line);
        Log.Always("Line :: the last");
        Log.FilePath = null;

        // The limit may be passed by one line: 40 lines are 4000 bytes and the 41st makes 4100.
        // The allowance of 101 covers a line of 99 characters with a two-byte newline.
        Assert.True(new FileInfo(LogPath).Length <= 4096 + 101, $"kavel.log is {new FileInfo(LogPath).Length} bytes");
        Assert.True(new FileInfo(LogPath + ".1").Length is > 4000 and <= 4096 + 101);
        // However often the file was rotated, one older file remains, since each rotation replaces
        // the previous ".1".
        Assert.Equal(["kavel.log", "kavel.log.1"], Directory.GetFiles(dir).Select(Path.GetFileName).Order());
        Assert.EndsWith("Line :: the last" + Environment.NewLine, File.ReadAllText(LogPath));
        Assert.Equal(0, Log.DroppedLines);
    }

    [Fact]
    public void AFileReopened_CountsWhatItAlreadyHolds()
    {
        // 5001 bytes are already over the limit of 4096. The size found on opening must count, so
        // the first new line rotates the old content away and starts an empty file.
        File.WriteAllText(LogPath, new string('y', 5000) + "\n");
        Log.MaxFileBytes = 4096;
        Log.FilePath = LogPath;
        Log.Always("Line :: after a restart");
        Log.FilePath = null;
        Assert.Equal("Line :: after a restart" + Environment.NewLine, File.ReadAllText(LogPath));
        // The old content moves over whole, with nothing cut off or added.
        Assert.Equal(5001, new FileInfo(LogPath + ".1").Length);
    }

    /// <summary>
    /// Both Write and Flush throw, so the failure shows whether the log's writer passes bytes on at
    /// once or holds them until a flush.
    /// </summary>
    private sealed class FullDiskStream : Stream
    {
        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => 0; set => throw new NotSupportedException(); }
        public override void Flush() => throw new IOException("No space left on device");
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new IOException("No space left on device");
    }
}
