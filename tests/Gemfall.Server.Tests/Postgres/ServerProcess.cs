/*
 * Runs the server's dll as a child process and follows it through its console output. Launch
 * starts it and sends both output streams to Line, which stores each line and completes the
 * listening task when the server prints its address. StartAsync awaits that task and sets BaseUrl;
 * after Launch alone BaseUrl stays empty, and WaitForLineAsync is the way to follow progress. Kill
 * and DisposeAsync end the process.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Gemfall.Server.Tests;

/// <summary>A server started as a process of its own from the command line, as a deployment runs several.</summary>
internal sealed partial class ServerProcess : IAsyncDisposable
{
    private readonly Process process;
    private readonly List<string> lines = [];
    /// <summary>
    /// Continuations run asynchronously so that the code awaiting the address does not run inside
    /// the callback that reads the output.
    /// </summary>
    private readonly TaskCompletionSource<string> listening = new(TaskCreationOptions.RunContinuationsAsynchronously);

    private ServerProcess(Process process)
    {
        this.process = process;
        process.OutputDataReceived += (_, e) => Line(e.Data);
        process.ErrorDataReceived += (_, e) => Line(e.Data);
        // Makes StartAsync fail at once instead of waiting out its 60 seconds; once the address is
        // known, the Try call does nothing.
        process.Exited += (_, _) => listening.TrySetException(new InvalidOperationException(
            "The server process ended before it listened: " + Output));
    }

    public string BaseUrl { get; private set; } = "";

    public string Output
    {
        get
        {
            // Standard output and standard error are read on different threads, so the list is
            // touched only under this lock.
            lock (lines)
            {
                return string.Join('\n', lines);
            }
        }
    }

    /// <summary>Starts "Gemfall.Server --db CONNECTION" on a free port and returns once it listens.</summary>
    public static async Task<ServerProcess> StartAsync(string connection, params string[] arguments)
    {
        ServerProcess server = Launch(connection, arguments);
        server.BaseUrl = await server.listening.Task.WaitAsync(TimeSpan.FromSeconds(60));
        return server;
    }

    /// <summary>Starts the process without waiting for it to listen (it may be busy with the end of a run first).</summary>
    public static ServerProcess Launch(string connection, params string[] arguments)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // Port 0 lets the system pick a free port, so several servers can run side by side.
        // ArgumentList passes each item as it is, so the spaces in the connection string need no
        // quoting.
        foreach (string argument in (string[])[Path.Combine(AppContext.BaseDirectory, "Gemfall.Server.dll"),
            "--db", connection, "--urls", "http://127.0.0.1:0", "--auth-attempts", "100000",
            "--access-token-seconds", "2592000", .. arguments])
        {
            start.ArgumentList.Add(argument);
        }
        // Without EnableRaisingEvents the Exited handler would not be called.
        var process = new Process { StartInfo = start, EnableRaisingEvents = true };
        var server = new ServerProcess(process);
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return server;
    }

    /// <summary>Waits for a line of the server's log that contains the text.</summary>
    public async Task WaitForLineAsync(string text)
    {
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        while (!Output.Contains(text, StringComparison.Ordinal))
        {
            Assert.False(process.HasExited, "The server process ended: " + Output);
            // After 60 seconds the token cancels this delay, and the test fails with a
            // cancellation exception.
            await Task.Delay(20, timeout.Token);
        }
    }

    public void Kill()
    {
        process.Kill(entireProcessTree: true);
        process.WaitForExit();
    }

    private void Line(string? line)
    {
        // Null marks the end of a stream.
        if (line is null)
        {
            return;
        }
        lock (lines)
        {
            lines.Add(line);
        }
        if (Listening().Match(line) is { Success: true } match)
        {
            listening.TrySetResult(match.Groups[1].Value);
        }
    }

    [GeneratedRegex(@"listening on (http://\S+?),")]
    private static partial Regex Listening();

    public ValueTask DisposeAsync()
    {
        if (!process.HasExited)
        {
            Kill();
        }
        process.Dispose();
        return ValueTask.CompletedTask;
    }
}
