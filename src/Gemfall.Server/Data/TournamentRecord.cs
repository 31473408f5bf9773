/*
 * Maps a row of the tournaments table to an immutable record: Columns fixes the order of the
 * SELECT, and Read picks the fields by position, both for ById and for the queries in Tournaments.
 */
using System.Data.Common;

namespace Gemfall.Server.Data;

/// <summary>One edition of a tournament, as stored.</summary>
internal sealed record TournamentRecord(
    long Id,
    string SeedKey,
    string GameUid,
    string Name,
    string? Message,
    double EntryFee,
    bool Cash,
    bool FreeToPlay,
    long StartMs,
    long EndMs,
    string? ImageUrl,
    string? Payout,
    string? PayoutsName,
    string PayoutsJson,
    string? PasswordHash,
    int FreeEntries,
    int Level,
    long BoardSeed,
    string RulesJson)
{
    /// <summary>
    /// The order must match the ordinals 0 to 18 in Read, so a column is added or moved in both
    /// places together.
    /// </summary>
    public const string Columns =
        "id, seed_key, game_uid, name, message, entry_fee, cash, f2p, start_ms, end_ms, image_url, payout, payouts_name, " +
        "payouts_json, password_hash, free_entries, level, board_seed, rules_json";

    /// <summary>
    /// The end is exclusive: an edition from 1000 to 2000 runs at 1999 but not at 2000, when a
    /// following one may start.
    /// </summary>
    public bool IsRunning(long nowMs) => StartMs <= nowMs && nowMs < EndMs;

    public static TournamentRecord Read(DbDataReader r) => new(
        r.GetInt64(0), r.GetString(1), r.GetString(2), r.GetString(3), r.TextOrNull(4), r.GetDouble(5), r.GetInt64(6) != 0,
        r.GetInt64(7) != 0, r.GetInt64(8), r.GetInt64(9), r.TextOrNull(10), r.TextOrNull(11), r.TextOrNull(12),
        r.GetString(13), r.TextOrNull(14), r.GetInt32(15), r.GetInt32(16), r.GetInt64(17), r.GetString(18));

    public static TournamentRecord? ById(DbConnection c, DbTransaction? t, long id) =>
        c.QuerySingle(t, $"SELECT {Columns} FROM tournaments WHERE id = @id", Read, ("@id", id));
}
