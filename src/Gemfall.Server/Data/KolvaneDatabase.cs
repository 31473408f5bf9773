using Microsoft.Data.Sqlite;

namespace Gemfall.Server.Data;

/// <summary>
/// The server's one SQLite file. Reads run side by side (WAL); writes go through one gate and one transaction each,
/// so a debit and the entry it pays for land together or not at all, and no writer ever meets a busy file.
/// </summary>
internal sealed class KolvaneDatabase
{
    private readonly string connectionString;
    private readonly SemaphoreSlim writeGate = new(1, 1);

    public KolvaneDatabase(string path)
    {
        Path = System.IO.Path.GetFullPath(path);
        connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = Path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            DefaultTimeout = 10,
        }.ToString();
    }

    public string Path { get; }

    public void CreateSchema()
    {
        string? folder = System.IO.Path.GetDirectoryName(Path);
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }
        using SqliteConnection connection = Open();
        connection.Execute(null, "PRAGMA journal_mode=WAL;");
        using SqliteTransaction transaction = connection.BeginTransaction();
        connection.Execute(transaction, Schema.Sql);
        transaction.Commit();
    }

    public SqliteConnection Open()
    {
        var connection = new SqliteConnection(connectionString);
        connection.Open();
        return connection;
    }

    public T Read<T>(Func<SqliteConnection, T> work)
    {
        using SqliteConnection connection = Open();
        return work(connection);
    }

    public async Task<T> WriteAsync<T>(Func<SqliteConnection, SqliteTransaction, T> work)
    {
        await writeGate.WaitAsync().ConfigureAwait(false);
        try
        {
            using SqliteConnection connection = Open();
            using SqliteTransaction transaction = connection.BeginTransaction();
            T result = work(connection, transaction);
            transaction.Commit();
            return result;
        }
        finally
        {
            writeGate.Release();
        }
    }

    /// <summary>Lets go of pooled connections so the file can be deleted.</summary>
    public void Close()
    {
        using var connection = new SqliteConnection(connectionString);
        SqliteConnection.ClearPool(connection);
    }
}
