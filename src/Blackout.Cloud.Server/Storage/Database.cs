using System.Data;
using System.Data.Common;
using Blackout.Cloud.Server.Api;
using Blackout.Cloud.Server.Settings;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Blackout.Cloud.Server.Storage;

/// <summary>
/// The host's storage: one SQLite file (the default), or a PostgreSQL database that several hosts share.
/// <see cref="Migrate"/> runs at start and brings the schema to the last entry of <see cref="Migrations"/>, each
/// version in its own transaction. Callers open a pooled connection per operation and put every multi-step change
/// in <see cref="InTransaction"/>, which gives each change the whole database to itself: on SQLite a
/// <c>BEGIN IMMEDIATE</c> transaction (writers queue), on PostgreSQL a serializable one that is run again when the
/// server aborts it for a conflict with another host's change. So the work passed in must be safe to run twice.
/// </summary>
public sealed class Database : IDisposable
{
    // Any fixed number, the same on every host: the advisory lock that one migration run holds.
    private const long MigrationLock = 0x426c61636b6f7574;
    private const int MaxAttempts = 50;

    private readonly string? _sqlite;
    private readonly NpgsqlDataSource? _postgres;

    // SQLite lets one writer in at a time, and its busy wait sleeps up to 100 ms between tries; queued here,
    // the next writer goes the moment the last commits, and an async caller waits without holding a thread.
    private readonly SemaphoreSlim? _writer;

    /// <summary>A SQLite file at <paramref name="path"/>, created with its folder when missing.</summary>
    public Database(string path)
    {
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        _sqlite = new SqliteConnectionStringBuilder
        {
            DataSource = full,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Cache = SqliteCacheMode.Private,
            Pooling = true,
            DefaultTimeout = 30,
        }.ToString();
        _writer = new SemaphoreSlim(1, 1);
    }

    private Database(NpgsqlDataSource postgres) => _postgres = postgres;

    public static Database Create(CloudSettings settings) => settings.Storage.Provider switch
    {
        StorageProvider.Sqlite => new Database(settings.DatabasePath),
        StorageProvider.Postgres => new Database(NpgsqlDataSource.Create(
            string.IsNullOrWhiteSpace(settings.Storage.ConnectionString)
                ? throw new SettingsException($"{StorageFaults.ConnectionStringSetting} is required when Cloud:Storage:Provider is Postgres.")
                : settings.Storage.ConnectionString)),
        _ => throw new SettingsException($"Unknown Cloud:Storage:Provider '{settings.Storage.Provider}'."),
    };

    /// <summary>
    /// The storage the settings name, its schema brought up to date and proven writable. A storage that cannot be
    /// used as set (no server answers, it knows no such database or user, a malformed connection string, a path
    /// that cannot hold a writable file) is a <see cref="SettingsException"/> naming the setting.
    /// </summary>
    public static Database Start(CloudSettings settings)
    {
        var postgres = settings.Storage.Provider == StorageProvider.Postgres;
        Database database;
        try
        {
            database = Create(settings);
            if (postgres)
                CheckAnswers(settings.Storage.ConnectionString!);
        }
        catch (Exception e) when (e is ArgumentException or DbException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            throw StorageFaults.Describe(e, settings);
        }
        try
        {
            database.Migrate();
            database.CheckWritable();
            return database;
        }
        catch (Exception e) when (e is DbException or IOException or UnauthorizedAccessException)
        {
            database.Dispose();
            throw StorageFaults.Describe(e, settings);
        }
    }

    /// <summary>Writes nothing, in a transaction that needs write access: throws when the storage cannot be reached or written.</summary>
    public void CheckWritable() => InTransaction((c, t) => c.Execute("UPDATE players SET profile = profile WHERE 1 = 0", t));

    private static void CheckAnswers(string connectionString)
    {
        var given = new NpgsqlConnectionStringBuilder(connectionString);
        var quick = new NpgsqlConnectionStringBuilder(connectionString)
        {
            Pooling = false,
            Timeout = given.Timeout is > 0 and < StorageFaults.StartTimeoutSeconds ? given.Timeout : StorageFaults.StartTimeoutSeconds,
        };
        using var connection = new NpgsqlConnection(quick.ConnectionString);
        connection.Open();
    }

    public StorageProvider Provider => _postgres is null ? StorageProvider.Sqlite : StorageProvider.Postgres;

    /// <summary>Whether other hosts may change the rows too, so that nothing read may be kept in memory past a request.</summary>
    public bool IsShared => _postgres is not null;

    public DbConnection Open()
    {
        if (_postgres is not null)
            return _postgres.OpenConnection();
        var connection = new SqliteConnection(_sqlite);
        connection.Open();
        // SQLite's own busy wait retries within milliseconds; left to the client library, a writer
        // queued behind another sleeps 150 ms per retry.
        connection.Execute("PRAGMA foreign_keys = ON; PRAGMA synchronous = NORMAL; PRAGMA busy_timeout = 30000; PRAGMA wal_autocheckpoint = 0;");
        return connection;
    }

    /// <summary>Runs <paramref name="work"/> inside one transaction and commits it; any throw rolls everything back.</summary>
    public T InTransaction<T>(Func<DbConnection, DbTransaction, T> work)
    {
        _writer?.Wait();
        try
        {
            return Run(work);
        }
        finally
        {
            _writer?.Release();
        }
    }

    /// <summary>
    /// <see cref="InTransaction"/> for a request: every wait (the write lock, the database, a retry's pause) holds
    /// no thread, so a slow database cannot starve the pool that answers the other requests. <paramref name="committed"/>
    /// runs once the change has committed, and on SQLite before the next writer may begin.
    /// </summary>
    public async Task<T> InTransactionAsync<T>(Func<DbConnection, DbTransaction, Task<T>> work, Action<T>? committed = null)
    {
        if (_writer is not null)
            await _writer.WaitAsync();
        try
        {
            for (var attempt = 1; ; attempt++)
            {
                try
                {
                    await using var connection = await OpenAsync();
                    await using var transaction = await BeginAsync(connection);
                    var result = await work(connection, transaction);
                    await transaction.CommitAsync();
                    committed?.Invoke(result);
                    return result;
                }
                catch (PostgresException e) when (e.SqlState is PostgresErrorCodes.SerializationFailure or PostgresErrorCodes.DeadlockDetected)
                {
                    if (attempt == MaxAttempts)
                        throw Busy();
                    await Task.Delay(RetryPause(attempt));
                }
            }
        }
        finally
        {
            _writer?.Release();
        }
    }

    /// <summary>
    /// One statement that writes, committed on its own: atomic without a transaction around it, so on PostgreSQL it
    /// is never aborted for a conflict, and on SQLite it waits for the write lock like any change.
    /// </summary>
    public async Task<int> WriteAsync(string sql, params (string, object?)[] parameters)
    {
        // Opened before the lock: opening needs none, and the lock is the one thing every writer waits for.
        await using var connection = await OpenAsync();
        if (_writer is not null)
            await _writer.WaitAsync();
        try
        {
            return await connection.ExecuteAsync(sql, null, parameters);
        }
        finally
        {
            _writer?.Release();
        }
    }

    /// <summary>
    /// On SQLite, copies what the write-ahead log holds into the file without waiting for anyone. Commits no longer
    /// do it (it would stall the write lock behind an fsync every few hundred commits); <see cref="CheckpointService"/> does.
    /// </summary>
    public void Checkpoint()
    {
        if (_postgres is not null)
            return;
        using var connection = Open();
        connection.Execute("PRAGMA wal_checkpoint(PASSIVE);");
    }

    /// <summary><see cref="Open"/> without blocking on the network.</summary>
    public async ValueTask<DbConnection> OpenAsync()
    {
        if (_postgres is not null)
            return await _postgres.OpenConnectionAsync();
        // SQLite's calls finish in-process; its async forms would run the same work synchronously.
        return Open();
    }

    /// <summary>A connection of its own for LISTEN, outside the pool's reuse; only on a shared database.</summary>
    internal ValueTask<NpgsqlConnection> OpenListenerAsync(CancellationToken cancellationToken) =>
        (_postgres ?? throw new InvalidOperationException("Only a shared database sends change notices.")).OpenConnectionAsync(cancellationToken);

    private T Run<T>(Func<DbConnection, DbTransaction, T> work)
    {
        for (var attempt = 1; ; attempt++)
        {
            try
            {
                using var connection = Open();
                using var transaction = Begin(connection);
                var result = work(connection, transaction);
                transaction.Commit();
                return result;
            }
            catch (PostgresException e) when (e.SqlState is PostgresErrorCodes.SerializationFailure or PostgresErrorCodes.DeadlockDetected)
            {
                if (attempt == MaxAttempts)
                    throw Busy();
#pragma warning disable RS0030
                Thread.Sleep(RetryPause(attempt));
#pragma warning restore RS0030
            }
        }
    }

    private static ServiceException Busy() =>
        new(503, "storage_busy", "Too many concurrent changes; try again.") { RetryAfter = TimeSpan.FromSeconds(1) };

    // Writers that collided and retry at once tend to collide again: a short random wait,
    // growing with each attempt up to 50 ms, spreads a burst out.
    private static int RetryPause(int attempt) => Random.Shared.Next(1, Math.Min(1 << Math.Min(attempt, 6), 50) + 1);

    public void Migrate()
    {
        if (_postgres is null)
            MigrateSqlite();
        else
            MigratePostgres();
    }

    public void Dispose()
    {
        _postgres?.Dispose();
        _writer?.Dispose();
    }

    private static DbTransaction Begin(DbConnection connection) => connection switch
    {
        SqliteConnection sqlite => sqlite.BeginTransaction(deferred: false),
        _ => connection.BeginTransaction(IsolationLevel.Serializable),
    };

    private static async ValueTask<DbTransaction> BeginAsync(DbConnection connection) => connection switch
    {
        SqliteConnection sqlite => sqlite.BeginTransaction(deferred: false),
        _ => await connection.BeginTransactionAsync(IsolationLevel.Serializable),
    };

    private void MigrateSqlite()
    {
        using var connection = Open();
        connection.Execute("PRAGMA journal_mode = WAL;");
        var version = connection.Scalar<long>("PRAGMA user_version;");
        for (var i = (int)version; i < Migrations.All.Count; i++)
        {
            using var transaction = Begin(connection);
            if (Migrations.All[i].Sqlite.Length > 0)
                connection.Execute(Migrations.All[i].Sqlite, transaction);
            connection.Execute($"PRAGMA user_version = {i + 1};", transaction);
            transaction.Commit();
        }
    }

    // Hosts starting together queue on the advisory lock; the first migrates, the others then find nothing to do.
    private void MigratePostgres()
    {
        using var connection = Open();
        connection.Execute("SELECT pg_advisory_lock($key)", null, ("$key", MigrationLock));
        try
        {
            connection.Execute("CREATE TABLE IF NOT EXISTS schema_version (version BIGINT NOT NULL)");
            var version = connection.Scalar<long?>("SELECT MAX(version) FROM schema_version") ?? 0;
            for (var i = (int)version; i < Migrations.All.Count; i++)
            {
                using var transaction = connection.BeginTransaction();
                connection.Execute(Migrations.All[i].Postgres, transaction);
                connection.Execute("INSERT INTO schema_version (version) VALUES ($v)", transaction, ("$v", (long)i + 1));
                transaction.Commit();
            }
        }
        finally
        {
            connection.Execute("SELECT pg_advisory_unlock($key)", null, ("$key", MigrationLock));
        }
    }
}
