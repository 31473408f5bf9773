/*
 * Tests the script's code command at three levels. OutboxCode.Newest is given page text directly,
 * OutboxCode.PageOf is given server addresses, and a ScriptRunner polls a real HttpListener on the
 * loopback address. In the last case a background thread serves a page string that the test thread
 * replaces midway, so the command first finds no code for its number and later finds one. The
 * typed text is gathered frame by frame from the world's input.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Gemfall.Desktop.Scripting;
using Gemfall.Engine;

namespace Gemfall.Desktop.Tests.Scripting;

/// <summary>The script's code command: the one-time code a local server lists on its outbox page, typed as a player would.</summary>
public class OutboxCodeTests
{
    // The local server's page: newest first, the code in bold, mail links in the same table.
    private static string Page(params (string To, string Kind, string Secret)[] rows)
    {
        var sb = new StringBuilder("<html><body><h1>Codes and mail links</h1><table><tr><th>To</th><th>Kind</th><th>Code</th><th>Message</th></tr>");
        foreach (var (to, kind, secret) in rows)
            sb.Append("<tr><td>").Append(WebUtility.HtmlEncode(to)).Append("</td><td>").Append(kind).Append("</td><td><b>")
              .Append(WebUtility.HtmlEncode(secret)).Append("</b></td><td>Your code is ").Append(secret).Append("</td></tr>");
        return sb.Append("</table></body></html>").ToString();
    }

    /// <summary>
    /// The cases in turn: two codes for one number, where the upper and newer row wins; a newer
    /// code for another number, which is passed over; a mail link, which is not a code even though
    /// the address matches; a code for another number only; and a page without a table. The last
    /// three give null rather than an error.
    /// </summary>
    public static TheoryData<string, string, string?> Pages => new()
    {
        { Page(("+15551234567", "login-code", "222222"), ("+15551234567", "phone-code", "111111")), "+15551234567", "222222" },
        { Page(("+15559999999", "login-code", "999999"), ("+15551234567", "phone-code", "111111")), "+15551234567", "111111" },
        { Page(("a@example.com", "confirm-email", "link-secret")), "a@example.com", null },
        { Page(("+15559999999", "login-code", "999999")), "+15551234567", null },
        { "<html><body><p>No codes or mail links have been sent yet.</p></body></html>", "+15551234567", null },
    };

    [Theory]
    [MemberData(nameof(Pages))]
    public void The_newest_code_sent_to_the_number_is_read_and_mail_links_are_not(string html, string to, string? expected)
    {
        Assert.Equal(expected, OutboxCode.Newest(html, to));
    }

    /// <summary>
    /// Loopback by address or by name gives the outbox page, with or without a trailing slash on
    /// the base; another host or no server at all gives null.
    /// </summary>
    [Theory]
    [InlineData("http://127.0.0.1:5080", "http://127.0.0.1:5080/outbox")]
    [InlineData("http://localhost:5080/", "http://localhost:5080/outbox")]
    [InlineData("https://kolvane.example.com", null)]
    [InlineData(null, null)]
    public void Only_a_server_on_this_machine_has_a_page_to_read(string? server, string? page)
    {
        Assert.Equal(page, OutboxCode.PageOf(server)?.ToString());
    }

    /// <summary>
    /// Quit does nothing here, so the runner itself must report Finished after the quit line.
    /// </summary>
    private sealed class Host(World world, string? server) : IScriptHost
    {
        public World World { get; } = world;
        public string? ServerBaseUrl { get; } = server;
        public void SaveShot(string path) { }
        public void Quit() { }
    }

    [Fact]
    public void A_code_command_waits_until_the_page_lists_a_code_for_the_number_then_types_it()
    {
        int port;
        // Port 0 makes the system pick a free port. The probe must be disposed before the
        // HttpListener starts, or the port would still be taken.
        using (var probe = new TcpListener(IPAddress.Loopback, 0))
        {
            probe.Start();
            port = ((IPEndPoint)probe.LocalEndpoint).Port;
        }
        using var listener = new HttpListener();
        listener.Prefixes.Add($"http://127.0.0.1:{port}/");
        listener.Start();
        // Lists another number's code only, so typing whatever code is on the page would fail the
        // test.
        string page = Page(("+15559999999", "login-code", "999999"));
        // Its own thread, not the pool's: with every test project running at once the pool can be slow to lend one.
        var serving = new Thread(() =>
        {
            while (true)
            {
                HttpListenerContext c;
                // GetContext blocks until a request comes. Disposing the listener at the end of
                // the test makes it throw, and that ends the thread.
                try { c = listener.GetContext(); }
                catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException) { return; }
                // The local is shared with the test thread, which swaps it with Volatile.Write;
                // reading it anew for each request lets the next poll see the new page.
                byte[] body = Encoding.UTF8.GetBytes(Volatile.Read(ref page));
                c.Response.ContentType = "text/html";
                c.Response.ContentLength64 = body.Length;
                c.Response.OutputStream.Write(body);
                c.Response.Close();
            }
        }) { IsBackground = true, Name = "outbox page" };
        serving.Start();

        using var tw = new TestWorld();
        var runner = new ScriptRunner(ReplayScript.Parse("code +15551234567\nquit"), new Host(tw.World, $"http://127.0.0.1:{port}"))
        {
            // The command's own limit is what bounds this test; a loaded machine is given a minute, not fifteen seconds.
            CodeTimeout = TimeSpan.FromSeconds(60),
        };
        var typed = new StringBuilder();
        void Frames(int n)
        {
            for (int i = 0; i < n; i++)
            {
                // Advance feeds the input before the frame runs, and the text is read straight
                // after, since TypedText covers just the current frame. The sleep gives the
                // serving thread real time to answer.
                runner.Advance(1f / 60f);
                tw.Frame();
                typed.Append(tw.World.Input.TypedText);
                Thread.Sleep(10);
            }
        }

        // Sixty frames are one second of game time and at least 0.6 seconds of real time, enough
        // for several reads of a page without the number.
        Frames(60);
        Assert.Equal("", typed.ToString());
        Assert.False(runner.Finished);

        Volatile.Write(ref page, Page(("+15551234567", "login-code", "482913"), ("+15559999999", "login-code", "999999")));
        // The page is read a fifth of a second apart until the command's own limit, which throws.
        while (!runner.Finished) Frames(1);
        // One frame past the end, so a code typed a second time would also be gathered and fail
        // the comparison.
        Frames(1);
        Assert.Equal("482913", typed.ToString());
    }

    [Fact]
    public void A_code_command_against_a_server_elsewhere_fails_naming_the_line()
    {
        using var tw = new TestWorld();
        var runner = new ScriptRunner(ReplayScript.Parse("wait 0\ncode +15551234567"), new Host(tw.World, "https://kolvane.example.com"));
        var e = Assert.Throws<ScriptException>(() => runner.Advance(1f / 60f));
        Assert.Equal(2, e.Line);
        Assert.Contains("not on this machine", e.Message);
    }
}
