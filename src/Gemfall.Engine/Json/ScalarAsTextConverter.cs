using System.Text.Json;
using System.Text.Json.Serialization;

namespace Gemfall.Engine.Json;

/// <summary>
/// Reads a JSON string, number or boolean into a text field (a boolean as "true" or "false", a number as
/// its JSON text), for peers that are loose about the kinds of their scalar values. Objects and arrays
/// still fail the read. A JSON null never reaches a converter: the field becomes null.
/// </summary>
public sealed class ScalarAsTextConverter : JsonConverter<string>
{
    public override string? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
        reader.TokenType switch
        {
            JsonTokenType.String => reader.GetString(),
            JsonTokenType.True => "true",
            JsonTokenType.False => "false",
            JsonTokenType.Number => System.Text.Encoding.UTF8.GetString(reader.HasValueSequence ? System.Buffers.BuffersExtensions.ToArray(reader.ValueSequence) : reader.ValueSpan.ToArray()),
            _ => throw new JsonException($"Expected a text value, found {reader.TokenType}."),
        };

    public override void Write(Utf8JsonWriter writer, string value, JsonSerializerOptions options) => writer.WriteStringValue(value);
}
