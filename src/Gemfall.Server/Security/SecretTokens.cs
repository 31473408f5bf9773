using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Gemfall.Server.Security;

/// <summary>Random bearer secrets (access, refresh and match tokens, e-mail links) and the hashes we keep of them.</summary>
internal static class SecretTokens
{
    public static string NewToken() => Base64Url(RandomNumberGenerator.GetBytes(32));

    /// <summary>The database holds only this, so a copy of the file does not let anyone act as a player.</summary>
    public static byte[] Hash(string secret) => SHA256.HashData(Encoding.UTF8.GetBytes(secret));

    public static string NewDigits(int count)
    {
        var text = new StringBuilder(count);
        for (int i = 0; i < count; i++)
        {
            text.Append(RandomNumberGenerator.GetInt32(10).ToString(CultureInfo.InvariantCulture));
        }
        return text.ToString();
    }

    /// <summary>A short public code that names a player in leaderboards and profile look-ups.</summary>
    public static string NewUserCode()
    {
        const string alphabet = "ABCDEFGHJKLMNPQRSTUVWXYZ23456789";
        Span<char> code = stackalloc char[8];
        for (int i = 0; i < code.Length; i++)
        {
            code[i] = alphabet[RandomNumberGenerator.GetInt32(alphabet.Length)];
        }
        return new string(code);
    }

    private static string Base64Url(byte[] bytes) =>
        Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');
}
