using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using Microsoft.AspNetCore.Http;

namespace Gemfall.Server.Api;

/// <summary>
/// Every answer is one JSON object: "success" as the text "true" or "false", a "message", and "data" when there is
/// any. A refusal the player can act on is HTTP 200 with "false"; only a missing or expired login is 401.
/// </summary>
internal static class Reply
{
    public static readonly JsonSerializerOptions Json = new()
    {
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
        PropertyNamingPolicy = null,
        // Replies are JSON documents, never pasted into a page, so "+", "<" and the like stay readable as they are.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    public static IResult Ok(object? data = null, string message = "", int? totalPages = null) =>
        Envelope("true", message, data, totalPages, StatusCodes.Status200OK);

    public static IResult Refuse(string message) => Envelope("false", message, null, null, StatusCodes.Status200OK);

    public static IResult Unauthorized(string message = "Unauthorized") =>
        Envelope("false", message, null, null, StatusCodes.Status401Unauthorized);

    public static IResult Error(int status, string message) => Envelope("false", message, null, null, status);

    private static IResult Envelope(string success, string message, object? data, int? totalPages, int status)
    {
        var body = new Dictionary<string, object?> { ["success"] = success, ["message"] = message };
        if (data is not null)
        {
            body["data"] = data;
        }
        if (totalPages is not null)
        {
            body["total_pages"] = totalPages;
        }
        // Written whole with its length rather than streamed in chunks: a reply is a few kilobytes at most, and a
        // client that knows the length reads it straight into one buffer of that size.
        return Results.Text(JsonSerializer.SerializeToUtf8Bytes(body, Json), JsonContentType, status);
    }

    /// <summary>What the framework's JSON results send as the type of a JSON reply.</summary>
    public const string JsonContentType = "application/json; charset=utf-8";
}
