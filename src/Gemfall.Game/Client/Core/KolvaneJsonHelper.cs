using System.Text.Json;
using Gemfall.Engine.Json;

namespace Gemfall.Game.Client.Core;

/// <summary>
/// JSON of the Kolvane protocol: keys matched without regard to case, unknown keys ignored, absent keys
/// leave defaults, a null for a plain number fails the read; a boolean or number given for a text field
/// is read as its text (so a <c>success</c> of true reads "true").
/// </summary>
public static class KolvaneJsonHelper
{
    public static readonly JsonSerializerOptions Options = JsonHelper.CreateOptions(JsonHelper.DefaultMaxDepth, new ScalarAsTextConverter());

    /// <summary>Throws <see cref="JsonException"/> when the text is not JSON of that shape.</summary>
    public static T FromJson<T>(string json) => JsonHelper.FromJson<T>(json, Options);

    /// <summary>The same, read from the reply's UTF-8 bytes.</summary>
    public static T FromJson<T>(ReadOnlySpan<byte> utf8) => JsonHelper.FromJson<T>(utf8, Options);

    /// <summary>The JSON of the object as its own run-time type.</summary>
    public static string ToJson<T>(T obj) => obj is null ? "null" : JsonSerializer.Serialize(obj, obj.GetType(), Options);
}
