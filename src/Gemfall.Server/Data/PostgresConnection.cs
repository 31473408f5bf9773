/*
 * Decides which database a configured string names and turns either PostgreSQL form into one
 * NpgsqlConnectionStringBuilder. TryParse has three outcomes: a builder, null for a string to be
 * taken as a SQLite file, and an ArgumentException for one that is meant for PostgreSQL but cannot
 * be read. URLs go through FromUrl, which copies their pieces into a builder, while key=value
 * strings are recognised by their host key.
 */
using System.Data.Common;
using Npgsql;

namespace Gemfall.Server.Data;

/// <summary>Tells a PostgreSQL connection from a SQLite file name, and reads either form PostgreSQL is given in.</summary>
internal static class PostgresConnection
{
    /// <summary>
    /// A connection string with a host ("Host=db;Database=gemfall;Username=…") or a URL
    /// ("postgres://user:password@db:5432/gemfall?sslmode=require"); null for anything else, which is a SQLite file.
    /// </summary>
    public static NpgsqlConnectionStringBuilder? TryParse(string connection)
    {
        // The schemes come first because a URL ending in ?sslmode=require also contains '=' and
        // would otherwise be tried as a key=value string.
        if (connection.StartsWith("postgres://", StringComparison.OrdinalIgnoreCase)
            || connection.StartsWith("postgresql://", StringComparison.OrdinalIgnoreCase))
        {
            return FromUrl(connection);
        }
        if (!connection.Contains('=', StringComparison.Ordinal))
        {
            return null;
        }
        var keys = new DbConnectionStringBuilder();
        try
        {
            // This builder takes any key name, so only the syntax is tested here; a file name with
            // a stray '=' fails and counts as a SQLite file, not as an error.
            keys.ConnectionString = connection;
        }
        catch (ArgumentException)
        {
            return null;
        }
        // Key case does not matter. "Data Source=gemfall.db" parses but has neither key, so it
        // gives null.
        if (!keys.ContainsKey("host") && !keys.ContainsKey("server"))
        {
            return null;
        }
        try
        {
            // The string names a host by now, so a bad key must raise an error; null would make
            // the caller take it for a file name.
            return new NpgsqlConnectionStringBuilder(connection);
        }
        catch (ArgumentException bad)
        {
            throw new ArgumentException($"The PostgreSQL connection string is not valid: {bad.Message}", nameof(connection));
        }
    }

    private static NpgsqlConnectionStringBuilder FromUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out Uri? uri) || uri.Host.Length == 0)
        {
            throw new ArgumentException("The postgres:// URL is not valid.", nameof(url));
        }
        var builder = new NpgsqlConnectionStringBuilder { Host = uri.Host };
        // Uri reports -1 when the URL names no port, and the builder then keeps its default.
        if (uri.Port > 0)
        {
            builder.Port = uri.Port;
        }
        // Splitting at the first colon only, and unescaping afterwards, lets a password hold
        // colons: "ann:p%40ss:1" gives "ann" and "p@ss:1".
        string[] login = uri.UserInfo.Split(':', 2);
        if (login[0].Length > 0)
        {
            builder.Username = Uri.UnescapeDataString(login[0]);
        }
        if (login.Length > 1)
        {
            builder.Password = Uri.UnescapeDataString(login[1]);
        }
        string database = Uri.UnescapeDataString(uri.AbsolutePath.TrimStart('/'));
        if (database.Length > 0)
        {
            builder.Database = database;
        }
        foreach (string pair in uri.Query.TrimStart('?').Split('&', StringSplitOptions.RemoveEmptyEntries))
        {
            string[] parts = pair.Split('=', 2);
            try
            {
                // Settings are applied last, by keyword, so one that repeats the host, port, login
                // or database replaces the value taken from the URL's earlier part. A key without
                // '=' is set to an empty value.
                builder[Uri.UnescapeDataString(parts[0])] = parts.Length > 1 ? Uri.UnescapeDataString(parts[1]) : "";
            }
            catch (ArgumentException bad)
            {
                throw new ArgumentException($"The postgres:// URL has a setting PostgreSQL does not know: {bad.Message}", nameof(url));
            }
        }
        return builder;
    }

    /// <summary>Server, database and schema for the log; never the password.</summary>
    public static string Describe(NpgsqlConnectionStringBuilder builder) =>
        $"PostgreSQL {builder.Host}:{builder.Port}/{builder.Database}" + (builder.SearchPath is { Length: > 0 } path ? $" ({path})" : "");
}
