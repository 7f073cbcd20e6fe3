using Npgsql;

namespace Blackout.Cloud.Tests.Support;

/// <summary>
/// Where a test host keeps its data. SQLite by default; with BLACKOUT_TEST_POSTGRES set to a connection string of a
/// server the tests may create databases on, a run with BLACKOUT_TEST_STORAGE=Postgres gives every host its own
/// fresh PostgreSQL database instead, so the same tests prove the same rules on both.
/// </summary>
public static class TestStorage
{
    public static string? PostgresServer => Environment.GetEnvironmentVariable("BLACKOUT_TEST_POSTGRES") is { Length: > 0 } s ? s : null;

    public static bool UsePostgres =>
        PostgresServer is not null && string.Equals(Environment.GetEnvironmentVariable("BLACKOUT_TEST_STORAGE"), "Postgres", StringComparison.OrdinalIgnoreCase);

    /// <summary>Creates an empty database and returns its connection string.</summary>
    public static string CreateDatabase()
    {
        var server = PostgresServer ?? throw new InvalidOperationException("BLACKOUT_TEST_POSTGRES is not set.");
        var name = "blackout_test_" + Guid.NewGuid().ToString("N");
        using (var connection = new NpgsqlConnection(server))
        {
            connection.Open();
            using var command = new NpgsqlCommand($"CREATE DATABASE {name}", connection);
            command.ExecuteNonQuery();
        }
        return new NpgsqlConnectionStringBuilder(server) { Database = name }.ConnectionString;
    }

    public static void DropDatabase(string connectionString)
    {
        var name = new NpgsqlConnectionStringBuilder(connectionString).Database!;
        NpgsqlConnection.ClearAllPools();
        using var connection = new NpgsqlConnection(PostgresServer);
        connection.Open();
        using var command = new NpgsqlCommand($"DROP DATABASE IF EXISTS {name} WITH (FORCE)", connection);
        command.ExecuteNonQuery();
    }

    /// <summary>
    /// Host settings for a new database of the run's provider; <paramref name="postgres"/> is its connection string, or
    /// null on SQLite or when the caller names a database of its own.
    /// </summary>
    public static Dictionary<string, string?> Settings(string directory, Dictionary<string, string?>? given, out string? postgres)
    {
        postgres = UsePostgres && given?.ContainsKey("Cloud:Storage:ConnectionString") != true ? CreateDatabase() : null;
        return postgres is null
            ? new() { ["Cloud:DatabasePath"] = Path.Combine(directory, "cloud.db") }
            : new() { ["Cloud:Storage:Provider"] = "Postgres", ["Cloud:Storage:ConnectionString"] = postgres };
    }
}
