/*
 * Covers the server's house ads and the signed callback that credits tokens for watched videos and
 * completed offers. AdServer starts the shared test server with a known reward key and limits, so
 * the tests can sign callbacks themselves and predict the balance. Guest makes a player, Reward
 * sends a signed callback for that player's id, and Credits reads back what was booked. The user
 * field carries a prefix that selects the kind of reward: R_ for a video and O_ for an offer.
 */
using System.Net;
using System.Security.Cryptography;
using System.Text;

namespace Gemfall.Server.Tests;

/// <summary>
/// The expected balances rest on these settings: a video is worth 25 tokens and an offer at most
/// 300. Changing one means changing the amounts in the tests.
/// </summary>
public class AdServer : TestServer
{
    public const string Key = "test-reward-key-0123456789abcdef0123456789";

    protected override void Configure(KolvaneServerOptions options)
    {
        options.Ads.RewardKey = Key;
        options.FreeTokensPerVideo = 25;
        options.Ads.MaxOfferTokens = 300;
    }
}

public class AdTests(AdServer server) : IClassFixture<AdServer>
{
    /// <summary>
    /// HMAC-SHA256 over the three fields joined by bars, such as "ev-1|R_7|9999", in lowercase hex.
    /// The order and the separators must match what the server signs, or valid rewards are refused.
    /// </summary>
    private static string Sign(string key, string eventId, string user, string amount) =>
        Convert.ToHexStringLower(HMACSHA256.HashData(Encoding.UTF8.GetBytes(key), Encoding.UTF8.GetBytes($"{eventId}|{user}|{amount}")));

    /// <summary>
    /// A new device token gives a new user, so the balance starts at 0 and a test can compare it
    /// with an exact sum.
    /// </summary>
    private async Task<(KolvaneCaller Player, long Id)> Guest()
    {
        KolvaneCaller player = server.NewCaller();
        KolvaneCaller.Reply reply = await player.RegisterGuest("device-" + Guid.NewGuid().ToString("N"));
        return (player, (long)reply.Data["userId"]!);
    }

    /// <summary>
    /// The callback comes from a caller without tokens: the signature stands in for a login.
    /// Passing another key gives a well-formed signature that does not match.
    /// </summary>
    private Task<KolvaneCaller.Reply> Reward(string eventId, string user, string amount, string? key = null) =>
        server.NewCaller().Get($"/ad_reward?event_id={eventId}&user_id={user}&amount={amount}&signature={Sign(key ?? AdServer.Key, eventId, user, amount)}", "");

    [Fact]
    public async Task The_rotation_answers_every_kind_the_game_reads_with_pictures_it_can_fetch()
    {
        using var http = new HttpClient();
        var seen = new List<(bool IronSource, string Picture)>();
        for (int i = 0; i < 4; i++)
        {
            // A new caller each time, so the place in the rotation is not tied to a caller. The
            // result is compared in order, starting from the first ad.
            KolvaneCaller.Reply reply = await server.NewCaller().Get("/direct_fullscreen?appGameUid=gemfall", "");
            Assert.True(reply.Success, reply.Text);
            string url = (string)reply.Data["imageUrl"]!;
            Assert.StartsWith(server.Host.BaseUrl + "/ad_click?ad=", (string)reply.Data["code"]!);
            // Keeps only the extension, since the rest of the address varies. An ad without a
            // picture has an empty address, which cannot be cut to four characters.
            seen.Add(((bool)reply.Data["ironsource"]!, url.Length == 0 ? "" : url[^4..]));
            if (url.Length > 0)
            {
                byte[] picture = await http.GetByteArrayAsync(url);
                // The first six bytes tell the format: the GIF89a header, or the start of the
                // eight-byte PNG signature.
                Assert.Equal(url.EndsWith(".gif", StringComparison.Ordinal) ? "GIF89a"u8.ToArray() : [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A], picture[..6]);
            }
        }
        Assert.Equal([(false, ".png"), (false, ".gif"), (false, ""), (true, ".png")], seen);
    }

    [Fact]
    public async Task A_request_without_a_game_names_no_ad_and_the_click_page_is_plain_html()
    {
        KolvaneCaller.Reply missing = await server.NewCaller().Get("/direct_banner", "");
        Assert.False(missing.Success);

        using var http = new HttpClient();
        // The ad name decodes to a script tag; the page must not repeat it as live markup.
        string page = await http.GetStringAsync(server.Host.BaseUrl + "/ad_click?ad=%3Cscript%3E");
        Assert.Contains("test house ad", page, StringComparison.Ordinal);
        Assert.DoesNotContain("<script>", page, StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_video_reward_credits_the_free_token_amount_once_per_event()
    {
        (KolvaneCaller player, long id) = await Guest();
        string eventId = "ev-" + Guid.NewGuid().ToString("N");

        KolvaneCaller.Reply first = await Reward(eventId, $"R_{id}", "9999");
        // The same event again is answered with success but credits nothing, so the balance is 25,
        // not 50. The 9999 in the callback is ignored in favour of the configured video amount.
        KolvaneCaller.Reply again = await Reward(eventId, $"R_{id}", "9999");

        Assert.True(first.Success, first.Text);
        Assert.True(again.Success, again.Text);
        Assert.Equal(25, await player.Credits());
    }

    [Fact]
    public async Task An_offer_credits_its_amount_within_the_bound()
    {
        (KolvaneCaller player, long id) = await Guest();

        Assert.True((await Reward("o1-" + id, $"O_{id}", "120")).Success);
        // 301 is one above the limit of 300, and the next call tries 0. Both are refused, so only
        // the 120 is booked.
        Assert.False((await Reward("o2-" + id, $"O_{id}", "301")).Success);
        Assert.False((await Reward("o3-" + id, $"O_{id}", "0")).Success);

        Assert.Equal(120, await player.Credits());
    }

    [Theory]
    [InlineData("bad signature")]
    [InlineData("no prefix")]
    [InlineData("another player's event")]
    [InlineData("no such player")]
    public async Task A_reward_that_does_not_hold_credits_nothing(string fault)
    {
        (KolvaneCaller player, long id) = await Guest();
        (KolvaneCaller other, long otherId) = await Guest();
        // The amount of 0 in the cases below is not what fails them: for a video the amount is not
        // used, as the accepted R_ call for the other player shows.
        string eventId = "ev-" + Guid.NewGuid().ToString("N");
        KolvaneCaller.Reply reply;
        switch (fault)
        {
            case "bad signature":
                reply = await Reward(eventId, $"R_{id}", "0", key: "another-key-0123456789abcdef0123456789");
                Assert.Equal(HttpStatusCode.Forbidden, reply.Status);
                break;
            case "no prefix":
                reply = await Reward(eventId, id.ToString(System.Globalization.CultureInfo.InvariantCulture), "0");
                break;
            case "another player's event":
                // The other player uses up the event first. A repeat for the same player would
                // succeed, but the same event for a different player must fail.
                Assert.True((await Reward(eventId, $"R_{otherId}", "0")).Success);
                reply = await Reward(eventId, $"R_{id}", "0");
                break;
            default:
                reply = await Reward(eventId, "R_987654321", "0");
                break;
        }

        Assert.False(reply.Success, reply.Text);
        Assert.Equal(0, await player.Credits());
    }

    [Fact]
    public async Task A_run_without_a_configured_key_makes_its_own()
    {
        await using KolvaneServerHost a = await KolvaneServer.StartAsync(new() { ConfigureLogging = _ => { } });
        await using KolvaneServerHost b = await KolvaneServer.StartAsync(new() { ConfigureLogging = _ => { } });

        // Each server started without a key makes one of at least 32 characters, and two servers
        // do not share it. A configured key is kept as given.
        Assert.True(a.AdRewardKey.Length >= 32);
        Assert.NotEqual(a.AdRewardKey, b.AdRewardKey);
        Assert.Equal(AdServer.Key, server.Host.AdRewardKey);
    }
}
