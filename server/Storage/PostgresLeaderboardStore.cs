using System.Data.Common;
using Npgsql;

namespace Kavel.Server.Storage;

/// <summary>The boards in PostgreSQL, reached through a pooled Npgsql data source.</summary>
public sealed class PostgresLeaderboardStore : SqlLeaderboardStore
{
    private readonly NpgsqlDataSource source;

    public PostgresLeaderboardStore(string connectionString) : base(SqlDialect.Postgres)
    {
        var builder = new NpgsqlConnectionStringBuilder(connectionString);
        // Named without the password: this text goes to the log.
        Description = $"PostgreSQL {builder.Username ?? "(default user)"}@{builder.Host}:{builder.Port}/{builder.Database}";
        source = NpgsqlDataSource.Create(builder);
    }

    public override string Description { get; }

    protected override async Task<DbConnection> OpenAsync(CancellationToken ct) => await source.OpenConnectionAsync(ct);

    public override ValueTask DisposeAsync() => source.DisposeAsync();
}
