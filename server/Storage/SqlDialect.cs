namespace Kavel.Server.Storage;

/// <summary>The few SQL words that differ between SQLite and PostgreSQL.</summary>
public sealed record SqlDialect(string Greatest, string Least)
{
    public static readonly SqlDialect Sqlite = new("MAX", "MIN");
    public static readonly SqlDialect Postgres = new("GREATEST", "LEAST");
}
