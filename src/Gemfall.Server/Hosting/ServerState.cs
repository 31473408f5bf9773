using Gemfall.Server.Data;
using Gemfall.Server.Security;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Gemfall.Server.Hosting;

/// <summary>What every endpoint needs: settings, the database, the clock, hashing, the seed and the legal texts.</summary>
internal sealed class ServerState(
    KolvaneServerOptions options,
    KolvaneDatabase database,
    ShiftableClock clock,
    LegalTexts legalTexts,
    TournamentSeed seed,
    ILoggerFactory loggers)
{
    public KolvaneServerOptions Options { get; } = options;

    public KolvaneDatabase Database { get; } = database;

    public ShiftableClock Clock { get; } = clock;

    public LegalTexts LegalTexts { get; } = legalTexts;

    public TournamentSeed Seed { get; } = seed;

    public PasswordHasher Passwords { get; } = new(options.PasswordHashIterations);

    public Sessions Sessions { get; } = new(options);

    public OneTimeCodes OneTimeCodes { get; } = new(options);

    public AuthAttempts AuthAttempts { get; } = new(options, database, clock);

    public Outbox Outbox { get; } = new(loggers.CreateLogger("Gemfall.Server.Outbox"));

    public ILogger Log { get; } = loggers.CreateLogger("Gemfall.Server");

    public long NowMs => Clock.NowMs;

    /// <summary>When the first of the current tournament editions ends; until then no new edition is due.</summary>
    public long NextEditionEndMs;

    /// <summary>The tournament list of each game between changes of the schedule; null: read it again.</summary>
    public volatile Dictionary<string, List<Tournaments.Listed>>? CurrentEditions;

    /// <summary>The caller's session from "Authorization: Bearer …", or null (the endpoint then answers 401).</summary>
    public SessionRef? Authenticate(HttpContext context)
    {
        string? header = context.Request.Headers.Authorization;
        const string scheme = "Bearer ";
        if (header is null || !header.StartsWith(scheme, StringComparison.OrdinalIgnoreCase))
        {
            return null;
        }
        string token = header[scheme.Length..].Trim();
        if (token.Length == 0 || token.Length > 200)
        {
            return null;
        }
        return Database.Read(c => Sessions.FindByAccess(c, token, NowMs));
    }

    /// <summary>Scheme, host and port of this request, for links to pictures and pages on this server.</summary>
    public static string Origin(HttpContext context) => $"{context.Request.Scheme}://{context.Request.Host}";
}
