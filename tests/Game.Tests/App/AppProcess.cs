/*
 * Starts the built game through the dotnet host and collects its exit code and both output
 * streams. Run builds on Start and waits for the process to end; a caller of Start gets the live
 * process and has to end and dispose it.
 */
using System.Diagnostics;

namespace Kavel.Game.Tests.App;

/// <summary>Runs the built game in a process of its own, as a player's shell would.</summary>
internal static class AppProcess
{
    public sealed record Result(int ExitCode, string Stdout, string Stderr);

    public static string AppPath
    {
        get
        {
            string app = Path.Combine(AppContext.BaseDirectory, "Kavel.dll");
            Assert.True(File.Exists(app), $"the built game is missing at {app}");
            return app;
        }
    }

    public static Process Start(params string[] args)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        start.ArgumentList.Add(AppPath);
        foreach (var arg in args)
            start.ArgumentList.Add(arg);
        return Process.Start(start)!;
    }

    public static Result Run(params string[] args)
    {
        using var process = Start(args);
        // Both pipes are drained while the game runs, since a full pipe would block it and the
        // wait below would time out.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(120_000))
        {
            // The whole tree is killed before the test fails, so a hung game does not outlive it.
            process.Kill(entireProcessTree: true);
            Assert.Fail($"the game did not end within two minutes: {string.Join(' ', args)}");
        }
        return new Result(process.ExitCode, stdout.Result, stderr.Result);
    }
}
