using System.Globalization;
using Gemfall.Server.Data;
using Gemfall.Server.Hosting;
using Gemfall.Server.Security;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using System.Data.Common;

namespace Gemfall.Server.Api;

/// <summary>Score submission, leaderboards and the score histories.</summary>
internal static class ScoreEndpoints
{
    private const WireHeaders ACV = WireHeaders.Bearer | WireHeaders.Json | WireHeaders.Sdk;
    private const int DefaultPageSize = 10;
    private const int MaxPageSize = 100;
    private const int HistoryLength = 50;

    public static void Map(WebApplication app, ServerState state)
    {
        app.MapPost("/save_game_scores", (HttpContext c, CancellationToken _) => SaveScore(c, state)).Expect(state, ACV | WireHeaders.Accept);
        app.MapGet("/leaderboard", (HttpContext c, CancellationToken _) => Leaderboard(c, state)).Expect(state, ACV);
        app.MapGet("/last_leaderboard", async (HttpContext c, CancellationToken _) => await LastLeaderboard(c, state)).Expect(state, ACV);
        app.MapGet("/my_history", (HttpContext c, CancellationToken _) => Scores(c, state, "tournament", own: true)).Expect(state, ACV);
        app.MapGet("/tournament_score_leaderboard", (HttpContext c, CancellationToken _) => Scores(c, state, "tournament", own: false)).Expect(state, ACV);
        app.MapGet("/practice_my_leaderboard", (HttpContext c, CancellationToken _) => Scores(c, state, "practice", own: true)).Expect(state, ACV);
        app.MapGet("/practice_score_leaderboard", (HttpContext c, CancellationToken _) => Scores(c, state, "practice", own: false)).Expect(state, ACV);
    }

    /// <summary>
    /// One score per match token, from the player who entered, while the tournament runs (and a short grace after
    /// its end, for a match begun just before it). The one exception: the score multiplied by the rewarded-video
    /// multiplier, which the client sends once with the same token, replaces the first score.
    /// </summary>
    private static async Task<IResult> SaveScore(HttpContext context, ServerState state)
    {
        (RequestBody? body, IResult? failure) = await context.BodyAsync(state);
        if (body is null)
        {
            return failure!;
        }
        string? token = body["token"];
        if (string.IsNullOrEmpty(token) || token.Length > 200)
        {
            return Reply.Refuse("This match is unknown.");
        }
        if (!float.TryParse(body["score"], NumberStyles.Float, CultureInfo.InvariantCulture, out float reported)
            || !float.IsFinite(reported) || reported < 0 || reported > state.Options.MaxScore)
        {
            return Reply.Refuse("The score is not valid.");
        }
        long score = (long)Math.Round(reported);
        SessionRef caller = context.Caller();
        long now = state.NowMs;
        long grace = (long)state.Options.ScoreGracePeriod.TotalMilliseconds;
        return await state.Database.WriteAsync<IResult>((c, t) =>
        {
            var match = c.QuerySingle(t, """
                SELECT m.id, m.user_id, m.score, m.multiplied, t.end_ms FROM matches m LEFT JOIN tournaments t ON t.id = m.tournament_id
                WHERE m.token_hash = @hash
                """, r => new Match(r.GetInt64(0), r.GetInt64(1), r.LongOrNull(2), r.GetInt64(3) != 0, r.LongOrNull(4)),
                ("@hash", SecretTokens.Hash(token)));
            if (match is null || match.UserId != caller.UserId)
            {
                return Reply.Refuse("This match is unknown.");
            }
            if (match.EndMs is long end && now >= end + grace)
            {
                return Reply.Refuse("This tournament has ended.");
            }
            if (match.Score is long first)
            {
                // Scores travel as 32-bit floats of 7 significant digits, so a large doubled score may differ from
                // twice the stored one in its last digits.
                long expected = first * state.Options.RewardScoreMultiplier;
                bool multiplied = !match.Multiplied && first > 0 && Math.Abs(score - expected) <= Math.Max(0, expected * 2e-6);
                if (!multiplied)
                {
                    return Reply.Refuse("A score was already submitted for this match.");
                }
                return c.Execute(t, "UPDATE matches SET score = @score, multiplied = 1 WHERE id = @id AND multiplied = 0",
                    ("@score", score), ("@id", match.Id)) == 1
                    ? Reply.Ok(message: "Score saved.")
                    : Reply.Refuse("A score was already submitted for this match.");
            }
            return c.Execute(t, "UPDATE matches SET score = @score, scored_ms = @now WHERE id = @id AND score IS NULL",
                ("@score", score), ("@now", now), ("@id", match.Id)) == 1
                ? Reply.Ok(message: "Score saved.")
                : Reply.Refuse("A score was already submitted for this match.");
        });
    }

    /// <summary>
    /// The leaderboard of "tournamentid" (spelled so by the client); 0 or none is the practice leaderboard. Without
    /// page and size: the first ten.
    /// </summary>
    private static IResult Leaderboard(HttpContext context, ServerState state)
    {
        IQueryCollection query = context.Request.Query;
        string idText = query["tournamentid"].ToString();
        int id = 0;
        if (idText.Length > 0 && !Input.TryInt(idText, out id))
        {
            return Reply.Refuse("There is no such tournament.");
        }
        SessionRef caller = context.Caller();
        string origin = ServerState.Origin(context);
        return state.Database.Read(c =>
        {
            TournamentRecord? tournament = id > 0 ? TournamentRecord.ById(c, null, id) : null;
            if (id > 0 && tournament is null)
            {
                return Reply.Refuse("There is no such tournament.");
            }
            return Board(c, tournament, caller.UserId, query, origin);
        });
    }

    /// <summary>
    /// The final leaderboard of the most recently settled tournament that the caller has a score in: ranked once its
    /// late scores are in, with the prizes that were paid.
    /// </summary>
    private static async Task<IResult> LastLeaderboard(HttpContext context, ServerState state)
    {
        SessionRef caller = context.Caller();
        string origin = ServerState.Origin(context);
        // Editions whose scores became final since the last look are settled first.
        await Tournaments.PutOnAsync(state);
        return state.Database.Read(c =>
        {
            long? id = c.Scalar(null, """
                SELECT t.id FROM tournaments t JOIN tournament_settlements s ON s.tournament_id = t.id WHERE EXISTS (
                    SELECT 1 FROM matches m WHERE m.tournament_id = t.id AND m.user_id = @user AND m.score IS NOT NULL)
                ORDER BY t.end_ms DESC LIMIT 1
                """, ("@user", caller.UserId)) as long?;
            return id is long last
                ? Board(c, TournamentRecord.ById(c, null, last), caller.UserId, context.Request.Query, origin)
                : Reply.Refuse("You have not finished a tournament yet.");
        });
    }

    private static IResult Board(DbConnection c, TournamentRecord? tournament, long userId, IQueryCollection query, string origin)
    {
        int page = Input.TryInt(query["pagenumber"].ToString(), out int p) && p >= 1 ? p : 1;
        int size = Input.TryInt(query["pageSize"].ToString(), out int s) && s >= 1 ? Math.Min(s, MaxPageSize) : DefaultPageSize;
        long? scope = tournament?.Id;
        bool cash = tournament?.Cash ?? false;
        Dictionary<int, string> payouts = tournament is null ? [] : Tournaments.Payouts(tournament);
        int count = Rankings.Count(c, scope);
        var players = Rankings.Page(c, scope, (page - 1) * size, size).Select(row => Shapes.Leader(row, origin, cash, payouts)).ToList();
        Rankings.Row? mine = Rankings.Of(c, scope, userId);
        object me = mine is not null ? Shapes.Leader(mine, origin, cash, payouts) : Shapes.Unranked(UserRecord.ById(c, null, userId)!, origin, cash);
        int pages = Math.Max(1, (count + size - 1) / size);
        return Reply.Ok(new { players, me }, totalPages: pages);
    }

    /// <summary>
    /// Score lists, newest first. "own": the scores of the caller, or of the player whose "code" is given, each
    /// named by its tournament. Otherwise: the best scores of all players, each named by its player.
    /// </summary>
    private static IResult Scores(HttpContext context, ServerState state, string kind, bool own)
    {
        SessionRef caller = context.Caller();
        string code = context.Request.Query["code"].ToString();
        return state.Database.Read(c =>
        {
            long? userId = caller.UserId;
            if (code.Length > 0)
            {
                UserRecord? player = code.Length <= 16 ? UserRecord.ByCode(c, null, code) : null;
                if (player is null)
                {
                    return Reply.Refuse("There is no player with this code.");
                }
                userId = player.Id;
            }
            else if (!own)
            {
                userId = null;
            }
            string sql = own || userId is not null
                ? """
                  SELECT m.score, m.scored_ms, COALESCE(t.name, 'Practice') FROM matches m LEFT JOIN tournaments t ON t.id = m.tournament_id
                  WHERE m.kind = @kind AND m.user_id = @user AND m.score IS NOT NULL ORDER BY m.scored_ms DESC LIMIT @limit
                  """
                : """
                  SELECT m.score, m.scored_ms, u.username FROM matches m JOIN users u ON u.id = m.user_id
                  WHERE m.kind = @kind AND m.score IS NOT NULL ORDER BY m.score DESC, m.scored_ms ASC LIMIT @limit
                  """;
            var rows = c.Query(null, sql, r => (object)new
            {
                score = r.GetInt64(0),
                created_at = Input.IsoTime(r.GetInt64(1)),
                name = r.GetString(2),
            }, ("@kind", kind), ("@user", userId), ("@limit", HistoryLength));
            return Reply.Ok(rows, totalPages: 1);
        });
    }

    private sealed record Match(long Id, long UserId, long? Score, bool Multiplied, long? EndMs);
}
