using Gemfall.Server.Data;
using System.Data.Common;

namespace Gemfall.Server.Security;

/// <summary>Access and refresh token pairs. Only their hashes are stored; a refresh trades the pair for a new one.</summary>
internal sealed class Sessions(KolvaneServerOptions options)
{
    public TokenPair Issue(DbConnection c, DbTransaction t, long userId, long nowMs)
    {
        var pair = new TokenPair(SecretTokens.NewToken(), SecretTokens.NewToken());
        c.Execute(t, """
            INSERT INTO sessions (user_id, access_hash, refresh_hash, access_expires_ms, refresh_expires_ms, created_ms)
            VALUES (@user, @access, @refresh, @accessExpires, @refreshExpires, @now)
            """,
            ("@user", userId), ("@access", SecretTokens.Hash(pair.Access)), ("@refresh", SecretTokens.Hash(pair.Refresh)),
            ("@accessExpires", nowMs + (long)options.AccessTokenLifetime.TotalMilliseconds),
            ("@refreshExpires", nowMs + (long)options.RefreshTokenLifetime.TotalMilliseconds), ("@now", nowMs));
        return pair;
    }

    /// <summary>The session of a live access token, or null for an unknown, expired or revoked one.</summary>
    public SessionRef? FindByAccess(DbConnection c, string accessToken, long nowMs) =>
        c.QuerySingle(null, """
            SELECT id, user_id FROM sessions
            WHERE access_hash = @hash AND revoked = 0 AND access_expires_ms > @now
            """,
            r => new SessionRef(r.GetInt64(0), r.GetInt64(1)),
            ("@hash", SecretTokens.Hash(accessToken)), ("@now", nowMs));

    /// <summary>
    /// Rotates the pair of the session that holds this refresh token. A refresh token that was already traded in
    /// ends its session: either the player or someone with a copy used it first, and we cannot tell which.
    /// </summary>
    public TokenPair? Refresh(DbConnection c, DbTransaction t, string refreshToken, long nowMs)
    {
        byte[] hash = SecretTokens.Hash(refreshToken);
        object? reusedIn = c.Scalar(t, "SELECT session_id FROM retired_refresh_tokens WHERE refresh_hash = @hash",
            ("@hash", hash));
        if (reusedIn is long sessionOfCopy)
        {
            c.Execute(t, "UPDATE sessions SET revoked = 1 WHERE id = @id", ("@id", sessionOfCopy));
            return null;
        }
        SessionRef? session = c.QuerySingle(t, """
            SELECT id, user_id FROM sessions
            WHERE refresh_hash = @hash AND revoked = 0 AND refresh_expires_ms > @now
            """,
            r => new SessionRef(r.GetInt64(0), r.GetInt64(1)), ("@hash", hash), ("@now", nowMs));
        if (session is null)
        {
            return null;
        }
        var pair = new TokenPair(SecretTokens.NewToken(), SecretTokens.NewToken());
        c.Execute(t, "INSERT INTO retired_refresh_tokens (refresh_hash, session_id) VALUES (@hash, @id)",
            ("@hash", hash), ("@id", session.Id));
        c.Execute(t, """
            UPDATE sessions SET access_hash = @access, refresh_hash = @refresh,
                access_expires_ms = @accessExpires, refresh_expires_ms = @refreshExpires
            WHERE id = @id
            """,
            ("@access", SecretTokens.Hash(pair.Access)), ("@refresh", SecretTokens.Hash(pair.Refresh)),
            ("@accessExpires", nowMs + (long)options.AccessTokenLifetime.TotalMilliseconds),
            ("@refreshExpires", nowMs + (long)options.RefreshTokenLifetime.TotalMilliseconds), ("@id", session.Id));
        return pair;
    }

    public static void Revoke(DbConnection c, DbTransaction t, long sessionId) =>
        c.Execute(t, "UPDATE sessions SET revoked = 1 WHERE id = @id", ("@id", sessionId));

    public static void RevokeAllOf(DbConnection c, DbTransaction t, long userId, long? except = null) =>
        c.Execute(t, "UPDATE sessions SET revoked = 1 WHERE user_id = @user AND id IS DISTINCT FROM @except",
            ("@user", userId), ("@except", except));
}
