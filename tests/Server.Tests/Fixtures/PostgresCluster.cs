using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Npgsql;

namespace Kavel.Server.Tests.Fixtures;

/// <summary>A private PostgreSQL cluster in a temporary folder, started for the test run and removed after it.</summary>
/// <remarks>
/// PostgreSQL refuses to run as root, so as root the cluster is created and run as the "postgres"
/// system user (with <c>runuser</c>). Where the binaries or that user are missing, or the cluster
/// does not start, <see cref="SkipReason"/> says why and the PostgreSQL cases are skipped.
/// </remarks>
public sealed class PostgresCluster : IDisposable
{
    private readonly string? bin;
    private readonly string? folder;
    private readonly bool asPostgresUser;
    private int databases;

    /// <param name="durable">Keep PostgreSQL's fsync on (benchmarks); tests turn it off, as they never crash the cluster.</param>
    public PostgresCluster(bool durable = false)
    {
        bin = FindBin();
        if (bin is null)
        {
            SkipReason = "PostgreSQL is not installed (no initdb/pg_ctl found; .ci/run installs it)";
            return;
        }
        asPostgresUser = Environment.UserName == "root" || geteuid() == 0;
        if (asPostgresUser && (!File.Exists("/usr/sbin/runuser") && !File.Exists("/sbin/runuser") || !UserExists("postgres")))
        {
            SkipReason = "running as root without a 'postgres' system user or runuser to start PostgreSQL as";
            return;
        }
        try
        {
            folder = Directory.CreateTempSubdirectory("kavel-pg-").FullName;
            if (asPostgresUser)
                Run("chown", ["postgres:", folder], asUser: false);
            Port = FreePort();
            string data = Path.Combine(folder, "data");
            Run(Path.Combine(bin, "initdb"), ["-D", data, "-U", "postgres", "-A", "trust", "--no-sync", "-E", "UTF8"]);
            Run(Path.Combine(bin, "pg_ctl"), ["-D", data, "-l", Path.Combine(folder, "log.txt"), "-w", "-t", "60",
                "-o", $"-p {Port} -k {folder} -c listen_addresses=127.0.0.1 -c max_connections=200{(durable ? "" : " -c fsync=off")}", "start"]);
        }
        catch (Exception e) when (e is InvalidOperationException or IOException or System.ComponentModel.Win32Exception)
        {
            SkipReason = "PostgreSQL did not start: " + e.Message;
        }
    }

    /// <summary>Why PostgreSQL cases cannot run here, or null when the cluster is up.</summary>
    public string? SkipReason { get; }

    public int Port { get; }

    /// <summary>A connection string to a fresh, empty database of its own.</summary>
    public string NewDatabase()
    {
        string name = $"kavel_{Environment.ProcessId}_{Interlocked.Increment(ref databases)}";
        using (var admin = new NpgsqlConnection(ConnectionString("postgres")))
        {
            admin.Open();
            using var cmd = new NpgsqlCommand($"CREATE DATABASE \"{name}\"", admin); // a name made here, not input
            cmd.ExecuteNonQuery();
        }
        return ConnectionString(name);
    }

    public string ConnectionString(string database) =>
        new NpgsqlConnectionStringBuilder { Host = "127.0.0.1", Port = Port, Username = "postgres", Database = database, Pooling = false }.ToString();

    public void Dispose()
    {
        if (folder is null)
            return;
        if (bin is not null && SkipReason is null)
        {
            try
            {
                Run(Path.Combine(bin, "pg_ctl"), ["-D", Path.Combine(folder, "data"), "-m", "immediate", "-w", "stop"]);
            }
            catch (InvalidOperationException)
            {
            }
        }
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private void Run(string file, string[] args, bool asUser = true)
    {
        var start = new ProcessStartInfo(asUser && asPostgresUser ? "runuser" : file)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = folder ?? "/",
        };
        if (asUser && asPostgresUser)
        {
            foreach (var a in new[] { "-u", "postgres", "--", file })
                start.ArgumentList.Add(a);
        }
        foreach (var a in args)
            start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(90_000))
        {
            p.Kill(true);
            throw new InvalidOperationException($"{Path.GetFileName(file)} did not finish");
        }
        if (p.ExitCode != 0)
            throw new InvalidOperationException($"{Path.GetFileName(file)} failed ({p.ExitCode}): {stderr.Result.Trim()} {stdout.Result.Trim()}");
    }

    private static string? FindBin()
    {
        foreach (var dir in Directory.Exists("/usr/lib/postgresql")
                     ? Directory.GetDirectories("/usr/lib/postgresql").OrderDescending().Select(d => Path.Combine(d, "bin"))
                     : [])
        {
            if (File.Exists(Path.Combine(dir, "initdb")) && File.Exists(Path.Combine(dir, "pg_ctl")))
                return dir;
        }
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':'))
            if (dir.Length > 0 && File.Exists(Path.Combine(dir, "initdb")) && File.Exists(Path.Combine(dir, "pg_ctl")))
                return dir;
        return null;
    }

    private static bool UserExists(string name) =>
        File.Exists("/etc/passwd") && File.ReadLines("/etc/passwd").Any(l => l.StartsWith(name + ":", StringComparison.Ordinal));

    private static int FreePort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    [System.Runtime.InteropServices.DllImport("libc")]
    private static extern uint geteuid();
}
