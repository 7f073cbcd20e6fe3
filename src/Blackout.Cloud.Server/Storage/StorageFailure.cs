using Microsoft.Data.Sqlite;
using Npgsql;

namespace Blackout.Cloud.Server.Storage;

/// <summary>
/// The one place that tells an outage of the storage from a fault of the code: the server cannot be reached, went
/// away under a command, is starting or shutting down, or the database cannot be written. Callers answer 503 or try
/// again later for these, and treat everything else as a bug.
/// </summary>
public static class StorageFailure
{
    /// <summary>What a client is told to wait before trying again.</summary>
    public static readonly TimeSpan RetryAfter = TimeSpan.FromSeconds(2);

    // SQLite primary result codes: busy past the wait, no write access, a failed read or write, a full disk, cannot open.
    private static readonly int[] SqliteOutages = [5, 8, 10, 13, 14];

    public static bool IsUnavailable(Exception exception)
    {
        for (var e = exception; e is not null; e = e.InnerException)
        {
            switch (e)
            {
                case PostgresException pg:
                    // Serialization conflicts are transient too, but the transaction runner retries those itself.
                    return pg.SqlState is PostgresErrorCodes.ReadOnlySqlTransaction or PostgresErrorCodes.AdminShutdown
                        or PostgresErrorCodes.CrashShutdown or PostgresErrorCodes.CannotConnectNow or PostgresErrorCodes.TooManyConnections
                        || pg.SqlState.StartsWith("08", StringComparison.Ordinal);
                case NpgsqlException npgsql:
                    return npgsql.IsTransient;
                case SqliteException sqlite:
                    return SqliteOutages.Contains(sqlite.SqliteErrorCode & 0xff);
            }
        }
        return false;
    }
}
