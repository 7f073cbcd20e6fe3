namespace Blackout.Cloud.Server.Storage;

/// <summary>One schema version: its SQLite text, and its PostgreSQL text when that is not a plain mapping of types.</summary>
internal sealed record Migration(string Sqlite, string? PostgresText = null)
{
    public string Postgres => PostgresText ?? Migrations.ToPostgres(Sqlite);
}
