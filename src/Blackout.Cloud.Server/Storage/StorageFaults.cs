/*
 * Turns an exception caught while opening storage into a SettingsException whose message starts
 * with the setting to correct and keeps the exception as its inner one. Describe picks the branch
 * by provider. The PostgreSQL branch reads the cause from the exception's type and SQL state,
 * while the SQLite branch mostly inspects the disk, so its answer reflects the path as it is when
 * the message is built.
 */
using Blackout.Cloud.Server.Settings;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Blackout.Cloud.Server.Storage;

/// <summary>Says, in one line that names the setting, what about the storage settings kept a host from starting.</summary>
internal static class StorageFaults
{
    public const string ConnectionStringSetting = "Cloud:Storage:ConnectionString";
    public const string PathSetting = "Cloud:DatabasePath";

    /// <summary>A server that takes the connection and never answers must not hold the start for the client's full timeout.</summary>
    public const int StartTimeoutSeconds = 5;

    /// <summary>
    /// Any provider other than Postgres is described as SQLite. The Postgres branch needs a
    /// non-null connection string.
    /// </summary>
    public static SettingsException Describe(Exception e, CloudSettings settings) => settings.Storage.Provider == StorageProvider.Postgres
        ? PostgresFault(e, settings.Storage.ConnectionString!)
        : SqliteFault(e, settings.DatabasePath);

    // Never the connection string itself: it may hold a password.
    private static SettingsException PostgresFault(Exception e, string connectionString)
    {
        NpgsqlConnectionStringBuilder given;
        try
        {
            // Parsing only, no connection is made: it recovers host, port, database and user so
            // the messages can name them one by one.
            given = new NpgsqlConnectionStringBuilder(connectionString);
        }
        catch (ArgumentException)
        {
            return new SettingsException($"{ConnectionStringSetting}: the string is malformed: {OneLine(e.Message)}.", e);
        }
        var server = $"{given.Host}:{given.Port}";
        // Order matters: PostgresException derives from NpgsqlException, and its general arm must
        // follow the specific SQL states. Class 28 covers refused logins, such as 28P01 for a
        // wrong password.
        var what = e switch
        {
            ArgumentException or NotSupportedException => $"the string is malformed: {OneLine(e.Message)}",
            PostgresException { SqlState: PostgresErrorCodes.InvalidCatalogName } => $"the server at {server} has no database \"{given.Database}\"",
            PostgresException pg when pg.SqlState.StartsWith("28", StringComparison.Ordinal) =>
                $"the server at {server} does not let user \"{given.Username ?? Environment.UserName}\" in ({OneLine(pg.MessageText)})",
            PostgresException { SqlState: PostgresErrorCodes.ReadOnlySqlTransaction } => $"the database \"{given.Database}\" at {server} is read-only",
            PostgresException pg => $"the server at {server} refused: {OneLine(pg.MessageText)}",
            NpgsqlException { InnerException: TimeoutException } => $"{server} took the connection but gave no answer within {StartTimeoutSeconds} s (is it a PostgreSQL server?)",
            NpgsqlException { InnerException: System.Net.Sockets.SocketException socket } => $"no PostgreSQL server answers at {server} ({OneLine(socket.Message)})",
            _ => $"the server at {server} cannot be used: {OneLine(e.Message)}",
        };
        return new SettingsException($"{ConnectionStringSetting}: {what}.", e);
    }

    private static SettingsException SqliteFault(Exception e, string path)
    {
        string full;
        try
        {
            full = Path.GetFullPath(path);
        }
        catch (ArgumentException)
        {
            return new SettingsException($"{PathSetting}: '{OneLine(path)}' is not a usable path.", e);
        }
        // A file higher up is looked for before the target itself, because nothing can exist below
        // a file and the last case would wrongly blame folder permissions.
        var what = Directory.Exists(full)
            ? $"{full} is a folder, not a file"
            : FileAbove(full) is { } file
                ? $"{full} cannot be made: {file} is a file, not a folder"
                : File.Exists(full)
                    ? $"{full} cannot be written ({Reason(e)}); the file and its folder must be writable"
                    : $"{full} cannot be created ({Reason(e)}); its folder must be writable";
        return new SettingsException($"{PathSetting}: {what}.", e);

        // "SQLite Error 14: 'unable to open database file'." becomes "error 14: 'unable to open
        // database file'".
        static string Reason(Exception e) => e is SqliteException sqlite ? OneLine(sqlite.Message.Replace("SQLite Error ", "error ", StringComparison.Ordinal)) : OneLine(e.Message);
    }

    /// <summary>
    /// Walks up from the parent, nearest first: for /data/x/cloud.db with /data/x a file, it
    /// returns /data/x. Past the root GetDirectoryName gives null, which ends the loop.
    /// </summary>
    private static string? FileAbove(string full)
    {
        for (var folder = Path.GetDirectoryName(full); folder is not null; folder = Path.GetDirectoryName(folder))
        {
            if (File.Exists(folder))
                return folder;
        }
        return null;
    }

    /// <summary>
    /// Trailing dots go because callers add their own punctuation.
    /// </summary>
    private static string OneLine(string text) => text.ReplaceLineEndings(" ").TrimEnd('.');
}
