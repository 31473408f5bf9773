/*
 * Holds stateless helpers that check typed text, bring it to one form, or format times and numbers
 * for output. The Is methods answer yes or no, and the Normal ones return null for text they
 * refuse. Parsing and formatting use the invariant culture, so results do not depend on the
 * machine's settings.
 */
using System.Globalization;
using System.Text;

namespace Gemfall.Server.Api;

/// <summary>Checks and normal forms of what players type. The client checks too; the server cannot rely on it.</summary>
internal static class Input
{
    public const int MaxPasswordLength = 128;

    public static bool IsEmail(string? email)
    {
        if (string.IsNullOrEmpty(email) || email.Length > 254 || email.Any(ch => char.IsWhiteSpace(ch) || char.IsControl(ch)))
        {
            return false;
        }
        int at = email.LastIndexOf('@');
        return at > 0 && at < email.Length - 3 && email.IndexOf('.', at) > at + 1 && !email.EndsWith('.');
    }

    public static bool IsPassword(string? password) =>
        password is not null && password.Length >= 8 && password.Length <= MaxPasswordLength;

    /// <summary>Digits with an optional leading "+", separators removed; null when it is no phone number.</summary>
    public static string? NormalPhone(string? phone)
    {
        if (string.IsNullOrWhiteSpace(phone) || phone.Length > 40)
        {
            return null;
        }
        var digits = new StringBuilder();
        foreach (char ch in phone.Trim())
        {
            // A "+" counts only before the first digit; a later one falls through to the refusal
            // below.
            if (char.IsAsciiDigit(ch) || (ch == '+' && digits.Length == 0))
            {
                digits.Append(ch);
            }
            else if (ch is not (' ' or '-' or '(' or ')' or '.'))
            {
                return null;
            }
        }
        int count = digits.ToString().Count(char.IsAsciiDigit);
        // Counts digits without the "+", so "+1 (555) 123-4567" has 11 and becomes "+15551234567".
        return count is >= 8 and <= 18 ? digits.ToString() : null;
    }

    public static string? NormalUsername(string? name)
    {
        string? trimmed = name?.Trim();
        if (string.IsNullOrEmpty(trimmed) || trimmed.Length > 24 || trimmed.Any(char.IsControl))
        {
            return null;
        }
        return trimmed;
    }

    public static bool TryInt(string? text, out int value) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);

    public static string IsoTime(long unixMs) =>
        DateTimeOffset.FromUnixTimeMilliseconds(unixMs).UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);

    /// <summary>
    /// At most two decimals and no trailing zeros: 2.50 gives "2.5" and 3 gives "3".
    /// </summary>
    public static string Text(double value) => value.ToString("0.##", CultureInfo.InvariantCulture);
}
