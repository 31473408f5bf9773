/*
 * Pins down the HTTP side of the server: which headers, bodies and hosts it takes, and which
 * status and JSON it answers with. The endpoint table drives two theories, one with a worthless
 * access token and one with a real guest, so a row added there is checked both ways. Where a
 * request must be malformed or its raw reply inspected, the test builds an HttpRequestMessage
 * itself instead of going through KolvaneCaller. The server is shared by the class, and tests that
 * need a login register a guest of their own.
 */
using System.Net;
using System.Text;

namespace Gemfall.Server.Tests;

/// <summary>Every endpoint takes the client's own form and refuses a missing login with 401.</summary>
public class WireTests(TestServer server) : IClassFixture<TestServer>
{
    /// <summary>Method, path and query, header letters and body of each endpoint that needs a login.</summary>
    public static TheoryData<string, string, string, string?> LoggedInEndpoints => new()
    {
        { "POST", "/register_usernamepassword", "ACV", "{\"device_token\":\"d\",\"device_type\":\"Android\",\"email\":\"a@b.example\"}" },
        { "POST", "/change_password", "ACJV", "{\"oldPassword\":\"a\",\"newPassword\":\"b\"}" },
        { "POST", "/resend_confirmation_email", "ACJV", "{}" },
        { "POST", "/logout?appGameUid=gemfall", "ACV", "{}" },
        { "GET", "/view_profile?appGameUid=gemfall", "AV", null },
        { "POST", "/edit_profile", "VAC", "{\"username\":\"Zed\"}" },
        { "GET", "/view_all_tournaments?appGameUid=gemfall", "VA", null },
        { "GET", "/enter_tournament?tournamentId=1", "ACV", null },
        { "GET", "/enter_practice?appGameUid=gemfall", "ACV", null },
        { "GET", "/rules?tournamentId=1", "ACV", null },
        { "POST", "/save_game_scores", "ACJV", "{\"token\":\"x\",\"score\":\"1250\"}" },
        { "GET", "/my_history?appGameUid=gemfall", "ACV", null },
        { "GET", "/tournament_score_leaderboard?appGameUid=gemfall&code=", "ACV", null },
        { "GET", "/practice_my_leaderboard?appGameUid=gemfall", "ACV", null },
        { "GET", "/practice_score_leaderboard?appGameUid=gemfall", "ACV", null },
        { "GET", "/leaderboard?tournamentid=1", "ACV", null },
        { "GET", "/leaderboard?tournamentid=1&pagenumber=2&pageSize=", "ACV", null },
        { "GET", "/last_leaderboard", "ACV", null },
        { "GET", "/show_credit", "ACV", null },
        { "GET", "/ad_tokens", "ACV", null },
        { "POST", "/buy_tokens", "ACV", "{\"app_game_uid\":\"gemfall\",\"tokens\":\"200\",\"transaction_id\":\"t\",\"product_id\":\"gemfall.tokens.200\",\"receipt\":\"cmVjZWlwdA==\",\"device_type\":\"Android\",\"package_name\":\"p\"}" },
    };

    /// <summary>
    /// The requests have the same form as in the 200 test below and differ in the access token, so
    /// a 401 here can be put down to the login.
    /// </summary>
    [Theory]
    [MemberData(nameof(LoggedInEndpoints))]
    public async Task Without_a_live_access_token_the_answer_is_401_in_json(string method, string path, string headers, string? body)
    {
        KolvaneCaller stranger = server.NewCaller();
        // Set by hand, since this caller never registers and has no token from the server.
        stranger.AccessToken = "not-a-token";

        KolvaneCaller.Reply reply = await stranger.Send(new HttpMethod(method), path, headers, body, WithCredentials(path));

        Assert.Equal(HttpStatusCode.Unauthorized, reply.Status);
        // The cast to string also requires "success" to be the JSON string "false", not a boolean.
        Assert.Equal("false", (string?)reply.Json["success"]);
    }

    /// <summary>
    /// Each row gets its own guest, so a logout or a changed profile in one row can't disturb
    /// another.
    /// </summary>
    [Theory]
    [MemberData(nameof(LoggedInEndpoints))]
    public async Task With_the_clients_headers_every_endpoint_answers_200(string method, string path, string headers, string? body)
    {
        KolvaneCaller player = await server.NewGuest();

        KolvaneCaller.Reply reply = await player.Send(new HttpMethod(method), path, headers, body, WithCredentials(path));

        Assert.Equal(HttpStatusCode.OK, reply.Status);
        // Only the presence of "success" is checked, not its value: rows with made-up data, such
        // as the score token "x", may be turned down inside a 200 reply.
        Assert.NotNull((string?)reply.Json["success"]);
    }

    /// <summary>E-mail registration carries the new credentials in the "Kolvane" header as well.</summary>
    private static Action<HttpRequestMessage>? WithCredentials(string path) =>
        path.StartsWith("/register_usernamepassword", StringComparison.Ordinal)
            ? r => r.Headers.TryAddWithoutValidation("Kolvane", Convert.ToBase64String(Encoding.ASCII.GetBytes("a@b.example:password1")))
            : null;

    [Fact]
    public async Task The_upload_takes_a_multipart_png_and_the_profile_names_the_picture()
    {
        KolvaneCaller player = await server.NewGuest();
        // The eight-byte PNG signature and four filler bytes: not a complete picture, but enough
        // for the upload to be accepted.
        byte[] png = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 1, 2, 3, 4];
        using var form = new MultipartFormDataContent("boundary-" + Guid.NewGuid().ToString("N"));
        var part = new ByteArrayContent(png);
        part.Headers.ContentType = new System.Net.Http.Headers.MediaTypeHeaderValue("image/png");
        form.Add(part, "file", "profile-pic.png");
        using var http = new HttpClient();
        using var request = new HttpRequestMessage(HttpMethod.Post, server.Host.BaseUrl + "/image_upload") { Content = form };
        // Chunked transfer sends the body without a Content-Length header, so the server has to
        // take an upload whose size it isn't told in advance.
        request.Headers.TransferEncodingChunked = true;
        request.Headers.TryAddWithoutValidation("Authorization", "Bearer " + player.AccessToken);

        using HttpResponseMessage uploaded = await http.SendAsync(request);

        Assert.Equal(HttpStatusCode.OK, uploaded.StatusCode);
        string image = (string)(await player.Get("/view_profile?appGameUid=gemfall", "AV")).Data["image"]!;
        Assert.StartsWith(server.Host.BaseUrl + "/avatars/", image, StringComparison.Ordinal);
        // The avatar is fetched without an Authorization header, which was set on the upload
        // request alone, and must come back byte for byte.
        Assert.Equal(png, await http.GetByteArrayAsync(image));
    }

    /// <summary>
    /// 3 * 1024 * 1024 is 3,145,728 bytes. The second row is small, so its size can't be the cause
    /// of the refusal.
    /// </summary>
    public static TheoryData<int, byte, HttpStatusCode> RefusedPictures => new()
    {
        // Size, first byte, answer: a PNG over the limit, and bytes that are no picture at all.
        { 3 * 1024 * 1024, 0x89, HttpStatusCode.RequestEntityTooLarge },
        { 1024, (byte)'G', HttpStatusCode.UnsupportedMediaType },
    };

    [Theory]
    [MemberData(nameof(RefusedPictures))]
    public async Task An_upload_too_large_or_not_a_picture_is_refused_and_the_profile_keeps_no_picture(int size, byte first, HttpStatusCode expected)
    {
        KolvaneCaller player = await server.NewGuest();
        byte[] bytes = new byte[size];
        byte[] png = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
        png.CopyTo(bytes, 0);
        // The first row writes 0x89 back, so the signature stays whole and only the size is wrong.
        // The second puts "G" there, and that one byte spoils the signature.
        bytes[0] = first;
        using var form = new MultipartFormDataContent();
        form.Add(new ByteArrayContent(bytes), "file", "profile-pic.png");
        using var http = new HttpClient();
        using var request = new HttpRequestMessage(HttpMethod.Post, server.Host.BaseUrl + "/image_upload") { Content = form };
        request.Headers.TryAddWithoutValidation("Authorization", "Bearer " + player.AccessToken);

        // A dropped connection is counted as 413. That helps only the oversized row; in the other
        // row, which expects 415, it still fails the test.
        HttpStatusCode status;
        try
        {
            using HttpResponseMessage response = await http.SendAsync(request);
            status = response.StatusCode;
        }
        catch (HttpRequestException)
        {
            // The server may close the connection while a too-large body is still being sent.
            status = HttpStatusCode.RequestEntityTooLarge;
        }

        Assert.Equal(expected, status);
        // A guest without a picture has an empty string here, not null, and a refused upload must
        // leave it so.
        Assert.Equal("", (string?)(await player.Get("/view_profile?appGameUid=gemfall", "AV")).Data["image"]);
    }

    public static TheoryData<string, string, string> Misfits => new()
    {
        // What is wrong, the header letters, the body.
        { "KolvaneSDKVersion", "C", "{\"device_token\":\"d\",\"device_type\":\"Android\"}" },
        { "Content-Type", "V", "{\"device_token\":\"d\",\"device_type\":\"Android\"}" },
        { "ASCII", "CV", "{\"device_token\":\"d\u00e9\",\"device_type\":\"Android\"}" },
        { "body", "CV", "" },
        { "JSON", "CV", "{\"device_token\":" },
    };

    [Theory]
    [MemberData(nameof(Misfits))]
    public async Task A_request_unlike_the_clients_is_400_naming_what_differs(string named, string headers, string body)
    {
        using var http = new HttpClient();
        using var request = new HttpRequestMessage(HttpMethod.Post, server.Host.BaseUrl + "/register_newuser?appGameUid=gemfall")
        {
            Content = new ByteArrayContent(Encoding.UTF8.GetBytes(body)),
        };
        // ByteArrayContent sets no Content-Type of its own, so without "C" the header is truly
        // absent. StringContent would add one and hide the case.
        if (headers.Contains('C', StringComparison.Ordinal))
        {
            request.Content.Headers.ContentType = new System.Net.Http.Headers.MediaTypeHeaderValue("application/json");
        }
        if (headers.Contains('V', StringComparison.Ordinal))
        {
            request.Headers.TryAddWithoutValidation("KolvaneSDKVersion", "1.1.0");
        }

        using HttpResponseMessage response = await http.SendAsync(request);

        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        // The status is the same for all rows; the name in the body shows that the request was
        // refused for the intended reason.
        Assert.Contains(named, await response.Content.ReadAsStringAsync(), StringComparison.Ordinal);
    }

    /// <summary>
    /// The second row starts with the loopback address but is a different name, so a check that
    /// compares only the beginning of the host would fail here.
    /// </summary>
    [Theory]
    [InlineData("evil.example", HttpStatusCode.BadRequest)]
    [InlineData("127.0.0.1.evil.example", HttpStatusCode.BadRequest)]
    [InlineData("localhost", HttpStatusCode.OK)]
    [InlineData("127.0.0.1", HttpStatusCode.OK)]
    public async Task Only_requests_addressed_to_a_loopback_name_are_served(string host, HttpStatusCode expected)
    {
        using var http = new HttpClient();
        using var request = new HttpRequestMessage(HttpMethod.Get, server.Host.BaseUrl + "/Privacy");
        // Only the Host header changes; the connection still goes to the server's own address. The
        // real port is kept, so the name is the one thing that varies.
        request.Headers.Host = host + ":" + new Uri(server.Host.BaseUrl).Port;

        using HttpResponseMessage response = await http.SendAsync(request);

        Assert.Equal(expected, response.StatusCode);
    }

    [Fact]
    public async Task A_body_over_the_limit_is_413()
    {
        KolvaneCaller caller = server.NewCaller();

        // The value alone is 70,000 bytes. The JSON around it is well formed and the headers are
        // those of a normal registration, so the length is what gets refused.
        KolvaneCaller.Reply reply = await caller.Post("/register_newuser?appGameUid=gemfall", "CV",
            KolvaneCaller.Body(("device_token", new string('x', 70_000))));

        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, reply.Status);
    }

    [Theory]
    [InlineData("/TermsAndConditions", "Terms of Use")]
    [InlineData("/Privacy", "Privacy Policy")]
    public async Task The_legal_texts_come_as_html_without_any_header(string path, string title)
    {
        // The caller is not registered and the header letters are empty, so the texts must be
        // readable before any login.
        KolvaneCaller.Reply reply = await server.NewCaller().Get(path, "");

        // The HTML comes inside the usual JSON reply, as its "description", not as a page of its
        // own.
        Assert.True(reply.Success);
        Assert.Contains($"<h1>{title}</h1>", (string)reply.Data["description"]!, StringComparison.Ordinal);
    }

    [Fact]
    public async Task The_password_check_needs_the_device_headers()
    {
        KolvaneCaller player = await server.NewGuest();

        // The guest is logged in and the body is complete, so the missing device header is what
        // the 400 must report.
        KolvaneCaller.Reply bare = await player.Post("/checkpassword", "ACV", KolvaneCaller.Body(("tournamentId", "1"), ("password", "x")));

        Assert.Equal(HttpStatusCode.BadRequest, bare.Status);
        Assert.Contains("device header", bare.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// The rows cover a normal reply, a refused login and a tournament id unlikely to exist, which
    /// still gets 200. All must share one reply format.
    /// </summary>
    [Theory]
    [InlineData("/view_all_tournaments?appGameUid=gemfall", true, HttpStatusCode.OK)]
    [InlineData("/view_all_tournaments?appGameUid=gemfall", false, HttpStatusCode.Unauthorized)]
    [InlineData("/rules?tournamentId=999999", true, HttpStatusCode.OK)]
    public async Task A_json_reply_says_its_length_and_type(string path, bool loggedIn, HttpStatusCode status)
    {
        KolvaneCaller player = await server.NewGuest();
        using var http = new HttpClient();
        using var request = new HttpRequestMessage(HttpMethod.Get, server.Host.BaseUrl + path);
        request.Headers.TryAddWithoutValidation("Authorization", "Bearer " + (loggedIn ? player.AccessToken : "not-a-token"));
        request.Headers.TryAddWithoutValidation("KolvaneSDKVersion", "1.1.0");

        using HttpResponseMessage reply = await http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead);
        byte[] body = await reply.Content.ReadAsByteArrayAsync();

        // A client that is told the length reads the reply into one buffer of that size.
        Assert.Equal(status, reply.StatusCode);
        Assert.Equal(body.Length, reply.Content.Headers.ContentLength);
        // The property is a nullable bool and is null when the header is missing, so the test asks
        // for "not true" instead of false.
        Assert.NotEqual(true, reply.Headers.TransferEncodingChunked);
        Assert.Equal("application/json; charset=utf-8", reply.Content.Headers.ContentType?.ToString());
        // The comparison is on the raw text: "success" must be the first property, with no space
        // or byte order mark before it.
        Assert.StartsWith("{\"success\":", Encoding.UTF8.GetString(body), StringComparison.Ordinal);
    }
}
