using System.Collections.Concurrent;
using System.Data;
using System.Data.Common;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using Npgsql;

namespace Gemfall.Server.Data;

/// <summary>
/// The server's database: one SQLite file for a single process, or a PostgreSQL database that several server
/// processes share. Both hold the same tables and answer the same SQL.
/// <para>
/// SQLite: reads run side by side (WAL); writes go through one gate and one transaction each, so a debit and the
/// entry it pays for land together or not at all, and no writer ever meets a busy file. Connections are kept open
/// with their settings applied once, and each keeps its prepared statements. The log is copied back into the file
/// by a <see cref="WalCheckpointer"/> of its own, never by a request.
/// </para>
/// <para>
/// PostgreSQL: every write is one serializable transaction, tried again when the database reports that it ran
/// into another process's write; so two processes can neither spend a balance twice nor credit a purchase twice.
/// </para>
/// </summary>
internal sealed class KolvaneDatabase
{
    private const int MaxIdleConnections = 64;
    private const int MaxWriteAttempts = 30;

    // A pass every 500 commits keeps the log to a few megabytes under a steady load of score saves (two or three
    // pages each) and measured as fast as passes at 200 or 1000; 16,384 pages (64 MiB of 4 KiB pages) is where
    // readers that never let go are waited for.
    internal const int DefaultCheckpointEveryCommits = 500;
    internal const int DefaultCheckpointHighMarkPages = 16_384;

    private readonly string connectionString = "";
    private readonly SemaphoreSlim writeGate = new(1, 1);
    private readonly string connectionSettings = "";
    private readonly ConcurrentBag<SqliteConnection> idle = [];
    private readonly NpgsqlDataSource? postgres;
    private readonly ILogger log;
    private readonly WalCheckpointer? checkpointer;

    /// <param name="connection">A SQLite file (created when missing), a PostgreSQL connection string
    /// ("Host=…;Database=…") or a postgres:// URL.</param>
    /// <param name="syncEveryCommit">
    /// SQLite only: wait for the disk on every commit. Off, a commit survives a crash of the server but may be lost,
    /// never half-written, when the machine itself loses power; on, it survives that too at several milliseconds a
    /// write.
    /// </param>
    /// <param name="log">Where a failed checkpoint is told (SQLite only).</param>
    /// <param name="checkpointEveryCommits">SQLite only: commits between two checkpoints off the request path.</param>
    /// <param name="checkpointHighMarkPages">SQLite only: log pages beyond which a checkpoint waits for readers.</param>
    public KolvaneDatabase(string connection, bool syncEveryCommit = false, ILogger? log = null,
        int checkpointEveryCommits = DefaultCheckpointEveryCommits, int checkpointHighMarkPages = DefaultCheckpointHighMarkPages)
    {
        this.log = log ?? NullLogger.Instance;
        if (PostgresConnection.TryParse(connection) is { } builder)
        {
            // Statements used again and again are prepared once per connection by the driver.
            if (builder.MaxAutoPrepare == 0)
            {
                builder.MaxAutoPrepare = 64;
                builder.AutoPrepareMinUsages = 2;
            }
            postgres = NpgsqlDataSource.Create(builder);
            Path = PostgresConnection.Describe(builder);
            return;
        }
        // Requests never checkpoint: a commit that did would wait for the disk inside its request.
        connectionSettings = (syncEveryCommit ? "PRAGMA synchronous=FULL;" : "PRAGMA synchronous=NORMAL;") + " PRAGMA wal_autocheckpoint=0;";
        Path = System.IO.Path.GetFullPath(connection);
        connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = Path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            DefaultTimeout = 10,
        }.ToString();
        checkpointer = new WalCheckpointer(connectionString, writeGate, this.log, checkpointEveryCommits, checkpointHighMarkPages);
    }

    /// <summary>The SQLite file, or the PostgreSQL server and database (never the password).</summary>
    public string Path { get; }

    public bool IsPostgres => postgres is not null;

    /// <summary>The SQLite log's checkpointer; null on PostgreSQL.</summary>
    internal WalCheckpointer? Checkpointer => checkpointer;

    public void CreateSchema()
    {
        if (postgres is not null)
        {
            CreatePostgresSchema(postgres);
            return;
        }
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
        using var connection = new SqliteConnection(connectionString);
        connection.Open();
        connection.Execute(null, "PRAGMA journal_mode=WAL;");
        using DbTransaction transaction = connection.BeginTransaction();
        long version = (long)connection.Scalar(transaction, "PRAGMA user_version;")!;
        long tables = (long)connection.Scalar(transaction, "SELECT COUNT(*) FROM sqlite_master WHERE type = 'table'")!;
        if (version != Schema.Version && (version != 0 || tables > 0))
        {
            throw new InvalidDataException(
                $"The database {Path} has layout {version}, this server uses {Schema.Version}; choose another file or delete this one.");
        }
        connection.Execute(transaction, Schema.Sqlite);
        // A pragma takes no parameters; the version is a constant of this build.
        connection.Execute(transaction, $"PRAGMA user_version = {Schema.Version};");
        transaction.Commit();
    }

    private static void CreatePostgresSchema(NpgsqlDataSource source)
    {
        using NpgsqlConnection connection = source.OpenConnection();
        using DbTransaction transaction = connection.BeginTransaction();
        // Processes started together create the tables one after the other.
        connection.Execute(transaction, "SELECT pg_advisory_xact_lock(@key, hashtext(current_schema()))", ("@key", Schema.SchemaLockKey));
        connection.Execute(transaction, "CREATE TABLE IF NOT EXISTS schema_layout (version INTEGER NOT NULL)");
        long? version = connection.Scalar(transaction, "SELECT MAX(version) FROM schema_layout") is { } v ? Convert.ToInt64(v) : null;
        long tables = (long)connection.Scalar(transaction, """
            SELECT COUNT(*) FROM information_schema.tables
            WHERE table_schema = current_schema() AND table_name <> 'schema_layout'
            """)!;
        if (version is long found ? found != Schema.Version : tables > 0)
        {
            throw new InvalidDataException(
                $"The database {connection.Database} has layout {version ?? 0}, this server uses {Schema.Version}; choose another database or schema.");
        }
        connection.Execute(transaction, Schema.Postgres);
        if (version is null)
        {
            connection.Execute(transaction, "INSERT INTO schema_layout (version) VALUES (@version)", ("@version", Schema.Version));
        }
        transaction.Commit();
    }

    public T Read<T>(Func<DbConnection, T> work)
    {
        if (postgres is not null)
        {
            using NpgsqlConnection pg = postgres.OpenConnection();
            return work(pg);
        }
        SqliteConnection connection = Lease();
        try
        {
            return work(connection);
        }
        finally
        {
            Return(connection);
        }
    }

    public Task<T> WriteAsync<T>(Func<DbConnection, DbTransaction, T> work) =>
        postgres is not null ? WritePostgresAsync(postgres, null, work) : WriteSqliteAsync(work);

    /// <summary>
    /// A write that only one process at a time may do (the end of a run: ranking, prizes, the next edition). On
    /// PostgreSQL the claim is a lock held by the transaction: it ends with the transaction, and with the connection
    /// of a process that dies, whose half-done work is rolled back for the next process to do again.
    /// </summary>
    public Task<T> WriteClaimedAsync<T>(int claimKey, Func<DbConnection, DbTransaction, T> work) =>
        postgres is not null ? WritePostgresAsync(postgres, claimKey, work) : WriteSqliteAsync(work);

    private async Task<T> WriteSqliteAsync<T>(Func<DbConnection, DbTransaction, T> work)
    {
        await writeGate.WaitAsync().ConfigureAwait(false);
        SqliteConnection connection = Lease();
        try
        {
            using DbTransaction transaction = connection.BeginTransaction();
            T result = work(connection, transaction);
            transaction.Commit();
            checkpointer!.Committed();
            return result;
        }
        finally
        {
            Return(connection);
            writeGate.Release();
        }
    }

    private static async Task<T> WritePostgresAsync<T>(NpgsqlDataSource source, int? claimKey,
        Func<DbConnection, DbTransaction, T> work)
    {
        for (int attempt = 1; ; attempt++)
        {
            await using NpgsqlConnection connection = await source.OpenConnectionAsync().ConfigureAwait(false);
            try
            {
                // The claimed work reads what the claim's previous holder committed, so it runs statement by
                // statement on fresh data (read committed) once the lock is held.
                await using NpgsqlTransaction transaction = await connection.BeginTransactionAsync(
                    claimKey is null ? IsolationLevel.Serializable : IsolationLevel.ReadCommitted).ConfigureAwait(false);
                if (claimKey is int key)
                {
                    connection.Execute(transaction, "SELECT pg_advisory_xact_lock(@key, hashtext(current_schema()))", ("@key", key));
                }
                T result = work(connection, transaction);
                await transaction.CommitAsync().ConfigureAwait(false);
                return result;
            }
            catch (PostgresException clash) when (attempt < MaxWriteAttempts && IsClash(clash))
            {
                // Another process changed what this transaction read; a little later, it sees that change.
                await Task.Delay(Random.Shared.Next(1, 4 * Math.Min(attempt, 10))).ConfigureAwait(false);
            }
        }
    }

    /// <summary>
    /// Serialization failures and deadlocks; also a unique key taken by a transaction that committed after ours
    /// began (a second credit of one purchase), which the next try sees and answers as the earlier one.
    /// </summary>
    private static bool IsClash(PostgresException e) =>
        e.SqlState is PostgresErrorCodes.SerializationFailure or PostgresErrorCodes.DeadlockDetected
            or PostgresErrorCodes.UniqueViolation;

    private SqliteConnection Lease()
    {
        if (idle.TryTake(out SqliteConnection? connection))
        {
            return connection;
        }
        connection = new SqliteConnection(connectionString);
        connection.Open();
        connection.Execute(null, connectionSettings);
        return connection;
    }

    private void Return(SqliteConnection connection)
    {
        if (connection.State == ConnectionState.Open && idle.Count < MaxIdleConnections)
        {
            idle.Add(connection);
        }
        else
        {
            SqlExtensions.Forget(connection);
            connection.Dispose();
        }
    }

    /// <summary>
    /// Stops the checkpointer, copies the whole log back into the file and lets go of every connection, so the file
    /// can be deleted.
    /// </summary>
    public void Close()
    {
        if (postgres is not null)
        {
            postgres.Dispose();
            return;
        }
        checkpointer!.Stop();
        while (idle.TryTake(out SqliteConnection? connection))
        {
            SqlExtensions.Forget(connection);
            connection.Dispose();
        }
        FinalCheckpoint();
        using var any = new SqliteConnection(connectionString);
        SqliteConnection.ClearPool(any);
    }

    // SQLite also checkpoints when its last connection closes; done here first, so a failure is told, and a log left
    // behind (another process still reading) is only kept, never lost: the next open reads it.
    private void FinalCheckpoint()
    {
        if (!File.Exists(Path))
        {
            return;
        }
        try
        {
            using var connection = new SqliteConnection(connectionString);
            connection.Open();
            var result = WalCheckpointer.Checkpoint(connection, "TRUNCATE");
            if (result.Busy)
            {
                log.LogWarning("The database log could not be truncated at close ({Pages} pages left for the next start)", result.LogPages);
            }
        }
        catch (SqliteException e)
        {
            log.LogWarning(e, "The last checkpoint of the database log failed; the next start reads the log");
        }
    }
}
