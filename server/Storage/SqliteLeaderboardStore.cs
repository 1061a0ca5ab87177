/*
 * Runs the leaderboard store on a local SQLite file. InitialiseAsync prepares the folder and the
 * journal mode before the base class creates its tables, OpenAsync sets up each connection the
 * base class asks for, and WriteAsync lets one post through at a time.
 */
using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace Kavel.Server.Storage;

/// <summary>The boards in a SQLite file, in WAL mode with full syncs: a commit is on disk before its answer.</summary>
/// <remarks>SQLite takes one writer at a time, so posts queue on a lock here instead of failing busy.</remarks>
public sealed class SqliteLeaderboardStore(string path) : SqlLeaderboardStore(SqlDialect.Sqlite)
{
    /// <summary>
    /// Covers posts through this instance only; other writers to the file are waited for by the
    /// busy timeout.
    /// </summary>
    private readonly SemaphoreSlim writer = new(1, 1);
    private readonly string connection = new SqliteConnectionStringBuilder
    {
        DataSource = path,
        Mode = SqliteOpenMode.ReadWriteCreate,
        Pooling = true,
        DefaultTimeout = 30,
    }.ToString();

    public override string Description => $"SQLite {Path.GetFullPath(path)}";

    public override async Task InitialiseAsync(CancellationToken ct)
    {
        string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (dir is not null)
            Directory.CreateDirectory(dir);
        // WAL mode is recorded in the database file, so setting it once here is enough for later
        // connections.
        await using (var db = new SqliteConnection(connection))
        {
            await db.OpenAsync(ct);
            var cmd = db.CreateCommand();
            cmd.CommandText = "PRAGMA journal_mode=WAL";
            // SQLite answers with the mode now in force instead of raising an error, so the answer
            // has to be checked.
            string mode = (string)(await cmd.ExecuteScalarAsync(ct))!;
            if (!string.Equals(mode, "wal", StringComparison.OrdinalIgnoreCase))
                throw new InvalidOperationException($"SQLite would not switch {path} to WAL (journal mode {mode})");
        }
        await base.InitialiseAsync(ct);
    }

    protected override async Task<DbConnection> OpenAsync(CancellationToken ct)
    {
        var db = new SqliteConnection(connection);
        await db.OpenAsync(ct);
        var cmd = db.CreateCommand();
        // Both settings belong to the connection, not the file, so they are repeated on every
        // open.
        cmd.CommandText = "PRAGMA synchronous=FULL; PRAGMA busy_timeout=30000";
        await cmd.ExecuteNonQueryAsync(ct);
        return db;
    }

    protected override async Task<T> WriteAsync<T>(Func<Task<T>> write, CancellationToken ct)
    {
        // Waits outside the try: a cancelled wait has taken no permit and must not release one.
        await writer.WaitAsync(ct);
        try
        {
            return await write();
        }
        finally
        {
            writer.Release();
        }
    }

    public override ValueTask DisposeAsync()
    {
        // Pooled connections keep the file open after they are disposed; this closes the idle
        // ones, for the whole process.
        SqliteConnection.ClearAllPools();
        writer.Dispose();
        return ValueTask.CompletedTask;
    }
}
