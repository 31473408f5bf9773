using Microsoft.Extensions.Logging;

namespace Gemfall.Server;

/// <summary>
/// Settings of the local Kolvane server. The defaults suit a player's machine; tests shorten the token lifetime,
/// lower the hashing cost and fix the one-time code.
/// </summary>
public sealed class KolvaneServerOptions
{
    /// <summary>
    /// The database: a SQLite file, or a PostgreSQL database that several server processes can share, given as a
    /// connection string with a host ("Host=db;Database=gemfall;Username=gemfall;Password=…") or a postgres:// URL.
    /// Null: a fresh temporary SQLite file that the host deletes when it is disposed.
    /// </summary>
    public string? DatabasePath { get; set; }

    /// <summary>Addresses to listen on, separated by ";". Loopback only. Null: 127.0.0.1 on a free port.</summary>
    public string? Urls { get; set; }

    /// <summary>
    /// Wait for the disk on every commit. Off (the default), a commit survives a crash of the server process but the
    /// last ones may be lost, never half-written, if the machine loses power; on, each write costs several
    /// milliseconds more.
    /// </summary>
    public bool SyncEveryCommit { get; set; }

    /// <summary>Tournament seed file (JSON). Null: the file shipped with the server.</summary>
    public string? TournamentSeedPath { get; set; }

    /// <summary>How long an access token is accepted; an older one gets HTTP 401.</summary>
    public TimeSpan AccessTokenLifetime { get; set; } = TimeSpan.FromHours(1);

    /// <summary>How long a refresh token can be traded for a new pair.</summary>
    public TimeSpan RefreshTokenLifetime { get; set; } = TimeSpan.FromDays(30);

    /// <summary>PBKDF2-SHA256 iterations for new password hashes (stored hashes keep their own count).</summary>
    public int PasswordHashIterations { get; set; } = 100_000;

    /// <summary>When set, every one-time code is this text instead of six random digits (tests, demos).</summary>
    public string? FixedOneTimeCode { get; set; }

    /// <summary>How long a one-time code, an e-mail confirmation link or a password reset link stays valid.</summary>
    public TimeSpan OneTimeCodeLifetime { get; set; } = TimeSpan.FromMinutes(10);

    /// <summary>Wrong guesses allowed on one one-time code before it is void.</summary>
    public int OneTimeCodeMaxAttempts { get; set; } = 5;

    /// <summary>Login, one-time-code and password attempts allowed per client address and window.</summary>
    public int AuthAttemptsPerWindow { get; set; } = 20;

    /// <summary>The window of <see cref="AuthAttemptsPerWindow"/>.</summary>
    public TimeSpan AuthAttemptWindow { get; set; } = TimeSpan.FromMinutes(1);

    /// <summary>Largest request body accepted, except picture uploads.</summary>
    public long MaxRequestBodyBytes { get; set; } = 64 * 1024;

    /// <summary>Largest profile picture accepted by "/image_upload".</summary>
    public long MaxImageUploadBytes { get; set; } = 2 * 1024 * 1024;

    /// <summary>Tokens a new account starts with.</summary>
    public double StartingCredits { get; set; }

    /// <summary>Tokens that one rewarded video is worth ("/ad_tokens").</summary>
    public double FreeTokensPerVideo { get; set; } = 25;

    /// <summary>Whether phone sign-up by SMS is offered to new guests.</summary>
    public bool SmsAvailable { get; set; } = true;

    /// <summary>How long after a tournament's end its scores are still taken (a match begun just before the end).</summary>
    public TimeSpan ScoreGracePeriod { get; set; } = TimeSpan.FromMinutes(15);

    /// <summary>Starting offset of the server's clock from the real one; <see cref="KolvaneServerHost.AdvanceClock"/> moves it.</summary>
    public TimeSpan ClockOffset { get; set; }

    /// <summary>
    /// Refuse requests whose headers or body differ from what the game's client sends (missing "KolvaneSDKVersion",
    /// a POST that is not JSON, a body with non-ASCII bytes…) with HTTP 400 naming the difference. Catches wire
    /// faults in the client's tests; switch off to serve other clients.
    /// </summary>
    public bool StrictWire { get; set; } = true;

    /// <summary>
    /// The token packs on sale: store product id to tokens. "/buy_tokens" credits the tokens of the product, and
    /// refuses a product not listed here or a token count that does not match it.
    /// </summary>
    public IDictionary<string, int> TokenProducts { get; set; } = new Dictionary<string, int>(StringComparer.Ordinal)
    {
        ["gemfall.tokens.200"] = 200,
        ["gemfall.tokens.1000"] = 1000,
        ["gemfall.tokens.3000"] = 3000,
        ["gemfall.tokens.10000"] = 10000,
    };

    /// <summary>
    /// The key the game's local test store signs its receipts with (HMAC-SHA256). Set, "/buy_tokens" refuses a
    /// receipt whose signature does not hold or that names another product or transaction; null, any Base64 receipt
    /// is taken.
    /// </summary>
    public byte[]? ReceiptSigningKey { get; set; }

    /// <summary>
    /// After a rewarded video the client submits its score again, multiplied by this, with the same match token.
    /// That one resubmission is taken; any other second score for a match is refused.
    /// </summary>
    public int RewardScoreMultiplier { get; set; } = 2;

    /// <summary>Highest score a match can report.</summary>
    public long MaxScore { get; set; } = 100_000_000;

    /// <summary>
    /// A pause after each prize while an ended edition is settled. Only for trying out a server process that dies in
    /// the middle of the end of a run (another process then settles the edition, once).
    /// </summary>
    public TimeSpan SettlementStepDelay { get; set; }

    /// <summary>House ads and the ad network's reward callback.</summary>
    public AdServerOptions Ads { get; set; } = new();

    /// <summary>Logging set-up. Null: console, warnings and above (one-time codes and mail links at information).</summary>
    public Action<ILoggingBuilder>? ConfigureLogging { get; set; }
}
