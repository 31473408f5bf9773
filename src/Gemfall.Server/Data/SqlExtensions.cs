/*
 * Runs SQL on SQLite and PostgreSQL connections through one path: Command supplies a command with
 * its text, transaction and parameters set, Execute, Scalar or Query runs it, and Done disposes it
 * or releases its transaction. Insert builds on Scalar, and QuerySingle on Query. SQLite commands
 * are shared state, kept in Prepared by connection and text, so two calls must not use one
 * connection at the same time. Forget disposes them.
 */
using System.Data.Common;
using System.Runtime.CompilerServices;
using Microsoft.Data.Sqlite;

namespace Gemfall.Server.Data;

/// <summary>Small helpers that always bind values as parameters; no SQL text here is ever built from input.</summary>
internal static class SqlExtensions
{
    // SQLite keeps a command's compiled statements while its text stays the same, so each open connection keeps
    // one command per text. PostgreSQL's driver prepares the statements it sees often by itself.
    private static readonly ConditionalWeakTable<SqliteConnection, Dictionary<string, SqliteCommand>> Prepared = new();

    /// <summary>
    /// Returns the number of rows changed. Settle depends on it: 0 from its ON CONFLICT DO NOTHING
    /// insert means the edition already has a settlement row.
    /// </summary>
    public static int Execute(this DbConnection connection, DbTransaction? transaction, string sql,
        params (string Name, object? Value)[] parameters)
    {
        DbCommand command = Command(connection, sql, transaction, parameters, out bool owned);
        try
        {
            return command.ExecuteNonQuery();
        }
        finally
        {
            Done(command, owned);
        }
    }

    public static object? Scalar(this DbConnection connection, DbTransaction? transaction, string sql,
        params (string Name, object? Value)[] parameters)
    {
        DbCommand command = Command(connection, sql, transaction, parameters, out bool owned);
        try
        {
            object? value = command.ExecuteScalar();
            // No row gives null and an SQL NULL gives DBNull; both reach the caller as null.
            // MIN(end_ms) over no editions still returns one row holding NULL, so it ends up as
            // null too.
            return value is DBNull ? null : value;
        }
        finally
        {
            Done(command, owned);
        }
    }

    /// <summary>Runs an INSERT and returns the id of the new row.</summary>
    public static long Insert(this DbConnection connection, DbTransaction? transaction, string sql,
        params (string Name, object? Value)[] parameters) =>
        Convert.ToInt64(connection.Scalar(transaction, sql + " RETURNING id", parameters), System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// The read callback runs while the reader is open, so it must not run the same SQL text on the
    /// same SQLite connection: that would reuse the command being read.
    /// </summary>
    public static List<T> Query<T>(this DbConnection connection, DbTransaction? transaction, string sql,
        Func<DbDataReader, T> read, params (string Name, object? Value)[] parameters)
    {
        DbCommand command = Command(connection, sql, transaction, parameters, out bool owned);
        try
        {
            using DbDataReader reader = command.ExecuteReader();
            // Rows are gathered in full before returning, so the reader is closed when Done runs
            // and callers can run other commands while looping over the result, as Settle does.
            var rows = new List<T>();
            while (reader.Read())
            {
                rows.Add(read(reader));
            }
            return rows;
        }
        finally
        {
            Done(command, owned);
        }
    }

    public static T? QuerySingle<T>(this DbConnection connection, DbTransaction? transaction, string sql,
        Func<DbDataReader, T> read, params (string Name, object? Value)[] parameters) where T : class
    {
        // Reads every matching row and keeps the first, so a query that can match many should
        // carry its own ORDER BY and LIMIT 1.
        List<T> rows = connection.Query(transaction, sql, read, parameters);
        return rows.Count > 0 ? rows[0] : null;
    }

    /// <summary>
    /// GetString throws on an SQL NULL, so nullable columns are read through this check.
    /// </summary>
    public static string? TextOrNull(this DbDataReader reader, int ordinal) =>
        reader.IsDBNull(ordinal) ? null : reader.GetString(ordinal);

    public static long? LongOrNull(this DbDataReader reader, int ordinal) =>
        reader.IsDBNull(ordinal) ? null : reader.GetInt64(ordinal);

    /// <summary>Drops the commands kept for a connection that is about to close.</summary>
    public static void Forget(SqliteConnection connection)
    {
        if (Prepared.TryGetValue(connection, out Dictionary<string, SqliteCommand>? commands))
        {
            foreach (SqliteCommand command in commands.Values)
            {
                command.Dispose();
            }
            Prepared.Remove(connection);
        }
    }

    private static DbCommand Command(DbConnection connection, string sql, DbTransaction? transaction,
        (string Name, object? Value)[] parameters, out bool owned)
    {
        DbCommand command;
        if (connection is SqliteConnection sqlite)
        {
            // The SQL text is the key, so values belong in parameters: a text with a value written
            // into it would add another kept command for each value. The weak table does not keep
            // the connection itself alive.
            Dictionary<string, SqliteCommand> commands = Prepared.GetOrCreateValue(sqlite);
            if (!commands.TryGetValue(sql, out SqliteCommand? kept))
            {
                kept = sqlite.CreateCommand();
                kept.CommandText = sql;
                commands[sql] = kept;
            }
            // A kept command still carries the parameters of its last call, which would otherwise
            // pile up beside the new ones under the same names.
            kept.Parameters.Clear();
            command = kept;
            owned = false;
        }
        else
        {
            command = connection.CreateCommand();
            command.CommandText = sql;
            owned = true;
        }
        command.Transaction = transaction;
        foreach ((string name, object? value) in parameters)
        {
            DbParameter parameter = command.CreateParameter();
            parameter.ParameterName = name;
            // ADO.NET expects DBNull for an SQL NULL; a plain null counts as a parameter without a
            // value.
            parameter.Value = value ?? DBNull.Value;
            command.Parameters.Add(parameter);
        }
        return command;
    }

    private static void Done(DbCommand command, bool owned)
    {
        if (owned)
        {
            command.Dispose();
        }
        else
        {
            // The command outlives this call, so it lets go of a transaction that may be finished
            // before the text is used again.
            command.Transaction = null;
        }
    }
}
