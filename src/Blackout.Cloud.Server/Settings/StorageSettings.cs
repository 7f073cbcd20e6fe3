namespace Blackout.Cloud.Server.Settings;

public sealed class StorageSettings
{
    /// <summary>"Sqlite" (one machine, the file at <see cref="CloudSettings.DatabasePath"/>) or "Postgres" (a server several hosts share).</summary>
    public StorageProvider Provider { get; set; } = StorageProvider.Sqlite;

    /// <summary>The Npgsql connection string when <see cref="Provider"/> is Postgres; unused for SQLite.</summary>
    public string? ConnectionString { get; set; }
}
