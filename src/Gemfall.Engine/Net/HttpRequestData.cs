namespace Gemfall.Engine.Net;

/// <summary>
/// One HTTP request exactly as it is to go out: method, full URL, headers in order and the body bytes.
/// The transport adds nothing of its own beyond what HTTP/1.1 needs (host, length or chunking).
/// </summary>
public sealed class HttpRequestData
{
    public string Method { get; }
    public string Url { get; }
    public List<KeyValuePair<string, string>> Headers { get; } = new();
    /// <summary>Null for a request without a body.</summary>
    public byte[]? Body { get; set; }
    /// <summary>Send the body with chunked transfer encoding instead of a length.</summary>
    public bool Chunked { get; set; }
    /// <summary>Null for the client's default time-out.</summary>
    public TimeSpan? Timeout { get; set; }

    /// <summary>
    /// Reads a 2xx reply's body into what the caller wants of it, off the loop, before the operation completes, so a
    /// large reply is not parsed between frames. Its result, or what it threw, waits in <see cref="HttpOperation.Reply"/>.
    /// A transport that does not run it leaves <see cref="HttpOperation.ReplyRead"/> false and the caller reads the body itself.
    /// </summary>
    public Func<byte[], object>? ReadReply { get; set; }

    public HttpRequestData(string method, string url)
    {
        ArgumentException.ThrowIfNullOrEmpty(method);
        Method = method.ToUpperInvariant();
        Url = url ?? "";
    }

    public static HttpRequestData Get(string url) => new("GET", url);

    public static HttpRequestData Post(string url, byte[] body) => new("POST", url) { Body = body };

    public HttpRequestData SetRequestHeader(string name, string value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Headers.Add(new(name, value ?? ""));
        return this;
    }

    /// <summary>The value of the first header of that name (case-insensitive), or null.</summary>
    public string? GetRequestHeader(string name)
    {
        foreach (var h in Headers)
            if (string.Equals(h.Key, name, StringComparison.OrdinalIgnoreCase)) return h.Value;
        return null;
    }
}
