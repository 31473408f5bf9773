/*
 * Runs the integrators' command in-process through Run, which hands back the exit status and both
 * text streams. Status 0 means success, 1 a step or call that failed, and 2 arguments that were
 * turned down. Every run starts from its arguments alone, so a test that needs a login to last
 * gives the same temporary data folder to each run. The secret protector is static state: it is
 * saved when the test class is built and put back in Dispose, and the shared xUnit collection
 * keeps the classes in it from running at the same time.
 */
using Gemfall.Game.Client.Core;
using Gemfall.Tools.Kolvane;

namespace Gemfall.Game.Tests.Client;

/// <summary>The integrators' command, run as a user runs it, against the local server.</summary>
[Collection(KolvaneClientCollection.Name)]
public sealed class KolvaneCommandTests(ServerFixture server) : IDisposable
{
    /// <summary>
    /// Read while the test object is built, before any Run, so Dispose can put back whatever was in
    /// place. xUnit builds a new object for each test.
    /// </summary>
    private readonly ISecretProtector _savedProtector = KolvanePrefs.Protector;
    /// <summary>
    /// A new folder per test, so a login saved by one test is not found by another.
    /// </summary>
    private readonly DirectoryInfo _dataDir = Directory.CreateTempSubdirectory("gemfall-kolvane-");

    public void Dispose()
    {
        // Restored before the delete, so a folder that cannot be deleted does not leave a changed
        // protector to later tests.
        KolvanePrefs.Protector = _savedProtector;
        _dataDir.Delete(recursive: true);
    }

    private (int Status, string Output, string Error) Run(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int status = KolvaneCommand.Run(args, output, error);
        return (status, output.ToString(), error.ToString());
    }

    [Fact]
    public void Smoke_passes_every_step_one_line_each()
    {
        var (status, output, _) = Run("--server", server.BaseUrl, "smoke");
        // Without the TrimEnd the final newline would give an empty last entry, where IndexOf(':')
        // is -1 and the slice below throws. The '\r' goes because StringWriter ends lines in the
        // platform's way.
        var lines = output.TrimEnd().Split('\n').Select(l => l.TrimEnd('\r')).ToArray();
        Assert.Equal(0, status);
        Assert.Equal(["register guest", "list tournaments", "join tournament", "submit score", "leaderboard"], lines.Select(l => l[..l.IndexOf(':')]));
        Assert.All(lines, l => Assert.Contains(": ok", l));
        Assert.Matches("is #[0-9]+ with 1250$", lines[^1]);
    }

    [Fact]
    public void Smoke_stops_at_the_first_failure_with_status_1()
    {
        // Nothing is expected to listen on port 1, so the first step already fails to connect.
        var (status, output, _) = Run("--server", "http://127.0.0.1:1", "smoke");
        Assert.Equal(1, status);
        // Compared with the whole output, so a line from any later step would fail the test.
        Assert.Equal("register guest: FAILED, Cannot connect to destination host", output.Trim());
    }

    [Fact]
    public void Calls_keep_the_login_in_the_data_folder_from_one_run_to_the_next()
    {
        // Each run gets the same folder, which is the one thing that carries the login from call
        // to call.
        string[] S(params string[] rest) => ["--server", server.BaseUrl, "--data-dir", _dataDir.FullName, "call", .. rest];

        var reg = Run(S("RegisterNewUser"));
        Assert.Equal(0, reg.Status);
        Assert.Contains("\"token\": \"***\"", reg.Output);

        var join = Run(S("PracticeTournament", "gemfall"));
        Assert.Equal(0, join.Status);
        // The match token is printed in full, unlike the masked login token, because SaveScore
        // takes it as an argument.
        var matchToken = System.Text.Json.Nodes.JsonNode.Parse(join.Output)!["data"]!["token"]!.GetValue<string>();

        Assert.Equal(0, Run(S("SaveScore", matchToken, "1250")).Status);
        var history = Run(S("ViewScoreboard", "gemfall", "true", "PRACTICE"));
        Assert.Equal(0, history.Status);
        Assert.Contains("\"score\": 1250", history.Output);
        Assert.Equal(0, Run(S("ViewLeaderboard", "gemfall", "7", "2", "", "TOURNAMENT")).Status);

        // The store file holds no token in the clear.
        var store = File.ReadAllText(Path.Combine(_dataDir.FullName, "kolvane-store.json"));
        Assert.DoesNotContain(matchToken, store);
        // Finding an entry of this form also shows that the check above did not pass on an empty
        // file.
        Assert.Contains("gcm1:", store);
    }

    [Fact]
    public void A_refresh_call_keeps_the_new_token_pair_so_the_next_calls_go_on_with_it()
    {
        string[] S(params string[] rest) => ["--server", server.BaseUrl, "--data-dir", _dataDir.FullName, "call", .. rest];
        // The reply holds success as the text "true", not a JSON boolean. GetValue<string> would
        // throw on a boolean.
        static string Success(string output) => System.Text.Json.Nodes.JsonNode.Parse(output)!["success"]!.GetValue<string>();

        Assert.Equal(0, Run(S("RegisterNewUser")).Status);
        var first = Run(S("RefreshAccessToken"));
        Assert.Equal((0, "true"), (first.Status, Success(first.Output)));
        Assert.Contains("\"refresh\": \"***\"", first.Output);

        // The server retires a refresh token once it is traded in: sending the old one again would end the session.
        var second = Run(S("RefreshAccessToken"));
        Assert.Equal((0, "true"), (second.Status, Success(second.Output)));
        // GetCredits is answered with 401 when there is no login, so this shows that the access
        // token was kept as well as the refresh token.
        var credits = Run(S("GetCredits", "0"));
        Assert.Equal((0, "true"), (credits.Status, Success(credits.Output)));
    }

    [Fact]
    public void A_login_reply_with_a_token_that_is_not_a_plain_token_is_a_failed_call()
    {
        // The JSON escapes decode to a real line break inside the token, which would start a new
        // header line if it were sent. Status 200 and success "true" leave the token as the only
        // ground for failure.
        using var canned = new CannedHttpServer().On("/register_newuser", 200,
            "{\"success\":\"true\",\"data\":{\"username\":\"g\",\"token\":\"evil\\r\\nX-Injected: yes\",\"refresh\":\"r\",\"userId\":1}}");
        var (status, output, error) = Run("--server", canned.BaseUrl, "--data-dir", _dataDir.FullName, "call", "RegisterNewUser");
        Assert.Equal(1, status);
        Assert.Equal("", output);
        Assert.Contains("no usable token", error);
        Assert.DoesNotContain("evil", error);
    }

    /// <summary>
    /// In turn: an unknown operation, "yes" where "true" is accepted, "2" where PRACTICE or
    /// TOURNAMENT is accepted, and a missing argument. Each must give 2, not the 1 of a call that
    /// was made and failed.
    /// </summary>
    [Theory]
    [InlineData("NoSuchOperation")]
    [InlineData("ViewScoreboard", "gemfall", "yes", "PRACTICE")]
    [InlineData("ViewScoreboard", "gemfall", "true", "2")]
    [InlineData("GetCredits")]
    public void A_bad_call_is_a_usage_error(params string[] call)
    {
        var (status, _, error) = Run(["--server", server.BaseUrl, "call", .. call]);
        Assert.Equal(2, status);
        Assert.NotEmpty(error);
    }

    [Fact]
    public void A_failed_call_prints_the_failure_text_with_status_1()
    {
        // No registration comes first, so the call goes out without a login.
        var (status, output, error) = Run("--server", server.BaseUrl, "call", "GetCredits", "0");
        Assert.Equal(1, status);
        Assert.Equal("", output);
        Assert.Equal("401 Unauthorized", error.Trim().Split('\n')[^1].Trim());
    }

    [Fact]
    public void A_plain_http_server_other_than_this_machine_is_refused() =>
        Assert.Equal(2, Run("--server", "http://kolvane.example", "smoke").Status);
}
