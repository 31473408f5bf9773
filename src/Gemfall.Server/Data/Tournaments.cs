using System.Security.Cryptography;
using System.Text.Json;
using Gemfall.Server.Hosting;
using Microsoft.Data.Sqlite;

namespace Gemfall.Server.Data;

/// <summary>Puts the seed's tournaments on, edition after edition, and reads them back.</summary>
internal static class Tournaments
{
    /// <summary>
    /// Makes sure every seed tournament has an edition that has not ended yet. Cheap when nothing has ended since
    /// the last call: the earliest end of the current editions is remembered.
    /// </summary>
    public static async Task PutOnAsync(ServerState state)
    {
        long now = state.NowMs;
        if (now < Interlocked.Read(ref state.NextEditionEndMs))
        {
            return;
        }
        long earliestEnd = await state.Database.WriteAsync((c, t) =>
        {
            long earliest = long.MaxValue;
            foreach (TournamentSeed.Entry entry in state.Seed.Tournaments)
            {
                object? latestEnd = c.Scalar(t, "SELECT MAX(end_ms) FROM tournaments WHERE seed_key = @key", ("@key", entry.Key));
                if (latestEnd is long end && end > now)
                {
                    earliest = Math.Min(earliest, end);
                    continue;
                }
                long start = now + (long)TimeSpan.FromMinutes(entry.StartsInMinutes).TotalMilliseconds;
                long newEnd = start + (long)TimeSpan.FromMinutes(entry.DurationMinutes).TotalMilliseconds;
                earliest = Math.Min(earliest, newEnd);
                int level = entry.Level ?? state.Seed.PracticeLevels[RandomNumberGenerator.GetInt32(state.Seed.PracticeLevels.Count)];
                c.Execute(t, """
                    INSERT INTO tournaments (seed_key, game_uid, name, message, entry_fee, cash, f2p, start_ms, end_ms,
                        image_url, payout, payouts_name, payouts_json, password_hash, free_entries, level, board_seed, rules_json)
                    VALUES (@key, @game, @name, @message, @fee, @cash, @f2p, @start, @end, @image, @payout, @payoutsName,
                        @payouts, @password, @free, @level, @seed, @rules)
                    """,
                    ("@key", entry.Key), ("@game", state.Seed.GameUid), ("@name", entry.Name), ("@message", entry.Message),
                    ("@fee", entry.EntryFee), ("@cash", entry.Cash ? 1 : 0), ("@f2p", entry.FreeToPlay ? 1 : 0),
                    ("@start", start), ("@end", newEnd),
                    ("@image", entry.ImageUrl ?? $"/images/tournaments/{entry.Key}.png"), ("@payout", entry.Payout), ("@payoutsName", entry.Payouts?.Name),
                    ("@payouts", JsonSerializer.Serialize(entry.Payouts?.Data.Select(p => new { p.Position, p.Amount }) ?? [])),
                    ("@password", entry.Password is null ? null : state.Passwords.Hash(entry.Password)),
                    ("@free", entry.FreeEntries), ("@level", level), ("@seed", (long)RandomNumberGenerator.GetInt32(int.MaxValue)),
                    ("@rules", JsonSerializer.Serialize(entry.Rules)));
            }
            return earliest;
        });
        Interlocked.Exchange(ref state.NextEditionEndMs, earliestEnd);
    }

    /// <summary>
    /// Running editions of a game, cheapest first (so the first card is one a new player can join), then the
    /// upcoming ones, soonest first; each with the caller's free entries used and whether the caller unlocked it.
    /// </summary>
    public static List<(TournamentRecord Tournament, int FreeEntriesUsed, bool Unlocked)> Current(
        SqliteConnection c, string gameUid, long userId, long nowMs) =>
        c.Query(null, $"""
            SELECT {string.Join(", ", TournamentRecord.Columns.Split(", ").Select(column => "t." + column))},
                COALESCE(f.used, 0), u.user_id IS NOT NULL
            FROM tournaments t
            LEFT JOIN free_entries_used f ON f.tournament_id = t.id AND f.user_id = @user
            LEFT JOIN tournament_unlocks u ON u.tournament_id = t.id AND u.user_id = @user
            WHERE t.game_uid = @game AND t.end_ms > @now
            ORDER BY t.start_ms > @now, CASE WHEN t.start_ms > @now THEN t.start_ms ELSE t.entry_fee END, t.end_ms, t.id
            """, r => (TournamentRecord.Read(r), r.GetInt32(19), r.GetInt64(20) != 0),
            ("@game", gameUid), ("@user", userId), ("@now", nowMs));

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

    public static bool IsUnlocked(SqliteConnection c, SqliteTransaction? t, long userId, long tournamentId) =>
        c.Scalar(t, "SELECT 1 FROM tournament_unlocks WHERE user_id = @user AND tournament_id = @id",
            ("@user", userId), ("@id", tournamentId)) is not null;

    public static int FreeEntriesLeft(SqliteConnection c, SqliteTransaction? t, TournamentRecord tournament, long userId)
    {
        long used = c.Scalar(t, "SELECT used FROM free_entries_used WHERE user_id = @user AND tournament_id = @id",
            ("@user", userId), ("@id", tournament.Id)) as long? ?? 0;
        return Math.Max(0, tournament.FreeEntries - (int)used);
    }
}
