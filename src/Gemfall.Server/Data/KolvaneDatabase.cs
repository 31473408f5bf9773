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
    private readonly string synchronous;

    /// <param name="path">The file; created when missing.</param>
    /// <param name="syncEveryCommit">
    /// Wait for the disk on every commit. Off, a commit survives a crash of the server but may be lost, never
    /// half-written, when the machine itself loses power; on, it survives that too at several milliseconds a write.
    /// </param>
    public KolvaneDatabase(string path, bool syncEveryCommit = false)
    {
        synchronous = syncEveryCommit ? "PRAGMA synchronous=FULL;" : "PRAGMA synchronous=NORMAL;";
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
        if (!File.Exists(Path) && !OperatingSystem.IsWindows())
        {
            // E-mail addresses and password hashes are for this user only; SQLite gives its -wal and -shm files
            // the same mode as the database.
            using var created = new FileStream(Path, new FileStreamOptions
            {
                Mode = FileMode.CreateNew,
                Access = FileAccess.Write,
                UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite,
            });
        }
        using SqliteConnection connection = Open();
        connection.Execute(null, "PRAGMA journal_mode=WAL;");
        using SqliteTransaction transaction = connection.BeginTransaction();
        long version = (long)connection.Scalar(transaction, "PRAGMA user_version;")!;
        long tables = (long)connection.Scalar(transaction, "SELECT COUNT(*) FROM sqlite_master WHERE type = 'table'")!;
        if (version != Schema.Version && (version != 0 || tables > 0))
        {
            throw new InvalidDataException(
                $"The database {Path} has layout {version}, this server uses {Schema.Version}; choose another file or delete this one.");
        }
        connection.Execute(transaction, Schema.Sql);
        // A pragma takes no parameters; the version is a constant of this build.
        connection.Execute(transaction, $"PRAGMA user_version = {Schema.Version};");
        transaction.Commit();
    }

    public SqliteConnection Open()
    {
        var connection = new SqliteConnection(connectionString);
        connection.Open();
        connection.Execute(null, synchronous);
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
