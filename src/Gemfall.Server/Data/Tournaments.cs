using System.Security.Cryptography;
using System.Text.Json;
using Gemfall.Server.Hosting;
using Microsoft.Extensions.Logging;
using System.Data.Common;

namespace Gemfall.Server.Data;

/// <summary>Puts the seed's tournaments on, edition after edition, and reads them back.</summary>
internal static class Tournaments
{
    /// <summary>
    /// Makes sure every seed tournament has an edition that has not ended yet (and, for one that announces its next
    /// edition, one that has not started yet), then settles the editions whose scores are final. Cheap when nothing
    /// has ended or started since the last call: the earliest such moment is remembered.
    /// </summary>
    public static async Task PutOnAsync(ServerState state)
    {
        long now = state.NowMs;
        if (now < Interlocked.Read(ref state.NextEditionEndMs))
        {
            return;
        }
        long grace = (long)state.Options.ScoreGracePeriod.TotalMilliseconds;
        // Every process on one database comes here at the same moments; one at a time does the work, and the others
        // then find it done.
        long nextCheck = await state.Database.WriteClaimedAsync(Schema.ScheduleLockKey, (c, t) =>
        {
            long earliest = long.MaxValue;
            foreach (TournamentSeed.Entry entry in state.Seed.Tournaments)
            {
                Edition? last = c.QuerySingle(t, "SELECT start_ms, end_ms FROM tournaments WHERE seed_key = @key ORDER BY end_ms DESC LIMIT 1",
                    r => new Edition(r.GetInt64(0), r.GetInt64(1)), ("@key", entry.Key));
                if (last is not null && last.End > now)
                {
                    if (entry.AnnounceNext && last.Start <= now)
                    {
                        // The announced edition has begun: announce the one after it.
                        (long nextStart, long nextEnd) = NextAfter(entry, last.End);
                        PutOn(c, t, state, entry, nextStart, nextEnd);
                        earliest = Math.Min(earliest, nextStart);
                    }
                    else
                    {
                        earliest = Math.Min(earliest, last.Start > now ? last.Start : last.End);
                    }
                    continue;
                }
                (long newStart, long newEnd) = entry.Daily ? DayOf(now) : First(entry, now);
                PutOn(c, t, state, entry, newStart, newEnd);
                earliest = Math.Min(earliest, newStart > now ? newStart : newEnd);
            }

            long? unsettledEnd = Settle(c, t, now, grace, state.Options.SettlementStepDelay, state.Log);
            if (unsettledEnd is long endedAt)
            {
                earliest = Math.Min(earliest, endedAt + grace);
            }
            return earliest;
        });
        // Editions change only here; the list is read again on its next use.
        state.CurrentEditions = null;
        Interlocked.Exchange(ref state.NextEditionEndMs, nextCheck);
    }

    /// <summary>An edition with its prize table, as kept between changes of the schedule.</summary>
    public sealed record Listed(TournamentRecord Tournament, Dictionary<int, string> Payouts);

    /// <summary>
    /// Editions of a game that had not ended when the schedule last changed, kept until it changes again (every
    /// process of one database changes it at the same moments, the ends and starts of the seed's runs).
    /// </summary>
    private static List<Listed> Editions(ServerState state, DbConnection c, string gameUid, long nowMs)
    {
        Dictionary<string, List<Listed>> cache = state.CurrentEditions ??= new Dictionary<string, List<Listed>>(StringComparer.Ordinal);
        lock (cache)
        {
            if (!cache.TryGetValue(gameUid, out List<Listed>? editions))
            {
                editions = c.Query(null, $"SELECT {TournamentRecord.Columns} FROM tournaments WHERE game_uid = @game AND end_ms > @now",
                    TournamentRecord.Read, ("@game", gameUid), ("@now", nowMs))
                    .Select(t => new Listed(t, Payouts(t))).ToList();
                if (cache.Count < 64)
                {
                    cache[gameUid] = editions;
                }
            }
            return editions;
        }
    }

    private sealed record Edition(long Start, long End);

    private static (long Start, long End) First(TournamentSeed.Entry entry, long now)
    {
        long start = now + (long)TimeSpan.FromMinutes(entry.StartsInMinutes).TotalMilliseconds;
        return (start, start + (long)TimeSpan.FromMinutes(entry.DurationMinutes).TotalMilliseconds);
    }

    private static (long Start, long End) NextAfter(TournamentSeed.Entry entry, long previousEnd) =>
        entry.Daily ? DayOf(previousEnd) : (previousEnd, previousEnd + (long)TimeSpan.FromMinutes(entry.DurationMinutes).TotalMilliseconds);

    private static (long Start, long End) DayOf(long ms)
    {
        const long day = 24L * 60 * 60 * 1000;
        long start = ms - ((ms % day) + day) % day;
        return (start, start + day);
    }

    private static void PutOn(DbConnection c, DbTransaction t, ServerState state, TournamentSeed.Entry entry, long start, long end)
    {
        int level = entry.Level ?? state.Seed.PracticeLevels[RandomNumberGenerator.GetInt32(state.Seed.PracticeLevels.Count)];
        c.Execute(t, """
            INSERT INTO tournaments (seed_key, game_uid, name, message, entry_fee, cash, f2p, start_ms, end_ms,
                image_url, payout, payouts_name, payouts_json, password_hash, free_entries, level, board_seed, rules_json)
            VALUES (@key, @game, @name, @message, @fee, @cash, @f2p, @start, @end, @image, @payout, @payoutsName,
                @payouts, @password, @free, @level, @seed, @rules)
            """,
            ("@key", entry.Key), ("@game", state.Seed.GameUid), ("@name", entry.Name), ("@message", entry.Message),
            ("@fee", entry.EntryFee), ("@cash", entry.Cash ? 1 : 0), ("@f2p", entry.FreeToPlay ? 1 : 0),
            ("@start", start), ("@end", end),
            ("@image", entry.ImageUrl ?? $"/images/tournaments/{entry.Key}.png"), ("@payout", entry.Payout), ("@payoutsName", entry.Payouts?.Name),
            ("@payouts", JsonSerializer.Serialize(entry.Payouts?.Data.Select(p => new { p.Position, p.Amount }) ?? [])),
            ("@password", entry.Password is null ? null : state.Passwords.Hash(entry.Password)),
            ("@free", entry.FreeEntries), ("@level", level), ("@seed", (long)RandomNumberGenerator.GetInt32(int.MaxValue)),
            ("@rules", JsonSerializer.Serialize(entry.Rules)));
    }

    /// <summary>
    /// Ranks every edition whose scores are final (its end and the score grace period are past) and pays its token
    /// prizes, each edition once: the settlement row and the credits land in one transaction, and an edition with a
    /// settlement row is never looked at again. Cash prizes are recorded for the withdraw page, not credited as
    /// tokens. Returns the end of the earliest edition that has ended but is not final yet, or null.
    /// </summary>
    private static long? Settle(DbConnection c, DbTransaction t, long now, long grace, TimeSpan stepDelay, ILogger log)
    {
        List<TournamentRecord> due = c.Query(t, $"""
            SELECT {TournamentRecord.Columns} FROM tournaments
            WHERE end_ms <= @final AND id NOT IN (SELECT tournament_id FROM tournament_settlements)
            ORDER BY end_ms, id
            """, TournamentRecord.Read, ("@final", now - grace));
        foreach (TournamentRecord tournament in due)
        {
            // The key of the settlement row pays an edition once even if two processes ever got here together.
            if (c.Execute(t, "INSERT INTO tournament_settlements (tournament_id, settled_ms) VALUES (@id, @now) ON CONFLICT DO NOTHING",
                ("@id", tournament.Id), ("@now", now)) == 0)
            {
                continue;
            }
            Dictionary<int, string> payouts = Payouts(tournament);
            if (payouts.Count == 0)
            {
                continue;
            }
            foreach (Rankings.Row row in Rankings.Page(c, t, tournament.Id, 0, payouts.Keys.Max()))
            {
                if (!payouts.TryGetValue(row.Position, out string? amount))
                {
                    continue;
                }
                double value = double.TryParse(amount, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out double v) && v > 0 ? v : 0;
                c.Execute(t, """
                    INSERT INTO tournament_prizes (tournament_id, user_id, position, score, amount, cash)
                    VALUES (@id, @user, @position, @score, @amount, @cash)
                    """, ("@id", tournament.Id), ("@user", row.UserId), ("@position", row.Position), ("@score", row.Score),
                    ("@amount", amount), ("@cash", tournament.Cash ? 1 : 0));
                if (!tournament.Cash && value > 0)
                {
                    c.Execute(t, "UPDATE users SET credits = credits + @amount WHERE id = @user", ("@amount", value), ("@user", row.UserId));
                }
                if (stepDelay > TimeSpan.Zero)
                {
                    log.LogInformation("Settling tournament {Id}: position {Position} paid, pausing", tournament.Id, row.Position);
                    Thread.Sleep(stepDelay);
                }
            }
        }
        return c.Scalar(t, """
            SELECT MIN(end_ms) FROM tournaments
            WHERE end_ms <= @now AND id NOT IN (SELECT tournament_id FROM tournament_settlements)
            """, ("@now", now)) as long?;
    }

    /// <summary>
    /// Running editions of a game, cheapest first (so the first card is one a new player can join), then the
    /// upcoming ones, soonest first; each with the caller's free entries used and whether the caller unlocked it.
    /// </summary>
    public static List<(Listed Edition, int FreeEntriesUsed, bool Unlocked)> Current(
        ServerState state, DbConnection c, string gameUid, long userId, long nowMs)
    {
        var used = new Dictionary<long, int>();
        var unlocked = new HashSet<long>();
        foreach ((long id, long count, bool unlock) in c.Query(null, """
            SELECT tournament_id, used, 0 FROM free_entries_used WHERE user_id = @user
            UNION ALL SELECT tournament_id, 0, 1 FROM tournament_unlocks WHERE user_id = @user
            """, r => (r.GetInt64(0), r.GetInt64(1), r.GetInt64(2) != 0), ("@user", userId)))
        {
            if (unlock)
            {
                unlocked.Add(id);
            }
            else
            {
                used[id] = (int)count;
            }
        }
        return Editions(state, c, gameUid, nowMs)
            .Where(e => e.Tournament.EndMs > nowMs)
            .OrderBy(e => e.Tournament.StartMs > nowMs)
            .ThenBy(e => e.Tournament.StartMs > nowMs ? e.Tournament.StartMs : e.Tournament.EntryFee)
            .ThenBy(e => e.Tournament.EndMs)
            .ThenBy(e => e.Tournament.Id)
            .Select(e => (e, used.GetValueOrDefault(e.Tournament.Id), unlocked.Contains(e.Tournament.Id)))
            .ToList();
    }

    /// <summary>The prize table of an edition: position to amount.</summary>
    public static Dictionary<int, string> Payouts(TournamentRecord tournament)
    {
        var table = new Dictionary<int, string>();
        foreach (JsonElement place in JsonDocument.Parse(tournament.PayoutsJson).RootElement.EnumerateArray())
        {
            table[place.GetProperty("Position").GetInt32()] = place.GetProperty("Amount").GetString() ?? "";
        }
        return table;
    }

    public static List<string> Rules(TournamentRecord tournament) =>
        JsonSerializer.Deserialize<List<string>>(tournament.RulesJson) ?? [];

    public static bool IsUnlocked(DbConnection c, DbTransaction? t, long userId, long tournamentId) =>
        c.Scalar(t, "SELECT 1 FROM tournament_unlocks WHERE user_id = @user AND tournament_id = @id",
            ("@user", userId), ("@id", tournamentId)) is not null;

    public static int FreeEntriesLeft(DbConnection c, DbTransaction? t, TournamentRecord tournament, long userId)
    {
        long used = c.Scalar(t, "SELECT used FROM free_entries_used WHERE user_id = @user AND tournament_id = @id",
            ("@user", userId), ("@id", tournament.Id)) as long? ?? 0;
        return Math.Max(0, tournament.FreeEntries - (int)used);
    }
}
