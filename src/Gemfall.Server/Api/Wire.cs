/*
 * Puts a filter before an endpoint that checks the request's headers and, where the flags include
 * Bearer, its login. The header check comes first, so a malformed request gets 400 even when its
 * session has also expired. A session that is found goes into the request's Items, where Caller
 * picks it up; Caller therefore throws on an endpoint mapped without Bearer. Handlers fetch the
 * JSON body themselves through BodyAsync.
 */
using System.Net.Http.Headers;
using Gemfall.Server.Hosting;
using Gemfall.Server.Security;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace Gemfall.Server.Api;

/// <summary>
/// Checks each request against the form the game's client gives it: its headers before the handler runs, and the
/// caller's login for endpoints that need one. A wrong form is HTTP 400 with a message that names what differs.
/// </summary>
internal static class Wire
{
    /// <summary>
    /// Compared exactly, so under StrictWire a client that sends any other version is refused.
    /// </summary>
    public const string SdkVersion = "1.1.0";

    private const string SessionKey = "Gemfall.Session";

    public static RouteHandlerBuilder Expect(this RouteHandlerBuilder endpoint, ServerState state, WireHeaders headers) =>
        endpoint.AddEndpointFilter(async (invocation, next) =>
        {
            HttpContext context = invocation.HttpContext;
            // StrictWire switches off only this check of the form; the login below is required
            // either way.
            if (state.Options.StrictWire && Mismatch(context.Request, headers) is { } problem)
            {
                return Reply.Error(StatusCodes.Status400BadRequest, problem);
            }
            if (headers.HasFlag(WireHeaders.Bearer))
            {
                SessionRef? session = state.Authenticate(context);
                if (session is null)
                {
                    return Reply.Unauthorized("Your session has expired. Please log in again.");
                }
                context.Items[SessionKey] = session;
            }
            return await next(invocation).ConfigureAwait(false);
        });

    /// <summary>The session that <see cref="Expect"/> found for an endpoint that needs a login.</summary>
    public static SessionRef Caller(this HttpContext context) =>
        context.Items[SessionKey] as SessionRef ?? throw new InvalidOperationException("The endpoint does not ask for a login.");

    /// <summary>The JSON body within the server's size limit; see <see cref="RequestBody.ReadAsync"/>.</summary>
    public static Task<(RequestBody? Body, IResult? Failure)> BodyAsync(this HttpContext context, ServerState state) =>
        RequestBody.ReadAsync(context.Request, state.Options.MaxRequestBodyBytes, state.Options.StrictWire);

    /// <summary>
    /// Returns the first difference found, or null when the form fits. Bearer is left to the
    /// filter, because its failure is a 401.
    /// </summary>
    private static string? Mismatch(HttpRequest request, WireHeaders headers)
    {
        if (headers.HasFlag(WireHeaders.Sdk) && request.Headers["KolvaneSDKVersion"].ToString() != SdkVersion)
        {
            return $"The header \"KolvaneSDKVersion: {SdkVersion}\" is missing.";
        }
        // Only POST counts as having a body, so the content type of other methods is not looked
        // at.
        bool hasBody = HttpMethods.IsPost(request.Method);
        if (headers.HasFlag(WireHeaders.Json) && hasBody && !IsJson(request.ContentType))
        {
            return "The header \"Content-Type: application/json\" is missing.";
        }
        if (headers.HasFlag(WireHeaders.Accept) && !request.Headers.Accept.ToString().Contains("application/json", StringComparison.OrdinalIgnoreCase))
        {
            return "The header \"Accept: application/json\" is missing.";
        }
        if (headers.HasFlag(WireHeaders.Device))
        {
            // These need only be present and may be empty, except VendorId, which is tested again
            // below.
            foreach (string name in (string[])["Platform", "NotificationsId", "AdvertisingId", "VendorId"])
            {
                if (!request.Headers.ContainsKey(name))
                {
                    return $"The device header \"{name}\" is missing.";
                }
            }
            if (string.IsNullOrEmpty(request.Headers["VendorId"].ToString()))
            {
                return "The device header \"VendorId\" is empty.";
            }
        }
        return null;
    }

    /// <summary>
    /// Compares the media type without its parameters, so "application/json; charset=utf-8" passes;
    /// a missing content type fails to parse and is refused.
    /// </summary>
    private static bool IsJson(string? contentType) =>
        MediaTypeHeaderValue.TryParse(contentType, out MediaTypeHeaderValue? parsed)
        && string.Equals(parsed.MediaType, "application/json", StringComparison.OrdinalIgnoreCase);
}
