/*
 * Exercises the client's web service over real HTTP: token refresh and resending after a 401,
 * reading replies, popups, pictures, and the rules for base URLs and tokens. Tests use the shared
 * local server, a server of their own when they move its clock, or a canned server when the exact
 * reply matters. Requests are started with a reply and a failure callback, and the harness loop
 * must then run until those callbacks arrive. The harness records the requests sent, popups and
 * log lines, which the tests compare afterwards. The login lives in static preferences, so a test
 * that needs one sets it up first, by registering a guest or by writing the tokens directly.
 */
using System.Net;
using System.Net.Sockets;
using Gemfall.Engine;
using Gemfall.Engine.Net;
using Gemfall.Game.Client.Core;
using Gemfall.Server;
using Gemfall.Game.Board.HandOver;

namespace Gemfall.Game.Tests.Client;

/// <summary>
/// Classes in one xUnit collection do not run in parallel, which matters here because KolvanePrefs
/// and KolvaneWebService.Instance are static and shared by them all.
/// </summary>
[Collection(KolvaneClientCollection.Name)]
public sealed class WebServiceTests(ServerFixture server)
{
    /// <summary>
    /// Its tokens differ from the defaults in LogIn, so a test can tell from a token's value
    /// whether the refresh took effect.
    /// </summary>
    private const string RefreshOk = "{\"success\":\"true\",\"message\":\"\",\"data\":{\"token\":\"new-access\",\"refresh\":\"new-refresh\"}}";

    /// <summary>
    /// Writes a login straight into the preferences without asking a server. That suits the canned
    /// servers, which know no accounts and only match on the path or the Authorization header.
    /// </summary>
    private static void LogIn(string access = "old-access", string refresh = "old-refresh")
    {
        KolvanePrefs.AccessToken = access;
        KolvanePrefs.RefreshToken = refresh;
        KolvanePrefs.Username = "guest";
    }

    /// <summary>
    /// The caller hears twice from one request: the failure callback gets the 401 first, then the
    /// reply callback gets the result of the resend. Code that uses these callbacks must therefore
    /// not treat the first failure as final.
    /// </summary>
    [Fact]
    public async Task An_expired_login_refreshes_once_reports_the_401_then_the_resent_requests_success()
    {
        // A server of its own, because moving the clock on the shared one would expire logins for
        // other tests too.
        await using var own = await KolvaneServer.StartAsync(ServerFixture.Options());
        using var h = new ClientHarness(own.BaseUrl);
        h.RegisterGuest();
        var oldToken = KolvanePrefs.AccessToken;
        own.AdvanceClock(TimeSpan.FromHours(2));

        var events = new List<string>();
        h.Http.Clear();
        h.Web.GetCredits(0, r => events.Add("reply " + r.success), e => events.Add("failure " + e));
        h.RunUntil(() => events.Count == 2);
        // Settling after the second event gives a stray third callback or request the chance to
        // appear before the exact lists are compared.
        h.Settle();

        Assert.Equal(["failure 401 Unauthorized", "reply true"], events);
        Assert.Equal(["/show_credit", "/refresh", "/show_credit"], h.Http.Paths);
        Assert.Equal("Bearer " + oldToken, h.Http.Sent[0].Request.GetRequestHeader("Authorization"));
        Assert.NotEqual(oldToken, KolvanePrefs.AccessToken);
        // The resend has to carry the new token; repeating the old header would only earn another
        // 401.
        Assert.Equal("Bearer " + KolvanePrefs.AccessToken, h.Http.Sent[2].Request.GetRequestHeader("Authorization"));
        Assert.Empty(h.Popups);
        Assert.False(h.Web.isRefreshingToken);
    }

    /// <summary>
    /// Five requests fail together, yet one refresh must serve them all. A second refresh during
    /// the first would end the login, as a later test shows, so the late ones have to wait in line.
    /// </summary>
    [Fact]
    public async Task Requests_that_get_401_together_wait_for_one_refresh_and_are_all_resent()
    {
        await using var own = await KolvaneServer.StartAsync(ServerFixture.Options());
        using var h = new ClientHarness(own.BaseUrl);
        h.RegisterGuest();
        own.AdvanceClock(TimeSpan.FromHours(2));

        // The lobby's showing: five requests at once on an expired login.
        var replies = new List<string>();
        var failures = new List<string>();
        h.Http.Clear();
        for (int i = 0; i < 3; i++) h.Web.GetCredits(0, r => replies.Add("credits " + r.success), failures.Add);
        h.Web.GetFreeTokensCount(r => replies.Add("free " + r.success), failures.Add);
        h.Web.ViewProfile("", r => replies.Add("profile " + r.success), failures.Add);
        h.RunUntil(() => replies.Count == 5, "the resent requests' replies");
        h.Settle();

        // Each request reports its own 401 before its resend answers, so five failures stand
        // beside five replies.
        Assert.Equal(5, failures.Count(f => f.StartsWith("401", StringComparison.Ordinal)));
        Assert.All(replies, r => Assert.EndsWith(" true", r));
        Assert.Single(h.Http.Paths, p => p == "/refresh");
        // Three credit requests, each sent once with the old token and once with the new, make
        // six. The other two requests use other paths.
        Assert.Equal(6, h.Http.Paths.Count(p => p == "/show_credit"));
        Assert.Empty(h.Popups);
        Assert.NotEqual("", KolvanePrefs.AccessToken);
        Assert.False(h.Web.isRefreshingToken);
    }

    /// <summary>
    /// The profile request leaves first, but its 401 is held back for 1500 ms. By then the credits
    /// request has been refused, refreshed and resent, so the service must notice that a newer
    /// token is already stored and just send again.
    /// </summary>
    [Fact]
    public void A_401_that_comes_back_after_the_refresh_ended_is_resent_with_the_new_token_without_a_second_refresh()
    {
        const string Ok = "{\"success\":\"true\",\"message\":\"\",\"data\":{\"credits\":5}}";
        const string Expired = "{\"success\":\"false\",\"message\":\"Session expired\"}";
        using var canned = new CannedHttpServer()
            .On("/refresh", 200, RefreshOk)
            .OnAuthorization("/show_credit", "Bearer old-access", 401, Expired)
            // The lobby's slow request: it left with the old token and its 401 arrives after the refresh is done.
            .OnAuthorization("/view_profile", "Bearer old-access", 401, Expired, delayMs: 1500)
            .OnAuthorization("/show_credit", "Bearer new-access", 200, Ok)
            .OnAuthorization("/view_profile", "Bearer new-access", 200, "{\"success\":\"true\",\"message\":\"\"}");
        using var h = new ClientHarness(canned.BaseUrl);
        LogIn();

        var replies = new List<string>();
        h.Web.ViewProfile("", r => replies.Add("profile " + r.success), _ => { });
        h.Web.GetCredits(0, r => replies.Add("credits " + r.success), _ => { });
        h.RunUntil(() => replies.Count == 2, "both resent requests' replies");
        h.Settle();

        // The order proves the timing: credits finished its whole round before the delayed profile
        // answer came.
        Assert.Equal(["credits true", "profile true"], replies);
        Assert.Single(canned.Paths, p => p == "/refresh");
        Assert.Equal("new-access", KolvanePrefs.AccessToken);
    }

    /// <summary>
    /// Guards against an endless loop. The server refuses whatever token it gets, so one request
    /// leads to at most one refresh and one resend, and the second 401 is final.
    /// </summary>
    [Fact]
    public void A_resent_request_that_gets_401_again_fails_without_another_refresh()
    {
        using var canned = new CannedHttpServer()
            .On("/show_credit", 401, "{\"success\":\"false\",\"message\":\"Session expired\"}")
            .On("/refresh", 200, RefreshOk);
        using var h = new ClientHarness(canned.BaseUrl);
        LogIn();

        var failures = new List<string>();
        h.Web.GetCredits(0, _ => Assert.Fail("no reply expected"), failures.Add);
        h.RunUntil(() => failures.Count == 2);
        h.Settle();

        Assert.Equal(["401 Unauthorized", "401 Unauthorized"], failures);
        Assert.Equal(["/show_credit", "/refresh", "/show_credit"], canned.Paths);
        // The resend is never silent: its refusal is shown with the server's message.
        Assert.Equal([("ERROR", "Session expired")], h.Popups);
        // The refresh itself succeeded, so the new login stays stored even though the resend was
        // refused.
        Assert.Equal("new-access", KolvanePrefs.AccessToken);
    }

    /// <summary>
    /// Only the access token is written here, not through LogIn, so there is nothing to refresh
    /// with. The 401 goes to the caller and no popup appears.
    /// </summary>
    [Fact]
    public void A_401_without_a_stored_refresh_token_only_fails()
    {
        using var canned = new CannedHttpServer().On("/show_credit", 401, "{}");
        using var h = new ClientHarness(canned.BaseUrl);
        KolvanePrefs.AccessToken = "only-access";

        var o = h.Call<CheckCreditsResponse>((r, f) => h.Web.GetCredits(0, r, f));
        h.Settle();
        Assert.Equal("401 Unauthorized", o.Failure);
        Assert.Equal(["/show_credit"], canned.Paths);
        Assert.Empty(h.Popups);
    }

    /// <summary>
    /// The service keeps one refresh at a time. A second call while the first is under way is
    /// answered at once by clearing the login and showing the popup, before the loop has run, and
    /// neither of its callbacks is called.
    /// </summary>
    [Fact]
    public void A_second_refresh_while_one_is_pending_ends_the_login_and_sends_nothing()
    {
        using var h = new ClientHarness(server.BaseUrl);
        h.RegisterGuest();
        h.Http.Clear();
        int firstCallbacks = 0, secondCallbacks = 0;
        h.Web.RefreshAccessToken(_ => firstCallbacks++, _ => firstCallbacks++);
        h.Web.RefreshAccessToken(_ => secondCallbacks++, _ => secondCallbacks++);

        Assert.Equal([("Unauthorized", "You current session is unauthorized.  Please log back into Kolvane.")], h.Popups);
        Assert.Equal("", KolvanePrefs.AccessToken);
        Assert.Equal("", KolvanePrefs.Username);
        Assert.Single(h.Http.Sent);
        // The first call still gets its one callback, although the login was cleared in the
        // meantime.
        h.RunUntil(() => firstCallbacks == 1);
        h.Settle();
        Assert.Equal(0, secondCallbacks);
    }

    /// <summary>
    /// The waiting request gets its 401 and nothing more, because without a new token there is no
    /// resend. The player is told once and sent to the login window.
    /// </summary>
    [Fact]
    public void A_failed_refresh_ends_the_login_and_opens_the_login_window()
    {
        using var canned = new CannedHttpServer()
            .On("/show_credit", 401, "{}")
            .On("/refresh", 500, "{\"success\":\"false\",\"message\":\"boom\"}");
        using var h = new ClientHarness(canned.BaseUrl);
        LogIn();
        var landing = new List<(bool, bool)>();
        h.UI.LandingWindowShown += (login, linking) => landing.Add((login, linking));

        var failures = new List<string>();
        h.Web.GetCredits(0, _ => Assert.Fail("no reply expected"), failures.Add);
        // The 401 reaches the caller before the refresh has been answered, so waiting for the
        // failure alone would stop too early; no request may be pending either.
        h.RunUntil(() => Volatile.Read(ref failures).Count == 1 && h.Web.PendingRequests == 0);
        h.Settle();

        Assert.Equal(["401 Unauthorized"], failures);
        Assert.Equal([("Unauthorized", "You current session is unauthorized.  Please log back into Kolvane.")], h.Popups);
        Assert.Equal([(true, false)], landing);
        Assert.Equal("", KolvanePrefs.AccessToken);
        Assert.False(h.Web.isRefreshingToken);
    }

    /// <summary>
    /// All these replies arrive with status 200 and success "true", so only the check of the tokens
    /// can turn them down. Either token being unusable is enough, as the last two rows show.
    /// </summary>
    [Theory]
    [InlineData("header injection", "evil\r\nX-Injected: yes", "new-refresh")]
    [InlineData("ten megabytes", "", "new-refresh")]
    [InlineData("empty", "", "new-refresh")]
    [InlineData("a space", "new access", "new-refresh")]
    [InlineData("non-ASCII", "new-acc\u00e8s", "new-refresh")]
    [InlineData("bad refresh token", "new-access", "evil\nX-Injected: yes")]
    [InlineData("no refresh token", "new-access", null)]
    public void A_refresh_reply_whose_tokens_are_not_plain_tokens_ends_the_login_like_a_failed_refresh(string why, string access, string? refresh)
    {
        // Attribute arguments must be constants, so the long token is built here and picked by its
        // label. The other labels only name the case.
        if (why == "ten megabytes") access = new string('a', 10 * 1024 * 1024);
        // Building the body as a JSON object escapes line breaks and quotes, so the reply stays
        // readable JSON and the refusal comes from the token itself and not from a parsing error.
        var data = new System.Text.Json.Nodes.JsonObject { ["token"] = access, ["refresh"] = refresh };
        var reply = new System.Text.Json.Nodes.JsonObject { ["success"] = "true", ["message"] = "", ["data"] = data };
        using var canned = new CannedHttpServer()
            .On("/show_credit", 401, "{}")
            .On("/refresh", 200, reply.ToJsonString());
        using var h = new ClientHarness(canned.BaseUrl);
        LogIn();

        var failures = new List<string>();
        h.Web.GetCredits(0, _ => Assert.Fail("no reply expected"), failures.Add);
        h.RunUntil(() => failures.Count >= 1 && h.Web.PendingRequests == 0);
        h.Settle();

        Assert.Equal(["401 Unauthorized"], failures);
        // No second "/show_credit" may follow, since a resend would put the refused token into a
        // header.
        Assert.Equal(["/show_credit", "/refresh"], canned.Paths);
        Assert.Equal([("Unauthorized", "You current session is unauthorized.  Please log back into Kolvane.")], h.Popups);
        Assert.Equal("", KolvanePrefs.AccessToken);
        Assert.Equal("", KolvanePrefs.RefreshToken);
    }

    /// <summary>
    /// Spaces, tabs, control characters and letters beyond ASCII are refused because the token goes
    /// into the Authorization header. Null and empty count as unusable instead of throwing.
    /// </summary>
    [Theory]
    [InlineData("abc", true)]
    [InlineData("aB3-_.~+/=", true)]
    [InlineData("", false)]
    [InlineData(null, false)]
    [InlineData("a b", false)]
    [InlineData("a\tb", false)]
    [InlineData("a\u0000", false)]
    [InlineData("caf\u00e9", false)]
    public void A_usable_token_is_printable_ASCII_without_blanks(string? token, bool usable) =>
        Assert.Equal(usable, KolvanePrefs.IsUsableToken(token));

    /// <summary>
    /// The limit is inclusive: a token of exactly MaxTokenLength passes and one character more
    /// fails.
    /// </summary>
    [Fact]
    public void A_usable_token_has_a_sane_length()
    {
        Assert.True(KolvanePrefs.IsUsableToken(new string('t', KolvanePrefs.MaxTokenLength)));
        Assert.False(KolvanePrefs.IsUsableToken(new string('t', KolvanePrefs.MaxTokenLength + 1)));
    }

    /// <summary>
    /// The bodies fail in different ways: no JSON at all, JSON cut off before its closing braces,
    /// broken JSON with the values inside a property name, and valid JSON with an array where text
    /// belongs. An error message quoting any of those spots would put a token in the log.
    /// </summary>
    [Theory]
    [InlineData("token=tok-secret-1&refresh=ref-secret-2")]
    [InlineData("{\"success\":\"true\",\"data\":{\"token\":\"tok-secret-1\",\"refresh\":\"ref-secret-2\"")]
    [InlineData("{\"success\":\"true\",\"data\":{\"token=tok-secret-1&refresh=ref-secret-2\":[1,}}")]
    [InlineData("{\"success\":\"true\",\"data\":{\"token\":[\"tok-secret-1\"],\"refresh\":\"ref-secret-2\"}}")]
    public void An_unreadable_reply_is_not_written_to_the_log_in_any_part(string body)
    {
        using var canned = new CannedHttpServer().On("/refresh", 200, body);
        using var h = new ClientHarness(canned.BaseUrl);
        LogIn();

        var o = h.Call<RefreshAccessTokenResponse>(h.Web.RefreshAccessToken);
        h.Settle();

        Assert.Equal(KolvaneWebService.SomethingWentWrongText, o.Failure);
        // A line naming the path must exist, otherwise the check for secrets below would pass on
        // an empty log.
        Assert.Contains(h.Log.Lines, l => l.Message.Contains("/refresh", StringComparison.Ordinal));
        Assert.All(h.Log.Lines, l => Assert.DoesNotContain("secret", l.Message, StringComparison.Ordinal));
    }

    /// <summary>
    /// The instance belongs to the first service and outlives scene switches. A second component
    /// removes its whole node, and does so without clearing the instance, which the final request
    /// confirms by still being answered.
    /// </summary>
    [Fact]
    public void The_first_web_service_is_the_instance_for_the_run_and_a_second_copy_destroys_its_own_object()
    {
        using var h = new ClientHarness(server.BaseUrl);
        Assert.Same(h.Web, KolvaneWebService.Instance);
        Assert.True(h.World.Scenes.SurvivesSwitch(h.Web.node));

        var second = new Node(h.World, "SecondClientRoot");
        second.AddComponent<KolvaneWebService>();
        h.Loop.Tick(1f / 60f);

        Assert.True(second.IsDestroyed);
        Assert.Same(h.Web, KolvaneWebService.Instance);
        Assert.True(h.Call<TermsOrPrivacyPolicyResponse>((r, f) => KolvaneWebService.Instance!.GetTermsOfUse(r, f)).Reply.IsSuccess);
    }

    /// <summary>
    /// A refusal by the server is an answer, not a transport failure. Callers must look at success
    /// in the reply callback, and no popup is shown on their behalf.
    /// </summary>
    [Fact]
    public void A_refusal_with_success_false_reaches_the_reply_callback()
    {
        using var h = new ClientHarness(server.BaseUrl);
        h.RegisterGuest();
        var o = h.Call<LoginResponse>((r, f) => h.Web.LoginEmail("nobody@gemfall.example", "wrongpass1", r, f));
        Assert.Equal("false", o.Reply.success);
        Assert.False(string.IsNullOrEmpty(o.Reply.message));
        Assert.Empty(h.Popups);
    }

    /// <summary>
    /// Callers compare success as text, so a JSON true or false is turned into "true" or "false".
    /// The property name matches in any letter case, and a missing one stays null.
    /// </summary>
    [Theory]
    [InlineData("{\"success\":false,\"message\":\"no\"}", "false")]
    [InlineData("{\"Success\":true}", "true")]
    [InlineData("{\"SUCCESS\":\"true\"}", "true")]
    [InlineData("{\"message\":\"absent\"}", null)]
    public void Success_given_as_a_boolean_reads_as_text(string body, string? expected)
    {
        using var canned = new CannedHttpServer().On("/show_credit", 200, body);
        using var h = new ClientHarness(canned.BaseUrl);
        var o = h.Call<CheckCreditsResponse>((r, f) => h.Web.GetCredits(0, r, f));
        Assert.Equal(expected, o.Reply.success);
    }

    /// <summary>
    /// Port 0 lets the system choose a free port; stopping the listener leaves nothing listening
    /// there, so a connection is refused quickly instead of running into the timeout.
    /// </summary>
    private static int ClosedPort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    [Fact]
    public void A_refused_connection_shows_the_connection_popup_and_fails_with_a_text_without_digits()
    {
        using var h = new ClientHarness($"http://127.0.0.1:{ClosedPort()}");
        var o = h.Call<LevelsResponse>((r, f) => h.Web.GetLevels("gemfall", GameType.TOURNAMENT, r, f));
        Assert.Equal(HttpClientService.CannotConnect, o.Failure);
        Assert.DoesNotContain(o.Failure, char.IsDigit);
        Assert.Equal([("ERROR", "There was an error. Please check your internet connection.")], h.Popups);
        Assert.False(h.UI.IsLoadingBarShown);
        Assert.Equal(TimeSpan.FromSeconds(30), h.Http.Sent[0].Request.Timeout);
    }

    /// <summary>
    /// The same refused connection as above, but through a call that runs silently: the caller
    /// still gets the failure while the player sees no popup.
    /// </summary>
    [Fact]
    public void A_silent_request_that_fails_shows_nothing()
    {
        using var h = new ClientHarness($"http://127.0.0.1:{ClosedPort()}");
        var o = h.Call<GetFreeTokensCountResponse>(h.Web.GetFreeTokensCount);
        Assert.Equal(HttpClientService.CannotConnect, o.Failure);
        Assert.Empty(h.Popups);
    }

    /// <summary>
    /// The two audiences get different texts: the caller receives the status line, which StatusOf
    /// can read, and the player sees the message from the body.
    /// </summary>
    [Fact]
    public void An_http_error_shows_the_servers_message()
    {
        using var canned = new CannedHttpServer().On("/rules", 500, "{\"success\":\"false\",\"message\":\"Rules are resting\"}");
        using var h = new ClientHarness(canned.BaseUrl);
        var o = h.Call<TournamentRulesResponse>((r, f) => h.Web.GetTournamentRules(3, r, f));
        Assert.Equal("500 Internal Server Error", o.Failure);
        Assert.Equal([("ERROR", "Rules are resting")], h.Popups);
    }

    /// <summary>
    /// A null score makes the whole reply unreadable rather than counting as 0, so the caller gets
    /// the same failure as for a body that is not JSON.
    /// </summary>
    [Theory]
    [InlineData("{\"success\":\"true\",\"data\":[{\"score\":null,\"name\":\"a\"}]}", true)]
    [InlineData("not json", true)]
    [InlineData("{\"success\":\"true\",\"data\":[{\"score\":12,\"name\":\"a\"}]}", false)]
    public void A_scoreboard_with_a_null_score_is_unreadable(string body, bool unreadable)
    {
        using var canned = new CannedHttpServer().On("/my_history", 200, body);
        using var h = new ClientHarness(canned.BaseUrl);
        var o = h.Call<ViewScoreboardResponse>((r, f) => h.Web.ViewScoreboard("gemfall", true, GameType.TOURNAMENT, r, f));
        if (unreadable) Assert.Equal("Something went wrong. Please try later.", o.Failure);
        else Assert.Equal(12, o.Reply.data![0].score);
    }

    /// <summary>
    /// The body is well-formed, with 200 arrays inside the outer object, so the depth alone is what
    /// makes it fail.
    /// </summary>
    [Fact]
    public void A_reply_nested_beyond_the_depth_limit_is_unreadable()
    {
        var deep = "{\"success\":\"true\",\"extra\":" + new string('[', 200) + new string(']', 200) + "}";
        using var canned = new CannedHttpServer().On("/show_credit", 200, deep);
        using var h = new ClientHarness(canned.BaseUrl);
        var o = h.Call<CheckCreditsResponse>((r, f) => h.Web.GetCredits(0, r, f));
        Assert.Equal("Something went wrong. Please try later.", o.Failure);
    }

    [Fact]
    public void A_tournament_card_picture_is_fetched_and_decoded()
    {
        using var h = new ClientHarness(server.BaseUrl);
        h.RegisterGuest();
        var levels = h.Call<LevelsResponse>((r, f) => h.Web.GetLevels("gemfall", GameType.TOURNAMENT, r, f)).Reply;
        var url = levels.data!.First(t => !string.IsNullOrEmpty(t.imageUrl)).imageUrl!;
        Texture? card = null;
        string? error = null;
        h.Web.FetchImage(url, t => card = t, e => error = e, isSilent: false);
        // A fetch that is not silent raises the loading bar within the call itself, before the
        // loop has run, and it must be down again once the picture has arrived.
        Assert.True(h.UI.IsLoadingBarShown);
        h.RunUntil(() => card != null || error != null);
        Assert.Null(error);
        Assert.True(card!.width > 1 && card.height > 1);
        Assert.False(h.UI.IsLoadingBarShown);
    }

    /// <summary>
    /// Status 200 does not make a picture: decoding decides. The fetch is not silent, yet the
    /// failure only goes to the caller, again in a text without digits that StatusOf would read as
    /// 0.
    /// </summary>
    [Fact]
    public void A_fetched_body_that_is_no_picture_fails_without_a_popup()
    {
        using var canned = new CannedHttpServer().On("/card.png", 200, "<html>not a picture</html>");
        using var h = new ClientHarness(canned.BaseUrl);
        string? error = null;
        h.Web.FetchImage(canned.BaseUrl + "/card.png", _ => Assert.Fail("no picture expected"), e => error = e, isSilent: false);
        h.RunUntil(() => error != null);
        Assert.StartsWith("Not a picture", error);
        Assert.DoesNotContain(error!, char.IsDigit);
        Assert.Empty(h.Popups);
    }

    /// <summary>
    /// An exception in the caller's own reply handler is caught and handed to the failure callback,
    /// so a caller can receive a failure although the server answered well.
    /// </summary>
    [Fact]
    public void A_reply_handler_that_throws_turns_into_the_failure_text()
    {
        using var h = new ClientHarness(server.BaseUrl);
        var failures = new List<string>();
        h.Web.GetTermsOfUse(_ => throw new InvalidOperationException("window gone"), failures.Add);
        h.RunUntil(() => failures.Count == 1);
        Assert.Equal(["Something went wrong. Please try later."], failures);
    }

    [Fact]
    public void FetchImage_with_an_empty_url_does_nothing()
    {
        using var h = new ClientHarness(server.BaseUrl);
        int calls = 0;
        h.Web.FetchImage("", _ => calls++, _ => calls++, isSilent: false);
        h.Web.FetchImage(null!, _ => calls++, _ => calls++, isSilent: false);
        // Neither callback is expected, so there is no condition to wait for; the loop runs for a
        // short while to let a late one show itself.
        h.Loop.RunFor(0.2f);
        Assert.Equal(0, calls);
        Assert.Empty(h.Http.Sent);
        Assert.False(h.UI.IsLoadingBarShown);
    }

    [Fact]
    public void An_uploaded_profile_picture_comes_back_through_FetchImage()
    {
        using var h = new ClientHarness(server.BaseUrl);
        h.RegisterGuest();
        var pic = new Texture("me", 6, 4);
        // The cast keeps the low eight bits, so the values wrap: index 36 gives 252 and index 37
        // gives 259, stored as 3. The varied bytes would reveal swapped rows or channels.
        for (int i = 0; i < pic.Pixels.Length; i++) pic.Pixels[i] = (byte)(i * 7);
        // Every fourth byte is the alpha value; at 255 all pixels are opaque, and the exact
        // comparison at the end does not depend on how transparent colours are stored.
        for (int i = 3; i < pic.Pixels.Length; i += 4) pic.Pixels[i] = 255;

        var done = new List<string>();
        // UploadProfilePic returns a routine rather than starting the work, so it has to be handed
        // to StartCoroutine.
        h.Web.StartCoroutine(h.Web.UploadProfilePic(pic, r => done.Add("ok" + r), e => done.Add("fail " + e)));
        h.RunUntil(() => done.Count == 1);
        Assert.Equal(["ok"], done);
        var upload = h.Http.Sent.Single(s => s.Request.Url.EndsWith("/image_upload", StringComparison.Ordinal)).Request;
        Assert.True(upload.Chunked);
        Assert.StartsWith("multipart/form-data; boundary=", upload.GetRequestHeader("Content-Type"));
        Assert.Null(upload.GetRequestHeader("KolvaneSDKVersion"));

        var profile = h.Call<ViewProfileResponse>((r, f) => h.Web.ViewProfile("", r, f)).Reply;
        Texture? fetched = null;
        string? error = null;
        h.Web.FetchImage(profile.data!.image!, t => fetched = t, e => error = e, isSilent: true);
        h.RunUntil(() => fetched != null || error != null);
        Assert.Null(error);
        Assert.Equal(pic.Pixels, fetched!.Pixels);
        // The picture fetch is the last request sent, and it must go out without the login's token
        // even though a guest is logged in.
        Assert.Null(h.Http.Sent[^1].Request.GetRequestHeader("Authorization"));
    }

    /// <summary>
    /// The first address is plain HTTP to a remote host, the second is loopback with the wrong
    /// scheme, and the others are no addresses at all. The request ends in the failure callback
    /// before anything is sent.
    /// </summary>
    [Theory]
    [InlineData("http://example.com")]
    [InlineData("ftp://127.0.0.1:5080")]
    [InlineData("not a url")]
    [InlineData("")]
    public void A_base_url_that_is_not_https_or_loopback_sends_nothing(string baseUrl)
    {
        using var h = new ClientHarness(baseUrl);
        var o = h.Call<LevelsResponse>((r, f) => h.Web.GetLevels("gemfall", GameType.TOURNAMENT, r, f));
        Assert.Equal(KolvaneWebService.NoServerText, o.Failure);
        Assert.Empty(h.Http.Sent);
    }

    [Theory]
    [InlineData("https://api.kolvane.example", true)]
    [InlineData("https://api.kolvane.example:8443", true)]
    [InlineData("http://127.0.0.1:5080", true)]
    [InlineData("http://localhost:5080", true)]
    [InlineData("http://[::1]:5080", true)]
    [InlineData("http://10.0.0.2:5080", false)]
    [InlineData("http://kolvane.example", false)]
    [InlineData("https://api.kolvane.example?x=1", false)]
    [InlineData("https://user:pw@api.kolvane.example", false)]
    public void Only_https_or_loopback_base_urls_are_used(string url, bool allowed) =>
        Assert.Equal(allowed, Kolvane.IsAllowedBaseUrl(url));

    [Fact]
    public void The_base_url_follows_the_deployment()
    {
        using var h = new ClientHarness("https://custom.kolvane.example");
        Assert.Equal("https://custom.kolvane.example", h.Kolvane.ServerBaseUrl());
        h.Kolvane.deployment = Deployment.Production;
        Assert.Equal(h.Kolvane.productionBaseUrl, h.Kolvane.ServerBaseUrl());
        h.Kolvane.deployment = Deployment.Development;
        Assert.Equal(h.Kolvane.developmentBaseUrl, h.Kolvane.ServerBaseUrl());
        // C# allows a cast from any number to an enum, so an undefined value can get here; it must
        // throw and not quietly fall back to one of the servers.
        h.Kolvane.deployment = (Deployment)7;
        Assert.Throws<ArgumentOutOfRangeException>(() => h.Kolvane.ServerBaseUrl());
    }

    /// <summary>
    /// The second row shows the rule's limit: in "HTTP/1.1 404" the first digits are the 1 of the
    /// version, so failure texts have to begin with the status code. A text without digits gives 0.
    /// </summary>
    [Theory]
    [InlineData("401 Unauthorized", 401)]
    [InlineData("HTTP/1.1 404 Not Found", 1)]
    [InlineData("Cannot connect to destination host", 0)]
    [InlineData("", 0)]
    public void The_status_is_the_first_run_of_digits(string error, int status) =>
        Assert.Equal(status, KolvaneWebService.StatusOf(error));

    /// <summary>
    /// 9999999 still fits in seven digits. 12345678 has eight, so it is rounded and switches to an
    /// exponent, written with a point whatever the expected strings' reader is used to.
    /// </summary>
    [Theory]
    [InlineData(1250f, "1250")]
    [InlineData(0f, "0")]
    [InlineData(9999999f, "9999999")]
    [InlineData(12345678f, "1.234568E+07")]
    [InlineData(1.5f, "1.5")]
    public void Scores_are_written_with_at_most_seven_significant_digits(float score, string text) =>
        Assert.Equal(text, SaveScoreRequest.FormatScore(score));

    /// <summary>
    /// ASCII has no é and encodes it as a question mark, so the two names in the second check give
    /// the same header.
    /// </summary>
    [Fact]
    public void Credentials_are_basic_over_the_ascii_bytes()
    {
        Assert.Equal("Basic YUBiLmV4YW1wbGU6c2VjcmV0", KolvaneWebService.Authenticate("a@b.example", "secret"));
        Assert.Equal(KolvaneWebService.Authenticate("jos?", "pw"), KolvaneWebService.Authenticate("jos\u00e9", "pw"));
    }
}
