/*
 * Defines the server's stored layout as one SQL script of tables and indexes in SQLite's dialect,
 * with a version number beside it. Tournaments writes editions to the tournaments table and, when
 * it settles one, adds a row to tournament_settlements, rows to tournament_prizes and credits to
 * users. Rankings builds leaderboards from matches joined to users, and TournamentRecord reads
 * tournaments by column position. No table declares a foreign key, so the database does not check
 * that a user_id or tournament_id points at an existing row; that is left to the code that writes
 * it.
 */
namespace Gemfall.Server.Data;

/// <summary>
/// Tables of the server. Times are Unix milliseconds (UTC). Secrets are kept only as SHA-256 hashes, passwords as
/// PBKDF2 hashes. Created at every start when missing, so a new file is ready at once and an old one is kept.
/// </summary>
internal static class Schema
{
    /// <summary>Layout of the tables below, kept in the file's user_version; a file of another layout is refused.</summary>
    public const int Version = 1;

    /// <summary>
    /// Every statement says IF NOT EXISTS, so another run adds missing tables and indexes but never
    /// alters an existing one: a column changed here reaches new databases only and calls for a new
    /// Version. Some keys carry rules: a second insert for one tournament_id into
    /// tournament_settlements conflicts, which is how Settle skips a paid edition, and
    /// tournament_prizes takes one row per position. A match has a NULL score until it is written,
    /// and Rankings leaves such rows out. UNIQUE still admits many NULLs, so any number of users
    /// can lack an email or phone number.
    /// </summary>
    public const string Sql = """
        CREATE TABLE IF NOT EXISTS users (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            code TEXT NOT NULL UNIQUE,
            username TEXT NOT NULL,
            email TEXT UNIQUE COLLATE NOCASE,
            password_hash TEXT,
            -- Set only once the number is proven by a one-time code; numbers still being proven live in one_time_codes.
            phone_number TEXT UNIQUE,
            phone_verified INTEGER NOT NULL DEFAULT 0,
            status INTEGER NOT NULL,
            credits REAL NOT NULL DEFAULT 0,
            device_token TEXT,
            device_type TEXT,
            image_version INTEGER NOT NULL DEFAULT 0,
            created_ms INTEGER NOT NULL,
            updated_ms INTEGER NOT NULL
        );

        -- A device token names a guest account only while the account is a guest; once registered, logging in is
        -- the way back in.
        CREATE TABLE IF NOT EXISTS guest_devices (
            device_token TEXT PRIMARY KEY,
            user_id INTEGER NOT NULL
        );

        CREATE TABLE IF NOT EXISTS sessions (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            user_id INTEGER NOT NULL,
            access_hash BLOB NOT NULL UNIQUE,
            refresh_hash BLOB NOT NULL UNIQUE,
            access_expires_ms INTEGER NOT NULL,
            refresh_expires_ms INTEGER NOT NULL,
            revoked INTEGER NOT NULL DEFAULT 0,
            created_ms INTEGER NOT NULL
        );
        CREATE INDEX IF NOT EXISTS sessions_user ON sessions(user_id);

        -- Refresh tokens already traded in; one presented again means a copy is about, and ends its session.
        CREATE TABLE IF NOT EXISTS retired_refresh_tokens (
            refresh_hash BLOB PRIMARY KEY,
            session_id INTEGER NOT NULL
        );

        CREATE TABLE IF NOT EXISTS one_time_codes (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            phone_number TEXT NOT NULL,
            user_id INTEGER NOT NULL,
            purpose TEXT NOT NULL,
            code_hash BLOB NOT NULL,
            expires_ms INTEGER NOT NULL,
            attempts INTEGER NOT NULL DEFAULT 0,
            used INTEGER NOT NULL DEFAULT 0
        );
        CREATE INDEX IF NOT EXISTS one_time_codes_phone ON one_time_codes(phone_number);

        CREATE TABLE IF NOT EXISTS email_links (
            code_hash BLOB PRIMARY KEY,
            user_id INTEGER NOT NULL,
            purpose TEXT NOT NULL,
            expires_ms INTEGER NOT NULL,
            used INTEGER NOT NULL DEFAULT 0
        );

        CREATE TABLE IF NOT EXISTS tournaments (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            seed_key TEXT NOT NULL,
            game_uid TEXT NOT NULL,
            name TEXT NOT NULL,
            message TEXT,
            entry_fee REAL NOT NULL,
            cash INTEGER NOT NULL,
            f2p INTEGER NOT NULL,
            start_ms INTEGER NOT NULL,
            end_ms INTEGER NOT NULL,
            image_url TEXT,
            payout TEXT,
            payouts_name TEXT,
            payouts_json TEXT NOT NULL,
            password_hash TEXT,
            free_entries INTEGER NOT NULL,
            level INTEGER NOT NULL,
            board_seed INTEGER NOT NULL,
            rules_json TEXT NOT NULL
        );
        CREATE INDEX IF NOT EXISTS tournaments_game ON tournaments(game_uid, end_ms);
        CREATE INDEX IF NOT EXISTS tournaments_seed ON tournaments(seed_key, end_ms);

        CREATE TABLE IF NOT EXISTS tournament_unlocks (
            user_id INTEGER NOT NULL,
            tournament_id INTEGER NOT NULL,
            PRIMARY KEY (user_id, tournament_id)
        );

        CREATE TABLE IF NOT EXISTS free_entries_used (
            user_id INTEGER NOT NULL,
            tournament_id INTEGER NOT NULL,
            used INTEGER NOT NULL,
            PRIMARY KEY (user_id, tournament_id)
        );

        -- One row per entry (tournament or practice); the score is written once.
        CREATE TABLE IF NOT EXISTS matches (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            token_hash BLOB NOT NULL UNIQUE,
            user_id INTEGER NOT NULL,
            tournament_id INTEGER,
            game_uid TEXT NOT NULL,
            kind TEXT NOT NULL,
            level INTEGER NOT NULL,
            board_seed INTEGER NOT NULL,
            fee_paid REAL NOT NULL,
            free_entry INTEGER NOT NULL,
            created_ms INTEGER NOT NULL,
            score INTEGER,
            scored_ms INTEGER,
            -- The rewarded-video multiplier may replace the score once.
            multiplied INTEGER NOT NULL DEFAULT 0
        );
        CREATE INDEX IF NOT EXISTS matches_tournament ON matches(tournament_id, score);
        CREATE INDEX IF NOT EXISTS matches_user ON matches(user_id, kind);

        -- An ended edition is ranked and its prizes paid once: its row here is written in the same transaction as
        -- the prizes and the credits.
        CREATE TABLE IF NOT EXISTS tournament_settlements (
            tournament_id INTEGER PRIMARY KEY,
            settled_ms INTEGER NOT NULL
        );

        CREATE TABLE IF NOT EXISTS tournament_prizes (
            tournament_id INTEGER NOT NULL,
            user_id INTEGER NOT NULL,
            position INTEGER NOT NULL,
            score INTEGER NOT NULL,
            amount TEXT NOT NULL,
            cash INTEGER NOT NULL,
            PRIMARY KEY (tournament_id, position)
        );
        CREATE INDEX IF NOT EXISTS tournament_prizes_user ON tournament_prizes(user_id);

        -- The transaction id is the key, so a purchase that the store delivers again is credited once.
        CREATE TABLE IF NOT EXISTS purchases (
            transaction_id TEXT PRIMARY KEY,
            user_id INTEGER NOT NULL,
            tokens REAL NOT NULL,
            product_id TEXT NOT NULL,
            created_ms INTEGER NOT NULL
        );

        CREATE TABLE IF NOT EXISTS avatars (
            user_id INTEGER PRIMARY KEY,
            content_type TEXT NOT NULL,
            bytes BLOB NOT NULL
        );
        """;
}
