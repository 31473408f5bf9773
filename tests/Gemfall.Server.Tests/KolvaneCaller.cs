/*
 * Builds and sends the HTTP requests of the tests and wraps each answer in a Reply. The named
 * calls, such as Enter or BuyTokens, go through Post or Get to Send, which encodes the body, and
 * then to SendBytes, which sets the headers and sends. The caller holds one player's pair of
 * tokens: guest registration, e-mail login and refresh replace it through Keep, and the header
 * letter A sends the access token. A call that needs a player therefore has to follow one of
 * those, or the tokens must be set by hand.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Gemfall.Server.Tests;

/// <summary>
/// Sends requests in the form the game's client gives them: its header letters (A bearer, C content type, J accept,
/// V SDK version), bodies of text values written as ASCII, and its query spellings.
/// </summary>
internal sealed class KolvaneCaller(HttpClient http, string baseUrl)
{
    public const string GameUid = "gemfall";

    /// <summary>
    /// Null until a reply with both tokens has been kept; until then the letter A sends "Bearer "
    /// with nothing after it.
    /// </summary>
    public string? AccessToken { get; set; }

    public string? RefreshToken { get; set; }

    /// <summary>
    /// A null value is written as a JSON null and not left out. If a key is given twice, the last
    /// value wins.
    /// </summary>
    public static string Body(params (string Key, string? Value)[] pairs)
    {
        var json = new JsonObject();
        foreach ((string key, string? value) in pairs)
        {
            json[key] = value;
        }
        // The client turns every character outside ASCII into "?".
        string text = json.ToJsonString();
        return new string(text.Select(ch => ch < 128 ? ch : '?').ToArray());
    }

    public Task<Reply> Post(string pathAndQuery, string headers, string body, Action<HttpRequestMessage>? extra = null) =>
        Send(HttpMethod.Post, pathAndQuery, headers, body, extra);

    public Task<Reply> Get(string pathAndQuery, string headers, Action<HttpRequestMessage>? extra = null) =>
        Send(HttpMethod.Get, pathAndQuery, headers, null, extra);

    public Task<Reply> Send(HttpMethod method, string pathAndQuery, string headers, string? body, Action<HttpRequestMessage>? extra = null) =>
        SendBytes(method, pathAndQuery, headers, body is null ? null : Encoding.ASCII.GetBytes(body), extra);

    /// <summary>The body exactly as given, for bytes the client would never write.</summary>
    public async Task<Reply> SendBytes(HttpMethod method, string pathAndQuery, string headers, byte[]? body, Action<HttpRequestMessage>? extra = null)
    {
        using var request = new HttpRequestMessage(method, baseUrl + pathAndQuery);
        if (body is not null)
        {
            // ByteArrayContent sets no content type of its own, so the request has one only if the
            // letter C or the callback adds it.
            request.Content = new ByteArrayContent(body);
        }
        foreach (char letter in headers)
        {
            switch (letter)
            {
                case 'A':
                    request.Headers.TryAddWithoutValidation("Authorization", "Bearer " + AccessToken);
                    break;
                case 'C' when request.Content is not null:
                    request.Content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
                    break;
                // A request without a body has nowhere to put a content type, so C is accepted and
                // ignored. Enter relies on this: it is a GET sent with "ACV".
                case 'C':
                    break;
                case 'J':
                    request.Headers.TryAddWithoutValidation("Accept", "application/json");
                    break;
                case 'V':
                    request.Headers.TryAddWithoutValidation("KolvaneSDKVersion", "1.1.0");
                    break;
                default:
                    // Stops a mistyped letter from quietly sending a request that lacks a header.
                    throw new ArgumentException($"Unknown header letter {letter}.", nameof(headers));
            }
        }
        // Runs after the letters and the content, so a callback can add to, remove or replace what
        // they set.
        extra?.Invoke(request);
        using HttpResponseMessage response = await http.SendAsync(request);
        string text = await response.Content.ReadAsStringAsync();
        return new Reply(response.StatusCode, text);
    }

    /// <summary>"/register_newuser" for a device; keeps the guest's tokens.</summary>
    public async Task<Reply> RegisterGuest(string deviceToken)
    {
        Reply reply = await Post($"/register_newuser?appGameUid={GameUid}", "CV",
            Body(("device_token", deviceToken), ("device_type", "Android")));
        Keep(reply);
        return reply;
    }

    /// <summary>
    /// Sends the current bearer token along with the credentials, which travel in the "Kolvane"
    /// header. It does not call Keep, so the caller goes on with the tokens it had.
    /// </summary>
    public async Task<Reply> RegisterEmail(string email, string password, string deviceToken = "device")
    {
        string credentials = Convert.ToBase64String(Encoding.ASCII.GetBytes(email + ":" + password));
        return await Post("/register_usernamepassword", "ACV",
            Body(("device_token", deviceToken), ("device_type", "Android"), ("email", email)),
            r => r.Headers.TryAddWithoutValidation("Kolvane", credentials));
    }

    /// <summary>
    /// Leaves out the letter A because the Authorization header carries the Basic credentials here.
    /// On success the new tokens replace the old ones.
    /// </summary>
    public async Task<Reply> LoginEmail(string email, string password)
    {
        string credentials = "Basic " + Convert.ToBase64String(Encoding.ASCII.GetBytes(email + ":" + password));
        Reply reply = await Post($"/login?appGameUid={GameUid}", "CV", "{}",
            r => r.Headers.TryAddWithoutValidation("Authorization", credentials));
        Keep(reply);
        return reply;
    }

    /// <summary>
    /// Sends both tokens in the body and no bearer header. A refused refresh leaves the stored pair
    /// as it was.
    /// </summary>
    public async Task<Reply> Refresh()
    {
        Reply reply = await Post($"/refresh?appGameUid={GameUid}", "CJV", Body(("token", AccessToken), ("refresh", RefreshToken)));
        Keep(reply);
        return reply;
    }

    public Task<Reply> Tournaments() => Get($"/view_all_tournaments?appGameUid={GameUid}", "VA");

    public Task<Reply> Enter(long tournamentId) => Get($"/enter_tournament?tournamentId={tournamentId}", "ACV");

    /// <summary>
    /// G7 with the invariant culture writes up to seven significant digits with a point for
    /// decimals: 4200 becomes "4200", while 12345678 becomes "1.234568E+07".
    /// </summary>
    public Task<Reply> SaveScore(string matchToken, float score) =>
        Post("/save_game_scores", "ACJV", Body(("token", matchToken), ("score", score.ToString("G7", System.Globalization.CultureInfo.InvariantCulture))));

    /// <summary>
    /// Without a receipt, one is built as Base64 of a small JSON text that names the same
    /// transaction id, so the two agree. Pass a receipt to send one that does not match.
    /// </summary>
    public Task<Reply> BuyTokens(string transactionId, int tokens = 1000, string productId = "gemfall.tokens.1000", string? receipt = null) =>
        Post("/buy_tokens", "ACV", Body(
            ("app_game_uid", GameUid), ("tokens", tokens.ToString(System.Globalization.CultureInfo.InvariantCulture)),
            ("transaction_id", transactionId), ("product_id", productId),
            ("receipt", receipt ?? Convert.ToBase64String(Encoding.ASCII.GetBytes("{\"Store\":\"local\",\"TransactionID\":\"" + transactionId + "\"}"))),
            ("device_type", "Android"), ("package_name", "com.gemfall.game")));

    public async Task<double> Credits() => (double)(await Get("/show_credit", "ACV")).Data["credits"]!;

    /// <summary>The id of the first tournament in the list whose name is this.</summary>
    public async Task<long> TournamentId(string name) =>
        (long)(await Tournaments()).Data.AsArray().First(t => (string?)t!["name"] == name)!["id"]!;

    /// <summary>
    /// Changes the tokens only if the reply succeeded and holds both, so a token never ends up
    /// beside the refresh value of another reply.
    /// </summary>
    private void Keep(Reply reply)
    {
        if (reply.Success && reply.Json["data"]?["token"] is JsonValue token && reply.Json["data"]?["refresh"] is JsonValue refresh)
        {
            AccessToken = (string?)token;
            RefreshToken = (string?)refresh;
        }
    }

    internal sealed record Reply(HttpStatusCode Status, string Text)
    {
        /// <summary>
        /// Parsed once, when the reply is created, so an answer that is not JSON throws out of the
        /// sending call itself. A bare JSON null parses to null and is turned into the same kind of
        /// exception.
        /// </summary>
        public JsonNode Json { get; } = JsonNode.Parse(Text) ?? throw new JsonException("Empty reply.");

        /// <summary>
        /// The flag is the text "true", not a JSON boolean, which the cast would reject with an
        /// exception. It is separate from Status: a refusal can arrive with 200.
        /// </summary>
        public bool Success => (string?)Json["success"] == "true";

        public string Message => (string?)Json["message"] ?? "";

        /// <summary>
        /// Throws with the whole reply text if data is missing or null, so a failed test shows what
        /// the server said.
        /// </summary>
        public JsonNode Data => Json["data"] ?? throw new InvalidOperationException("The reply has no data: " + Text);
    }
}
