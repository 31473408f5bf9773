/*
 * Accepts loopback TCP connections and plays the server side of one HTTP exchange on each, so a
 * client can be tested against chosen statuses, bodies, framings or silence. The constructor
 * starts listening and launches the accept loop, which gives every connection its own Serve task.
 * Serve gathers bytes until BodyLength shows the request is whole, records them, then picks the
 * answer by path. The reply tables are plain collections read by those tasks, so a test fills them
 * before it sends its request. Disposal cancels the token that ends the accept loop, pending reads
 * and hung replies.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Gemfall.Engine.Tests.Net;

/// <summary>
/// A tiny HTTP/1.1 peer on a loopback port that answers each request from a table of canned replies
/// and keeps the raw bytes it received, so tests see exactly what went over the wire.
/// </summary>
internal sealed class LoopbackHttpServer : IAsyncDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port, so BaseUrl has to read the real one back from the
    /// listener once it has started.
    /// </summary>
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _loop;
    private readonly List<byte[]> _received = new();

    /// <summary>Status line and body by path; a path not listed gets 404.</summary>
    public Dictionary<string, (string StatusLine, string Body)> Replies { get; } = new();

    /// <summary>Paths whose reply never comes (the connection stays open).</summary>
    public HashSet<string> Hang { get; } = new();

    /// <summary>How a path's reply says where its body ends when it gives no Content-Length.</summary>
    public enum Framing { Chunked, UntilClose }

    /// <summary>Paths whose body is streamed without a length, in pieces of 700 bytes.</summary>
    public Dictionary<string, Framing> Unsized { get; } = new();

    public LoopbackHttpServer()
    {
        // Must come before the loop: accepting on a listener that is not started throws, and the
        // loop takes any exception as its signal to end.
        _listener.Start();
        _loop = Task.Run(AcceptLoop);
    }

    public string BaseUrl => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}";

    /// <summary>
    /// Copies the list under the lock, so a test can walk the result while Serve tasks go on
    /// adding.
    /// </summary>
    public IReadOnlyList<byte[]> Received { get { lock (_received) return _received.ToArray(); } }

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient c;
            try { c = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch { return; }
            // Not awaited, so a connection that hangs does not keep later ones from being
            // accepted.
            _ = Task.Run(() => Serve(c));
        }
    }

    private async Task Serve(TcpClient client)
    {
        using var _ = client;
        var s = client.GetStream();
        var buf = new MemoryStream();
        var chunk = new byte[8192];
        try
        {
            while (true)
            {
                // GetBuffer returns the whole backing array, so the search is bounded by Length.
                // On the first pass that is 0, nothing is found and control falls through to the
                // read.
                int headEnd = IndexOf(buf.GetBuffer(), (int)buf.Length, "\r\n\r\n"u8);
                if (headEnd >= 0)
                {
                    var head = Encoding.ASCII.GetString(buf.GetBuffer(), 0, headEnd);
                    // An unfinished chunked body comes back as int.MaxValue, and in unchecked
                    // arithmetic the sum wraps below zero: with headEnd 100, 104 + 2147483647
                    // gives -2147483545. The total >= 0 test then sends the loop back to read
                    // more.
                    int total = headEnd + 4 + BodyLength(head, buf.GetBuffer(), headEnd + 4, (int)buf.Length);
                    if (total >= 0 && buf.Length >= total)
                    {
                        // Recorded before any reply goes out, so a client that has its answer, or
                        // is left hanging, already finds its request in Received.
                        lock (_received) _received.Add(buf.ToArray()[..total]);
                        var path = head.Split(' ')[1];
                        // The infinite delay ends only by cancellation, which throws to the catch
                        // below; leaving the method then closes the connection.
                        if (Hang.Contains(path)) { await Task.Delay(Timeout.Infinite, _stop.Token); return; }
                        var (status, body) = Replies.TryGetValue(path, out var r) ? r : ("404 Not Found", "{\"message\":\"no route\"}");
                        var bytes = Encoding.UTF8.GetBytes(body);
                        if (Unsized.TryGetValue(path, out var framing))
                        {
                            await WriteUnsized(s, status, bytes, framing);
                            return;
                        }
                        var reply = $"HTTP/1.1 {status}\r\nContent-Type: application/json\r\nContent-Length: {bytes.Length}\r\nConnection: close\r\n\r\n";
                        await s.WriteAsync(Encoding.ASCII.GetBytes(reply));
                        await s.WriteAsync(bytes);
                        return;
                    }
                }
                int n = await s.ReadAsync(chunk, _stop.Token);
                if (n == 0) return;
                buf.Write(chunk, 0, n);
            }
        }
        catch (OperationCanceledException) { }
        catch (IOException) { }
    }

    private static async Task WriteUnsized(NetworkStream s, string status, byte[] body, Framing framing)
    {
        // With UntilClose no header tells the length; the body ends when Serve returns and
        // disposes the client.
        var head = framing == Framing.Chunked
            ? $"HTTP/1.1 {status}\r\nContent-Type: application/json\r\nTransfer-Encoding: chunked\r\nConnection: close\r\n\r\n"
            : $"HTTP/1.1 {status}\r\nContent-Type: application/json\r\nConnection: close\r\n\r\n";
        await s.WriteAsync(Encoding.ASCII.GetBytes(head));
        for (int at = 0; at < body.Length; at += 700)
        {
            var piece = body.AsMemory(at, Math.Min(700, body.Length - at));
            // Chunk sizes are written in hex: a 1500-byte body goes out as 700, 700 and 100 bytes,
            // announced as 2bc, 2bc and 64.
            if (framing == Framing.Chunked) await s.WriteAsync(Encoding.ASCII.GetBytes($"{piece.Length:x}\r\n"));
            await s.WriteAsync(piece);
            if (framing == Framing.Chunked) await s.WriteAsync("\r\n"u8.ToArray());
            await s.FlushAsync();
        }
        // The zero-size chunk ends the body; for an empty body it is the only chunk sent.
        if (framing == Framing.Chunked) await s.WriteAsync("0\r\n\r\n"u8.ToArray());
    }

    /// <summary>Length of the body that follows the head; -1 while a chunked body is incomplete.</summary>
    private static int BodyLength(string head, byte[] data, int start, int end)
    {
        foreach (var line in head.Split("\r\n"))
        {
            if (line.StartsWith("Content-Length:", StringComparison.OrdinalIgnoreCase))
                return int.Parse(line[15..].Trim());
            if (line.StartsWith("Transfer-Encoding:", StringComparison.OrdinalIgnoreCase) && line.Contains("chunked", StringComparison.OrdinalIgnoreCase))
            {
                // The 5 added to the index is the length of the terminator itself, so the result
                // covers the body up to and including its last byte.
                int i = IndexOf(data[start..end], end - start, "0\r\n\r\n"u8);
                return i < 0 ? int.MaxValue : i + 5;
            }
        }
        return 0;
    }

    private static int IndexOf(byte[] data, int length, ReadOnlySpan<byte> what) => data.AsSpan(0, length).IndexOf(what);

    public async ValueTask DisposeAsync()
    {
        // Cancelling makes the pending accept throw, so the await below finishes. Only the accept
        // loop is awaited; Serve tasks end through the same token.
        _stop.Cancel();
        _listener.Stop();
        try { await _loop; } catch { }
    }
}
