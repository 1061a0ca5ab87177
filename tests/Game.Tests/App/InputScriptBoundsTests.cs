/*
 * Calls Program.Main inside the test process with scripts and recording paths at or past the edge
 * of what it accepts, and checks the exit code and the error text. The tests go through Run, which
 * swaps Console.Error for the length of the call and then clears the static host paths, so one
 * test's arguments do not reach the next. Script files and the game's data folder lie in a
 * SaveTestFolder made for each test.
 */
using Kavel.App;
using Kavel.Game.Tests.Save;

namespace Kavel.Game.Tests.App;

/// <summary>What the command line refuses before a ride starts: scripts past the stated bounds, a recording that could not be kept.</summary>
public sealed class InputScriptBoundsTests
{
    private static (int Code, string Error) Run(params string[] args)
    {
        var errors = new StringWriter();
        var stderr = Console.Error;
        Console.SetError(errors);
        try
        {
            // The tuple is evaluated from left to right, so Main has returned before the captured
            // text is read.
            return (Program.Main(args), errors.ToString());
        }
        finally
        {
            Console.SetError(stderr);
            Kavel.Game.Host.GameHost.InputScriptPath = null;
            Kavel.Game.Host.GameHost.RecordPath = null;
        }
    }

    public static TheoryData<string, string> OversizedScripts => new()
    {
        // 17 MiB in 17,408 long comment lines: over the size, under the line count.
        { "size", "larger than 16 MiB" },
        // A million and one empty comments: 2 MB, over the line count.
        { "lines", "more than 1,000,000 lines" },
    };

    [Theory]
    [MemberData(nameof(OversizedScripts))]
    public void AScriptPastItsBound_IsRefusedWithExitCode2_AndTheReason(string kind, string reason)
    {
        using var folder = new SaveTestFolder();
        string script = Path.Combine(folder.Path, kind + ".txt");
        using (var w = new StreamWriter(script))
        {
            if (kind == "size")
            {
                // One '#', 1,022 letters and a one-byte newline make 1,024 bytes, so 17 × 1,024
                // lines come to 17 MiB.
                string line = "#" + new string('x', 1022);
                for (int i = 0; i < 17 * 1024; i++)
                    w.WriteLine(line);
            }
            else
            {
                // With this command the file has 1,000,001 lines, one past the bound; at two bytes
                // a comment it stays far below 16 MiB, so the size bound cannot be what refuses
                // it.
                w.WriteLine("0 Pedal 1");
                for (int i = 0; i < 1_000_000; i++)
                    w.WriteLine("#");
            }
        }
        var (code, error) = Run("--headless", "--level", "Level_A1", "--input", script, "--data-dir", Path.Combine(folder.Path, "data"));
        Assert.Equal(2, code);
        Assert.Contains(script, error);
        Assert.Contains(reason, error);
    }

    [Fact]
    public void AnEndlessInput_IsRefusedAtTheSizeBound_NotReadUntilMemoryRunsOut()
    {
        using var folder = new SaveTestFolder();
        // This device never ends and never yields a newline, so a line count would not stop the
        // read; the bytes have to be counted as they arrive.
        var (code, error) = Run("--headless", "--level", "Level_A1", "--input", "/dev/zero", "--data-dir", Path.Combine(folder.Path, "data"));
        Assert.Equal(2, code);
        Assert.Contains("larger than 16 MiB", error);
    }

    [Fact]
    public void AScriptJustInsideTheBounds_Rides()
    {
        using var folder = new SaveTestFolder();
        string script = Path.Combine(folder.Path, "long.txt");
        using (var w = new StreamWriter(script))
        {
            w.WriteLine("0 Pedal 1");
            // Counting from 1 allows for the command above: 1 + 998,999 comments are 999,000
            // lines, a thousand under the bound.
            for (int i = 1; i < 999_000; i++)
                w.WriteLine("#");
        }
        var (code, error) = Run("--headless", "--level", "Level_A1", "--input", script, "--seconds", "0.5", "--data-dir", Path.Combine(folder.Path, "data"));
        Assert.True(code == 0, error);
    }

    [Theory]
    [InlineData("missing-folder")]
    [InlineData("folder")]
    public void ARecordingPathThatCannotBeWritten_IsRefusedAtStart_WithExitCode2(string kind)
    {
        using var folder = new SaveTestFolder();
        // One case is a folder that exists, the other a file whose parent folders do not.
        string path = kind == "folder" ? folder.Path : Path.Combine(folder.Path, "no", "such", "ride.txt");
        var (code, error) = Run("--headless", "--level", "Level_A1", "--record", path, "--seconds", "0.5", "--data-dir", Path.Combine(folder.Path, "data"));
        Assert.Equal(2, code);
        Assert.Contains("--record " + path, error);
    }
}
