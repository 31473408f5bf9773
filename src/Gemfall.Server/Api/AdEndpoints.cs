/*
 * Plays the part of an ad server for the game client and takes in signed reward callbacks. Map
 * checks the options, settles the signing key and creates the state that requests share: one turn
 * counter per ad shape and a cache of drawn pictures. Answer picks an ad and names a picture and a
 * click link, which Picture and ClickPage then serve. Reward stands apart from these: it checks
 * the signature, works out the player and the tokens, and then records the event and raises the
 * credits in one transaction. Sign builds the signature that Reward expects.
 */
using System.Collections.Concurrent;
using System.Globalization;
using System.Net;
using System.Security.Cryptography;
using System.Text;
using Gemfall.Server.Data;
using Gemfall.Server.Hosting;
using Gemfall.Server.Pictures;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Gemfall.Server.Api;

/// <summary>
/// The house-ad server: which banner or full-screen ad to show, the pictures it names, the page behind a click, and
/// the callback through which the ad network credits rewarded videos ("R_" + user id) and offers ("O_" + user id).
/// </summary>
internal static class AdEndpoints
{
    public const string RewardPath = "/ad_reward";

    /// <summary>
    /// Event ids are stored in ad_rewards, so their length is bounded.
    /// </summary>
    private const int MaxEventIdLength = 100;

    /// <summary>The answers a request can get, in the order the server hands them out.</summary>
    private static readonly HouseAd[] Rotation =
    [
        new("night-mine", HouseAdMode.HousePng),
        new("gem-sparkle", HouseAdMode.HouseGif),
        new("network", HouseAdMode.Mediation),
        new("night-mine", HouseAdMode.IronSource),
    ];

    /// <summary>Maps the endpoints and returns the key that signs reward callbacks.</summary>
    public static string Map(WebApplication app, ServerState state)
    {
        AdServerOptions options = state.Options.Ads;
        // Without a configured key, 32 random bytes give a key of 64 hex characters. It is new at
        // each start, so signatures made with an earlier one stop matching; the caller learns it
        // from the return value.
        string key = options.RewardKey ?? Convert.ToHexString(RandomNumberGenerator.GetBytes(32));
        // Only a configured key can fail this, as a generated one has 64 characters.
        if (key.Length < 32)
        {
            throw new ArgumentException("The ad reward key must be at least 32 characters long.", nameof(state));
        }
        // With a bound below 1 the range from 1 to MaxOfferTokens would be empty and Reward would
        // refuse every offer, so startup fails instead.
        ArgumentOutOfRangeException.ThrowIfLessThan(options.MaxOfferTokens, 1);
        // One counter for banners and one for full-screen ads, so each goes through the rotation
        // at its own pace.
        var turns = new int[2];
        var pictures = new ConcurrentDictionary<string, byte[]>(StringComparer.Ordinal);
        // The client asks with no headers at all and no login.
        app.MapGet("/direct_banner", (HttpContext c) => Answer(c, options, ref turns[0], banner: true));
        app.MapGet("/direct_fullscreen", (HttpContext c) => Answer(c, options, ref turns[1], banner: false));
        app.MapGet("/images/ads/{file}", (string file) => Picture(file, pictures));
        app.MapGet("/ad_click", (HttpContext c) => ClickPage(c));
        // The key is used as the UTF-8 bytes of its text, even when it looks like hex. Sign does
        // the same, and the two must agree or no signature will match.
        app.MapGet(RewardPath, (HttpContext c, CancellationToken _) => Reward(c, state, Encoding.UTF8.GetBytes(key)));
        return key;
    }

    /// <summary>
    /// The signature the network sends with a reward: HMAC-SHA256 of "event id|user id|amount" with the shared key,
    /// as lowercase hex.
    /// </summary>
    public static string Sign(string key, string eventId, string userId, string amount) =>
        Convert.ToHexStringLower(HMACSHA256.HashData(Encoding.UTF8.GetBytes(key), Encoding.UTF8.GetBytes($"{eventId}|{userId}|{amount}")));

    private static IResult Answer(HttpContext context, AdServerOptions options, ref int turn, bool banner)
    {
        string game = context.Request.Query["appGameUid"].ToString();
        // The value has to be present and at most 100 characters long, but it does not influence
        // which ad is chosen.
        if (game.Length is 0 or > 100)
        {
            return Reply.Refuse("Which game is asking? appGameUid is missing.");
        }
        // Increment returns the raised value, so the first request gets index 0 and the fifth 4 %
        // 4 = 0 again. Requests may run at once, hence Interlocked. The cast to uint keeps the
        // index from going negative once the counter wraps: -2147483648 becomes 2147483648, which
        // gives 0. A fixed mode takes the first entry of that kind, and First throws if Rotation
        // has none, so a new mode needs an entry there.
        HouseAd ad = options.Mode == HouseAdMode.Rotate
            ? Rotation[(int)((uint)(Interlocked.Increment(ref turn) - 1) % Rotation.Length)]
            : Rotation.First(a => a.Kind == options.Mode);
        string origin = ServerState.Origin(context);
        // The empty name for Mediation leaves imageUrl and size empty below. IronSource falls into
        // the last arm and gets a PNG like a house ad, with the ironsource flag set beside it.
        string picture = ad.Kind switch
        {
            HouseAdMode.HouseGif => banner ? "banner.gif" : "fullscreen.gif",
            HouseAdMode.Mediation => "",
            _ => banner ? "banner.png" : "fullscreen.png",
        };
        string size = banner ? $"{HouseAdArt.BannerWidth}x{HouseAdArt.BannerHeight}" : $"{HouseAdArt.FullWidth}x{HouseAdArt.FullHeight}";
        return Reply.Ok(new
        {
            ironsource = ad.Kind == HouseAdMode.IronSource,
            code = $"{origin}/ad_click?ad={ad.Name}",
            imageUrl = picture.Length == 0 ? "" : $"{origin}/images/ads/{picture}",
            size = picture.Length == 0 ? "" : size,
        });
    }

    private static IResult Picture(string file, ConcurrentDictionary<string, byte[]> pictures)
    {
        // The requested name only selects from this list and is never used as a path. The names
        // must match those that Answer hands out.
        Func<byte[]>? draw = file switch
        {
            "banner.png" => HouseAdArt.BannerPng,
            "banner.gif" => HouseAdArt.BannerGif,
            "fullscreen.png" => HouseAdArt.FullScreenPng,
            "fullscreen.gif" => HouseAdArt.FullScreenGif,
            _ => null,
        };
        if (draw is null)
        {
            return Results.NotFound();
        }
        // Only the four names above get this far, so the cache stays that small. Two first
        // requests at once may both draw, but one result is kept and served to both.
        byte[] bytes = pictures.GetOrAdd(file, _ => draw());
        return Results.Bytes(bytes, file.EndsWith(".gif", StringComparison.Ordinal) ? "image/gif" : "image/png");
    }

    private static IResult ClickPage(HttpContext context)
    {
        string ad = context.Request.Query["ad"].ToString();
        // The name comes from the query, so it is limited to 60 characters here and HTML-encoded
        // where it enters the page.
        string name = ad.Length is > 0 and <= 60 ? ad : "unknown";
        return Results.Content($"""
            <!DOCTYPE html>
            <html lang="en"><head><meta charset="utf-8"><title>Gemfall test house ad</title></head>
            <body><h1>Gemfall test house ad</h1>
            <p>You clicked the house ad "{WebUtility.HtmlEncode(name)}". This page comes from the game's local server; no advertiser is behind it.</p>
            </body></html>
            """, "text/html; charset=utf-8");
    }

    /// <summary>
    /// Credits a reward once per event id. "R_" + user id is a watched video, worth the free-token amount of this
    /// server whatever the network says; "O_" + user id is a completed offer, worth its amount up to a bound.
    /// </summary>
    private static async Task<IResult> Reward(HttpContext context, ServerState state, byte[] key)
    {
        IQueryCollection q = context.Request.Query;
        string eventId = q["event_id"].ToString();
        string user = q["user_id"].ToString();
        string amount = q["amount"].ToString();
        string signature = q["signature"].ToString();
        // The signature covers the texts just as they arrived, before any parsing, so an amount
        // signed as "10" does not match one sent as "010".
        byte[] expected = HMACSHA256.HashData(key, Encoding.UTF8.GetBytes($"{eventId}|{user}|{amount}"));
        byte[] given;
        try
        {
            given = Convert.FromHexString(signature);
        }
        catch (FormatException)
        {
            // An empty array differs in length from the 32 expected bytes, so bad hex fails the
            // comparison like any wrong signature.
            given = [];
        }
        // Comes before the other checks, so an unsigned call gets the same 403 whatever event or
        // player it names.
        if (!CryptographicOperations.FixedTimeEquals(expected, given))
        {
            state.Log.LogWarning("An ad reward with a bad signature was refused");
            return Reply.Error(StatusCodes.Status403Forbidden, "The signature does not match.");
        }
        if (eventId.Length is 0 or > MaxEventIdLength)
        {
            return Reply.Refuse("The reward has no event id.");
        }
        bool video = user.StartsWith("R_", StringComparison.Ordinal);
        // NumberStyles.None takes digits only: "R_42" names player 42, while "R_", "R_-1" and "R_
        // 42" are refused.
        if (!(video || user.StartsWith("O_", StringComparison.Ordinal))
            || !long.TryParse(user.AsSpan(2), NumberStyles.None, CultureInfo.InvariantCulture, out long userId))
        {
            return Reply.Refuse("The reward names no player.");
        }
        double tokens;
        if (video)
        {
            tokens = state.Options.FreeTokensPerVideo;
        }
        else if (int.TryParse(amount, NumberStyles.None, CultureInfo.InvariantCulture, out int offer) && offer >= 1 && offer <= state.Options.Ads.MaxOfferTokens)
        {
            // Whole numbers only, since "2.5" and "+3" do not parse.
            tokens = offer;
        }
        else
        {
            return Reply.Refuse($"An offer is worth 1 to {state.Options.Ads.MaxOfferTokens} tokens.");
        }

        long now = state.NowMs;
        return await state.Database.WriteAsync<IResult>((c, t) =>
        {
            if (UserRecord.ById(c, t, userId) is null)
            {
                return Reply.Refuse("There is no such player.");
            }
            object? earlier = c.Scalar(t, "SELECT user_id FROM ad_rewards WHERE event_id = @id", ("@id", eventId));
            // No earlier row gives no long, and the reward goes on. With event "e1" already stored
            // for player 42, a repeat for 42 is answered as a success without a second credit, so
            // the network may safely retry; "e1" for player 43 is refused.
            if (earlier is long owner)
            {
                return owner == userId ? Reply.Ok(message: "This reward was already credited.") : Reply.Refuse("This event belongs to another reward.");
            }
            // The event row and the credit belong to one transaction. Apart, a failure in between
            // could lose the reward or let it be paid twice.
            c.Execute(t, "INSERT INTO ad_rewards (event_id, user_id, tokens, created_ms) VALUES (@id, @user, @tokens, @now)",
                ("@id", eventId), ("@user", userId), ("@tokens", tokens), ("@now", now));
            c.Execute(t, "UPDATE users SET credits = credits + @tokens, updated_ms = @now WHERE id = @user",
                ("@tokens", tokens), ("@now", now), ("@user", userId));
            return Reply.Ok(message: $"{tokens.ToString(CultureInfo.InvariantCulture)} tokens credited.");
        });
    }

    /// <summary>
    /// Name goes into the click link and may repeat; Kind decides the picture and is what a fixed
    /// mode is matched against.
    /// </summary>
    private sealed record HouseAd(string Name, HouseAdMode Kind);
}
