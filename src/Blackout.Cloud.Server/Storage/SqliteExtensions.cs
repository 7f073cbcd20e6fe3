/*
 * Runs SQL synchronously on a connection typed as SqliteConnection, with text and parameter names
 * passed through unchanged. Command binds the pairs; Execute, Scalar and Query build on it and
 * dispose the command before returning. No state is kept between calls.
 */
using Microsoft.Data.Sqlite;

namespace Blackout.Cloud.Server.Storage;

/// <summary>Small helpers over ADO.NET; parameters are passed as (name, value) pairs, never spliced into SQL.</summary>
internal static class SqliteExtensions
{
    public static SqliteCommand Command(this SqliteConnection connection, string sql, SqliteTransaction? transaction, params (string Name, object? Value)[] parameters)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        // While a transaction is open on the connection, callers must pass it:
        // Microsoft.Data.Sqlite refuses to run a command whose Transaction is null then.
        command.Transaction = transaction;
        foreach (var (name, value) in parameters)
            command.Parameters.AddWithValue(name, value ?? DBNull.Value);
        return command;
    }

    public static int Execute(this SqliteConnection connection, string sql, SqliteTransaction? transaction = null, params (string, object?)[] parameters)
    {
        using var command = connection.Command(sql, transaction, parameters);
        return command.ExecuteNonQuery();
    }

    public static T Scalar<T>(this SqliteConnection connection, string sql, SqliteTransaction? transaction = null, params (string, object?)[] parameters)
    {
        using var command = connection.Command(sql, transaction, parameters);
        var value = command.ExecuteScalar();
        // ChangeType cannot target a nullable type, so for a nullable int it converts to int and
        // the cast wraps the result. No row or NULL gives null there, but 0 for plain int.
        return value is null or DBNull ? default! : (T)Convert.ChangeType(value, Nullable.GetUnderlyingType(typeof(T)) ?? typeof(T), System.Globalization.CultureInfo.InvariantCulture);
    }

    public static List<T> Query<T>(this SqliteConnection connection, string sql, Func<SqliteDataReader, T> map, SqliteTransaction? transaction = null, params (string, object?)[] parameters)
    {
        using var command = connection.Command(sql, transaction, parameters);
        using var reader = command.ExecuteReader();
        var results = new List<T>();
        while (reader.Read())
            results.Add(map(reader));
        return results;
    }
}
