using System.Data.Common;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;

namespace Gemfall.Server.Data;

/// <summary>
/// Copies the SQLite write-ahead log back into the database file on a connection and a thread of its own, so no
/// request waits for the disk: the request connections never checkpoint (their automatic checkpoint is off), and a
/// commit only counts towards the next pass here.
/// <para>
/// A pass is PASSIVE: it copies what no reader still needs and blocks nobody. When readers keep the log from ever
/// starting over and it passes <see cref="HighMarkPages"/>, a pass takes the write gate and truncates the log once
/// every reader has moved on. A pass that fails is logged and tried again later; nothing committed is at risk
/// meanwhile, as the log keeps it until it is copied.
/// </para>
/// </summary>
internal sealed class WalCheckpointer
{
    private const int HighMarkBusyMilliseconds = 2000;
    private static readonly TimeSpan FirstRetry = TimeSpan.FromMilliseconds(100);
    private static readonly TimeSpan LastRetry = TimeSpan.FromSeconds(5);

    private readonly string connectionString;
    private readonly SemaphoreSlim writeGate;
    private readonly ILogger log;
    private readonly SemaphoreSlim due = new(0, 1);
    private readonly CancellationTokenSource stopping = new();
    private readonly Lock starting = new();
    private Task? running;
    private int commits;
    private long passes;

    public WalCheckpointer(string connectionString, SemaphoreSlim writeGate, ILogger log, int everyCommits, int highMarkPages)
    {
        this.connectionString = connectionString;
        this.writeGate = writeGate;
        this.log = log;
        EveryCommits = everyCommits;
        HighMarkPages = highMarkPages;
    }

    /// <summary>Commits between two passes.</summary>
    public int EveryCommits { get; }

    /// <summary>Pages of log beyond which a pass waits for readers and truncates it.</summary>
    public int HighMarkPages { get; }

    /// <summary>Passes that ended without an error, busy or not.</summary>
    public long Passes => Interlocked.Read(ref passes);

    /// <summary>What the last pass reported (SQLite's busy flag, pages in the log, pages copied back).</summary>
    public (bool Busy, long LogPages, long CopiedPages) Last { get; private set; }

    /// <summary>Runs before each pass on the checkpointer's thread; what it throws counts as a failed pass.</summary>
    internal Action? BeforePass { get; set; }

    /// <summary>Called under the write gate after each commit.</summary>
    public void Committed()
    {
        if (Interlocked.Increment(ref commits) < EveryCommits)
        {
            return;
        }
        if (running is null)
        {
            Start();
        }
        // Only this caller (one at a time, under the gate) raises the count and the loop only lowers it.
        if (due.CurrentCount == 0)
        {
            due.Release();
        }
    }

    /// <summary>Waits for a pass in progress and stops the loop. The caller runs the last checkpoint itself.</summary>
    public void Stop()
    {
        Task? task;
        lock (starting)
        {
            stopping.Cancel();
            task = running;
        }
        task?.GetAwaiter().GetResult();
    }

    /// <summary>Runs one checkpoint of the given mode on the connection, e.g. "PASSIVE" or "TRUNCATE".</summary>
    public static (bool Busy, long LogPages, long CopiedPages) Checkpoint(DbConnection connection, string mode)
    {
        // The mode is one of this class's constants, never input.
        using DbCommand command = connection.CreateCommand();
        command.CommandText = $"PRAGMA wal_checkpoint({mode});";
        using DbDataReader reader = command.ExecuteReader();
        reader.Read();
        return (reader.GetInt64(0) != 0, reader.GetInt64(1), reader.GetInt64(2));
    }

    private void Start()
    {
        lock (starting)
        {
            if (running is null && !stopping.IsCancellationRequested)
            {
                running = Task.Run(RunAsync);
            }
        }
    }

    private async Task RunAsync()
    {
        SqliteConnection? connection = null;
        int failures = 0;
        bool overHighMark = false;
        try
        {
            while (true)
            {
                if (failures == 0 && !overHighMark)
                {
                    await due.WaitAsync(stopping.Token).ConfigureAwait(false);
                }
                else
                {
                    // Tried again without waiting for more commits: a log over the mark may see none for a while.
                    double backoff = FirstRetry.TotalMilliseconds * Math.Pow(2, Math.Min(Math.Max(failures, 1) - 1, 10));
                    await Task.Delay(TimeSpan.FromMilliseconds(Math.Min(backoff, LastRetry.TotalMilliseconds)), stopping.Token).ConfigureAwait(false);
                }
                Interlocked.Exchange(ref commits, 0);
                try
                {
                    BeforePass?.Invoke();
                    connection ??= Open();
                    var result = Checkpoint(connection, "PASSIVE");
                    if (result.LogPages >= HighMarkPages)
                    {
                        await writeGate.WaitAsync(stopping.Token).ConfigureAwait(false);
                        try
                        {
                            result = Checkpoint(connection, "TRUNCATE");
                        }
                        finally
                        {
                            writeGate.Release();
                        }
                        if (result.Busy && !overHighMark)
                        {
                            log.LogWarning("The database log holds {Pages} pages and readers keep it from being truncated; trying again", result.LogPages);
                        }
                        overHighMark = result.Busy;
                    }
                    Last = result;
                    failures = 0;
                    Interlocked.Increment(ref passes);
                }
                catch (Exception e) when (e is not OperationCanceledException)
                {
                    failures++;
                    log.LogWarning(e, "Checkpoint of the database log failed ({Failures} in a row); trying again", failures);
                    // A connection that failed may be broken; the next pass opens a new one.
                    connection?.Dispose();
                    connection = null;
                }
            }
        }
        catch (OperationCanceledException) when (stopping.IsCancellationRequested)
        {
        }
        finally
        {
            connection?.Dispose();
        }
    }

    private SqliteConnection Open()
    {
        var connection = new SqliteConnection(connectionString);
        try
        {
            connection.Open();
            using DbCommand command = connection.CreateCommand();
            // Waits this long for readers when truncating over the high mark, holding the write gate meanwhile.
            command.CommandText = $"PRAGMA wal_autocheckpoint=0; PRAGMA busy_timeout={HighMarkBusyMilliseconds};";
            command.ExecuteNonQuery();
            return connection;
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }
}
