/*
 * Answers HTTP requests on a loopback port with replies registered in advance, so a test can
 * script what the client receives. Tests chain On and OnAuthorization, while a background loop
 * started by the constructor accepts requests and hands each to Answer, which logs the path and
 * picks the reply. Rules may be added while the server runs. Dispose closes the listener, and that
 * ends the loop.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Gemfall.Game.Tests.Client;

/// <summary>
/// A loopback HTTP peer with fixed replies by path, for replies the real server never gives (a null score,
/// a 401 that survives a refresh, a failing refresh).
/// </summary>
internal sealed class CannedHttpServer : IDisposable
{
    private readonly HttpListener _listener = new();
    private readonly Dictionary<string, (int Status, string Body)> _replies = new();
    private readonly List<(string Path, string Authorization, int Status, string Body, int DelayMs)> _byAuthorization = new();
    private readonly List<string> _paths = new();

    public string BaseUrl { get; }

    public CannedHttpServer()
    {
        // The listener's prefix needs a concrete port, so binding port 0 lets the system pick a
        // free one, which is read back and released first.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        BaseUrl = $"http://127.0.0.1:{port}";
        _listener.Prefixes.Add(BaseUrl + "/");
        _listener.Start();
        _ = Task.Run(Loop);
    }

    public CannedHttpServer On(string path, int status, string body)
    {
        lock (_replies) _replies[path] = (status, body);
        return this;
    }

    /// <summary>A reply for requests of <paramref name="path"/> that carry exactly this Authorization header, sent after a delay.</summary>
    public CannedHttpServer OnAuthorization(string path, string authorization, int status, string body, int delayMs = 0)
    {
        // The _replies lock guards this list as well, so Answer looks through both rule
        // collections under one lock.
        lock (_replies) _byAuthorization.Add((path, authorization, status, body, delayMs));
        return this;
    }

    /// <summary>
    /// Returns a copy, so a test can enumerate it while requests are still being logged.
    /// </summary>
    public IReadOnlyList<string> Paths { get { lock (_paths) return _paths.ToArray(); } }

    private async Task Loop()
    {
        while (_listener.IsListening)
        {
            HttpListenerContext c;
            // Closing the listener makes the pending wait throw, which is the loop's normal exit.
            try { c = await _listener.GetContextAsync(); }
            catch { return; }
            _ = Task.Run(() => Answer(c));
        }
    }

    private async Task Answer(HttpListenerContext c)
    {
        {
            var path = c.Request.Url!.AbsolutePath;
            lock (_paths) _paths.Add(path);
            (int Status, string Body) r;
            int delay = 0;
            lock (_replies)
            {
                var auth = c.Request.Headers["Authorization"] ?? "";
                // A rule for the exact header beats the plain path rule, and the first one added
                // wins. With no match the default tuple has a null Path, so the lookup falls to
                // _replies and then to a 404.
                var rule = _byAuthorization.FirstOrDefault(x => x.Path == path && x.Authorization == auth);
                if (rule.Path != null) (r, delay) = ((rule.Status, rule.Body), rule.DelayMs);
                else r = _replies.TryGetValue(path, out var x) ? x : (404, "{\"success\":\"false\",\"message\":\"no such path\"}");
            }
            // The wait is outside the lock, so a delayed reply does not hold up other requests.
            if (delay > 0) await Task.Delay(delay);
            var bytes = Encoding.UTF8.GetBytes(r.Body);
            c.Response.StatusCode = r.Status;
            c.Response.ContentType = "application/json";
            c.Response.ContentLength64 = bytes.Length;
            await c.Response.OutputStream.WriteAsync(bytes);
            c.Response.Close();
        }
    }

    public void Dispose() => _listener.Close();
}
