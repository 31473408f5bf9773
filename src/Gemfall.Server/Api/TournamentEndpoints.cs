/*
 * Lists tournaments, checks their passwords, returns their rules and opens matches. A right
 * password leaves a row in tournament_unlocks, which Enter looks for before it takes a free entry
 * or the fee. Enter and EnterPractice both end in OpenMatch, which stores the match inside the
 * caller's write transaction and hands the client a token with the level and board seed. The
 * difference is where these come from: a tournament entry uses the values of its record, a
 * practice match draws its own.
 */
using System.Globalization;
using System.Security.Cryptography;
using Gemfall.Server.Data;
using Gemfall.Server.Hosting;
using Gemfall.Server.Security;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using System.Data.Common;

namespace Gemfall.Server.Api;

/// <summary>The tournament list, passwords, rules, and entering a tournament or a practice match.</summary>
internal static class TournamentEndpoints
{
    public const string NotEnoughCredits = "Not enough credits to enter this tournament.";

    private const WireHeaders ACV = WireHeaders.Bearer | WireHeaders.Json | WireHeaders.Sdk;

    public static void Map(WebApplication app, ServerState state)
    {
        app.MapGet("/view_all_tournaments", (HttpContext c, CancellationToken _) => List(c, state)).Expect(state, WireHeaders.Bearer | WireHeaders.Sdk);
        // The one route here that checks a password, so it also demands the device headers and
        // falls under the rate limit of ServerApp.AuthPolicy.
        app.MapPost("/checkpassword", (HttpContext c, CancellationToken _) => CheckPassword(c, state))
            .Expect(state, ACV | WireHeaders.Device).RequireRateLimiting(ServerApp.AuthPolicy);
        // Wire checks the Json flag on POST requests only, so within ACV it asks nothing of these
        // GET routes.
        app.MapGet("/enter_tournament", (HttpContext c, CancellationToken _) => Enter(c, state)).Expect(state, ACV);
        app.MapGet("/enter_practice", (HttpContext c, CancellationToken _) => EnterPractice(c, state)).Expect(state, ACV);
        app.MapGet("/rules", (HttpContext c, CancellationToken _) => Rules(c, state)).Expect(state, ACV);
    }

    /// <summary>Running and upcoming tournaments of the game, with countdowns from now and the caller's free entries.</summary>
    private static async Task<IResult> List(HttpContext context, ServerState state)
    {
        string gameUid = context.Request.Query["appGameUid"].ToString();
        // One instant serves both the selection and the countdowns, so an entry cannot count as
        // running in one field and upcoming in another.
        long now = state.NowMs;
        // Editions that ended since the last look are followed by the next one before the list is read.
        await Tournaments.PutOnAsync(state);
        SessionRef caller = context.Caller();
        string origin = ServerState.Origin(context);
        return state.Database.Read(c =>
        {
            // Filled completely before the delegate returns, because the connection goes back to
            // the pool at that point and a lazy query could no longer read from it.
            var list = new List<object>();
            foreach ((Tournaments.Listed edition, int freeUsed, bool unlocked) in Tournaments.Current(state, c, gameUid, caller.UserId, now))
            {
                TournamentRecord t = edition.Tournament;
                bool running = t.IsRunning(now);
                // Keyed by position. A Dictionary promises no order, hence the sort by key when
                // the reply is built.
                Dictionary<int, string> payouts = edition.Payouts;
                // The countdown to the start is rounded up, unlike the time left: 1 ms before the
                // start gives (1 + 999) / 1000 = 1, and 1001 ms gives 2, so it does not show 0
                // while the start is still ahead. Free entries stop at 0 even if more were used
                // than the tournament now allows. An image path that begins with a slash gets the
                // server's origin in front; other addresses pass unchanged.
                list.Add(new
                {
                    cash_tournament = t.Cash,
                    id = t.Id,
                    name = t.Name,
                    message = t.Message,
                    entryFee = t.EntryFee,
                    start = Input.IsoTime(t.StartMs),
                    end = Input.IsoTime(t.EndMs),
                    // Whole seconds, rounded down; an upcoming tournament has none left to play.
                    secondsLeft = running ? (t.EndMs - now) / 1000 : 0,
                    secondsToStart = running ? 0 : Math.Max(0, (t.StartMs - now + 999) / 1000),
                    f2p = t.FreeToPlay,
                    imageUrl = t.ImageUrl is { Length: > 0 } image && image.StartsWith('/') ? origin + image : t.ImageUrl ?? "",
                    payout = t.Payout ?? "",
                    payouts = new
                    {
                        name = t.PayoutsName ?? "",
                        data = payouts.OrderBy(p => p.Key).Select(p => new { position = p.Key, amount = p.Value }).ToList(),
                    },
                    askPassword = t.PasswordHash is not null && !unlocked,
                    freeEntryTournament = t.FreeEntries > 0,
                    freeEntriesRemaining = Math.Max(0, t.FreeEntries - freeUsed),
                });
            }
            return Reply.Ok(list);
        });
    }

    /// <summary>A right password unlocks the tournament for this player for good.</summary>
    private static async Task<IResult> CheckPassword(HttpContext context, ServerState state)
    {
        (RequestBody? body, IResult? failure) = await context.BodyAsync(state);
        if (body is null)
        {
            return failure!;
        }
        if (!Input.TryInt(body["tournamentId"], out int id))
        {
            return Reply.Refuse("There is no such tournament.");
        }
        string password = body["password"] ?? "";
        // Read on its own, and verified below outside any write, so the password check does not
        // hold up other writers.
        TournamentRecord? tournament = state.Database.Read(c => TournamentRecord.ById(c, null, id));
        if (tournament is null)
        {
            return Reply.Refuse("There is no such tournament.");
        }
        // No unlock row is written here, and Enter asks for none when the hash is null.
        if (tournament.PasswordHash is null)
        {
            return Reply.Ok(message: "This tournament needs no password.");
        }
        // The length is tested first, so an overlong text never reaches the hash function.
        if (password.Length > Input.MaxPasswordLength || !state.Passwords.Verify(password, tournament.PasswordHash))
        {
            return Reply.Refuse("Wrong password.");
        }
        SessionRef caller = context.Caller();
        // Sending the right password again meets the existing row and still succeeds.
        await state.Database.WriteAsync((c, t) => c.Execute(t,
            "INSERT INTO tournament_unlocks (user_id, tournament_id) VALUES (@user, @id) ON CONFLICT DO NOTHING", ("@user", caller.UserId), ("@id", id)));
        return Reply.Ok(message: "Password accepted.");
    }

    /// <summary>
    /// Pays the entry (a free entry first, else the fee) and opens a match, in one transaction: the debit and the
    /// match land together or not at all, and a balance never goes below zero.
    /// </summary>
    private static async Task<IResult> Enter(HttpContext context, ServerState state)
    {
        if (!Input.TryInt(context.Request.Query["tournamentId"].ToString(), out int id) || id <= 0)
        {
            return Reply.Refuse("Please choose a tournament.");
        }
        SessionRef caller = context.Caller();
        // Fixed on arrival: an entry that waits behind other writers, or is tried again after a
        // clash, is still judged by the time it was asked for.
        long now = state.NowMs;
        // A refusal returned from this delegate does not roll back; WriteAsync commits whatever
        // has run. That works because each refusal comes before any row has changed, so a new
        // check must stand above the payment, or throw.
        return await state.Database.WriteAsync<IResult>((c, t) =>
        {
            TournamentRecord? tournament = TournamentRecord.ById(c, t, id);
            if (tournament is null)
            {
                return Reply.Refuse("There is no such tournament.");
            }
            if (!tournament.IsRunning(now))
            {
                return Reply.Refuse(now < tournament.StartMs ? "This tournament has not started yet." : "This tournament has ended.");
            }
            if (tournament.PasswordHash is not null && !Tournaments.IsUnlocked(c, t, caller.UserId, id))
            {
                return Reply.Refuse("This tournament needs its password.");
            }
            // Looked up only when there is a fee, so a tournament without one uses up no free
            // entries.
            bool freeEntry = tournament.EntryFee > 0 && Tournaments.FreeEntriesLeft(c, t, tournament, caller.UserId) > 0;
            // Stored with the match as the fee paid: it stays 0 for a free entry and for a
            // tournament without a fee.
            double fee = 0;
            if (freeEntry)
            {
                // The first use inserts 1 and later ones add to it; after two uses of an allowance
                // of 3, List shows 1 remaining.
                c.Execute(t, """
                    INSERT INTO free_entries_used (user_id, tournament_id, used) VALUES (@user, @id, 1)
                    ON CONFLICT (user_id, tournament_id) DO UPDATE SET used = free_entries_used.used + 1
                    """, ("@user", caller.UserId), ("@id", id));
            }
            else if (tournament.EntryFee > 0)
            {
                // Test and debit are one statement. With a fee of 5, a balance of 5 drops to 0,
                // while a balance of 4 matches no row, so paid is 0 and nothing has changed.
                int paid = c.Execute(t, "UPDATE users SET credits = credits - @fee WHERE id = @user AND credits >= @fee",
                    ("@fee", tournament.EntryFee), ("@user", caller.UserId));
                if (paid == 0)
                {
                    return Reply.Refuse(NotEnoughCredits);
                }
                fee = tournament.EntryFee;
            }
            // The client plays and submits an entry without a fee as practice, so it is listed and counted as one;
            // the tournament id stays, so the tournament's own leaderboard still ranks it.
            string kind = tournament.EntryFee > 0 ? "tournament" : "practice";
            // Level and seed come from the tournament record, so entrants of the same tournament
            // get the same board.
            return OpenMatch(c, t, caller.UserId, tournament.Id, tournament.GameUid, kind, tournament.Level,
                tournament.BoardSeed, fee, freeEntry, now);
        });
    }

    /// <summary>A practice match costs nothing: a level from the practice list and a board seed of its own.</summary>
    private static async Task<IResult> EnterPractice(HttpContext context, ServerState state)
    {
        string gameUid = context.Request.Query["appGameUid"].ToString();
        // This text comes from the request and is stored with the match, so its length is limited;
        // Enter takes the game from the tournament record instead.
        if (gameUid.Length > 100)
        {
            return Reply.Refuse("Unknown game.");
        }
        SessionRef caller = context.Caller();
        long now = state.NowMs;
        List<int> levels = state.Seed.PracticeLevels;
        // The upper bound is exclusive: three levels give index 0, 1 or 2. The list must hold at
        // least one level, since GetInt32 throws for a bound of 0.
        int level = levels[RandomNumberGenerator.GetInt32(levels.Count)];
        // Ranges from 0 to 2,147,483,646. Level and seed are drawn outside the delegate, so a
        // retry opens the same board.
        long seed = RandomNumberGenerator.GetInt32(int.MaxValue);
        return await state.Database.WriteAsync((c, t) =>
            OpenMatch(c, t, caller.UserId, null, gameUid, "practice", level, seed, 0, false, now));
    }

    /// <summary>
    /// Must run in the caller's transaction, so that a failed insert also undoes the free entry or
    /// debit made before it.
    /// </summary>
    private static IResult OpenMatch(DbConnection c, DbTransaction t, long userId, long? tournamentId, string gameUid,
        string kind, int level, long seed, double fee, bool freeEntry, long now)
    {
        // The table keeps only the hash, so the reply is the one place the plain token appears. A
        // retried transaction makes a new token, and the one rolled back is never sent.
        string token = SecretTokens.NewToken();
        c.Execute(t, """
            INSERT INTO matches (token_hash, user_id, tournament_id, game_uid, kind, level, board_seed, fee_paid, free_entry, created_ms)
            VALUES (@hash, @user, @tournament, @game, @kind, @level, @seed, @fee, @free, @now)
            """,
            ("@hash", SecretTokens.Hash(token)), ("@user", userId), ("@tournament", tournamentId), ("@game", gameUid),
            ("@kind", kind), ("@level", level), ("@seed", seed), ("@fee", fee), ("@free", freeEntry ? 1 : 0), ("@now", now));
        string levelText = level.ToString(CultureInfo.InvariantCulture);
        return Reply.Ok(new
        {
            token,
            metaData = new Dictionary<string, string>
            {
                ["level"] = levelText,
                ["seed"] = seed.ToString(CultureInfo.InvariantCulture),
            },
            level = levelText,
        });
    }

    private static IResult Rules(HttpContext context, ServerState state)
    {
        if (!Input.TryInt(context.Request.Query["tournamentId"].ToString(), out int id))
        {
            return Reply.Refuse("There is no such tournament.");
        }
        TournamentRecord? tournament = state.Database.Read(c => TournamentRecord.ById(c, null, id));
        if (tournament is null)
        {
            return Reply.Refuse("There is no such tournament.");
        }
        // Numbered from 1 and sent as text: the rule at index 0 gets "1".
        return Reply.Ok(Tournaments.Rules(tournament)
            .Select((text, i) => new { sequence = (i + 1).ToString(CultureInfo.InvariantCulture), description = text })
            .ToList());
    }
}
