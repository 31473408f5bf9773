using Gemfall.Server.Data;
using System.Data.Common;

namespace Gemfall.Server.Security;

/// <summary>Single-use secrets in the links of confirmation and password-reset mails, good for a day.</summary>
internal static class EmailLinks
{
    public const string Confirm = "confirm";
    public const string Reset = "reset";

    public static string Create(DbConnection c, DbTransaction t, long userId, string purpose, long nowMs)
    {
        string code = SecretTokens.NewToken();
        c.Execute(t, "INSERT INTO email_links (code_hash, user_id, purpose, expires_ms) VALUES (@hash, @user, @purpose, @expires)",
            ("@hash", SecretTokens.Hash(code)), ("@user", userId), ("@purpose", purpose),
            ("@expires", nowMs + (long)TimeSpan.FromHours(24).TotalMilliseconds));
        return code;
    }

    public static long? Peek(DbConnection c, DbTransaction? t, string code, string purpose, long nowMs) =>
        c.Scalar(t, """
            SELECT user_id FROM email_links
            WHERE code_hash = @hash AND purpose = @purpose AND used = 0 AND expires_ms > @now
            """,
            ("@hash", SecretTokens.Hash(code)), ("@purpose", purpose), ("@now", nowMs)) as long?;

    public static long? Redeem(DbConnection c, DbTransaction t, string code, string purpose, long nowMs)
    {
        long? user = Peek(c, t, code, purpose, nowMs);
        if (user is not null)
        {
            c.Execute(t, "UPDATE email_links SET used = 1 WHERE code_hash = @hash", ("@hash", SecretTokens.Hash(code)));
        }
        return user;
    }
}
