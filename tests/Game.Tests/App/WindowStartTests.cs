using System.Diagnostics;
using Kavel.Game.Tests.Save;

namespace Kavel.Game.Tests.App;

/// <summary>A window that cannot start says why in one line and exits 1: never a crashed process.</summary>
public class WindowStartTests
{
    [Fact]
    public void NoDisplay_IsOneLine_AndExitCode1()
    {
        using var folder = new SaveTestFolder();
        var run = RunWithDisplay(null, folder.Path);
        Assert.Equal(1, run.ExitCode);
        Assert.Contains("DISPLAY is not set", Assert.Single(Lines(run.Stderr)));
    }

    /// <summary>A display without OpenGL: the window library would fail inside its start and take the process down.</summary>
    [Fact]
    public void ADisplayWithoutOpenGL_IsOneLine_AndExitCode1()
    {
        using var display = VirtualDisplay.TryStart("-extension", "GLX");
        if (display is null)
            return; // no virtual X server to start: nothing to try here (CI installs one)
        using var folder = new SaveTestFolder();

        var run = RunWithDisplay(display.Name, folder.Path);

        Assert.Equal(1, run.ExitCode);
        var line = Assert.Single(Lines(run.Stderr), l => l.StartsWith("kavel: ", StringComparison.Ordinal));
        Assert.Contains("OpenGL", line);
    }

    /// <summary>
    /// A server that refuses every connection: raylib's own window start would go on into its GL set-up
    /// without a context and die of a segmentation fault.
    /// </summary>
    [Fact]
    public void ADisplayThatRefusesConnections_IsOneLine_AndExitCode1()
    {
        using var display = VirtualDisplay.TryStart("-maxclients", "64");
        if (display is null)
            return;
        using var folder = new SaveTestFolder();
        using var held = new HeldConnections();
        held.FillUp(display.Name);

        var run = RunWithDisplay(display.Name, folder.Path);

        Assert.Equal(1, run.ExitCode);
        var line = Assert.Single(Lines(run.Stderr));
        Assert.StartsWith("kavel: ", line);
        Assert.Contains(display.Name, line);
        Assert.Contains("tried twice", line);
    }

    /// <summary>A busy server refuses a connection now and then: the start is tried once more and the window opens.</summary>
    [Fact]
    public void AConnectionRefusedOnce_IsTriedAgain_AndTheWindowStarts()
    {
        using var display = VirtualDisplay.TryStart("-maxclients", "64");
        if (display is null)
            return;
        using var folder = new SaveTestFolder();
        using var held = new HeldConnections();
        held.FillUp(display.Name);
        string log = Path.Combine(folder.Path, "data", "kavel.log");

        using var process = StartWithDisplay(display.Name, folder.Path);
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        var deadline = DateTime.UtcNow.AddSeconds(60);
        while (!process.HasExited && DateTime.UtcNow < deadline && !LogSays(log, "trying again"))
            Thread.Sleep(10);
        held.ReleaseOne(); // room for exactly one client: the game's second try
        var run = Finish(process, stdout, stderr);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Stderr}");
        Assert.DoesNotContain("kavel: ", run.Stderr);
        Assert.Contains("started on the second try", File.ReadAllText(log));
    }

    private static bool LogSays(string log, string text)
    {
        try
        {
            using var reader = new StreamReader(new FileStream(log, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete));
            return reader.ReadToEnd().Contains(text, StringComparison.Ordinal);
        }
        catch (IOException)
        {
            return false; // not written yet
        }
    }

    private static Process StartWithDisplay(string? display, string folder)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        foreach (var arg in new[] { AppProcess.AppPath, "--scene", "EngineSandbox", "--frames", "5", "--data-dir", Path.Combine(folder, "data") })
            start.ArgumentList.Add(arg);
        start.Environment.Remove("WAYLAND_DISPLAY");
        if (display is null)
            start.Environment.Remove("DISPLAY");
        else
            start.Environment["DISPLAY"] = display;
        return Process.Start(start)!;
    }

    private static AppProcess.Result RunWithDisplay(string? display, string folder)
    {
        using var process = StartWithDisplay(display, folder);
        return Finish(process, process.StandardOutput.ReadToEndAsync(), process.StandardError.ReadToEndAsync());
    }

    private static AppProcess.Result Finish(Process process, Task<string> stdout, Task<string> stderr)
    {
        Assert.True(process.WaitForExit(120_000), "the game did not end");
        return new AppProcess.Result(process.ExitCode, stdout.Result, stderr.Result);
    }

    private static string[] Lines(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries);
}
