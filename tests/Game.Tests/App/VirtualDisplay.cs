using System.Diagnostics;

namespace Kavel.Game.Tests.App;

/// <summary>A virtual X server of the test's own, on a display number no other server uses; stopped on dispose.</summary>
internal sealed class VirtualDisplay : IDisposable
{
    private readonly Process server;

    private VirtualDisplay(Process server, int number)
    {
        this.server = server;
        Name = $":{number}";
    }

    /// <summary>The display's name, as DISPLAY takes it.</summary>
    public string Name { get; }

    /// <summary>Starts a server with the given extra options, or null where there is none to start (CI installs one).</summary>
    public static VirtualDisplay? TryStart(params string[] options)
    {
        if (!OperatingSystem.IsLinux() || FindOnPath("Xvfb") is not { } xvfb)
            return null;
        int number = 300 + Environment.ProcessId % 600;
        while (File.Exists(Socket(number)) || File.Exists($"/tmp/.X{number}-lock"))
            number++;
        var start = new ProcessStartInfo(xvfb) { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var arg in new[] { $":{number}", "-screen", "0", "640x480x24", "-nolisten", "tcp" }.Concat(options))
            start.ArgumentList.Add(arg);
        var server = Process.Start(start)!;
        _ = server.StandardError.ReadToEndAsync(); // never let its pipe fill
        _ = server.StandardOutput.ReadToEndAsync();
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (!File.Exists(Socket(number)) && DateTime.UtcNow < deadline && !server.HasExited)
            Thread.Sleep(50);
        var display = new VirtualDisplay(server, number);
        if (!File.Exists(Socket(number)))
        {
            display.Dispose();
            Assert.Fail("the virtual X server did not start");
        }
        return display;
    }

    public void Dispose()
    {
        if (!server.HasExited)
            server.Kill();
        server.WaitForExit();
        server.Dispose();
    }

    private static string Socket(int number) => $"/tmp/.X11-unix/X{number}";

    private static string? FindOnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':')
            .Select(dir => Path.Combine(dir, name)).FirstOrDefault(File.Exists);
}
