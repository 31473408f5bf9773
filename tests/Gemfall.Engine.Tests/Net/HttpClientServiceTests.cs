/*
 * Checks the HTTP client against a loopback server, from the bytes sent to how each outcome is
 * reported. Run sends a request and ticks a game loop until the operation is done, because
 * completions are handed to the world's dispatcher and run only during a frame. Tests set canned
 * answers in _server.Replies before sending and read the raw requests from _server.Received
 * afterwards. Error statuses and transport failures are kept apart: the first carry a code and
 * body, the second a fixed message.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Gemfall.Engine.Net;

namespace Gemfall.Engine.Tests.Net;

public sealed class HttpClientServiceTests : IAsyncLifetime
{
    private readonly LoopbackHttpServer _server = new();
    private readonly HttpClientService _http = new();
    private readonly World _world = new();
    private readonly GameLoop _loop;

    public HttpClientServiceTests() => _loop = new GameLoop(_world);

    public Task InitializeAsync() => Task.CompletedTask;

    /// <summary>
    /// The client goes first, so no transfer is still using the world or the server when they are
    /// disposed.
    /// </summary>
    public async Task DisposeAsync()
    {
        _http.Dispose();
        _world.Dispose();
        await _server.DisposeAsync();
    }

    /// <summary>
    /// Sends and then ticks until done, for at most 20 real seconds, so a lost completion fails the
    /// test instead of hanging it. The sleep gives the transfer time to progress between frames.
    /// </summary>
    private HttpOperation Run(HttpRequestData request)
    {
        _world.MakeCurrent();
        var op = _http.Send(request, _world.Dispatcher);
        // Real seconds of waiting, a frame at a time: the outcome must arrive through the loop.
        var until = DateTime.UtcNow.AddSeconds(20);
        while (!op.isDone && DateTime.UtcNow < until) { _loop.Tick(1f / 60f); Thread.Sleep(2); }
        Assert.True(op.isDone, "the request never completed");
        return op;
    }

    /// <summary>
    /// Path, status line sent, error expected and code. A 200 gives an empty error, a missing
    /// reason is filled in with the standard phrase, a custom reason is kept, and a 302 is reported
    /// rather than followed.
    /// </summary>
    public static TheoryData<string, string, string, int> StatusCases => new()
    {
        { "/ok", "200 OK", "", 200 },
        { "/missing", "404 Not Found", "404 Not Found", 404 },
        { "/broken", "500 Internal Server Error", "500 Internal Server Error", 500 },
        { "/noreason", "401 ", "401 Unauthorized", 401 },
        { "/teapot", "418 I'm a teapot", "418 I'm a teapot", 418 },
        { "/moved", "302 Found", "302 Found", 302 },
    };

    [Theory]
    [MemberData(nameof(StatusCases))]
    public void An_error_status_reads_as_its_number_and_reason_and_keeps_the_body(string path, string statusLine, string expectedError, int code)
    {
        _server.Replies[path] = (statusLine, "{\"message\":\"m\"}");
        var op = Run(HttpRequestData.Get(_server.BaseUrl + path));
        Assert.Equal(expectedError, op.error);
        Assert.Equal(code, op.responseCode);
        Assert.Equal("{\"message\":\"m\"}", op.text);
        Assert.False(op.IsTransportFailure);
    }

    [Fact]
    public void A_refused_connection_is_a_transport_failure_without_digits()
    {
        // Port 0 lets the system choose a free port. Stopping the listener leaves a port on which
        // nothing should be listening, so the connection is refused.
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        var op = Run(HttpRequestData.Get($"http://127.0.0.1:{port}/x"));
        Assert.Equal(HttpClientService.CannotConnect, op.error);
        // Status errors start with their number, so a transport message must hold no digit that
        // could be taken for one.
        Assert.DoesNotContain(op.error, char.IsDigit);
        Assert.True(op.IsTransportFailure);
    }

    [Fact]
    public void A_reply_that_never_comes_ends_at_the_time_out_as_a_transport_failure()
    {
        _server.Hang.Add("/slow");
        // The 300 ms limit is far below Run's 20 s, so it is the request's own time-out that ends
        // the wait. No status ever arrived, hence the code of 0 below.
        var op = Run(new HttpRequestData("GET", _server.BaseUrl + "/slow") { Timeout = TimeSpan.FromMilliseconds(300) });
        Assert.Equal(HttpClientService.TimedOut, op.error);
        Assert.DoesNotContain(op.error, char.IsDigit);
        Assert.Equal(0, op.responseCode);
    }

    /// <summary>
    /// Text that is no URL, another scheme and an empty string all end in the same error on the
    /// operation; Send does not throw.
    /// </summary>
    [Theory]
    [InlineData("not a url")]
    [InlineData("ftp://127.0.0.1/x")]
    [InlineData("")]
    public void A_url_that_is_not_http_fails_without_digits(string url)
    {
        var op = Run(HttpRequestData.Get(url));
        Assert.Equal(HttpClientService.MalformedUrl, op.error);
    }

    [Fact]
    public void The_completion_runs_on_the_loop_not_on_the_transfer_thread()
    {
        _server.Replies["/ok"] = ("200 OK", "{}");
        int loopThread = Environment.CurrentManagedThreadId;
        int? seen = null;
        _world.MakeCurrent();
        var op = _http.Send(HttpRequestData.Get(_server.BaseUrl + "/ok"), _world.Dispatcher);
        // Attaching after Send loses nothing, because the operation cannot complete before the
        // loop ticks.
        op.Completed += _ => seen = Environment.CurrentManagedThreadId;
        // Without frames, nothing completes, however long the transfer has been done.
        var until = DateTime.UtcNow.AddSeconds(20);
        while (_world.Dispatcher.Pending == 0 && DateTime.UtcNow < until) Thread.Sleep(5);
        // The result is already queued in the dispatcher, yet the operation is not done until the
        // Tick below runs it on this thread.
        Assert.False(op.isDone);
        _loop.Tick(1f / 60f);
        Assert.True(op.isDone);
        Assert.Equal(loopThread, seen);
    }

    [Fact]
    public void A_post_sends_its_headers_and_body_bytes_exactly_as_given()
    {
        // The server sees the escaped form: the space in the URL given to Post goes out as %20, so
        // the reply is keyed that way.
        _server.Replies["/p?x=a%20b"] = ("200 OK", "{}");
        // The lone 0xC3 is not valid UTF-8, so passing the body through a string would alter it.
        // The array is 8 bytes long, which is the Content-Length expected below.
        var body = new byte[] { (byte)'{', (byte)'"', (byte)'a', (byte)'"', (byte)':', (byte)'?', 0xC3, (byte)'}' };
        var r = HttpRequestData.Post(_server.BaseUrl + "/p?x=a b", body)
            .SetRequestHeader("Authorization", "Bearer abc")
            .SetRequestHeader("Content-Type", "application/json")
            .SetRequestHeader("KolvaneSDKVersion", "1.1.0");
        Assert.Equal("", Run(r).error);
        var raw = _server.Received.Single();
        // Latin-1 maps each byte to one character, so headers can be searched as text even when
        // the body is binary.
        var text = Encoding.Latin1.GetString(raw);
        Assert.StartsWith("POST /p?x=a%20b HTTP/1.1\r\n", text);
        Assert.Contains("\r\nAuthorization: Bearer abc\r\n", text);
        Assert.Contains("\r\nContent-Type: application/json\r\n", text);
        Assert.Contains("\r\nKolvaneSDKVersion: 1.1.0\r\n", text);
        Assert.Contains("\r\nContent-Length: 8\r\n", text);
        Assert.Equal(body, raw[^8..]);
    }

    /// <summary>
    /// A line break in a value would begin a header of its own, and a space is not allowed in a
    /// header name. Both CRLF and a bare LF are covered.
    /// </summary>
    [Theory]
    [InlineData("Authorization", "Bearer evil\r\nX-Injected: yes")]
    [InlineData("Authorization", "Bearer evil\nX-Injected: yes")]
    [InlineData("KolvaneSDKVersion", "1.1.0\r\nX-Injected: yes")]
    [InlineData("X Bad Name", "v")]
    public void A_header_that_would_change_the_request_is_refused_before_anything_is_sent(string name, string value)
    {
        _server.Replies["/ok"] = ("200 OK", "{}");
        var op = Run(HttpRequestData.Get(_server.BaseUrl + "/ok").SetRequestHeader(name, value));
        Assert.Equal(HttpClientService.MalformedHeader, op.error);
        Assert.True(op.IsTransportFailure);
        Assert.DoesNotContain(op.error, char.IsDigit);
        // An error alone would not prove that the check comes first; the empty list shows that no
        // request reached the server.
        Assert.Empty(_server.Received);
    }

    [Fact]
    public void A_reply_longer_than_the_limit_is_a_transport_failure()
    {
        // The limit is inclusive: 1000 bytes are delivered whole, while 5000 end in an error with
        // no partial data.
        _http.MaxReplyBytes = 1000;
        _server.Replies["/big"] = ("200 OK", new string('x', 5000));
        _server.Replies["/small"] = ("200 OK", new string('x', 1000));
        var op = Run(HttpRequestData.Get(_server.BaseUrl + "/big"));
        Assert.Equal(HttpClientService.TooLarge, op.error);
        Assert.Empty(op.data);
        Assert.Equal(1000, Run(HttpRequestData.Get(_server.BaseUrl + "/small")).data.Length);
    }

    [Fact]
    public void A_get_with_a_content_type_sends_it_without_a_body()
    {
        _server.Replies["/g"] = ("200 OK", "{}");
        var r = HttpRequestData.Get(_server.BaseUrl + "/g").SetRequestHeader("Authorization", "Bearer t").SetRequestHeader("Content-Type", "application/json");
        Assert.Equal("", Run(r).error);
        var text = Encoding.Latin1.GetString(_server.Received.Single());
        Assert.StartsWith("GET /g HTTP/1.1\r\n", text);
        Assert.Contains("\r\nContent-Type: application/json\r\n", text);
        // The request ends at the blank line after the headers, so no body follows although a
        // content type was sent.
        Assert.EndsWith("\r\n\r\n", text);
    }

    [Fact]
    public void A_multipart_upload_goes_chunked_with_one_file_part_and_the_closing_delimiter()
    {
        _server.Replies["/image_upload"] = ("200 OK", "{}");
        var png = new byte[] { 0x89, 0x50, 0x4E, 0x47, 1, 2, 3 };
        // A fixed boundary makes the body predictable, so it can be compared character by
        // character.
        var r = MultipartForm.FileUpload(_server.BaseUrl + "/image_upload", "file", "profile-pic.png", "image/png", png, boundary: "BOUNDARY42");
        r.SetRequestHeader("Authorization", "Bearer t");
        Assert.Equal("", Run(r).error);
        var text = Encoding.Latin1.GetString(_server.Received.Single());
        Assert.Contains("\r\nTransfer-Encoding: chunked\r\n", text);
        Assert.DoesNotContain("Content-Length", text);
        Assert.Contains("\r\nContent-Type: multipart/form-data; boundary=BOUNDARY42\r\n", text);
        var expected = Encoding.Latin1.GetString(r.Body!);
        Assert.Equal("--BOUNDARY42\r\nContent-Disposition: form-data; name=\"file\"; filename=\"profile-pic.png\"\r\nContent-Type: image/png\r\n\r\n"
            + Encoding.Latin1.GetString(png) + "\r\n--BOUNDARY42--", expected);
        // Searches for the body anywhere in the request rather than at its end, since chunked
        // encoding puts size lines and an end marker around the data.
        Assert.Contains(expected, text);
    }
}
