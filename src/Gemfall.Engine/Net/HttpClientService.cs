using System.Net;
using System.Net.Http.Headers;
using System.Net.Sockets;

namespace Gemfall.Engine.Net;

/// <summary>
/// The real HTTP client: one shared <see cref="HttpClient"/> over one <see cref="SocketsHttpHandler"/>, so
/// connections are pooled across the whole game. Redirects are not followed (a 3xx is reported as a status)
/// and no cookies are kept: the game's servers speak with explicit headers only.
/// </summary>
public sealed class HttpClientService : IHttpClient, IDisposable
{
    /// <summary>Texts of transport failures. None holds a digit, so readers that look for a status number find none.</summary>
    public const string CannotConnect = "Cannot connect to destination host";
    public const string CannotResolve = "Cannot resolve destination host";
    public const string TimedOut = "Request timeout";
    public const string ConnectionLost = "Connection lost";
    public const string Aborted = "Request aborted";
    public const string MalformedUrl = "Malformed URL";
    public const string TooLarge = "Reply too large";
    public const string NetworkError = "Network error";
    public const string MalformedHeader = "Malformed request header";

    private static readonly Lazy<HttpClientService> _shared = new(() => new HttpClientService());

    /// <summary>The one client of the process; every world's services use it unless told otherwise.</summary>
    public static HttpClientService Shared => _shared.Value;

    private readonly HttpClient _client;

    /// <summary>Time-out of a request without its own, from the start of sending to the last byte of the reply.</summary>
    public TimeSpan DefaultTimeout { get; set; } = TimeSpan.FromSeconds(30);

    /// <summary>Replies longer than this end as a transport failure instead of filling memory.</summary>
    public int MaxReplyBytes { get; set; } = 32 * 1024 * 1024;

    public HttpClientService()
    {
        var handler = new SocketsHttpHandler
        {
            AllowAutoRedirect = false,
            UseCookies = false,
            AutomaticDecompression = DecompressionMethods.None,
            ConnectTimeout = TimeSpan.FromSeconds(15),
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
            MaxConnectionsPerServer = 64,
        };
        _client = new HttpClient(handler, disposeHandler: true) { Timeout = Timeout.InfiniteTimeSpan };
    }

    public HttpOperation Send(HttpRequestData request, MainThreadDispatcher dispatcher)
    {
        ArgumentNullException.ThrowIfNull(request);
        ArgumentNullException.ThrowIfNull(dispatcher);
        var op = new HttpOperation(request);
        _ = RunAsync(op, dispatcher);
        return op;
    }

    private async Task RunAsync(HttpOperation op, MainThreadDispatcher dispatcher)
    {
        int status = 0;
        string error;
        byte[] body = [];
        var request = op.Request;
        // One source for both ends of the wait: the caller's abort and the time-out (told apart below by the abort's own state).
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(op.Abort.Token);
        linked.CancelAfter(request.Timeout ?? DefaultTimeout);
        try
        {
            bool headersValid = HeadersAreValid(request);
            using var message = headersValid ? Build(request) : null;
            if (message == null)
            {
                error = headersValid ? MalformedUrl : MalformedHeader;
            }
            else
            {
                using var reply = await _client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, linked.Token).ConfigureAwait(false);
                status = (int)reply.StatusCode;
                body = await ReadLimited(reply.Content, linked.Token).ConfigureAwait(false);
                error = status is >= 200 and < 300 ? "" : StatusText(status, reply.ReasonPhrase);
            }
        }
        catch (OperationCanceledException)
        {
            status = 0; body = [];
            error = op.Abort.IsCancellationRequested ? Aborted : TimedOut;
        }
        catch (ReplyTooLargeException)
        {
            status = 0; body = [];
            error = TooLarge;
        }
        catch (HttpRequestException e)
        {
            status = 0; body = [];
            error = TransportText(e);
        }
        catch (IOException)
        {
            status = 0; body = [];
            error = ConnectionLost;
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or ArgumentException or FormatException)
        {
            status = 0; body = [];
            error = MalformedUrl;
        }

        // The reader runs here, on the pool, so the loop only hands the finished record on.
        bool read = false;
        object? record = null;
        Exception? readError = null;
        if (error.Length == 0 && request.ReadReply is { } reader)
        {
            read = true;
            try { record = reader(body); }
            catch (Exception e) { readError = e; }
        }

        var (s, t, b) = (status, error, body);
        dispatcher.Post(() => op.Complete(s, t, b, read, record, readError));
    }

    /// <summary>"NNN Reason", with the standard reason phrase when the server sent none.</summary>
    public static string StatusText(int status, string? reason)
    {
        if (string.IsNullOrWhiteSpace(reason)) reason = ReasonPhrases.For(status);
        return $"{status:000} {reason}";
    }

    private static string TransportText(HttpRequestException e)
    {
        for (Exception? x = e; x != null; x = x.InnerException)
        {
            if (x is SocketException se)
            {
                return se.SocketErrorCode switch
                {
                    SocketError.ConnectionRefused or SocketError.HostUnreachable or SocketError.NetworkUnreachable
                        or SocketError.AddressNotAvailable => CannotConnect,
                    SocketError.HostNotFound or SocketError.TryAgain or SocketError.NoData => CannotResolve,
                    SocketError.TimedOut => TimedOut,
                    _ => ConnectionLost,
                };
            }
            if (x is IOException) return ConnectionLost;
        }
        return e.HttpRequestError switch
        {
            HttpRequestError.NameResolutionError => CannotResolve,
            HttpRequestError.ConnectionError => CannotConnect,
            HttpRequestError.ResponseEnded => ConnectionLost,
            _ => NetworkError,
        };
    }

    /// <summary>
    /// Every header name is an HTTP token and every value plain printable ASCII (tabs allowed). A value from a peer
    /// (a token handed out by a server) with a line break in it would otherwise end its header and start another.
    /// </summary>
    public static bool HeadersAreValid(HttpRequestData request)
    {
        ArgumentNullException.ThrowIfNull(request);
        foreach (var (name, value) in request.Headers)
        {
            if (!IsHeaderName(name) || !IsHeaderValue(value)) return false;
        }
        return true;
    }

    private static bool IsHeaderName(string name)
    {
        if (string.IsNullOrEmpty(name)) return false;
        foreach (char c in name)
        {
            if (!char.IsAsciiLetterOrDigit(c) && "!#$%&'*+-.^_`|~".IndexOf(c, StringComparison.Ordinal) < 0) return false;
        }
        return true;
    }

    private static bool IsHeaderValue(string value)
    {
        foreach (char c in value)
        {
            if (c != '\t' && (c < ' ' || c > '~')) return false;
        }
        return true;
    }

    private static HttpRequestMessage? Build(HttpRequestData r)
    {
        if (!Uri.TryCreate(r.Url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            return null;
        var m = new HttpRequestMessage(MethodOf(r.Method), uri);
        string? contentType = null;
        foreach (var (name, value) in r.Headers)
        {
            if (string.Equals(name, "Content-Type", StringComparison.OrdinalIgnoreCase)) { contentType = value; continue; }
            if (!m.Headers.TryAddWithoutValidation(name, value))
                throw new ArgumentException("Header not allowed on a request.", name);
        }
        // A Content-Type on a bodiless request still goes out, as peers that ask for it expect.
        if (r.Body != null || contentType != null)
        {
            var content = new ByteArrayContent(r.Body ?? []);
            if (contentType != null) content.Headers.TryAddWithoutValidation("Content-Type", contentType);
            if (r.Chunked)
            {
                m.Headers.TransferEncodingChunked = true;
                content.Headers.ContentLength = null;
            }
            m.Content = content;
        }
        return m;
    }

    // The shared instances for the usual methods: the handler writes their names without building them again.
    private static HttpMethod MethodOf(string method) => method switch
    {
        "GET" => HttpMethod.Get,
        "POST" => HttpMethod.Post,
        "PUT" => HttpMethod.Put,
        "DELETE" => HttpMethod.Delete,
        _ => new HttpMethod(method),
    };

    private async Task<byte[]> ReadLimited(HttpContent content, CancellationToken ct)
    {
        var declared = content.Headers.ContentLength;
        if (declared > MaxReplyBytes) throw new ReplyTooLargeException();
        await using var stream = await content.ReadAsStreamAsync(ct).ConfigureAwait(false);
        if (declared is 0) return [];
        if (declared is > 0 and < 1 << 20)
        {
            // A reply that says its length (most do) is read straight into an array of that size, not copied twice.
            var exact = new byte[(int)declared];
            int read = 0, got;
            while (read < exact.Length && (got = await stream.ReadAsync(exact.AsMemory(read), ct).ConfigureAwait(false)) > 0) read += got;
            // The handler ends the body at the declared length; one cut short ends early, as a stream copy would.
            return read < exact.Length ? exact[..read] : exact;
        }
        using var buffer = new MemoryStream(4096);
        var chunk = new byte[16 * 1024];
        int n;
        while ((n = await stream.ReadAsync(chunk, ct).ConfigureAwait(false)) > 0)
        {
            if (buffer.Length + n > MaxReplyBytes) throw new ReplyTooLargeException();
            buffer.Write(chunk, 0, n);
        }
        return buffer.ToArray();
    }

    public void Dispose() => _client.Dispose();

    private sealed class ReplyTooLargeException : Exception;
}
