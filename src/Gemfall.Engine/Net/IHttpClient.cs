namespace Gemfall.Engine.Net;

/// <summary>
/// The HTTP client of the game. Requests run off the loop; their outcome is posted to the given dispatcher,
/// so <see cref="HttpOperation.Completed"/> and <see cref="HttpOperation.isDone"/> change only on the loop.
/// </summary>
public interface IHttpClient
{
    HttpOperation Send(HttpRequestData request, MainThreadDispatcher dispatcher);
}
