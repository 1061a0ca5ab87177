/*
 * Keeps leaderboards in a SQL database and answers three questions from them: a name's rank, the
 * best rows of a board, and the newest stamp held. A subclass supplies the connections through
 * OpenAsync, and each operation opens its own and disposes it when done, so the class shares no
 * connection between calls. InitialiseAsync has to finish before the other operations, because it
 * creates the table they use. Posts go through WriteAsync, which a subclass may override to take
 * them in turn; reads skip it. Command and Add build the statements.
 */
using System.Data;
using System.Data.Common;

namespace Kavel.Server.Storage;

/// <summary>The boards in one SQL table: a row per (tableID, name) with the best score and the best time.</summary>
/// <remarks>
/// <para>Every statement is parameterised; the tableID is a value in the <c>table_id</c> column, never an
/// identifier, so no field of a request can change what a statement does.</para>
/// <para>Each reached column holds the stamp of the post that set the best value, which orders ties by
/// who got there first.</para>
/// </remarks>
public abstract class SqlLeaderboardStore : ILeaderboardStore
{
    public const int SchemaVersion = 1;

    /// <summary>
    /// Its words go into the SQL text of PostAsync itself, where a parameter cannot stand for a
    /// function name, so they must come from code and not from a request.
    /// </summary>
    private readonly SqlDialect dialect;

    protected SqlLeaderboardStore(SqlDialect dialect) => this.dialect = dialect;

    public abstract string Description { get; }

    /// <summary>An open connection, ready for statements.</summary>
    protected abstract Task<DbConnection> OpenAsync(CancellationToken ct);

    /// <summary>Runs <paramref name="write"/> alone when the database allows a single writer only.</summary>
    protected virtual Task<T> WriteAsync<T>(Func<Task<T>> write, CancellationToken ct) => write();

    /// <summary>
    /// Tables, indexes and version row are made in one transaction, so an exception on the way
    /// leaves no half-made schema. IF NOT EXISTS lets the same statements run at every start.
    /// </summary>
    public virtual async Task InitialiseAsync(CancellationToken ct)
    {
        await using var db = await OpenAsync(ct);
        await using var tx = await db.BeginTransactionAsync(ct);
        // The index columns follow the ORDER BY of TopAsync, scores falling and times rising, and
        // their first two columns also serve the counts in RankAsync. Change an index and its
        // queries together.
        foreach (var sql in new[]
        {
            "CREATE TABLE IF NOT EXISTS schema_info (version INTEGER NOT NULL)",
            """
            CREATE TABLE IF NOT EXISTS leaderboard_entries (
                table_id TEXT NOT NULL,
                name TEXT NOT NULL,
                best_score BIGINT NOT NULL,
                score_reached BIGINT NOT NULL,
                best_time BIGINT NOT NULL,
                time_reached BIGINT NOT NULL,
                PRIMARY KEY (table_id, name))
            """,
            "CREATE INDEX IF NOT EXISTS entries_by_score ON leaderboard_entries (table_id, best_score DESC, score_reached)",
            "CREATE INDEX IF NOT EXISTS entries_by_time ON leaderboard_entries (table_id, best_time, time_reached)",
        })
            await Command(db, tx, sql).ExecuteNonQueryAsync(ct);

        // MAX over an empty table still returns one row, holding NULL, so a new database shows up
        // as DBNull. Convert.ToInt64 below accepts either integer width a provider may return.
        var version = await Command(db, tx, "SELECT MAX(version) FROM schema_info").ExecuteScalarAsync(ct);
        if (version is null or DBNull)
        {
            var insert = Command(db, tx, "INSERT INTO schema_info (version) VALUES (@v)");
            Add(insert, "@v", SchemaVersion);
            await insert.ExecuteNonQueryAsync(ct);
        }
        else if (Convert.ToInt64(version) > SchemaVersion)
        {
            // Leaving here skips the commit, so a database from a newer server keeps its schema as
            // it was.
            throw new InvalidOperationException(
                $"the database holds schema version {version}, newer than this server's {SchemaVersion}");
        }
        await tx.CommitAsync(ct);
    }

    /// <summary>
    /// Score and time improve independently, each with its own stamp. With 500 points and time 90
    /// stored at stamp 10, a post of 450 points and time 80 at stamp 20 keeps 500 at 10 and stores
    /// 80 at 20. The comparisons are strict, so equalling a best keeps the earlier stamp.
    /// </summary>
    public Task PostAsync(string table, string name, int score, int time, long stamp, CancellationToken ct) =>
        WriteAsync(async () =>
        {
            // The connection is opened inside the delegate, so a post waiting in WriteAsync holds
            // neither a connection nor a transaction.
            await using var db = await OpenAsync(ct);
            await using var tx = await db.BeginTransactionAsync(ct);
            // Within one UPDATE every column reads the row as it was, so each reached stamp is
            // compared against the old best.
            var cmd = Command(db, tx, $"""
                INSERT INTO leaderboard_entries (table_id, name, best_score, score_reached, best_time, time_reached)
                VALUES (@table, @name, @score, @stamp, @time, @stamp)
                ON CONFLICT (table_id, name) DO UPDATE SET
                    score_reached = CASE WHEN excluded.best_score > leaderboard_entries.best_score
                        THEN excluded.score_reached ELSE leaderboard_entries.score_reached END,
                    best_score = {dialect.Greatest}(leaderboard_entries.best_score, excluded.best_score),
                    time_reached = CASE WHEN excluded.best_time < leaderboard_entries.best_time
                        THEN excluded.time_reached ELSE leaderboard_entries.time_reached END,
                    best_time = {dialect.Least}(leaderboard_entries.best_time, excluded.best_time)
                """);
            Add(cmd, "@table", table);
            Add(cmd, "@name", name);
            // Widened to long so that Add marks it Int64, matching the BIGINT columns.
            Add(cmd, "@score", (long)score);
            Add(cmd, "@time", (long)time);
            Add(cmd, "@stamp", stamp);
            await cmd.ExecuteNonQueryAsync(ct);
            await tx.CommitAsync(ct);
            // WriteAsync needs a result type; the value is dropped, as callers see a plain Task.
            return true;
        }, ct);

    /// <summary>
    /// Counts the rows strictly better than this one and adds 1, so equal values share a rank:
    /// scores 900, 700, 700, 500 rank 1, 2, 2, 4. Stamps play no part here, unlike in TopAsync.
    /// </summary>
    public async Task<long> RankAsync(string table, string name, bool byTime, CancellationToken ct)
    {
        await using var db = await OpenAsync(ct);
        var cmd = Command(db, null, byTime
            ? """
              SELECT (SELECT COUNT(*) FROM leaderboard_entries o WHERE o.table_id = m.table_id AND o.best_time < m.best_time)
              FROM leaderboard_entries m WHERE m.table_id = @table AND m.name = @name
              """
            : """
              SELECT (SELECT COUNT(*) FROM leaderboard_entries o WHERE o.table_id = m.table_id AND o.best_score > m.best_score)
              FROM leaderboard_entries m WHERE m.table_id = @table AND m.name = @name
              """);
        Add(cmd, "@table", table);
        Add(cmd, "@name", name);
        var better = await cmd.ExecuteScalarAsync(ct);
        // A name without a row on the board gives no result row, hence null and rank 0; real ranks
        // start at 1.
        return better is null or DBNull ? 0 : 1 + Convert.ToInt64(better);
    }

    /// <summary>
    /// Name is unique within a board, so as the last sort key it makes the order fully determined
    /// even when value and stamp are equal. A negative count throws when the list is sized, before
    /// the query runs.
    /// </summary>
    public async Task<IReadOnlyList<(string Name, long Value)>> TopAsync(string table, bool byTime, int count, CancellationToken ct)
    {
        await using var db = await OpenAsync(ct);
        var cmd = Command(db, null, byTime
            ? "SELECT name, best_time FROM leaderboard_entries WHERE table_id = @table ORDER BY best_time, time_reached, name LIMIT @count"
            : "SELECT name, best_score FROM leaderboard_entries WHERE table_id = @table ORDER BY best_score DESC, score_reached, name LIMIT @count");
        Add(cmd, "@table", table);
        Add(cmd, "@count", (long)count);
        var list = new List<(string, long)>(count);
        await using var reader = await cmd.ExecuteReaderAsync(ct);
        while (await reader.ReadAsync(ct))
            list.Add((reader.GetString(0), reader.GetInt64(1)));
        return list;
    }

    /// <summary>
    /// Gives the highest stamp still stored, which may be older than the last post: one that
    /// improved neither value leaves its stamp nowhere.
    /// </summary>
    public async Task<long> LastStampAsync(CancellationToken ct)
    {
        await using var db = await OpenAsync(ct);
        var cmd = Command(db, null, "SELECT MAX(score_reached), MAX(time_reached) FROM leaderboard_entries");
        await using var reader = await cmd.ExecuteReaderAsync(ct);
        if (!await reader.ReadAsync(ct))
            return 0;
        // An empty table yields a row of two NULLs, which count as 0.
        long a = reader.IsDBNull(0) ? 0 : reader.GetInt64(0);
        long b = reader.IsDBNull(1) ? 0 : reader.GetInt64(1);
        return Math.Max(a, b);
    }

    public virtual ValueTask DisposeAsync() => ValueTask.CompletedTask;

    /// <summary>
    /// A caller that has begun a transaction must pass it, since Microsoft.Data.Sqlite refuses a
    /// command that lacks its connection's open transaction.
    /// </summary>
    private static DbCommand Command(DbConnection db, DbTransaction? tx, string sql)
    {
        var cmd = db.CreateCommand();
        cmd.CommandText = sql;
        cmd.Transaction = tx;
        return cmd;
    }

    /// <summary>
    /// Only string, long and int values fit: another type would fall to the last arm and be
    /// labelled Int32, so it needs an arm of its own.
    /// </summary>
    private static void Add(DbCommand cmd, string name, object value)
    {
        var p = cmd.CreateParameter();
        p.ParameterName = name;
        p.Value = value;
        p.DbType = value switch
        {
            string => DbType.String,
            long => DbType.Int64,
            _ => DbType.Int32,
        };
        cmd.Parameters.Add(p);
    }
}
