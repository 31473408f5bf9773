/*
 * Checks the options, then assembles a web application that answers only on loopback addresses,
 * together with its database and shared state. Build does the work in a fixed order: validation
 * and file reads, host and logging, schema and tournaments, then middleware and endpoints. A
 * request passes the exception handler, the host name check and the attempt limit before its
 * endpoint runs. Build only returns the application, so starting it is left to the caller, and the
 * endpoints share the one state object made here.
 */
using System.Net;
using Gemfall.Server.Api;
using Gemfall.Server.Data;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Diagnostics;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.AspNetCore.RateLimiting;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Gemfall.Server.Hosting;

/// <summary>Builds the web application: Kestrel on loopback, limits, the rate limiter and every endpoint.</summary>
internal sealed class ServerApp
{
    /// <summary>Rate-limit policy of logins, one-time codes and password attempts.</summary>
    public const string AuthPolicy = "auth";

    private ServerApp(WebApplication web, ServerState state, string adRewardKey)
    {
        Web = web;
        State = state;
        AdRewardKey = adRewardKey;
    }

    /// <summary>The key the ad network signs its reward callbacks with.</summary>
    public string AdRewardKey { get; }

    public WebApplication Web { get; }

    public ServerState State { get; }

    public static ServerApp Build(KolvaneServerOptions options, string database)
    {
        // Port 0 lets the system pick a free port, so without configured addresses the real one is
        // known only once the server has started.
        string urls = options.Urls ?? "http://127.0.0.1:0";
        CheckLoopback(urls);
        ArgumentOutOfRangeException.ThrowIfLessThan(options.AccessTokenLifetime, TimeSpan.FromSeconds(1));
        ArgumentOutOfRangeException.ThrowIfLessThan(options.AuthAttemptsPerWindow, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(options.RewardScoreMultiplier, 1);
        // The pattern does not match null, so a missing key passes, while an empty one or one of
        // 31 characters is refused and one of 32 is accepted.
        if (options.Ads.RewardKey is { Length: < 32 }) throw new ArgumentException("The ad reward key must be at least 32 characters long.", nameof(options));
        // Files that can be wrong are read before anything is created, so a failed start leaves nothing behind.
        TournamentSeed seed = TournamentSeed.Load(options.TournamentSeedPath);
        LegalTexts legalTexts = LegalTexts.Load();

        WebApplicationBuilder builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions
        {
            Args = [],
            ContentRootPath = AppContext.BaseDirectory,
            ApplicationName = typeof(ServerApp).Assembly.GetName().Name,
        });
        builder.WebHost.UseUrls(urls.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            // The largest body any endpoint takes; each endpoint then holds its own, smaller limit.
            kestrel.Limits.MaxRequestBodySize = Math.Max(options.MaxRequestBodyBytes, options.MaxImageUploadBytes + 16 * 1024);
            kestrel.Limits.MaxRequestHeadersTotalSize = 16 * 1024;
            kestrel.Limits.MaxRequestLineSize = 8 * 1024;
        });
        builder.Services.Configure<FormOptions>(form =>
        {
            // Uses the same sum as the Kestrel limit above: an image limit of 1,048,576 bytes
            // gives 1,064,960 in both places. Raise the two together, or the smaller one decides.
            form.MultipartBodyLengthLimit = options.MaxImageUploadBytes + 16 * 1024;
            form.ValueCountLimit = 16;
        });

        builder.Logging.ClearProviders();
        // A caller's own logging setup replaces the console, the minimum level and the filter
        // below altogether. Otherwise other categories log from Warning up, and those starting
        // with Gemfall.Server from Information up.
        if (options.ConfigureLogging is not null)
        {
            options.ConfigureLogging(builder.Logging);
        }
        else
        {
            builder.Logging.AddSimpleConsole(console => console.SingleLine = true);
            builder.Logging.SetMinimumLevel(LogLevel.Warning);
            builder.Logging.AddFilter("Gemfall.Server", LogLevel.Information);
        }

        WebApplication web = builder.Build();
        ILoggerFactory loggers = web.Services.GetRequiredService<ILoggerFactory>();

        var store = new KolvaneDatabase(database, options.SyncEveryCommit, loggers.CreateLogger("Gemfall.Server.Database"));
        ServerState state;
        // Until Build returns, the caller has nothing to close, so a failure in these steps must
        // release both the host and the store before it is passed on.
        try
        {
            store.CreateSchema();
            state = new ServerState(options, store, new ShiftableClock(options.ClockOffset), legalTexts, seed, loggers);
            // Blocks until the tournaments are in place, so no request can come before them and a
            // failure still reaches the catch below.
            Tournaments.PutOnAsync(state).GetAwaiter().GetResult();
        }
        catch
        {
            ((IDisposable)web).Dispose();
            store.Close();
            throw;
        }

        // Registered first so that it also covers the two middlewares below. A
        // BadHttpRequestException keeps its own status, such as 413 for a body that is too large,
        // and is not logged here; other exceptions become 500 and are logged, while the client
        // sees only a general message.
        web.UseExceptionHandler(failed => failed.Run(async context =>
        {
            Exception? error = context.Features.Get<IExceptionHandlerFeature>()?.Error;
            int status = error is BadHttpRequestException bad ? bad.StatusCode : StatusCodes.Status500InternalServerError;
            if (status >= 500)
            {
                state.Log.LogError(error, "Request {Method} {Path} failed", context.Request.Method, context.Request.Path);
            }
            await Reply.Error(status, status >= 500 ? "Something went wrong on the server. Please try later." : "The request is not valid.")
                .ExecuteAsync(context).ConfigureAwait(false);
        }));
        // Runs before the attempt limit, so a request refused for its host name uses up no
        // attempt.
        web.Use(async (context, next) =>
        {
            // A web page that points its own host name at 127.0.0.1 could otherwise talk to this server as if it
            // were the same site; only requests addressed to a loopback name are served.
            if (!IsLoopbackHost(context.Request.Host.Host))
            {
                await Reply.Error(StatusCodes.Status400BadRequest, "This server answers requests to 127.0.0.1, [::1] or localhost only.")
                    .ExecuteAsync(context).ConfigureAwait(false);
                return;
            }
            context.Response.Headers.XContentTypeOptions = "nosniff";
            await next(context).ConfigureAwait(false);
        });
        // The endpoint is already known here because WebApplication puts routing ahead of this
        // middleware. Attempts are counted per remote address, and connections without one share
        // the "unknown" entry. The pattern is tested first, so endpoints without the policy never
        // touch the counter.
        web.Use(async (context, next) =>
        {
            // Endpoints marked with the auth policy count their attempts in the database (see AuthAttempts).
            if (context.GetEndpoint()?.Metadata.GetMetadata<EnableRateLimitingAttribute>() is { PolicyName: AuthPolicy }
                && !await state.AuthAttempts.TryTakeAsync(context.Connection.RemoteIpAddress?.ToString() ?? "unknown").ConfigureAwait(false))
            {
                await Reply.Error(StatusCodes.Status429TooManyRequests, "Too many attempts. Please wait a minute and try again.")
                    .ExecuteAsync(context).ConfigureAwait(false);
                return;
            }
            await next(context).ConfigureAwait(false);
        });

        AccountEndpoints.Map(web, state);
        ProfileEndpoints.Map(web, state);
        TournamentEndpoints.Map(web, state);
        ScoreEndpoints.Map(web, state);
        TokenEndpoints.Map(web, state);
        PageEndpoints.Map(web, state);
        // The key comes from the endpoint mapping and not from the options, where it may be null;
        // callers should read it from AdRewardKey.
        string adRewardKey = AdEndpoints.Map(web, state);
        web.MapFallback(() => Reply.Error(StatusCodes.Status404NotFound, "There is no such endpoint."));

        return new ServerApp(web, state, adRewardKey);
    }

    /// <summary>
    /// Removes the database along with the write-ahead log and shared-memory files SQLite keeps
    /// beside it. Close the database first, as open files may not be deletable.
    /// </summary>
    public static void DeleteDatabase(string path)
    {
        foreach (string file in (string[])[path, path + "-wal", path + "-shm"])
        {
            // Caught per file, so one that is locked does not keep the others from being deleted.
            try
            {
                File.Delete(file);
            }
            catch (IOException)
            {
                // A file still held open by the system is left to the temp folder's own clean-up.
            }
        }
    }

    private static bool IsLoopbackHost(string host) =>
        string.Equals(host, "localhost", StringComparison.OrdinalIgnoreCase)
        || (IPAddress.TryParse(host.Trim('[', ']'), out IPAddress? address) && IPAddress.IsLoopback(address));

    /// <summary>The server holds players' logins; it is never to be reachable from another machine.</summary>
    private static void CheckLoopback(string urls)
    {
        foreach (string url in urls.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (!Uri.TryCreate(url, UriKind.Absolute, out Uri? uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            {
                throw new ArgumentException($"\"{url}\" is not an http:// or https:// address.", nameof(urls));
            }
            bool loopback = uri.IsLoopback
                || (IPAddress.TryParse(uri.Host.Trim('[', ']'), out IPAddress? address) && IPAddress.IsLoopback(address));
            if (!loopback)
            {
                throw new ArgumentException($"\"{url}\" is not a loopback address; the local server listens on 127.0.0.1, [::1] or localhost only.", nameof(urls));
            }
        }
    }
}
