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
        catch (InvalidOperationException)
        {
            // The parser accepts "\ud800" and broken UTF-8 inside a string; only turning it into .NET text fails.
            return (null, Reply.Error(StatusCodes.Status400BadRequest,
                "The request body holds text that is not valid Unicode (a lone surrogate escape or broken UTF-8)."));
        }
    }

    /// <summary>
    /// The form of a form post or a multipart upload, or the reply to send: 413 past the server's limits, 400 for a
    /// form that is not well formed, has more fields than the server takes, or ends before its last part.
    /// </summary>
    public static async Task<(IFormCollection? Form, IResult? Failure)> ReadFormAsync(HttpRequest request)
    {
        try
        {
            return (await request.ReadFormAsync(request.HttpContext.RequestAborted).ConfigureAwait(false), null);
        }
        catch (BadHttpRequestException bad) when (bad.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            return (null, TooLarge());
        }
        catch (BadHttpRequestException)
        {
            return (null, Reply.Error(StatusCodes.Status400BadRequest, "The form could not be read: the request ended early."));
        }
        catch (InvalidDataException)
        {
            return (null, Reply.Error(StatusCodes.Status400BadRequest,
                "The form is not well formed, or it has more fields or longer parts than the server takes."));
        }
        catch (IOException) when (!request.HttpContext.RequestAborted.IsCancellationRequested)
        {
            // What the multipart reader throws when the body ends before the closing boundary.
            return (null, Reply.Error(StatusCodes.Status400BadRequest, "The form ends before its closing boundary."));
        }
    }

    private static IResult TooLarge() => Reply.Error(StatusCodes.Status413PayloadTooLarge, "The request is too large.");

    private static IResult NotJson() => Reply.Error(StatusCodes.Status400BadRequest, "The request body is not valid JSON.");
}
