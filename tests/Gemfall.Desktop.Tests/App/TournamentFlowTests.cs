/*
 * Plays a free tournament from the start screen to the server's leaderboard. Login, tournament
 * list and join are driven through the client's components, and the start button and booster offer
 * through pointer input; a key press then finishes the level. Find, Click and RunUntil carry the
 * test: they locate an active node, press it, and run frames until a reply or a game state
 * arrives. The score shown by the UI is finally compared with the one the server returns.
 */
using Gemfall.Game.Board.HandOver;
using Gemfall.Engine;
using Gemfall.Game.App;
using Gemfall.Game.Board;
using Gemfall.Game.Client.Core;
using Gemfall.Server;

namespace Gemfall.Desktop.Tests.App;

/// <summary>
/// A tournament match through the game's own scenes, headless, against the local server: "Tournaments", a guest
/// login, the free tournament's level won, the score on the server's leaderboard.
/// </summary>
[Collection(TournamentFlowCollection.Name)]
public class TournamentFlowTests
{
    /// <summary>
    /// An inactive node counts as missing, so a click on a hidden button fails here with its path
    /// in the message.
    /// </summary>
    private static Node Find(World w, string path) =>
        Desktop.Scripting.ScriptRunner.FindActive(w, path) ?? throw new Xunit.Sdk.XunitException($"no active node '{path}'");

    /// <summary>
    /// Press and release each get their own frame, so the game sees the pointer down before it goes
    /// up. The position is taken once, before the press, so the node should have stopped moving.
    /// </summary>
    private static void Click(TestWorld tw, Node node)
    {
        var p = UiRect.ScreenCentre(node);
        tw.World.Input.FeedPointerDown(p.X, p.Y);
        tw.Frame();
        tw.World.Input.FeedPointerUp(p.X, p.Y);
        tw.Frame();
    }

    /// <summary>Runs frames, in real time since the server answers on its own threads, until the condition holds.</summary>
    private static void RunUntil(TestWorld tw, Func<bool> condition, string what)
    {
        // The condition is tested before the first frame, so one that already holds runs no
        // frames. The 30 seconds are wall-clock time, and the short sleep leaves the server's
        // threads time to answer.
        var sw = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (sw.Elapsed > TimeSpan.FromSeconds(30)) throw new TimeoutException("Timed out waiting for " + what);
            tw.Frame();
            Thread.Sleep(1);
        }
    }

    [Fact]
    public async Task A_guest_plays_the_free_tournament_from_the_start_screen_and_the_score_is_ranked()
    {
        await using var server = await KolvaneServer.StartAsync(new KolvaneServerOptions { PasswordHashIterations = 1_000, ConfigureLogging = _ => { } });
        using var tw = new TestWorld();
        GemfallApp.Install(tw.World, new AppOptions { ServerUrl = server.BaseUrl });
        tw.Frame();

        Click(tw, Find(tw.World, "Play_Tournament"));
        RunUntil(tw, () => KolvaneUI.Instance?.LastWindow == KolvaneUI.OnboardingStartWindow, "the onboarding");
        var client = Kolvane.Instance!;
        var web = client.node.GetComponent<KolvaneWebService>()!;

        // What the onboarding's guest account does: register, keep the login, report it.
        RegisterFirstTimeResponse? guest = null;
        web.RegisterNewUser(r => guest = r, e => throw new Xunit.Sdk.XunitException(e));
        RunUntil(tw, () => guest != null, "the guest account");
        KolvanePrefs.AccessToken = guest!.data!.token!;
        KolvanePrefs.RefreshToken = guest.data.refresh!;
        client.ReportUserLoggedIn(guest.data.userId.ToString(System.Globalization.CultureInfo.InvariantCulture));
        // No frame runs between the report and this check, so the lobby has to open within the
        // call itself.
        Assert.Equal(KolvaneUI.TournamentLobbyWindow, KolvaneUI.Instance!.LastWindow);

        LevelsResponse? list = null;
        web.GetLevels(client.GameUID, GameType.TOURNAMENT, r => list = r, e => throw new Xunit.Sdk.XunitException(e));
        RunUntil(tw, () => list != null, "the tournaments");
        // Filled in before the join, which is passed just the tournament's id and not its record.
        client.m_AllTournaments = list!.data;
        var free = list.data!.First(t => t.f2p && t.secondsLeft > 0);
        client.node.GetComponent<JoinMatchAssistant>()!.JoinTournamentMatch(free.id);
        RunUntil(tw, () => Gemfall.Game.Meta.Menus.IsOpen("MenuOfferBooster"), "the booster offer");
        Assert.False(KolvaneUI.Instance.isUIenabled);
        // The free tournament is listed under TOURNAMENT but played as PRACTICE, and the
        // leaderboard request below has to ask for PRACTICE as well.
        Assert.Equal(GameType.PRACTICE, KolvaneHelper.m_Instance!.gameType);

        // Gives the offer time to settle, since Click aims at where the button is at that moment.
        tw.Frames(40);
        Click(tw, Find(tw.World, "MenuOfferBooster/Image/Play"));
        var board = LevelManager.THIS!;
        RunUntil(tw, () => board.gameStatus == GameState.Playing, "the board in play");
        // Pressing W while the board is in play brings the level to its end, so no moves have to
        // be made.
        tw.World.Input.FeedKeyDown(KeyCode.W);
        tw.Frame();
        tw.World.Input.FeedKeyUp(KeyCode.W);
        RunUntil(tw, () => KolvaneUI.Instance.LastLeaderboardWithScore != null, "the score on the leaderboard");

        var shown = KolvaneUI.Instance.LastLeaderboardWithScore!.Value;
        Assert.True(KolvaneUI.Instance.isUIenabled);
        // The match has handed control back: the client's UI is on again, the game type has gone
        // from PRACTICE to OFFLINE and the board has returned to the map.
        Assert.Equal(GameType.OFFLINE, KolvaneHelper.m_Instance.gameType);
        Assert.Equal(GameState.Map, board.gameStatus);
        ViewLeaderboardResponse? ranked = null;
        web.ViewLeaderboard(client.GameUID, free.id, "", "", GameType.PRACTICE, r => ranked = r, e => throw new Xunit.Sdk.XunitException(e));
        RunUntil(tw, () => ranked != null, "the leaderboard");
        Assert.Equal(1, ranked!.data!.me!.position);
        // The ranking is requested afresh, so equal scores show that the server stored the number
        // the player saw.
        Assert.Equal(shown.Score, ranked.data.me.score);
        Assert.Null(client.UnsavedScore);
        Assert.Empty(tw.Log.Errors);
    }
}
