/*
 * Sends broken JSON bodies and broken forms to the endpoints that read them and expects a 400 with
 * a readable message each time. The tests live in an abstract base class, and two sealed classes
 * run them all, once against the default server and once against one with StrictWire off. Rows
 * name a body or form by its dictionary key, and the test looks up the content, so test names stay
 * readable. The other headers are made to look like the client's, so that the body alone causes
 * the refusal. GET endpoints are checked the other way round: a broken body must not disturb them.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text;

namespace Gemfall.Server.Tests;

/// <summary>A server that takes bodies in any encoding and without the client's headers (the "--lenient" switch).</summary>
public sealed class LenientServer : TestServer
{
    /// <summary>
    /// Setting StrictWire to false is the only difference from the base fixture, so a case that
    /// fails in just one of the two classes points to that switch.
    /// </summary>
    protected override void Configure(KolvaneServerOptions options) => options.StrictWire = false;
}

/// <summary>Every endpoint with the client's headers: its own form of JSON body.</summary>
public sealed class MalformedBodyTests(TestServer server) : MalformedBodies(server), IClassFixture<TestServer>;

/// <summary>The same bodies where the server does not insist on ASCII, so broken UTF-8 reaches the JSON reader.</summary>
public sealed class LenientMalformedBodyTests(LenientServer server) : MalformedBodies(server), IClassFixture<LenientServer>;

/// <summary>
/// Bodies no client sends (broken Unicode, broken JSON, broken forms) are a 400 with a message, like any other
/// request unlike the client's, never a 500.
/// </summary>
public abstract class MalformedBodies(TestServer server)
{
    /// <summary>Every endpoint that reads a JSON body: path and query, header letters.</summary>
    public static readonly (string Path, string Headers)[] JsonEndpoints =
    [
        ("/register_newuser?appGameUid=gemfall", "CV"),
        ("/register_usernamepassword", "ACV"),
        ("/login?appGameUid=gemfall", "CV"),
        ("/login_phone?appGameUid=gemfall", "CV"),
        ("/verifyphone?appGameUid=gemfall", "CV"),
        ("/refresh?appGameUid=gemfall", "CJV"),
        ("/logout?appGameUid=gemfall", "ACV"),
        ("/change_password", "ACJV"),
        ("/forgot_password", "CJV"),
        ("/resend_confirmation_email", "ACJV"),
        ("/edit_profile", "ACV"),
        ("/checkpassword", "ACV"),
        ("/save_game_scores", "ACJV"),
        ("/buy_tokens", "ACV"),
    ];

    private static readonly Dictionary<string, byte[]> JsonBodies = new()
    {
        ["a lone high surrogate"] = Ascii("""{"device_token":"\ud800"}"""),
        ["a lone low surrogate"] = Ascii("""{"token":"a\udc00b","score":"10"}"""),
        ["a high surrogate before a letter"] = Ascii("""{"email":"\ud800\u0041","password":"x"}"""),
        ["a surrogate in a key"] = Ascii("""{"\udbff":"x"}"""),
        ["a body cut short"] = Ascii("""{"token":"abc"""),
        ["a list"] = Ascii("""["token"]"""),
        ["nesting too deep"] = Ascii("""{"a":{"b":{"c":{"d":{"e":{}}}}}}"""),
        ["text after the object"] = Ascii("""{"token":"a"} x"""),
        ["broken UTF-8"] = [.. Ascii("{\"device_token\":\""), 0xFF, 0xFE, .. Ascii("\"}")],
        ["a surrogate written as UTF-8"] = [.. Ascii("{\"device_token\":\""), 0xED, 0xA0, 0x80, .. Ascii("\"}")],
    };

    /// <summary>
    /// Crosses each endpoint with each body: 14 endpoints and 10 bodies give 140 cases in each
    /// derived class. A new endpoint or body is picked up without further changes.
    /// </summary>
    public static TheoryData<string, string, string> JsonCases()
    {
        var cases = new TheoryData<string, string, string>();
        foreach ((string path, string headers) in JsonEndpoints)
        {
            foreach (string body in JsonBodies.Keys)
            {
                cases.Add(path, headers, body);
            }
        }
        return cases;
    }

    [Theory]
    [MemberData(nameof(JsonCases))]
    public async Task A_malformed_json_body_is_400_with_a_message(string path, string headers, string body)
    {
        KolvaneCaller player = await server.NewGuest();

        // Uses SendBytes because Send takes a string and encodes it as ASCII, which would lose the
        // bytes above 127.
        KolvaneCaller.Reply reply = await player.SendBytes(HttpMethod.Post, path, headers, JsonBodies[body], ClientExtras(path));

        Assert.Equal(HttpStatusCode.BadRequest, reply.Status);
        Assert.Equal("false", (string?)reply.Json["success"]);
        // The phrase ties the refusal to the body; a 400 for a missing header or a bad value would
        // not be enough.
        Assert.Contains("request body", reply.Message, StringComparison.Ordinal);
    }

    /// <summary>Endpoints that read no body take no harm from a broken one.</summary>
    public static TheoryData<string, string> Readers()
    {
        // Takes the GET rows from the list in WireTests, where column 0 is the method, 1 the path
        // and 2 the header letters. An endpoint added there is tested here too.
        var cases = new TheoryData<string, string>();
        foreach (object[] row in WireTests.LoggedInEndpoints)
        {
            if ((string)row[0] == "GET")
            {
                cases.Add((string)row[1], (string)row[2]);
            }
        }
        return cases;
    }

    [Theory]
    [MemberData(nameof(Readers))]
    public async Task An_endpoint_without_a_body_ignores_a_broken_one(string path, string headers)
    {
        KolvaneCaller player = await server.NewGuest();

        // A GET with a body is unusual but HttpClient sends it, and the letter C then adds a
        // content type, because there is content to carry it.
        KolvaneCaller.Reply reply = await player.SendBytes(HttpMethod.Get, path, headers, JsonBodies["a lone high surrogate"]);

        Assert.Equal(HttpStatusCode.OK, reply.Status);
    }

    /// <summary>
    /// The content type and the body must use the same boundary; the broken entries depend on that
    /// being the one thing they get right.
    /// </summary>
    private const string Boundary = "gem-boundary";

    /// <summary>
    /// Pairs a content type with a body. Range(0, 17) makes the fields f0 to f16, well formed but
    /// refused for their number. The last entry ends inside the file's content, with no closing
    /// boundary.
    /// </summary>
    private static readonly Dictionary<string, (string ContentType, string Body)> Forms = new()
    {
        ["17 fields"] = ("application/x-www-form-urlencoded",
            string.Join('&', Enumerable.Range(0, 17).Select(i => $"f{i}=x"))),
        ["17 multipart fields"] = ($"multipart/form-data; boundary={Boundary}",
            string.Concat(Enumerable.Range(0, 17).Select(i => $"--{Boundary}\r\nContent-Disposition: form-data; name=\"f{i}\"\r\n\r\nx\r\n")) + $"--{Boundary}--\r\n"),
        ["multipart without a boundary"] = ("multipart/form-data", $"--{Boundary}\r\nContent-Disposition: form-data; name=\"code\"\r\n\r\nx\r\n--{Boundary}--\r\n"),
        ["multipart that never starts"] = ($"multipart/form-data; boundary={Boundary}", "no boundary in here at all"),
        ["a part without headers"] = ($"multipart/form-data; boundary={Boundary}", $"--{Boundary}\r\n\r\nx\r\n--{Boundary}--\r\n"),
        ["multipart cut short"] = ($"multipart/form-data; boundary={Boundary}",
            $"--{Boundary}\r\nContent-Disposition: form-data; name=\"file\"; filename=\"p.png\"\r\nContent-Type: image/png\r\n\r\n\u0089PNG\r\n\u001a\n1234"),
    };

    /// <summary>
    /// Two form endpoints and six forms give twelve cases.
    /// </summary>
    public static TheoryData<string, string> FormCases()
    {
        var cases = new TheoryData<string, string>();
        foreach (string path in (string[])["/reset_password", "/image_upload"])
        {
            foreach (string form in Forms.Keys)
            {
                cases.Add(path, form);
            }
        }
        return cases;
    }

    [Theory]
    [MemberData(nameof(FormCases))]
    public async Task A_malformed_form_is_400_with_a_message(string path, string form)
    {
        KolvaneCaller player = await server.NewGuest();
        (string contentType, string body) = Forms[form];

        KolvaneCaller.Reply reply = await player.SendBytes(HttpMethod.Post, path, "A", Encoding.Latin1.GetBytes(body),
            r => r.Content!.Headers.ContentType = MediaTypeHeaderValue.Parse(contentType));

        Assert.Equal(HttpStatusCode.BadRequest, reply.Status);
        Assert.Equal("false", (string?)reply.Json["success"]);
        Assert.Contains("form", reply.Message, StringComparison.Ordinal);
    }

    /// <summary>Headers the client adds to some endpoints, so that the body is the only thing wrong.</summary>
    private static Action<HttpRequestMessage>? ClientExtras(string path)
    {
        string credentials = Convert.ToBase64String(Encoding.ASCII.GetBytes("a@b.example:password1"));
        // Matches the whole path with its query, so a changed entry in JsonEndpoints must be
        // changed here as well. Otherwise it falls to null, and the request goes out without its
        // extra headers.
        return path switch
        {
            "/register_usernamepassword" => r => r.Headers.TryAddWithoutValidation("Kolvane", credentials),
            "/login?appGameUid=gemfall" => r =>
            {
                // Callbacks run after the header letters, so removing first leaves the Basic
                // credentials as the only Authorization value, even if the row asks for a bearer
                // token.
                r.Headers.Remove("Authorization");
                r.Headers.TryAddWithoutValidation("Authorization", "Basic " + credentials);
            },
            "/checkpassword" => r =>
            {
                r.Headers.TryAddWithoutValidation("Platform", "Android");
                r.Headers.TryAddWithoutValidation("NotificationsId", "");
                r.Headers.TryAddWithoutValidation("AdvertisingId", "");
                r.Headers.TryAddWithoutValidation("VendorId", "device-1");
            },
            _ => null,
        };
    }

    /// <summary>
    /// Turns the JSON texts into bytes, so that raw bytes can be placed between two pieces of them.
    /// </summary>
    private static byte[] Ascii(string text) => Encoding.ASCII.GetBytes(text);
}
