using System.Text.Json;
using Microsoft.AspNetCore.Http;

namespace Gemfall.Server.Api;

/// <summary>
/// A request body read as a flat JSON object of text values. Numbers and booleans are taken as their text, so a
/// client that sends 1250 instead of "1250" is understood too.
/// </summary>
internal sealed class RequestBody
{
    private static readonly JsonDocumentOptions Options = new() { MaxDepth = 4 };

    private readonly Dictionary<string, string?> values;

    private RequestBody(Dictionary<string, string?> values) => this.values = values;

    public static RequestBody Empty { get; } = new(new Dictionary<string, string?>(StringComparer.OrdinalIgnoreCase));

    public string? this[string key] => values.TryGetValue(key, out string? value) ? value : null;

    /// <summary>The body, or the reply to send when it is too large or not a JSON object.</summary>
    public static async Task<(RequestBody? Body, IResult? Failure)> ReadAsync(HttpRequest request)
    {
        byte[] bytes;
        try
        {
            using var buffer = new MemoryStream();
            await request.Body.CopyToAsync(buffer, request.HttpContext.RequestAborted).ConfigureAwait(false);
            bytes = buffer.ToArray();
        }
        catch (BadHttpRequestException tooLarge) when (tooLarge.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            return (null, Reply.Error(StatusCodes.Status413PayloadTooLarge, "The request is too large."));
        }
        if (bytes.Length == 0 || bytes.AsSpan().Trim(" \t\r\n"u8).IsEmpty)
        {
            return (Empty, null);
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

    private static IResult NotJson() => Reply.Error(StatusCodes.Status400BadRequest, "The request body is not valid JSON.");
}
