/*
 * Checks that two different ways into a password-protected tournament lead to the same password
 * window. Start brings up a server, a world and a logged-in guest and hands them to the test,
 * which must dispose of the first two. Each test then opens its own window and presses play, and
 * EnterThePassword does the rest, from the checks on the password window to the started match.
 */
using System.Globalization;
using Gemfall.Engine;
using Gemfall.Game.App;
using Gemfall.Game.Board.HandOver;
using Gemfall.Game.Client.Core;
using Gemfall.Game.Client.Ui;
using Gemfall.Server;

namespace Gemfall.Desktop.Tests.App;

/// <summary>
/// A tournament behind a password, entered from the tournament list and from its own window: through the real windows,
/// headless, against the local server (whose "Club Night" asks for the password "ruby-club").
/// </summary>
[Collection(TournamentFlowCollection.Name)]
public class TournamentListPasswordTests
{
    /// <summary>
    /// Compared with both the server's tournament name and the row's title text, so it has to match
    /// them exactly.
    /// </summary>
    private const string ClubNight = "Club Night";

    /// <summary>A guest with 100 tokens in the lobby, and the club tournament's record.</summary>
    private static async Task<(KolvaneServerHost Server, TestWorld World, LevelsResponseData Club)> Start()
    {
        // The 100 starting tokens let the guest join without a purchase, so the password is what
        // stands between the play button and the match.
        var server = await KolvaneServer.StartAsync(new KolvaneServerOptions { PasswordHashIterations = 1_000, ConfigureLogging = _ => { }, StartingCredits = 100 });
        var tw = new TestWorld();
        GemfallApp.Install(tw.World, new AppOptions { ServerUrl = server.BaseUrl });
        tw.Frame();
        tw.Click("Play_Tournament");
        tw.RunUntil(() => KolvaneUI.Instance?.LastWindow == KolvaneUI.OnboardingStartWindow, "the onboarding");
        var client = Kolvane.Instance!;
        var web = client.node.GetComponent<KolvaneWebService>()!;
        RegisterFirstTimeResponse? guest = null;
        web.RegisterNewUser(r => guest = r, e => throw new Xunit.Sdk.XunitException(e));
        tw.RunUntil(() => guest != null, "the guest account");
        KolvanePrefs.AccessToken = guest!.data!.token!;
        KolvanePrefs.RefreshToken = guest.data.refresh!;
        client.ReportUserLoggedIn(guest.data.userId.ToString(CultureInfo.InvariantCulture));
        // Waits for the requests as well as the list, because the balance checked next also comes
        // from the lobby's loading.
        tw.RunUntil(() => client.m_AllTournaments?.Any(t => t.name == ClubNight) == true && web.PendingRequests == 0, "the lobby's tournaments");
        Assert.Equal(100f, KolvanePrefs.CurrentTokenBalance);
        return (server, tw, client.m_AllTournaments!.Single(t => t.name == ClubNight));
    }

    /// <summary>
    /// Fails the test both when the window is inactive and when its node lacks the component, so
    /// callers get a usable window.
    /// </summary>
    private static TournamentPasswordUI PasswordWindow(TestWorld tw) =>
        Desktop.Scripting.ScriptRunner.FindActive(tw.World, "TournamentLobbyUI/TournamentPasswordUI")?.GetComponent<TournamentPasswordUI>()
        ?? throw new Xunit.Sdk.XunitException("the password window is not shown");

    /// <summary>The password given in the lobby's password window lets the join through.</summary>
    private static void EnterThePassword(TestWorld tw, LevelsResponseData club)
    {
        var password = PasswordWindow(tw);
        // The window has to hold the club's id, as the confirm button is given no tournament of
        // its own. The lobby is the last window by now, whichever window the play button was in,
        // and the join is not yet running.
        Assert.Equal(club.id, password.currentTournamentID);
        Assert.Equal(KolvaneUI.TournamentLobbyWindow, KolvaneUI.Instance!.LastWindow);
        Assert.False(Kolvane.Instance!.node.GetComponent<JoinMatchAssistant>()!.IsJoining);
        // Typed while the lobby may still be loading, so the later confirm also shows that the
        // reload leaves the text in place.
        password.passwordInput!.text = "ruby-club";
        // The lobby loads again behind the window, under its busy indicator.
        var web = Kolvane.Instance.node.GetComponent<KolvaneWebService>()!;
        tw.RunUntil(() => web.PendingRequests == 0 && !KolvaneUI.Instance.IsLoadingBarShown, "the lobby's requests");
        Assert.True(password.node.activeInHierarchy, "the lobby's showing closed the password window");
        tw.Click("TournamentPasswordUI/Panel/ConfirmBtn");
        tw.RunUntil(() => Gemfall.Game.Meta.Menus.IsOpen("MenuOfferBooster"), "the match to start");
        Assert.Equal(club.id, Kolvane.Instance.CurrentTournamentId);
        Assert.Equal(GameType.TOURNAMENT, KolvaneHelper.m_Instance!.gameType);
    }

    [Fact]
    public async Task A_list_rows_play_on_a_tournament_behind_a_password_opens_the_lobbys_password_window_and_the_password_lets_in()
    {
        // Locals are disposed in reverse order: the world goes first and the server after it, so
        // the client is gone before the server it talks to stops.
        var (server, tw, club) = await Start();
        await using var _ = server;
        using var __ = tw;
        KolvaneUI.Instance!.ShowLevelSelectionWindow();
        var list = tw.Find("LevelSelectionWindowUI").GetComponent<LevelSelectionWindowUI>()!;
        tw.RunUntil(() => list.Rows.Any(r => r.titleTxt?.text == ClubNight), "the list's rows");
        // The rows need a moment to take their positions after filling, and the click aims at the
        // button's place on screen.
        tw.Frames(2);

        // The row is picked by its title, so its place in the list does not matter; Single fails
        // if two rows carry the name.
        tw.Click(list.Rows.Single(r => r.titleTxt?.text == ClubNight).selectBtn!.node);
        EnterThePassword(tw, club);
        Assert.Empty(tw.Log.Errors);
    }

    [Fact]
    public async Task Play_now_in_the_single_tournament_window_of_a_tournament_behind_a_password_asks_for_the_password()
    {
        var (server, tw, club) = await Start();
        await using var _ = server;
        using var __ = tw;
        KolvaneUI.Instance!.ShowSingleTournamentLobbyWindow(club);
        tw.Frame();

        // No wait follows, as EnterThePassword looks for the window at once: the click's own
        // frames have to be enough to open it.
        tw.Click("SingleTournamentLobbyWindow/Panel/PlayNowBtn");
        EnterThePassword(tw, club);
        Assert.Empty(tw.Log.Errors);
    }
}
