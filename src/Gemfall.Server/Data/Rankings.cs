using System.Data.Common;

namespace Gemfall.Server.Data;

/// <summary>
/// Leaderboards: each player's best score in a tournament (or in practice), highest first; between equal scores
/// the one reached earlier ranks higher.
/// </summary>
internal static class Rankings
{
    public sealed record Row(int Position, long UserId, long Score, long ScoredMs, string Code, string Username, int ImageVersion);

    /// <summary>Null: practice matches of every player.</summary>
    public static List<Row> Page(DbConnection c, long? tournamentId, int offset, int limit) =>
        Page(c, null, tournamentId, offset, limit);

    public static List<Row> Page(DbConnection c, DbTransaction? t, long? tournamentId, int offset, int limit) =>
        c.Query(t, Ranked(tournamentId) + " ORDER BY position LIMIT @limit OFFSET @offset", Read,
            ("@t", tournamentId), ("@limit", limit), ("@offset", offset));

    public static Row? Of(DbConnection c, long? tournamentId, long userId) =>
        c.QuerySingle(null, Ranked(tournamentId) + " WHERE user_id = @user", Read, ("@t", tournamentId), ("@user", userId));

    public static int Count(DbConnection c, long? tournamentId) =>
        (int)(long)c.Scalar(null, $"SELECT COUNT(DISTINCT user_id) FROM matches WHERE {Scope(tournamentId)} AND score IS NOT NULL",
            ("@t", tournamentId))!;

    private static string Scope(long? tournamentId) => tournamentId is null ? "kind = 'practice'" : "tournament_id = @t";

    // Only the two fixed scopes above are ever put into this text; every value is a parameter.
    private static string Ranked(long? tournamentId) => $"""
        SELECT * FROM (
            SELECT ROW_NUMBER() OVER (ORDER BY b.score DESC, b.scored_ms ASC, b.user_id ASC) AS position,
                b.user_id, b.score, b.scored_ms, u.code, u.username, u.image_version
            FROM (
                SELECT user_id, score, scored_ms,
                    ROW_NUMBER() OVER (PARTITION BY user_id ORDER BY score DESC, scored_ms ASC) AS nth
                FROM matches WHERE {Scope(tournamentId)} AND score IS NOT NULL
            ) AS b JOIN users u ON u.id = b.user_id
            WHERE b.nth = 1) AS ranked
        """;

    private static Row Read(DbDataReader r) =>
        new(r.GetInt32(0), r.GetInt64(1), r.GetInt64(2), r.GetInt64(3), r.GetString(4), r.GetString(5), r.GetInt32(6));
}
