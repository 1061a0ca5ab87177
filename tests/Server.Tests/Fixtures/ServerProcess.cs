/*
 * Runs the leaderboard server as a child process and gathers what it prints. StartAsync and
 * RunToExitAsync both go through the private constructor, which starts the process and the readers
 * of its two output streams. Their lines reach OnLine, which stores them under a lock and
 * completes the listening task at the first line that names a URL. StartAsync waits for that task,
 * takes BaseUrl from it and gives the server out; RunToExitAsync waits for the exit instead. The
 * caller owns a started server and ends it with Kill, TerminateAsync or Dispose.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.RegularExpressions;

namespace Kavel.Server.Tests.Fixtures;

/// <summary>The leaderboard server as a child process on a free loopback port, as ./serve runs it.</summary>
public sealed partial class ServerProcess : IDisposable
{
    public const string Path = "/sandbox/tarnwhelkgame_leaderboard/highscore.php";

    private readonly Process process;
    private readonly StringBuilder output = new();
    /// <summary>
    /// Completed from an output callback; continuations run asynchronously so that the code waiting
    /// in StartAsync does not hold up the reading of output.
    /// </summary>
    private readonly TaskCompletionSource<string> listening = new(TaskCreationOptions.RunContinuationsAsynchronously);

    private ServerProcess(IEnumerable<string> args, IReadOnlyDictionary<string, string?> environment, string? script = null)
    {
        var start = new ProcessStartInfo(script ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (script is null)
            start.ArgumentList.Add(System.IO.Path.Combine(AppContext.BaseDirectory, "Kavel.Server.dll"));
        foreach (var a in args)
            start.ArgumentList.Add(a);
        // The child inherits the test run's environment, so these are removed before the caller's
        // values are written: a setting from the shell must not leak in, yet a test can still set
        // its own.
        start.Environment.Remove("KAVEL_LB_POSTGRES");
        start.Environment.Remove("KAVEL_LB_PRIVATE_KEY");
        foreach (var (key, value) in environment)
            start.Environment[key] = value;
        process = new Process { StartInfo = start };
        process.OutputDataReceived += (_, e) => OnLine(e.Data);
        process.ErrorDataReceived += (_, e) => OnLine(e.Data);
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public string BaseUrl { get; private set; } = "";

    public string Endpoint => BaseUrl + Path;

    public int Pid => process.Id;

    /// <summary>Everything the server printed so far.</summary>
    public string Output
    {
        get
        {
            lock (output)
                return output.ToString();
        }
    }

    /// <summary>Starts a server and waits until it answers /health.</summary>
    /// <param name="script">A script to run instead of the built server (./serve), or null.</param>
    public static async Task<ServerProcess> StartAsync(IEnumerable<string> args, IReadOnlyDictionary<string, string?>? environment = null,
        string? script = null, double startSeconds = 60)
    {
        // Port 0 lets the system pick a free port, so servers can run side by side; the real port
        // is learnt from the output.
        var server = new ServerProcess(["--port", "0", .. args], environment ?? new Dictionary<string, string?>(), script);
        // Readiness is judged by the "listening on" line: either that or the delay ends the wait.
        var ready = await Task.WhenAny(server.listening.Task, Task.Delay(TimeSpan.FromSeconds(startSeconds)));
        if (ready != server.listening.Task)
        {
            server.Dispose();
            // Output can still be read after Dispose, as the text is kept outside the Process.
            throw new InvalidOperationException("the server did not start:\n" + server.Output);
        }
        server.BaseUrl = server.listening.Task.Result;
        return server;
    }

    /// <summary>Starts a server that is expected to refuse to start; returns its exit code and output.</summary>
    public static async Task<(int Code, string Output)> RunToExitAsync(IEnumerable<string> args, IReadOnlyDictionary<string, string?>? environment = null)
    {
        using var server = new ServerProcess(["--port", "0", .. args], environment ?? new Dictionary<string, string?>());
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        await server.process.WaitForExitAsync(timeout.Token);
        // Without a time limit, WaitForExit also waits for the redirected streams to end, so
        // Output holds the last lines too.
        server.process.WaitForExit();
        return (server.process.ExitCode, server.Output);
    }

    /// <summary>Ends the server at once, as a crash or a power cut would (SIGKILL).</summary>
    public void Kill()
    {
        process.Kill();
        process.WaitForExit();
    }

    /// <summary>Asks the server to stop (SIGTERM) and waits; returns its exit code.</summary>
    public async Task<int> TerminateAsync()
    {
        if (SendSignal(process.Id, 15) != 0)
            throw new InvalidOperationException("could not signal the server");
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        await process.WaitForExitAsync(timeout.Token);
        process.WaitForExit();
        return process.ExitCode;
    }

    public void Dispose()
    {
        // HasExited throws InvalidOperationException once the Process is disposed, so a second
        // Dispose passes quietly.
        try
        {
            if (!process.HasExited)
                Kill();
        }
        catch (InvalidOperationException)
        {
        }
        process.Dispose();
    }

    private void OnLine(string? line)
    {
        if (line is null)
            return;
        lock (output)
            output.AppendLine(line);
        var m = Listening().Match(line);
        // Should several lines match, the first URL stays.
        if (m.Success)
            listening.TrySetResult(m.Groups[1].Value);
    }

    /// <summary>
    /// The group stops before the slash after the port, since Path brings its own.
    /// </summary>
    [GeneratedRegex(@"listening on (https?://[^/\s]+)/")]
    private static partial Regex Listening();

    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int SendSignal(int pid, int signal);
}
