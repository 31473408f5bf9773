using System.Text.RegularExpressions;

namespace Gemfall.Engine;

/// <summary>
/// Masks secrets before a line reaches any log: bearer and basic credentials, and the values of
/// token, refresh-token and password fields in JSON, query strings and key=value text.
/// </summary>
public static partial class LogRedactor
{
    [GeneratedRegex(@"(?i)\b(Bearer|Basic)\s+[A-Za-z0-9\-\._~\+/=]+")]
    private static partial Regex AuthHeader();

    [GeneratedRegex(@"(?i)(""[A-Za-z_]*(token|refresh|password|secret|passcode|otp)[A-Za-z_]*""\s*:\s*)""(?:[^""\\]|\\.)*""")]
    private static partial Regex JsonSecret();

    // Numbers and bare words as JSON values of secret fields (string values are handled above).
    [GeneratedRegex(@"(?i)(""[A-Za-z_]*(token|refresh|password|secret|passcode|otp)[A-Za-z_]*""\s*:\s*)(?!"")[^\s,}\]]+")]
    private static partial Regex JsonBareSecret();

    [GeneratedRegex(@"(?i)\b([A-Za-z_]*(token|refresh|password|secret|passcode)[A-Za-z_]*\s*[=:]\s*)(""[^""]*""|[^\s&,;""]+)")]
    private static partial Regex PairSecret();

    public static string Redact(string message)
    {
        if (string.IsNullOrEmpty(message)) return message;
        var s = AuthHeader().Replace(message, "$1 ***");
        s = JsonSecret().Replace(s, "$1\"***\"");
        s = JsonBareSecret().Replace(s, "$1***");
        s = PairSecret().Replace(s, "$1***");
        return s;
    }
}
