/*
 * Checks that markup tags are removed from what the console and the log file receive, while
 * LineWritten listeners get the line as it was passed in. The test sends one line through Log.Tell
 * to all three and compares them. Log and Console are static, so their earlier settings are
 * restored in a finally block even if logging throws.
 */
namespace Kavel.Engine.Tests.Core;

public sealed class LogTests
{
    [Theory]
    [InlineData("<color=white>Levelmanager :: Loading scene 'Level_A1'</color>", "Levelmanager :: Loading scene 'Level_A1'")]
    [InlineData("<b>--- DEBUG LOG ENABLED! ---</b>", "--- DEBUG LOG ENABLED! ---")]
    [InlineData("Pool :: List<int> grew, 3 < 4", "Pool :: List<int> grew, 3 < 4")] // not markup: kept as written
    public void ConsoleAndFile_GetTheLineWithoutMarkup_WhileListenersKeepIt(string line, string written)
    {
        string dir = Directory.CreateTempSubdirectory("kavel-log-").FullName;
        string path = Path.Combine(dir, "kavel.log");
        var console = new StringWriter();
        var previousOut = Console.Out;
        bool previousConsole = Log.ConsoleEnabled;
        string? previousFile = Log.FilePath;
        string? heard = null;
        void Listen(LogLevel _, string l) => heard = l;
        Log.LineWritten += Listen;
        try
        {
            Console.SetOut(console);
            Log.ConsoleEnabled = true;
            Log.FilePath = path;
            Log.Tell(line);
        }
        finally
        {
            // Leaving the test's path closes its file, so the whole line is on disk for the
            // comparison below.
            Log.FilePath = previousFile;
            Log.ConsoleEnabled = previousConsole;
            Console.SetOut(previousOut);
            Log.LineWritten -= Listen;
        }

        // Equality, not containment: an added prefix or a leftover tag would fail.
        Assert.Equal(written + Environment.NewLine, console.ToString());
        Assert.Equal(written + Environment.NewLine, File.ReadAllText(path));
        Assert.Equal(line, heard);
        Directory.Delete(dir, recursive: true);
    }
}
