using System.Security.Cryptography;
using Gemfall.Server.Data;
using System.Data.Common;

namespace Gemfall.Server.Security;

/// <summary>
/// Six-digit codes sent to a phone: to log in with it, or to prove a number that a player adds to the account.
/// A code is good once, for a few minutes and a few guesses; asking again voids the earlier code.
/// </summary>
internal sealed class OneTimeCodes(KolvaneServerOptions options)
{
    public const string Login = "login";
    public const string Link = "link";

    public string Create(DbConnection c, DbTransaction t, string phone, long userId, string purpose, long nowMs)
    {
        c.Execute(t, "UPDATE one_time_codes SET used = 1 WHERE phone_number = @phone AND used = 0", ("@phone", phone));
        string code = options.FixedOneTimeCode ?? SecretTokens.NewDigits(6);
        c.Execute(t, """
            INSERT INTO one_time_codes (phone_number, user_id, purpose, code_hash, expires_ms)
            VALUES (@phone, @user, @purpose, @hash, @expires)
            """,
            ("@phone", phone), ("@user", userId), ("@purpose", purpose), ("@hash", SecretTokens.Hash(code)),
            ("@expires", nowMs + (long)options.OneTimeCodeLifetime.TotalMilliseconds));
        return code;
    }

    /// <summary>The user and purpose the code was made for, or null for a wrong, used, stale or over-guessed code.</summary>
    public (long UserId, string Purpose)? Redeem(DbConnection c, DbTransaction t, string phone, string code, long nowMs)
    {
        var pending = c.QuerySingle(t, """
            SELECT id, user_id, purpose, code_hash, attempts FROM one_time_codes
            WHERE phone_number = @phone AND used = 0 AND expires_ms > @now
            ORDER BY id DESC LIMIT 1
            """,
            r => new Pending(r.GetInt64(0), r.GetInt64(1), r.GetString(2), (byte[])r.GetValue(3), r.GetInt32(4)),
            ("@phone", phone), ("@now", nowMs));
        if (pending is null)
        {
            return null;
        }
        if (!CryptographicOperations.FixedTimeEquals(SecretTokens.Hash(code), pending.Hash))
        {
            bool spent = pending.Attempts + 1 >= options.OneTimeCodeMaxAttempts;
            c.Execute(t, "UPDATE one_time_codes SET attempts = attempts + 1, used = @spent WHERE id = @id",
                ("@spent", spent ? 1 : 0), ("@id", pending.Id));
            return null;
        }
        c.Execute(t, "UPDATE one_time_codes SET used = 1 WHERE id = @id", ("@id", pending.Id));
        return (pending.UserId, pending.Purpose);
    }

    private sealed record Pending(long Id, long UserId, string Purpose, byte[] Hash, int Attempts);
}
