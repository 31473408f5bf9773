using System.Collections.Concurrent;
using System.Diagnostics;
using Gemfall.Server.Data;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;

namespace Gemfall.Server.Tests;

/// <summary>The SQLite log is copied back by the checkpointer, never by a request, and nothing committed is lost.</summary>
public sealed class CheckpointTests : IDisposable
{
    private const int Never = int.MaxValue;
    private readonly string folder = Directory.CreateTempSubdirectory("gemfall-checkpoint-").FullName;
    private readonly string path;
    private readonly ListLog log = new();

    public CheckpointTests() => path = Path.Combine(folder, "kolvane.db");

    public void Dispose()
    {
        SqliteConnection.ClearAllPools();
        Directory.Delete(folder, recursive: true);
    }

    [Theory]
    [InlineData(50, true)]
    [InlineData(Never, false)]
    public async Task Commits_reach_the_database_file_only_through_the_checkpointer(int everyCommits, bool copied)
    {
        KolvaneDatabase db = Open(everyCommits);
        // Each commit adds at least a page to the log: 2000 is past SQLite's own automatic checkpoint at 1000.
        for (int i = 0; i < 2000; i++)
        {
            await Insert(db, i);
        }

        if (copied)
        {
            // Every commit that brought the count to a pass has a pass after it: at most the last few wait in the log.
            WaitUntil(() => RowsInFileAlone() >= 2000 - everyCommits);
            Assert.True(db.Checkpointer!.Passes > 0);
            Assert.True(db.Checkpointer.Last.CopiedPages > 0);
        }
        else
        {
            Assert.Equal(0, RowsInFileAlone());
        }
        db.Close();
    }

    [Fact]
    public async Task The_log_starts_over_while_writes_go_on()
    {
        // No truncation at a high mark: only restarts keep the log short here.
        KolvaneDatabase db = Open(50, highMarkPages: int.MaxValue);
        using var done = new CancellationTokenSource();
        Task writer = Task.Run(async () =>
        {
            for (int i = 0; !done.IsCancellationRequested; i++)
            {
                await Insert(db, i);
            }
        });
        // Passes while the writes never pause: a copy beside them alone never lets the log start over.
        WaitUntil(() => db.Checkpointer!.Passes >= 20);
        await done.CancelAsync();
        await writer;

        // A log that never started over would hold a page or more for every commit.
        long commits = db.Read(c => (long)c.Scalar(null, "SELECT COUNT(*) FROM probe")!);
        long pageSize = db.Read(c => (long)c.Scalar(null, "PRAGMA page_size")!);
        long log = new FileInfo(path + "-wal").Length;
        Assert.True(log < commits * pageSize / 2, $"the log grew to {log} bytes over {commits} commits");
        db.Close();
    }

    [Fact]
    public async Task Committed_rows_wait_in_the_log_for_a_start_after_a_crash()
    {
        KolvaneDatabase db = Open(Never);
        for (int i = 0; i < 500; i++)
        {
            await Insert(db, i);
        }

        // The files as a crash would leave them: the database and its log, nothing closed or checkpointed.
        string copy = Path.Combine(folder, "after-crash.db");
        File.Copy(path, copy);
        File.Copy(path + "-wal", copy + "-wal");

        Assert.Equal(500, Count(copy));
        db.Close();
    }

    [Theory]
    [InlineData(3, KolvaneDatabase.DefaultCheckpointHighMarkPages)]
    [InlineData(3, 8)]
    public async Task Writes_racing_the_checkpointer_all_survive_close_and_reopen(int everyCommits, int highMarkPages)
    {
        KolvaneDatabase db = Open(everyCommits, highMarkPages);
        using var readersDone = new CancellationTokenSource();
        // Readers keep snapshots open while the checkpointer copies and truncates.
        Task readers = Task.WhenAll(Enumerable.Range(0, 4).Select(_ => Task.Run(() =>
        {
            while (!readersDone.IsCancellationRequested)
            {
                db.Read(c => c.Scalar(null, "SELECT COUNT(*) FROM probe"));
            }
        })));
        await Task.WhenAll(Enumerable.Range(0, 32).Select(w => Task.Run(async () =>
        {
            for (int i = 0; i < 50; i++)
            {
                await Insert(db, w * 1000 + i);
            }
        })));
        await readersDone.CancelAsync();
        await readers;
        Assert.True(db.Checkpointer!.Passes > 0);

        db.Close();

        Assert.True(!File.Exists(path + "-wal") || new FileInfo(path + "-wal").Length == 0, "the log is left behind at close");
        KolvaneDatabase reopened = Open(Never);
        long distinct = reopened.Read(c => (long)c.Scalar(null, "SELECT COUNT(DISTINCT n) FROM probe")!);
        Assert.Equal(32 * 50, distinct);
        reopened.Close();
    }

    [Fact]
    public async Task A_failed_pass_is_logged_and_tried_again()
    {
        KolvaneDatabase db = Open(10);
        int failing = 2;
        db.Checkpointer!.BeforePass = () =>
        {
            if (Interlocked.Decrement(ref failing) >= 0) throw new IOException("disk unplugged");
        };

        // The table and nine rows are the ten commits that call for the pass: none comes after it.
        for (int i = 0; i < 9; i++)
        {
            await Insert(db, i);
        }
        WaitUntil(() => db.Checkpointer.Passes > 0);

        Assert.Equal(2, log.Entries.Count(e => e.Level == LogLevel.Warning && e.Error is IOException));
        Assert.Equal(9, RowsInFileAlone());
        await Insert(db, 9);
        db.Close();
        Assert.Equal(10, Count(path));
    }

    [Fact]
    public async Task A_log_held_by_a_reader_is_truncated_once_the_reader_lets_go()
    {
        KolvaneDatabase db = Open(10, highMarkPages: 50);
        await Insert(db, -1);
        using var reader = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        reader.Open();
        using (var snapshot = reader.BeginTransaction(deferred: true))
        {
            // A read transaction keeps its snapshot, so the log's later pages can be neither copied nor dropped.
            Assert.Equal(1L, reader.Scalar(snapshot, "SELECT COUNT(*) FROM probe"));
            for (int i = 0; i < 200; i++)
            {
                await Insert(db, i);
            }
            WaitUntil(() => db.Checkpointer!.Last.Busy);
            Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("readers keep it", StringComparison.Ordinal));
        }

        // No more commits: the checkpointer tries again by itself.
        WaitUntil(() => new FileInfo(path + "-wal").Length == 0);
        Assert.Equal(201, RowsInFileAlone());
        db.Close();
    }

    private KolvaneDatabase Open(int everyCommits, int highMarkPages = KolvaneDatabase.DefaultCheckpointHighMarkPages)
    {
        var db = new KolvaneDatabase(path, log: log, checkpointEveryCommits: everyCommits, checkpointHighMarkPages: highMarkPages);
        db.CreateSchema();
        db.WriteAsync((c, t) => c.Execute(t, "CREATE TABLE IF NOT EXISTS probe (n INTEGER NOT NULL, filler TEXT NOT NULL)"))
            .GetAwaiter().GetResult();
        return db;
    }

    private static Task<int> Insert(KolvaneDatabase db, int n) =>
        db.WriteAsync((c, t) => c.Execute(t, "INSERT INTO probe (n, filler) VALUES (@n, @filler)", ("@n", n), ("@filler", new string('x', 300))));

    /// <summary>Rows in a copy of the database file without its log: what checkpoints have copied back.</summary>
    private long RowsInFileAlone()
    {
        string copy = Path.Combine(folder, "alone-" + Guid.NewGuid().ToString("N") + ".db");
        File.Copy(path, copy);
        return Count(copy);
    }

    private static long Count(string file)
    {
        using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = file, Pooling = false }.ToString());
        c.Open();
        if ((long)c.Scalar(null, "SELECT COUNT(*) FROM sqlite_master WHERE name = 'probe'")! == 0)
        {
            return 0;
        }
        return (long)c.Scalar(null, "SELECT COUNT(*) FROM probe")!;
    }

    /// <summary>Waits for something the checkpointer does on its own thread; the bound is only there to end a hang.</summary>
    private static void WaitUntil(Func<bool> condition)
    {
        var waited = Stopwatch.StartNew();
        while (true)
        {
            try
            {
                if (condition()) return;
            }
            catch (SqliteException)
            {
                // A copy taken while a pass was writing the file; the next look takes a new one.
            }
            if (waited.Elapsed > TimeSpan.FromSeconds(60)) throw new TimeoutException("The checkpointer never got there.");
            Thread.Sleep(20);
        }
    }

    private sealed class ListLog : ILogger
    {
        public ConcurrentQueue<(LogLevel Level, string Message, Exception? Error)> Entries { get; } = new();

        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => true;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
            Entries.Enqueue((logLevel, formatter(state, exception), exception));
    }
}
