/*
 * Runs the client's web operations against a live local server and compares each recorded request
 * with a table row of expected values. A row carries the operation as a delegate, so one theory
 * covers the whole table: it registers a guest, clears the recorded traffic, makes the call, runs
 * the client until a callback arrives and then inspects the first request sent. Expected headers
 * are written as short codes and expanded only after registration, because some of them contain
 * the access token of that moment. The last two tests call the body encoder directly and send
 * nothing.
 */
using System.Text;
using Gemfall.Engine.Net;
using Gemfall.Game.Client.Core;
using Gemfall.Game.Board.HandOver;

namespace Gemfall.Game.Tests.Client;

/// <summary>
/// What each operation puts on the wire (method, URL with query, headers in order, body bytes, silent or
/// not), sent to the real local server, which in its strict mode also refuses any header or body it does
/// not expect with a 400.
/// </summary>
[Collection(KolvaneClientCollection.Name)]
public sealed class WireFormTests(ServerFixture server)
{
    /// <summary>
    /// Handed to the harness as the device id and expected back as device_token in bodies and as
    /// the VendorId header, so the table and the harness must share this one value.
    /// </summary>
    private const string Dev = "device-wire-1";

    /// <summary>
    /// Headers is a space-separated list of codes that ExpectedHeaders expands in the same order.
    /// Body may hold $ACCESS and $REFRESH, which the theory replaces with the current tokens. A
    /// null Body means the request has no body, which is a different expectation from the empty
    /// object "{}". PathAndQuery is appended to the server's base address.
    /// </summary>
    public sealed record Row(string Name, Action<KolvaneWebService, Action<object>, Action<string>> Call, string Method, string PathAndQuery, string Headers, string? Body, bool Silent)
    {
        /// <summary>
        /// Keeps the printed form of a row down to its name; the ToString a record generates would
        /// print its public members, delegate and body included.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// Bridges the typed success callback each operation takes to the one untyped collector of the
    /// theory. The null-forgiving mark only quiets the compiler: a null reply would still be passed
    /// on and counted as an answer.
    /// </summary>
    private static Action<T> R<T>(Action<object> a) => r => a(r!);

    /// <summary>
    /// The lambdas run only when the theory invokes Call, so the table needs no client or server to
    /// be built. Rows that repeat an operation pin its argument-dependent forms: EditProfile leaves
    /// out empty fields, down to "{}" when all three are empty; ViewLeaderboard drops both paging
    /// parameters when both are empty, but sends "pageSize=" when only the page is given, while
    /// ViewLastTournamentResult then sends neither. ViewProfile is silent for the player's own
    /// profile and not for a code. An accented letter or an emoji in an email becomes one question
    /// mark in header and body alike.
    /// </summary>
    public static TheoryData<Row> Rows => new()
    {
        new("RegisterNewUser", (w, r, f) => w.RegisterNewUser(R<RegisterFirstTimeResponse>(r), f),
            "POST", "/register_newuser?appGameUid=gemfall", "C V", $"{{\"device_token\":\"{Dev}\",\"device_type\":\"Android\"}}", false),
        new("RegisterEmail", (w, r, f) => w.RegisterEmail("wire@gemfall.example", "secret123", R<RegisterResponse>(r), f),
            "POST", "/register_usernamepassword", "Kolvane:wire@gemfall.example:secret123 A C V", $"{{\"device_token\":\"{Dev}\",\"device_type\":\"Android\",\"email\":\"wire@gemfall.example\"}}", false),
        new("RegisterEmail non-ASCII", (w, r, f) => w.RegisterEmail("jos\u00e9@gemfall.example", "secret123", R<RegisterResponse>(r), f),
            "POST", "/register_usernamepassword", "Kolvane:jos?@gemfall.example:secret123 A C V", $"{{\"device_token\":\"{Dev}\",\"device_type\":\"Android\",\"email\":\"jos?@gemfall.example\"}}", false),
        new("RegisterEmail beyond the basic plane", (w, r, f) => w.RegisterEmail("gem\U0001F48E@gemfall.example", "secret123", R<RegisterResponse>(r), f),
            "POST", "/register_usernamepassword", "Kolvane:gem?@gemfall.example:secret123 A C V", $"{{\"device_token\":\"{Dev}\",\"device_type\":\"Android\",\"email\":\"gem?@gemfall.example\"}}", false),
        new("LoginEmail", (w, r, f) => w.LoginEmail("a@gemfall.example", "secret123", R<LoginResponse>(r), f),
            "POST", "/login?appGameUid=gemfall", "Basic:a@gemfall.example:secret123 C V", "{}", false),
        new("LoginPhone", (w, r, f) => w.LoginPhone("+15550100123", R<LoginResponse>(r), f),
            "POST", "/login_phone?appGameUid=gemfall", "C V", $"{{\"device_token\":\"{Dev}\",\"device_type\":\"0\",\"phone_number\":\"+15550100123\",\"username\":null}}", false),
        new("VerifyOtp", (w, r, f) => w.VerifyOtp("123456", "+15550100123", false, R<LoginResponse>(r), f),
            "POST", "/verifyphone?appGameUid=gemfall", "C V", "{\"otp\":\"123456\",\"phone_number\":\"+15550100123\"}", false),
        new("ResetPassword", (w, r, f) => w.ResetPassword("a@gemfall.example", R<Response>(r), f),
            "POST", "/forgot_password", "C J V", "{\"email\":\"a@gemfall.example\"}", false),
        new("UpdatePassword", (w, r, f) => w.UpdatePassword("oldsecret", "newsecret1", R<UpdatePasswordResponse>(r), f),
            "POST", "/change_password", "A C J V", "{\"oldPassword\":\"oldsecret\",\"newPassword\":\"newsecret1\"}", false),
        new("ResendEmailVerification", (w, r, f) => w.ResendEmailVerification(R<Response>(r), f),
            "POST", "/resend_confirmation_email", "A C J V", "{}", false),
        new("Logout", (w, r, f) => w.Logout(R<LogoutResponse>(r), f),
            "POST", "/logout?appGameUid=gemfall", "A C V", "{}", false),
        new("RefreshAccessToken", (w, r, f) => w.RefreshAccessToken(R<RefreshAccessTokenResponse>(r), f),
            "POST", "/refresh?appGameUid=gemfall", "C J V", "{\"token\":\"$ACCESS\",\"refresh\":\"$REFRESH\"}", false),
        new("ViewProfile own", (w, r, f) => w.ViewProfile("", R<ViewProfileResponse>(r), f),
            "GET", "/view_profile?appGameUid=gemfall", "A V", null, true),
        new("ViewProfile code", (w, r, f) => w.ViewProfile("c42", R<ViewProfileResponse>(r), f),
            "GET", "/view_profile?appGameUid=gemfall&code=c42", "A V", null, false),
        new("EditProfile name only", (w, r, f) => w.EditProfile("Gemma", "", "", R<EditProfileResponse>(r), f),
            "POST", "/edit_profile", "V A C", "{\"username\":\"Gemma\"}", false),
        new("EditProfile all", (w, r, f) => w.EditProfile("Gemma", "+15550100999", "g@gemfall.example", R<EditProfileResponse>(r), f),
            "POST", "/edit_profile", "V A C", "{\"username\":\"Gemma\",\"phoneNumber\":\"+15550100999\",\"email\":\"g@gemfall.example\"}", false),
        new("EditProfile nothing", (w, r, f) => w.EditProfile("", "", "", R<EditProfileResponse>(r), f),
            "POST", "/edit_profile", "V A C", "{}", false),
        new("GetTermsOfUse", (w, r, f) => w.GetTermsOfUse(R<TermsOrPrivacyPolicyResponse>(r), f),
            "GET", "/TermsAndConditions", "", null, false),
        new("GetPrivacyInfo", (w, r, f) => w.GetPrivacyInfo(R<TermsOrPrivacyPolicyResponse>(r), f),
            "GET", "/Privacy", "", null, false),
        new("GetLevels", (w, r, f) => w.GetLevels("gemfall", GameType.TOURNAMENT, R<LevelsResponse>(r), f),
            "GET", "/view_all_tournaments?appGameUid=gemfall", "V A", null, false),
        new("GetCheckPassword", (w, r, f) => w.GetCheckPassword(4, "pw", R<GetPasswordCheckResponse>(r), f),
            "POST", "/checkpassword", "A C V Device", "{\"tournamentId\":\"4\",\"password\":\"pw\"}", true),
        new("JoinTournament", (w, r, f) => w.JoinTournament(1, R<JoinMatchResponse>(r), f),
            "GET", "/enter_tournament?tournamentId=1", "A C V", null, false),
        new("JoinTournament zero", (w, r, f) => w.JoinTournament(0, R<JoinMatchResponse>(r), f),
            "GET", "/enter_tournament?appGameUid=", "A C V", null, false),
        new("PracticeTournament", (w, r, f) => w.PracticeTournament("gemfall", R<JoinMatchResponse>(r), f),
            "GET", "/enter_practice?appGameUid=gemfall", "A C V", null, false),
        new("GetTournamentRules", (w, r, f) => w.GetTournamentRules(1, R<TournamentRulesResponse>(r), f),
            "GET", "/rules?tournamentId=1", "A C V", null, false),
        new("SaveScore", (w, r, f) => w.SaveScore("match-token", 1250f, R<SaveScoreResponse>(r), f),
            "POST", "/save_game_scores", "A C J V", "{\"token\":\"match-token\",\"score\":\"1250\"}", false),
        new("ViewScoreboard my history", (w, r, f) => w.ViewScoreboard("gemfall", true, GameType.OFFLINE, R<ViewScoreboardResponse>(r), f),
            "GET", "/my_history?appGameUid=gemfall", "A C V", null, true),
        new("ViewScoreboard tournament", (w, r, f) => w.ViewScoreboard("gemfall", false, GameType.TOURNAMENT, R<ViewScoreboardResponse>(r), f),
            "GET", "/tournament_score_leaderboard?appGameUid=gemfall", "A C V", null, true),
        new("ViewScoreboard practice empty code", (w, r, f) => w.ViewScoreboard("gemfall", false, GameType.PRACTICE, R<ViewScoreboardResponse>(r), f, ""),
            "GET", "/practice_score_leaderboard?appGameUid=gemfall&code=", "A C V", null, true),
        new("ViewScoreboard practice mine", (w, r, f) => w.ViewScoreboard("gemfall", true, GameType.PRACTICE, R<ViewScoreboardResponse>(r), f, "c42"),
            "GET", "/practice_my_leaderboard?appGameUid=gemfall&code=c42", "A C V", null, true),
        new("ViewLeaderboard unpaged", (w, r, f) => w.ViewLeaderboard("gemfall", 7, "", "", GameType.TOURNAMENT, R<ViewLeaderboardResponse>(r), f),
            "GET", "/leaderboard?tournamentid=7", "A C V", null, true),
        new("ViewLeaderboard page only", (w, r, f) => w.ViewLeaderboard("gemfall", 7, "2", "", GameType.PRACTICE, R<ViewLeaderboardResponse>(r), f),
            "GET", "/leaderboard?tournamentid=7&pagenumber=2&pageSize=", "A C V", null, true),
        new("ViewLastTournamentResult page only", (w, r, f) => w.ViewLastTournamentResult("2", "", R<LastTournamentResultResponse>(r), f),
            "GET", "/last_leaderboard", "A C V", null, false),
        new("ViewLastTournamentResult paged", (w, r, f) => w.ViewLastTournamentResult("1", "10", R<LastTournamentResultResponse>(r), f),
            "GET", "/last_leaderboard?pagenumber=1&pageSize=10", "A C V", null, false),
        new("GetCredits", (w, r, f) => w.GetCredits(5, R<CheckCreditsResponse>(r), f),
            "GET", "/show_credit", "A C V", null, false),
        new("GetFreeTokensCount", (w, r, f) => w.GetFreeTokensCount(R<GetFreeTokensCountResponse>(r), f),
            "GET", "/ad_tokens", "A C V", null, true),
        new("BuyTokens", (w, r, f) => w.BuyTokens("gemfall", 200, "txn-wire-1", "gemfall.tokens.200", "receipt \u00e9", R<BuyTokensResponse>(r), f),
            "POST", "/buy_tokens", "A C V",
            "{\"app_game_uid\":\"gemfall\",\"tokens\":\"200\",\"transaction_id\":\"txn-wire-1\",\"product_id\":\"gemfall.tokens.200\",\"receipt\":\""
                + Convert.ToBase64String(Encoding.UTF8.GetBytes("receipt \u00e9")) + "\",\"device_type\":\"Android\",\"package_name\":\"com.gemfall.desktop\"}", false),
    };

    /// <summary>
    /// Expands header codes into name and value pairs, keeping their order because the theory
    /// compares the lists position by position. For example "V A" gives KolvaneSDKVersion first and
    /// Authorization second. Call it only once a guest is registered, since "A" reads the stored
    /// access token at that moment.
    /// </summary>
    private static List<KeyValuePair<string, string>> ExpectedHeaders(string letters)
    {
        var list = new List<KeyValuePair<string, string>>();
        // Dropping empty entries lets an empty string mean no headers. Without it the split would
        // yield one empty part, which would reach the default case and throw there for want of a
        // colon.
        foreach (var part in letters.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            switch (part)
            {
                case "A": list.Add(new("Authorization", "Bearer " + KolvanePrefs.AccessToken)); break;
                case "C": list.Add(new("Content-Type", "application/json")); break;
                case "J": list.Add(new("Accept", "application/json")); break;
                case "V": list.Add(new("KolvaneSDKVersion", "1.1.0")); break;
                // One code stands for four headers. NotificationsId is expected to be present even
                // though its value is empty, and AdvertisingId must equal the value the theory
                // sets on the client.
                case "Device":
                    list.Add(new("Platform", "Android"));
                    list.Add(new("NotificationsId", ""));
                    list.Add(new("AdvertisingId", "ad-1"));
                    list.Add(new("VendorId", Dev));
                    break;
                default:
                    var (kind, cred) = (part[..part.IndexOf(':')], part[(part.IndexOf(':') + 1)..]);
                    var b64 = Convert.ToBase64String(Encoding.ASCII.GetBytes(cred));
                    // Login credentials travel in Authorization behind the word "Basic", while
                    // registration credentials go as bare Base64 in a header of their own, next to
                    // a bearer Authorization.
                    list.Add(kind == "Basic" ? new("Authorization", "Basic " + b64) : new("Kolvane", b64));
                    break;
            }
        }
        return list;
    }

    [Theory]
    [MemberData(nameof(Rows))]
    public void Each_operation_sends_its_wire_form_and_the_strict_server_takes_it(Row row)
    {
        using var h = new ClientHarness(server.BaseUrl, Dev);
        // Has to agree with the AdvertisingId that the "Device" code expects.
        h.Kolvane.AdvertisingID = "ad-1";
        // Gives the client the access and refresh tokens that the "A" code and the body
        // placeholders read below.
        h.RegisterGuest();
        // Removes the registration's own traffic, so that index 0 of the sent list is the request
        // of the row under test.
        h.Http.Clear();
        // Headers and body are fixed before the call, because an operation that touches the
        // session, such as RefreshAccessToken or Logout, may change the stored tokens by the time
        // its answer has been handled.
        var expectedHeaders = ExpectedHeaders(row.Headers);
        // The null-conditional skips the whole chain, so a row without a body stays null and does
        // not turn into an empty string.
        var expectedBody = row.Body?.Replace("$ACCESS", KolvanePrefs.AccessToken).Replace("$REFRESH", KolvanePrefs.RefreshToken);

        var replies = new List<object>();
        var failures = new List<string>();
        row.Call(h.Web, replies.Add, failures.Add);
        // Checked before any frame has run: the loading bar must already be up when a non-silent
        // call returns, and a silent call must not have raised it.
        Assert.Equal(!row.Silent, h.UI.IsLoadingBarShown);
        // Either callback ends the wait. An operation the server declines for a reason of its own,
        // for instance a wrong password, is still a valid row, since only a 400 counts against it.
        h.RunUntil(() => replies.Count + failures.Count > 0);

        var sent = h.Http.Sent[0].Request;
        Assert.Equal(row.Method, sent.Method);
        Assert.Equal(server.BaseUrl + row.PathAndQuery, sent.Url);
        // List equality covers order and count, so an extra, missing or moved header fails the
        // row.
        Assert.Equal(expectedHeaders, sent.Headers);
        // Latin-1 maps each byte to exactly one character, so a stray byte above 127 shows up as a
        // mismatch. ASCII decoding would turn it into a question mark, which could pass for the
        // expected one.
        Assert.Equal(expectedBody, sent.Body == null ? null : Encoding.Latin1.GetString(sent.Body));
        // By the time the callback has arrived, the bar must be gone again, whichever of the two
        // callbacks it was.
        Assert.False(h.UI.IsLoadingBarShown);
        // The strict server answers 400 to a request that differs from the client's wire form.
        Assert.DoesNotContain(failures, f => f.StartsWith("400", StringComparison.Ordinal));
    }

    /// <summary>
    /// The count goes by whole characters, not UTF-16 units: an emoji is two units in the string
    /// but one question mark in the output, so two emoji give "??". The last row shows that ASCII
    /// characters are not replaced: a tab and a quote come out as JSON escapes.
    /// </summary>
    [Theory]
    [InlineData("Zo\u00eb", "Zo?")]
    [InlineData("Gem\U0001F48E", "Gem?")]
    [InlineData("\U0001F48E\U0001F48E", "??")]
    [InlineData("tab\tquote\"", "tab\\tquote\\\"")]
    public void Every_character_beyond_ASCII_goes_out_as_one_question_mark(string value, string expected)
    {
        Assert.Equal("{\"k\":\"" + expected + "\"}", Encoding.ASCII.GetString(Request.AsciiBody(("k", value))));
    }

    /// <summary>
    /// Covers the three places where half a pair can stand: a high half followed by an ordinary
    /// character, a low half with nothing before it to pair with, and a high half at the very end
    /// of the string. None of them may swallow a neighbouring character.
    /// </summary>
    [Fact]
    public void A_lone_surrogate_goes_out_as_one_question_mark_too()
    {
        // Built here: a lone surrogate does not survive the trip through a theory's data.
        string value = "high " + (char)0xD800 + " low " + (char)0xDC8E + " end " + (char)0xD83D;
        Assert.Equal("{\"k\":\"high ? low ? end ?\"}", Encoding.ASCII.GetString(Request.AsciiBody(("k", value))));
    }
}
