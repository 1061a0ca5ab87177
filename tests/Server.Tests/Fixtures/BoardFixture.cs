namespace Kavel.Server.Tests.Fixtures;

/// <summary>The PostgreSQL cluster and one shared server per store (limits off), started on first use.</summary>
/// <remarks>Tests on a shared server keep apart by using tableIDs of their own.</remarks>
public sealed class BoardFixture : IAsyncLifetime
{
    public const string Sqlite = "sqlite";
    public const string Postgres = "postgres";

    private readonly Dictionary<string, Task<ServerProcess>> shared = new();
    private readonly List<IDisposable> owned = new();
    private readonly Lazy<PostgresCluster> cluster = new(() => new PostgresCluster());
    private readonly string folder = Directory.CreateTempSubdirectory("kavel-boards-").FullName;
    private int tables;
    private int files;

    public PostgresCluster Cluster => cluster.Value;

    public Task InitializeAsync() => Task.CompletedTask;

    public Task DisposeAsync()
    {
        foreach (var s in shared.Values)
            if (s.IsCompletedSuccessfully)
                s.Result.Dispose();
        foreach (var d in owned)
            d.Dispose();
        if (cluster.IsValueCreated)
            cluster.Value.Dispose();
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
        return Task.CompletedTask;
    }

    /// <summary>Skips the calling test when <paramref name="store"/> cannot run here.</summary>
    public void SkipUnless(string store) =>
        Skip.If(store == Postgres && Cluster.SkipReason is not null, Cluster.SkipReason);

    /// <summary>A tableID no other test uses.</summary>
    public string NewTable(string hint = "T") => $"HighScores_{hint}_{Interlocked.Increment(ref tables)}";

    /// <summary>The shared server of <paramref name="store"/>, with the rate limits off.</summary>
    public Task<ServerProcess> Shared(string store)
    {
        SkipUnless(store);
        lock (shared)
        {
            if (!shared.TryGetValue(store, out var server))
                shared[store] = server = ServerProcess.StartAsync(["--post-limit", "0", "--query-limit", "0", .. StoreArgs(store, out var env)], env);
            return server;
        }
    }

    /// <summary>Where a store keeps a fresh board: arguments and environment for a server of its own.</summary>
    public string[] StoreArgs(string store, out Dictionary<string, string?> environment)
    {
        SkipUnless(store);
        environment = new Dictionary<string, string?>();
        if (store == Postgres)
        {
            environment["KAVEL_LB_POSTGRES"] = Cluster.NewDatabase();
            return [];
        }
        return ["--db", Path.Combine(folder, $"board{Interlocked.Increment(ref files)}.db")];
    }

    /// <summary>A server of its own on a fresh board, stopped with the fixture if the test does not.</summary>
    public async Task<ServerProcess> Own(string store, params string[] args)
    {
        var storeArgs = StoreArgs(store, out var env);
        var server = await ServerProcess.StartAsync([.. storeArgs, .. args], env);
        lock (owned)
            owned.Add(server);
        return server;
    }
}
