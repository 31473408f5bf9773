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
