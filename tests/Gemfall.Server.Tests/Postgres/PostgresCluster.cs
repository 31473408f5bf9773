using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Runtime.CompilerServices;
using Npgsql;

namespace Gemfall.Server.Tests;

/// <summary>
/// A throwaway PostgreSQL cluster in a temporary folder: made with initdb, run with pg_ctl on a free loopback port,
/// stopped and deleted when the test process ends. Run as root, the cluster belongs to "nobody", since PostgreSQL
/// refuses to run as root. Every server gets a schema of its own.
/// </summary>
internal sealed class PostgresCluster
{
    private static readonly Lazy<PostgresCluster> SharedCluster = new(() => new PostgresCluster());

    private readonly string folder;
    private readonly string binaries;
    private readonly bool asNobody;

    public static PostgresCluster Shared => SharedCluster.Value;

    /// <summary>The folder of initdb and pg_ctl: Debian's /usr/lib/postgresql/N/bin (newest), or the PATH; null when missing.</summary>
    public static string? FindBinaries()
    {
        const string debian = "/usr/lib/postgresql";
        if (Directory.Exists(debian))
        {
            string? newest = Directory.GetDirectories(debian)
                .Select(d => Path.Combine(d, "bin"))
                .Where(bin => File.Exists(Path.Combine(bin, "initdb")) && File.Exists(Path.Combine(bin, "pg_ctl")))
                .OrderByDescending(bin => int.TryParse(Path.GetFileName(Path.GetDirectoryName(bin)), out int v) ? v : 0)
                .FirstOrDefault();
            if (newest is not null)
            {
                return newest;
            }
        }
        foreach (string dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            if (File.Exists(Path.Combine(dir, "initdb")) && File.Exists(Path.Combine(dir, "pg_ctl")))
            {
                return dir;
            }
        }
        return null;
    }

    private PostgresCluster()
    {
        binaries = FindBinaries() ?? throw new InvalidOperationException(
            "PostgreSQL's initdb and pg_ctl were not found (Debian: apt-get install postgresql).");
        asNobody = Environment.UserName == "root" || Run("id", "-u", check: false).Trim() == "0";
        RemoveLeftovers();
        folder = Path.Combine(Path.GetTempPath(), "gemfall-pg-" + Guid.NewGuid().ToString("N")[..12]);
        Directory.CreateDirectory(folder);
        if (asNobody)
        {
            Run("chown", $"nobody \"{folder}\"");
        }
        Port = FreePort();
        string data = Path.Combine(folder, "data");
        AppDomain.CurrentDomain.ProcessExit += (_, _) => Remove();
        WatchForExit(data);
        RunTool("initdb", $"-D \"{data}\" -U postgres -A trust -E UTF8 --locale=C --no-sync");
        // Speed over durability: the cluster lives for one test run.
        RunTool("pg_ctl", $"-D \"{data}\" -l \"{Path.Combine(folder, "log")}\" -w -t 60 -o \"-p {Port} -k '{folder}' " +
            "-c listen_addresses=127.0.0.1 -c fsync=off -c synchronous_commit=off -c full_page_writes=off " +
            "-c max_connections=400 -c shared_buffers=64MB\" start");
        Admin = $"Host=127.0.0.1;Port={Port};Username=postgres;Database=postgres;Pooling=false;Timeout=30";
    }

    public int Port { get; }

    private string Admin { get; }

    /// <summary>A connection string to a new, empty schema, as a server deployment of its own.</summary>
    public string NewSchema()
    {
        string schema = "t_" + Guid.NewGuid().ToString("N");
        using (var connection = new NpgsqlConnection(Admin))
        {
            connection.Open();
            using var command = new NpgsqlCommand($"CREATE SCHEMA {schema}", connection);
            command.ExecuteNonQuery();
        }
        return $"Host=127.0.0.1;Port={Port};Username=postgres;Database=postgres;Search Path={schema};Timeout=30;Command Timeout=60";
    }

    private void Remove()
    {
        try
        {
            RunTool("pg_ctl", $"-D \"{Path.Combine(folder, "data")}\" -m immediate -w stop", check: false);
        }
        finally
        {
            Delete(folder);
        }
    }

    /// <summary>
    /// The test host may be ended before its exit handlers finish (or killed): a small shell of its own waits for
    /// this process to go, then stops the cluster and deletes its folder.
    /// </summary>
    private void WatchForExit(string data)
    {
        string pgCtl = Path.Combine(binaries, "pg_ctl");
        string stop = asNobody ? $"runuser -u nobody -- '{pgCtl}'" : $"'{pgCtl}'";
        string script = $"exec >/dev/null 2>&1 </dev/null; while kill -0 {Environment.ProcessId}; do sleep 0.5; done; " +
            $"{stop} -D '{data}' -m immediate -w stop; rm -rf '{folder}'";
        var start = new ProcessStartInfo("setsid", ["sh", "-c", script])
        {
            UseShellExecute = false,
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        try
        {
            Process.Start(start)?.Dispose();
        }
        catch (System.ComponentModel.Win32Exception)
        {
            // No setsid: the exit handler alone cleans up.
        }
    }

    /// <summary>Deletes a cluster's folder; the server may still be removing its last files for a moment.</summary>
    private static void Delete(string path)
    {
        for (int attempt = 0; attempt < 20 && Directory.Exists(path); attempt++)
        {
            try
            {
                Directory.Delete(path, recursive: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Thread.Sleep(100);
            }
        }
    }

    /// <summary>Folders of earlier runs whose cluster is no longer running (a test process that was killed).</summary>
    private static void RemoveLeftovers()
    {
        foreach (string old in Directory.GetDirectories(Path.GetTempPath(), "gemfall-pg-*"))
        {
            if (!File.Exists(Path.Combine(old, "data", "postmaster.pid")) && Directory.GetLastWriteTimeUtc(old) < DateTime.UtcNow.AddHours(-1))
            {
                Delete(old);
            }
        }
    }

    private string RunTool(string tool, string arguments, bool check = true) =>
        asNobody
            ? Run("runuser", $"-u nobody -- \"{Path.Combine(binaries, tool)}\" {arguments}", check)
            : Run(Path.Combine(binaries, tool), arguments, check);

    private static string Run(string program, string arguments, bool check = true)
    {
        var start = new ProcessStartInfo(program, arguments)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Path.GetTempPath(),
        };
        using Process process = Process.Start(start)!;
        Task<string> error = process.StandardError.ReadToEndAsync();
        string output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        if (check && process.ExitCode != 0)
        {
            throw new InvalidOperationException($"{program} {arguments} failed ({process.ExitCode}): {output} {error.Result}");
        }
        return output;
    }

    private static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}

/// <summary>Points every server a test starts without a database at a fresh schema of the throwaway cluster.</summary>
internal static class PostgresStore
{
    [ModuleInitializer]
    internal static void UsePostgres() => KolvaneServer.TemporaryStore = () => PostgresCluster.Shared.NewSchema();
}
