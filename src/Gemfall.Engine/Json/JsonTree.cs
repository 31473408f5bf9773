/*
 * Reads loosely shaped JSON without callers having to check each step. Get and At move through the
 * tree and accept a null node, so lookups can be chained; AsText and AsLong convert a single value
 * or give null. Text, Int and Bool combine a lookup with a conversion and replace an unusable
 * result with the caller's fallback.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Gemfall.Engine.Json;

/// <summary>
/// Tolerant reads from a JSON tree: a missing key, a null, or a value of another kind gives the default
/// instead of an exception. Keys are matched exactly first, then without regard to case.
/// </summary>
public static class JsonTree
{
    public static JsonNode? Get(this JsonNode? node, string key)
    {
        if (node is not JsonObject o) return null;
        // An exact key holding JSON null ends the search here, even if another spelling of the key
        // has a value.
        if (o.TryGetPropertyValue(key, out var v)) return v;
        foreach (var (k, val) in o)
            if (string.Equals(k, key, StringComparison.OrdinalIgnoreCase)) return val;
        return null;
    }

    public static JsonNode? At(this JsonNode? node, int index) =>
        node is JsonArray a && index >= 0 && index < a.Count ? a[index] : null;

    /// <summary>A string as it is, a number or boolean as its JSON text; null otherwise.</summary>
    public static string? AsText(this JsonNode? node)
    {
        if (node is not JsonValue v) return null;
        return v.GetValueKind() switch
        {
            JsonValueKind.String => v.GetValue<string>(),
            JsonValueKind.Number => v.ToJsonString(),
            JsonValueKind.True => "true",
            JsonValueKind.False => "false",
            _ => null,
        };
    }

    /// <summary>
    /// An empty string is a value and is kept; an object or array under the key gives the fallback.
    /// </summary>
    public static string Text(this JsonNode? node, string key, string fallback = "") => node.Get(key).AsText() ?? fallback;

    public static long? AsLong(this JsonNode? node)
    {
        if (node is not JsonValue v) return null;
        switch (v.GetValueKind())
        {
            case JsonValueKind.Number:
                if (v.TryGetValue<long>(out var l)) return l;
                // Numbers that do not read as a long go through double and lose their fraction
                // towards zero: 2.9 gives 2, -2.9 gives -2.
                if (v.TryGetValue<double>(out var d) && d >= long.MinValue && d <= long.MaxValue) return (long)d;
                return null;
            case JsonValueKind.String:
                // Text must be a whole number: "12" gives 12, "12.5" gives null.
                return long.TryParse(v.GetValue<string>(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var p) ? p : null;
            default:
                return null;
        }
    }

    public static int Int(this JsonNode? node, string key, int fallback = 0)
    {
        var l = node.Get(key).AsLong();
        // A null fails the range pattern too. 3000000000 gives the fallback instead of wrapping to
        // a negative number.
        return l is >= int.MinValue and <= int.MaxValue ? (int)l.Value : fallback;
    }

    /// <summary>
    /// Text is matched with case, so "True" gives the fallback. Numbers pass through AsLong, so 0.5
    /// is cut to 0 and reads as false.
    /// </summary>
    public static bool Bool(this JsonNode? node, string key, bool fallback = false)
    {
        var n = node.Get(key);
        if (n is not JsonValue v) return fallback;
        return v.GetValueKind() switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            JsonValueKind.String => v.GetValue<string>() switch { "true" or "1" => true, "false" or "0" => false, _ => fallback },
            JsonValueKind.Number => v.AsLong() is { } x ? x != 0 : fallback,
            _ => fallback,
        };
    }
}
