/*
 * Runs SQL over ADO.NET for either provider, picking the dialect from the runtime type of the
 * connection. Command builds and binds; the Execute, Scalar and Query methods, sync and async, go
 * through it and dispose the command before they finish. Scalar results pass through Convert,
 * query rows through the caller's map. The one state shared between calls is a cache of rewritten
 * SQL.
 */
using System.Collections.Concurrent;
using System.Data.Common;
using System.Text.RegularExpressions;
using Blackout.Cloud.Server.Api;
using Npgsql;

namespace Blackout.Cloud.Server.Storage;

/// <summary>
/// Small helpers over ADO.NET; parameters are passed as (name, value) pairs, never spliced into SQL.
/// The services write <c>$name</c> parameters, which SQLite reads as they are; for PostgreSQL they become <c>@name</c>.
/// </summary>
internal static partial class DbExtensions
{
    /// <summary>
    /// Keyed by the full SQL text, and no entry is removed: each distinct text stays for the life
    /// of the process, so keep varying values in parameters.
    /// </summary>
    private static readonly ConcurrentDictionary<string, string> PostgresText = new(StringComparer.Ordinal);

    public static DbCommand Command(this DbConnection connection, string sql, DbTransaction? transaction, params (string Name, object? Value)[] parameters)
    {
        var command = connection.CreateCommand();
        var postgres = connection is NpgsqlConnection;
        command.CommandText = postgres ? PostgresText.GetOrAdd(sql, s => Parameter().Replace(s, "@")) : sql;
        command.Transaction = transaction;
        foreach (var (name, value) in parameters)
        {
            // PostgreSQL text cannot hold NUL; SQLite can, so only there is it a refusal.
            if (postgres && value is string text && text.Contains('\0'))
                throw ServiceException.BadRequest("Text must not contain the NUL character.");
            var parameter = command.CreateParameter();
            parameter.ParameterName = postgres ? name.TrimStart('$') : name;
            parameter.Value = value ?? DBNull.Value;
            command.Parameters.Add(parameter);
        }
        return command;
    }

    public static int Execute(this DbConnection connection, string sql, DbTransaction? transaction = null, params (string, object?)[] parameters)
    {
        using var command = connection.Command(sql, transaction, parameters);
        return command.ExecuteNonQuery();
    }

    public static T Scalar<T>(this DbConnection connection, string sql, DbTransaction? transaction = null, params (string, object?)[] parameters)
    {
        using var command = connection.Command(sql, transaction, parameters);
        return Convert<T>(command.ExecuteScalar());
    }

    /// <summary>
    /// Rows are buffered before returning, and no rows gives an empty list. The map runs while the
    /// reader is open, so it must copy out what it needs and, with Npgsql, not run another command
    /// on this connection.
    /// </summary>
    public static List<T> Query<T>(this DbConnection connection, string sql, Func<DbDataReader, T> map, DbTransaction? transaction = null, params (string, object?)[] parameters)
    {
        using var command = connection.Command(sql, transaction, parameters);
        using var reader = command.ExecuteReader();
        var results = new List<T>();
        while (reader.Read())
            results.Add(map(reader));
        return results;
    }

    public static async Task<int> ExecuteAsync(this DbConnection connection, string sql, DbTransaction? transaction = null, params (string, object?)[] parameters)
    {
        await using var command = connection.Command(sql, transaction, parameters);
        // Awaited rather than returned, or the command would be disposed while still running.
        return await command.ExecuteNonQueryAsync();
    }

    public static async Task<T> ScalarAsync<T>(this DbConnection connection, string sql, DbTransaction? transaction = null, params (string, object?)[] parameters)
    {
        await using var command = connection.Command(sql, transaction, parameters);
        return Convert<T>(await command.ExecuteScalarAsync());
    }

    public static async Task<List<T>> QueryAsync<T>(this DbConnection connection, string sql, Func<DbDataReader, T> map, DbTransaction? transaction = null, params (string, object?)[] parameters)
    {
        await using var command = connection.Command(sql, transaction, parameters);
        await using var reader = await command.ExecuteReaderAsync();
        var results = new List<T>();
        while (await reader.ReadAsync())
            results.Add(map(reader));
        return results;
    }

    /// <summary>
    /// No row and SQL NULL both give default: 0 for long, null for a nullable long. A stored 5 read
    /// as long becomes int 5 when T is int; a value beyond int's range throws OverflowException.
    /// </summary>
    private static T Convert<T>(object? value) =>
        value is null or DBNull ? default! : (T)System.Convert.ChangeType(value, Nullable.GetUnderlyingType(typeof(T)) ?? typeof(T), System.Globalization.CultureInfo.InvariantCulture);

    [GeneratedRegex(@"\$(?=[A-Za-z_])")]
    private static partial Regex Parameter();
}
