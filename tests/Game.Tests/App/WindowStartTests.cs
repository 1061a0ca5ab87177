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
        if (!OperatingSystem.IsLinux() || FindOnPath("Xvfb") is not { } xvfb)
            return; // no virtual X server to start: nothing to try here (CI installs one)
        using var folder = new SaveTestFolder();
        int number = 300 + Environment.ProcessId % 600;
        while (File.Exists($"/tmp/.X11-unix/X{number}") || File.Exists($"/tmp/.X{number}-lock"))
            number++;
        var start = new ProcessStartInfo(xvfb) { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var arg in new[] { $":{number}", "-screen", "0", "640x480x24", "-extension", "GLX", "-nolisten", "tcp" })
            start.ArgumentList.Add(arg);
        using var server = Process.Start(start)!;
        try
        {
            var deadline = DateTime.UtcNow.AddSeconds(20);
            while (!File.Exists($"/tmp/.X11-unix/X{number}") && DateTime.UtcNow < deadline && !server.HasExited)
                Thread.Sleep(50);
            Assert.True(File.Exists($"/tmp/.X11-unix/X{number}"), "the virtual X server did not start");

            var run = RunWithDisplay($":{number}", folder.Path);

            Assert.Equal(1, run.ExitCode);
            var line = Assert.Single(Lines(run.Stderr), l => l.StartsWith("kavel: ", StringComparison.Ordinal));
            Assert.Contains("OpenGL", line);
        }
        finally
        {
            server.Kill();
            server.WaitForExit();
        }
    }

    private static AppProcess.Result RunWithDisplay(string? display, string folder)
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
        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        Assert.True(process.WaitForExit(120_000), "the game did not end");
        return new AppProcess.Result(process.ExitCode, stdout.Result, stderr.Result);
    }

    private static string[] Lines(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries);

    private static string? FindOnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':')
            .Select(dir => Path.Combine(dir, name)).FirstOrDefault(File.Exists);
}
