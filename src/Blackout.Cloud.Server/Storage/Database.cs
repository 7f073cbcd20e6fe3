using Microsoft.Data.Sqlite;

namespace Blackout.Cloud.Server.Storage;

/// <summary>
/// The host's one SQLite file. <see cref="Migrate"/> runs at start: WAL mode, then every migration past
/// the file's <c>user_version</c>, each in its own transaction. Callers open a pooled connection per
/// operation and put every multi-step change in one <c>BEGIN IMMEDIATE</c> transaction, so writers queue
/// instead of failing part-way.
/// </summary>
public sealed class Database
{
    private readonly string _connectionString;

    public Database(string path)
    {
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = full,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Cache = SqliteCacheMode.Private,
            Pooling = true,
            DefaultTimeout = 30,
        }.ToString();
    }

    public SqliteConnection Open()
    {
        var connection = new SqliteConnection(_connectionString);
        connection.Open();
        // SQLite's own busy wait retries within milliseconds; left to the client library, a writer
        // queued behind another sleeps 150 ms per retry.
        connection.Execute("PRAGMA foreign_keys = ON; PRAGMA synchronous = NORMAL; PRAGMA busy_timeout = 30000;");
        return connection;
    }

    /// <summary>Runs <paramref name="work"/> inside one immediate transaction and commits it; any throw rolls everything back.</summary>
    public T InTransaction<T>(Func<SqliteConnection, SqliteTransaction, T> work)
    {
        using var connection = Open();
        using var transaction = connection.BeginTransaction(deferred: false);
        var result = work(connection, transaction);
        transaction.Commit();
        return result;
    }

    public void Migrate()
    {
        using var connection = Open();
        connection.Execute("PRAGMA journal_mode = WAL;");
        var version = connection.Scalar<long>("PRAGMA user_version;");
        for (var i = (int)version; i < Migrations.All.Count; i++)
        {
            using var transaction = connection.BeginTransaction(deferred: false);
            connection.Execute(Migrations.All[i], transaction);
            connection.Execute($"PRAGMA user_version = {i + 1};", transaction);
            transaction.Commit();
        }
    }
}
