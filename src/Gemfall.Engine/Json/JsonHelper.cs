using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Gemfall.Engine.Json;

/// <summary>
/// JSON for the game: typed records read with case-insensitive keys (public fields included, unknown keys
/// ignored, absent keys keep their defaults), a tolerant tree reader, and a writer of text maps. Every read
/// is bounded by a nesting depth, so a hostile reply cannot run the parser down a deep stack.
/// </summary>
public static class JsonHelper
{
    public const int DefaultMaxDepth = 32;

    /// <summary>Options for reading and writing typed records; pass extra converters to adapt a peer's quirks.</summary>
    public static JsonSerializerOptions CreateOptions(int maxDepth = DefaultMaxDepth, params System.Text.Json.Serialization.JsonConverter[] converters)
    {
        var o = new JsonSerializerOptions
        {
            PropertyNameCaseInsensitive = true,
            IncludeFields = true,
            MaxDepth = maxDepth,
            // Write non-ASCII letters as they are; callers decide how the text becomes bytes.
            Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
            AllowTrailingCommas = false,
            ReadCommentHandling = JsonCommentHandling.Disallow,
        };
        foreach (var c in converters) o.Converters.Add(c);
        o.MakeReadOnly(populateMissingResolver: true);
        return o;
    }

    public static readonly JsonSerializerOptions Default = CreateOptions();

    /// <summary>Reads <paramref name="json"/> into a new <typeparamref name="T"/>; throws <see cref="JsonException"/> when it is not JSON of that shape.</summary>
    public static T FromJson<T>(string json, JsonSerializerOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(json);
        var value = JsonSerializer.Deserialize<T>(json, options ?? Default);
        if (value is null) throw new JsonException("The JSON text is null.");
        return value;
    }

    /// <summary>
    /// The same reading straight from a reply's UTF-8 bytes, without making a string of them first. Bytes that are not
    /// plain UTF-8 (broken sequences, a byte-order mark) go through the text, which reads them as it always did.
    /// </summary>
    public static T FromJson<T>(ReadOnlySpan<byte> utf8, JsonSerializerOptions? options = null)
    {
        if (utf8.StartsWith("\uFEFF"u8) || !System.Text.Unicode.Utf8.IsValid(utf8))
            return FromJson<T>(System.Text.Encoding.UTF8.GetString(utf8), options);
        var value = JsonSerializer.Deserialize<T>(utf8, options ?? Default);
        if (value is null) throw new JsonException("The JSON text is null.");
        return value;
    }

    public static bool TryFromJson<T>(string? json, out T? value, JsonSerializerOptions? options = null)
    {
        value = default;
        if (string.IsNullOrEmpty(json)) return false;
        try
        {
            value = FromJson<T>(json, options);
            return true;
        }
        catch (JsonException) { return false; }
        catch (NotSupportedException) { return false; }
        catch (InvalidOperationException) { return false; }
    }

    public static string ToJson<T>(T value, JsonSerializerOptions? options = null) =>
        JsonSerializer.Serialize(value, options ?? Default);

    /// <summary>The tree of <paramref name="json"/>, or null when it is not JSON or nests deeper than allowed.</summary>
    public static JsonNode? ParseTree(string? json, int maxDepth = DefaultMaxDepth)
    {
        if (string.IsNullOrWhiteSpace(json)) return null;
        try
        {
            return JsonNode.Parse(json, documentOptions: new JsonDocumentOptions { MaxDepth = maxDepth });
        }
        catch (JsonException) { return null; }
    }

    /// <summary>
    /// A JSON object of text values, keys in the given order; a null value is written as JSON null.
    /// Non-ASCII characters are written as they are (not escaped).
    /// </summary>
    public static string WriteTextObject(IEnumerable<KeyValuePair<string, string?>> pairs)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            foreach (var (k, v) in pairs)
            {
                if (v is null) w.WriteNull(k);
                else w.WriteString(k, v);
            }
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(ms.GetBuffer(), 0, (int)ms.Length);
    }
}
