/*
 * Checks which server the tournament client ends up with, by installing the game into a TestWorld
 * and reading Kolvane.Instance after the first frame. The embedded server starts in the
 * background, so its test keeps running frames until the client reports readiness or a problem.
 * The named-server test passes a start delegate that throws, and the flag test checks the
 * https-or-loopback rule in the command-line parser.
 */
using System.Diagnostics;
using Gemfall.Desktop.Platform;
using Gemfall.Engine;
using Gemfall.Game.App;
using Gemfall.Game.Client.Core;

namespace Gemfall.Desktop.Tests.App;

/// <summary>Which tournament server a run uses: its own, started in the background, or one named at launch.</summary>
public class TournamentServerTests
{
    [Fact]
    public void Without_a_server_named_the_run_starts_its_own_with_its_database_in_the_data_folder()
    {
        string data = Path.Combine(Path.GetTempPath(), "gemfall-embedded-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        try
        {
            // Declared before the world and so disposed after it; both are gone before the finally
            // block deletes the folder that holds the database.
            using var server = new EmbeddedServer();
            using var tw = new TestWorld();
            GemfallApp.Install(tw.World, new AppOptions { DataDirectory = data, EmbeddedServer = server.StartAsync });
            tw.Frame();
            var client = Kolvane.Instance!;
            // The first frame never waits for it.
            Assert.False(client.IsServerReady);

            var sw = Stopwatch.StartNew();
            // A timeout leaves ServerProblem null but IsServerReady false, so the asserts below
            // tell it apart from a reported problem.
            while (!client.IsServerReady && client.ServerProblem is null && sw.Elapsed < TimeSpan.FromSeconds(30))
            {
                tw.Frame();
                Thread.Sleep(5);
            }

            Assert.Null(client.ServerProblem);
            Assert.True(client.IsServerReady);
            Assert.Equal(Deployment.Custom, client.deployment);
            Assert.StartsWith("http://127.0.0.1:", client.ServerBaseUrl());
            Assert.True(File.Exists(Path.Combine(data, AppOptions.ServerDatabaseFileName)));
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        }
    }

    [Theory]
    [InlineData("https://kolvane.example.org", true)]
    [InlineData("http://127.0.0.1:5080", true)]
    [InlineData("http://kolvane.example.org", false)]
    public void A_server_named_at_launch_is_used_when_it_is_https_or_on_this_machine(string url, bool used)
    {
        using var tw = new TestWorld();
        GemfallApp.Install(tw.World, new AppOptions { ServerUrl = url, EmbeddedServer = (_, _) => throw new InvalidOperationException("not to be started") });
        tw.Frame();
        var client = Kolvane.Instance!;

        Assert.Equal(used, client.ServerProblem is null);
        if (used) Assert.Equal(url, client.ServerBaseUrl());
        // Gives an unwanted start a few more frames to fail and reach the error log.
        tw.Frames(3);
        Assert.DoesNotContain(tw.Log.Errors, e => e.Contains("not to be started", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("--server=http://example.org", false)]
    [InlineData("--server=https://example.org/", true)]
    [InlineData("--server=http://localhost:5080", true)]
    public void The_server_flag_takes_https_or_loopback_only(string arg, bool ok)
    {
        Assert.Equal(ok, LaunchOptions.TryParse([arg], out var options, out var error));
        if (ok) Assert.DoesNotMatch("/$", options.ServerUrl!);
        else Assert.Contains("HTTPS", error);
    }
}
