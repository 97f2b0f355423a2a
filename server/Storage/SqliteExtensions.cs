/*
 * Wraps the building, running and disposing of commands on a connection. Execute and Scalar build
 * theirs through Command, which leaves disposal to its caller.
 */
using Microsoft.Data.Sqlite;

namespace Glintrow.Server.Storage;

/// <summary>Short forms for parameterised statements: values always travel as parameters, never inside the text.</summary>
internal static class SqliteExtensions
{
    public static SqliteCommand Command(this SqliteConnection connection, string sql, params (string Name, object? Value)[] parameters)
    {
        // CreateCommand also attaches the connection's current transaction, so callers need not
        // pass it.
        var command = connection.CreateCommand();
        command.CommandText = sql;
        foreach (var (name, value) in parameters)
            command.Parameters.AddWithValue(name, value ?? DBNull.Value);
        return command;
    }

    public static int Execute(this SqliteConnection connection, string sql, params (string Name, object? Value)[] parameters)
    {
        using var command = connection.Command(sql, parameters);
        return command.ExecuteNonQuery();
    }

    /// <summary>
    /// No row and a NULL both give the default, 0 for long and null for string. T cannot be a
    /// nullable value type, which ChangeType refuses.
    /// </summary>
    public static T Scalar<T>(this SqliteConnection connection, string sql, params (string Name, object? Value)[] parameters)
    {
        using var command = connection.Command(sql, parameters);
        var value = command.ExecuteScalar();
        return value is null or DBNull ? default! : (T)Convert.ChangeType(value, typeof(T), System.Globalization.CultureInfo.InvariantCulture);
    }

    public static string? NullableString(this SqliteDataReader reader, int ordinal) =>
        reader.IsDBNull(ordinal) ? null : reader.GetString(ordinal);
}
