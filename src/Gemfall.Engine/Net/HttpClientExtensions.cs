namespace Gemfall.Engine.Net;

public static class HttpClientExtensions
{
    /// <summary>Sends through the current world's dispatcher: call it from the loop.</summary>
    public static HttpOperation Send(this IHttpClient client, HttpRequestData request) =>
        client.Send(request, World.Current.Dispatcher);
}
