using System.Text;
using Gemfall.Engine.Json;
using Gemfall.Engine.Net;

namespace Gemfall.Game.Client.Core;

/// <summary>
/// Base of every request record. <see cref="GetWWW"/> builds the whole HTTP request from the record's
/// fields and the stored login at the moment it is called; a request with a body goes as POST.
/// </summary>
public abstract class Request
{
    public virtual HttpRequestData GetWWW(string url) => HttpRequestData.Get(url);

    public string ToJson() => KolvaneJsonHelper.ToJson(this);

    /// <summary>A GET with the header sets named by letters, in the order given (see <see cref="AddHeaders"/>).</summary>
    protected static HttpRequestData Get(string url, string headerLetters) => AddHeaders(HttpRequestData.Get(url), headerLetters);

    /// <summary>A POST with a JSON object of text values (keys in order, null as JSON null), sent as ASCII.</summary>
    protected static HttpRequestData Post(string url, string headerLetters, params (string Key, string? Value)[] body) =>
        AddHeaders(HttpRequestData.Post(url, AsciiBody(body)), headerLetters);

    /// <summary>
    /// A: "Authorization" with the bearer token; C: "Content-Type" JSON; J: "Accept" JSON;
    /// V: "KolvaneSDKVersion".
    /// </summary>
    protected static HttpRequestData AddHeaders(HttpRequestData r, string letters)
    {
        foreach (var l in letters)
        {
            switch (l)
            {
                case 'A': r.SetRequestHeader("Authorization", KolvaneWebService.GetBearerToken()); break;
                case 'C': r.SetRequestHeader("Content-Type", "application/json"); break;
                case 'J': r.SetRequestHeader("Accept", "application/json"); break;
                case 'V': r.SetRequestHeader("KolvaneSDKVersion", KolvaneConstants.KolvaneSDKVersion); break;
                default: throw new ArgumentException("Unknown header letter " + l, nameof(letters));
            }
        }
        return r;
    }

    /// <summary>The body text as ASCII bytes; every character outside 7-bit ASCII becomes "?".</summary>
    public static byte[] AsciiBody(params (string Key, string? Value)[] pairs) =>
        Encoding.ASCII.GetBytes(JsonHelper.WriteTextObject(pairs.Select(p => new KeyValuePair<string, string?>(AsciiText(p.Key), p.Value is null ? null : AsciiText(p.Value)))));

    /// <summary>The ASCII bytes of a text, each character outside 7-bit ASCII as one "?" (see <see cref="AsciiText"/>).</summary>
    public static byte[] AsciiBytes(string? text) => Encoding.ASCII.GetBytes(AsciiText(text));

    /// <summary>
    /// The text with each character outside 7-bit ASCII replaced by one "?": a character beyond the basic plane (a
    /// surrogate pair) as well, and a lone surrogate too. Done before the JSON writer sees the text, as the writer
    /// would otherwise escape such characters ("\uD83D\uDC8E") rather than let them become "?".
    /// </summary>
    public static string AsciiText(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        if (Ascii.IsValid(text)) return text;
        var sb = new StringBuilder(text.Length);
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (char.IsAscii(c))
            {
                sb.Append(c);
                continue;
            }
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) i++;
            sb.Append('?');
        }
        return sb.ToString();
    }
}
