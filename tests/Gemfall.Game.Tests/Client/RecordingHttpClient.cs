using Gemfall.Engine;
using Gemfall.Engine.Net;

namespace Gemfall.Game.Tests.Client;

/// <summary>Passes every request on to the real client and keeps it, as handed to the transport.</summary>
internal sealed class RecordingHttpClient(IHttpClient inner) : IHttpClient
{
    private readonly List<HttpOperation> _sent = new();

    public IReadOnlyList<HttpOperation> Sent { get { lock (_sent) return _sent.ToArray(); } }

    public IEnumerable<string> Paths => Sent.Select(o => new Uri(o.Request.Url).AbsolutePath);

    public HttpOperation Send(HttpRequestData request, MainThreadDispatcher dispatcher)
    {
        var op = inner.Send(request, dispatcher);
        lock (_sent) _sent.Add(op);
        return op;
    }

    public void Clear() { lock (_sent) _sent.Clear(); }
}
