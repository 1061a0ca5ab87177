/*
 * Runs the built game as a separate process through AppProcess, so that exit codes, error output
 * and the hold on the data folder are those of a real start and end. Unusable paths and a second
 * copy on one folder must give exit code 1, a bad option 2, while a damaged settings file must not
 * stop the game. Tests that need files put them in a SaveTestFolder.
 */
using Kavel.Game.Tests.Save;

namespace Kavel.Game.Tests.App;

/// <summary>Start-up explains itself: a path that cannot be used is one clear line and exit code 1, never a crash.</summary>
public class StartupErrorTests
{
    public static TheoryData<string, string> BadPaths => new()
    {
        // (what is wrong, the words the line must hold)
        { "data-dir is a file", "not a folder" },
        { "data-dir under a file", "cannot be created" },
        { "report in a missing folder", "does not exist" },
        { "report is a folder", "is a folder" },
    };

    [Theory]
    [MemberData(nameof(BadPaths))]
    public void APathThatCannotBeUsed_IsOneLine_AndExitCode1(string damage, string words)
    {
        using var folder = new SaveTestFolder();
        string file = Path.Combine(folder.Path, "a-file");
        File.WriteAllText(file, "x");
        string data = Path.Combine(folder.Path, "data");
        // The text names the case and also picks the arguments, so a new row in BadPaths needs an
        // arm of its own here. Without one it would fall to the last arm, which passes an existing
        // folder as the report.
        string[] args = damage switch
        {
            "data-dir is a file" => ["--headless", "--seconds", "1", "--data-dir", file],
            "data-dir under a file" => ["--headless", "--seconds", "1", "--data-dir", Path.Combine(file, "sub")],
            "report in a missing folder" => ["--headless", "--seconds", "1", "--data-dir", data, "--report", Path.Combine(folder.Path, "missing", "r.json")],
            _ => ["--headless", "--seconds", "1", "--data-dir", data, "--report", folder.Path],
        };

        var run = AppProcess.Run(args);

        Assert.Equal(1, run.ExitCode);
        // Single fails on no line as well as on two, so both a silent exit and a stack trace fail
        // the test.
        var line = Assert.Single(run.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("kavel: ", line);
        Assert.Contains(words, line);
    }

    [Fact]
    public void ABadOption_StaysExitCode2()
    {
        var run = AppProcess.Run("--fps", "fast");
        Assert.Equal(2, run.ExitCode);
        Assert.Contains("--fps", run.Stderr);
    }

    /// <summary>
    /// The first text is complete JSON that holds one key twice, the second breaks off after a
    /// colon; both must count as damaged.
    /// </summary>
    [Theory]
    [InlineData("{\"ints\":{\"TricksUnlocked\":1,\"TricksUnlocked\":0}}")]
    [InlineData("{\"ints\":")]
    public void ADamagedSettingsFile_IsKeptAsBad_AndTheGameStartsWithDefaults(string content)
    {
        using var folder = new SaveTestFolder();
        string data = Path.Combine(folder.Path, "data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "settings.json"), content);

        var run = AppProcess.Run("--headless", "--scene", "EngineSandbox", "--seconds", "1", "--data-dir", data);

        Assert.True(run.ExitCode == 0, run.Stderr);
        // The damaged text must survive unchanged under the new name, so that nothing the player
        // had is lost when defaults take over.
        Assert.Equal(content, File.ReadAllText(Path.Combine(data, "settings.json.bad")));
        Assert.Contains("settings.json", Assert.Single(run.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries)));
    }

    [Fact]
    public void ASecondCopyOnTheSameDataFolder_SaysTheGameIsRunning_AndExits1()
    {
        using var folder = new SaveTestFolder();
        string data = Path.Combine(folder.Path, "data");
        // The long ride keeps this copy alive for the whole test; the Kill in the finally block is
        // what ends it.
        using var first = AppProcess.Start("--headless", "--scene", "EngineSandbox", "--seconds", "100000", "--data-dir", data);
        try
        {
            // The first copy holds the folder once its log exists.
            var deadline = DateTime.UtcNow.AddSeconds(60);
            while (!File.Exists(Path.Combine(data, "kavel.log")) && DateTime.UtcNow < deadline)
                Thread.Sleep(50);
            // An early exit is reported here under its own message, before a second copy could
            // start on a folder nobody holds.
            Assert.False(first.HasExited, "the first copy ended early");

            var second = AppProcess.Run("--headless", "--scene", "EngineSandbox", "--seconds", "1", "--data-dir", data);
            Assert.Equal(1, second.ExitCode);
            Assert.Contains("already running", second.Stderr);
            Assert.Contains(data, second.Stderr);
        }
        finally
        {
            first.Kill(entireProcessTree: true);
            // Kill only asks for the end; waiting makes sure the process is gone before the third
            // copy tries the same folder.
            first.WaitForExit();
        }

        // A copy that died lets go of the folder: the next one starts.
        var third = AppProcess.Run("--headless", "--scene", "EngineSandbox", "--seconds", "1", "--data-dir", data);
        Assert.True(third.ExitCode == 0, third.Stderr);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheConsole_ShowsNoDebugLines_UnlessVerbose_AndTheLogFileHasThem(bool verbose)
    {
        using var folder = new SaveTestFolder();
        string data = Path.Combine(folder.Path, "data");
        string script = Path.Combine(folder.Path, "pedal.txt");
        File.WriteAllText(script, "0 Pedal 1\n");
        var args = new List<string> { "--headless", "--level", "Level_A1", "--input", script, "--seconds", "6", "--data-dir", data };
        if (verbose)
            args.Add("--verbose");

        var run = AppProcess.Run([.. args]);

        Assert.True(run.ExitCode == 0, run.Stderr);
        string log = File.ReadAllText(Path.Combine(data, "kavel.log"));
        Assert.Contains("GameManager :: Starting", log);
        // Comparing with verbose covers both rows: with the option the line must be on the
        // console, without it the line must be missing, while the log has it either way.
        Assert.Equal(verbose, run.Stdout.Contains("GameManager :: Starting"));
        // A quiet run must print nothing at all, on either stream.
        if (!verbose)
            Assert.Equal("", run.Stdout + run.Stderr);
    }
}
