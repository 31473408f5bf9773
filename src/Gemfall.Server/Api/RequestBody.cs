using System.Text.Json;
using Microsoft.AspNetCore.Http;

namespace Gemfall.Server.Api;

/// <summary>
/// A request body read as a flat JSON object of text values. Numbers and booleans are taken as their text, so a
/// client that sends 1250 instead of "1250" is understood too; JSON null reads as absent.
/// </summary>
internal sealed class RequestBody
{
    private static readonly JsonDocumentOptions Options = new() { MaxDepth = 4 };

    private readonly Dictionary<string, string?> values;

    private RequestBody(Dictionary<string, string?> values) => this.values = values;

    public static RequestBody Empty { get; } = new(new Dictionary<string, string?>(StringComparer.OrdinalIgnoreCase));

    public string? this[string key] => values.TryGetValue(key, out string? value) ? value : null;

    public bool Has(string key) => values.ContainsKey(key);

    /// <summary>
    /// The body, or the reply to send: 413 when it is larger than <paramref name="maxBytes"/>, 400 when it is not a
    /// JSON object, and with <paramref name="strict"/> also 400 for an empty body or bytes outside ASCII (the game's
    /// client always sends at least "{}" and writes every other character as "?").
    /// </summary>
    public static async Task<(RequestBody? Body, IResult? Failure)> ReadAsync(HttpRequest request, long maxBytes, bool strict)
    {
        if (request.ContentLength > maxBytes)
        {
            return (null, TooLarge());
        }
        byte[] bytes;
        try
        {
            using var buffer = new MemoryStream();
            byte[] chunk = new byte[8192];
            int read;
            while ((read = await request.Body.ReadAsync(chunk, request.HttpContext.RequestAborted).ConfigureAwait(false)) > 0)
            {
                if (buffer.Length + read > maxBytes)
                {
                    return (null, TooLarge());
                }
                buffer.Write(chunk, 0, read);
            }
            bytes = buffer.ToArray();
        }
        catch (BadHttpRequestException tooLarge) when (tooLarge.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            return (null, TooLarge());
        }
        if (bytes.AsSpan().Trim(" \t\r\n"u8).IsEmpty)
        {
            return strict ? (null, Reply.Error(StatusCodes.Status400BadRequest, "The request has no body; send at least {}.")) : (Empty, null);
        }
        if (strict && bytes.AsSpan().IndexOfAnyInRange((byte)0x80, (byte)0xFF) >= 0)
        {
            return (null, Reply.Error(StatusCodes.Status400BadRequest, "The request body must be ASCII."));
        }
        try
        {
            using JsonDocument document = JsonDocument.Parse(bytes, Options);
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                return (null, NotJson());
            }
            var values = new Dictionary<string, string?>(StringComparer.OrdinalIgnoreCase);
            foreach (JsonProperty property in document.RootElement.EnumerateObject())
            {
                values[property.Name] = property.Value.ValueKind switch
                {
                    JsonValueKind.String => property.Value.GetString(),
                    JsonValueKind.Number => property.Value.GetRawText(),
                    JsonValueKind.True => "true",
                    JsonValueKind.False => "false",
                    JsonValueKind.Null => null,
                    _ => property.Value.GetRawText(),
                };
            }
            return (new RequestBody(values), null);
        }
        catch (JsonException)
        {
            return (null, NotJson());
        }
    }

    private static IResult TooLarge() => Reply.Error(StatusCodes.Status413PayloadTooLarge, "The request is too large.");

    private static IResult NotJson() => Reply.Error(StatusCodes.Status400BadRequest, "The request body is not valid JSON.");
}
