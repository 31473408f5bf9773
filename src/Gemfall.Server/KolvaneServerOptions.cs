using Microsoft.Extensions.Logging;

namespace Gemfall.Server;

/// <summary>
/// Settings of the local Kolvane server. The defaults suit a player's machine; tests shorten the token lifetime,
/// lower the hashing cost and fix the one-time code.
/// </summary>
public sealed class KolvaneServerOptions
{
    /// <summary>SQLite file. Null: a fresh temporary file that the host deletes when it is disposed.</summary>
    public string? DatabasePath { get; set; }

    /// <summary>Addresses to listen on, separated by ";". Loopback only. Null: 127.0.0.1 on a free port.</summary>
    public string? Urls { get; set; }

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

    /// <summary>Highest level number a tournament or practice match can name.</summary>
    public int MaxLevel { get; set; } = 60;

    /// <summary>How long after a tournament's end its scores are still taken (a match begun just before the end).</summary>
    public TimeSpan ScoreGracePeriod { get; set; } = TimeSpan.FromMinutes(15);

    /// <summary>Starting offset of the server's clock from the real one; <see cref="KolvaneServerHost.AdvanceClock"/> moves it.</summary>
    public TimeSpan ClockOffset { get; set; }

    /// <summary>Logging set-up. Null: console, warnings and above.</summary>
    public Action<ILoggingBuilder>? ConfigureLogging { get; set; }
}
