using System.Data.Common;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;

namespace Gemfall.Server.Data;

/// <summary>
/// Copies the SQLite write-ahead log back into the database file on a connection and a thread of its own, so no
/// request waits for the disk: the request connections never checkpoint (their automatic checkpoint is off), and a
/// commit only counts towards the next pass here.
/// <para>
/// A pass first copies the log PASSIVE, blocking nobody; that is the part that waits for the disk. The log only
/// starts over (and stays small: a long log slows every read and write) when a writer finds it wholly copied and no
/// reader still in it, which never happens while writes go on beside the copy. So the pass then takes the write gate
/// for a RESTART: it copies the few pages committed meanwhile and waits a moment for the readers still in the log,
/// and the next commit writes the log from its start. When readers keep it from starting over and it passes
/// <see cref="HighMarkPages"/>, a pass waits longer for them and truncates it. A pass that fails is logged and tried
/// again later; nothing committed is at risk meanwhile, as the log keeps it until it is copied.
/// </para>
/// </summary>
internal sealed class WalCheckpointer
{
    // How long a pass holding the write gate waits for readers to leave the log: briefly for the usual restart (a
    // read takes well under a millisecond), longer once the log is over the high mark.
    private const int RestartBusyMilliseconds = 20;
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
        // Passes in a row that found the log over the mark and could not truncate it for readers.
        int pinned = 0;
        try
        {
            while (true)
            {
                if (failures == 0 && pinned == 0)
                {
                    await due.WaitAsync(stopping.Token).ConfigureAwait(false);
                }
                else
                {
                    // Tried again without waiting for more commits (a log over the mark may see none for a while),
                    // less often the longer it goes on: each truncation that waits for readers holds up the writes.
                    double backoff = FirstRetry.TotalMilliseconds * Math.Pow(2, Math.Min(Math.Max(failures, pinned) - 1, 10));
                    await Task.Delay(TimeSpan.FromMilliseconds(Math.Min(backoff, LastRetry.TotalMilliseconds)), stopping.Token).ConfigureAwait(false);
                }
                Interlocked.Exchange(ref commits, 0);
                try
                {
                    BeforePass?.Invoke();
                    connection ??= Open();
                    var result = Checkpoint(connection, "PASSIVE");
                    bool over = result.LogPages >= HighMarkPages;
                    await writeGate.WaitAsync(stopping.Token).ConfigureAwait(false);
                    try
                    {
                        SetBusyTimeout(connection, over ? HighMarkBusyMilliseconds : RestartBusyMilliseconds);
                        result = Checkpoint(connection, over ? "TRUNCATE" : "RESTART");
                    }
                    finally
                    {
                        writeGate.Release();
                    }
                    if (over && result.Busy)
                    {
                        if (pinned++ == 0)
                        {
                            log.LogWarning("The database log holds {Pages} pages and readers keep it from being truncated; trying again", result.LogPages);
                        }
                    }
                    else
                    {
                        pinned = 0;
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

    private static void SetBusyTimeout(DbConnection connection, int milliseconds)
    {
        using DbCommand command = connection.CreateCommand();
        command.CommandText = FormattableString.Invariant($"PRAGMA busy_timeout={milliseconds};");
        command.ExecuteNonQuery();
    }

    private SqliteConnection Open()
    {
        var connection = new SqliteConnection(connectionString);
        try
        {
            connection.Open();
            using DbCommand command = connection.CreateCommand();
            command.CommandText = "PRAGMA wal_autocheckpoint=0;";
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
