/*
 * Supplies the words after the number when HttpClientService.StatusText gets a null or blank
 * reason, by a fixed lookup that returns a text for every int.
 */
namespace Gemfall.Engine.Net;

/// <summary>Standard reason phrases, for replies whose status line carries none (HTTP/2 never does).</summary>
public static class ReasonPhrases
{
    /// <summary>
    /// A status not listed falls to the inner switch, whose arms are tried in ascending order, so
    /// each needs only its upper bound: 418 fails &lt; 400, matches &lt; 500 and gives "Client
    /// Error".
    /// </summary>
    public static string For(int status) => status switch
    {
        200 => "OK", 201 => "Created", 202 => "Accepted", 204 => "No Content",
        301 => "Moved Permanently", 302 => "Found", 303 => "See Other", 304 => "Not Modified",
        307 => "Temporary Redirect", 308 => "Permanent Redirect",
        400 => "Bad Request", 401 => "Unauthorized", 402 => "Payment Required", 403 => "Forbidden",
        404 => "Not Found", 405 => "Method Not Allowed", 406 => "Not Acceptable", 408 => "Request Timeout",
        409 => "Conflict", 410 => "Gone", 411 => "Length Required", 413 => "Payload Too Large",
        415 => "Unsupported Media Type", 422 => "Unprocessable Entity", 429 => "Too Many Requests",
        500 => "Internal Server Error", 501 => "Not Implemented", 502 => "Bad Gateway",
        503 => "Service Unavailable", 504 => "Gateway Timeout",
        _ => status switch { < 200 => "Informational", < 300 => "Success", < 400 => "Redirection", < 500 => "Client Error", _ => "Server Error" },
    };
}
