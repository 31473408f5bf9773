/*
 * Takes one player from an empty balance to a started match in a single test whose steps depend on
 * each other in order. The account calls go straight to KolvaneWebService and their answers are
 * copied by hand into KolvanePrefs, while the warning, the store, the success screen and the join
 * are reached by clicking nodes by path. Replies arrive through callbacks, so a step that needs
 * one runs frames with RunUntil before it reads the result.
 */
using System.Globalization;
using Gemfall.Engine;
using Gemfall.Game.App;
using Gemfall.Game.Board.HandOver;
using Gemfall.Game.Client.Core;
using Gemfall.Server;

namespace Gemfall.Desktop.Tests.App;

/// <summary>
/// A registered player with no tokens presses play on a paid tournament, is sent to the store by the warning, buys
/// the smallest pack on the test store's payment and is let in: through the real windows, headless, against the
/// local server.
/// </summary>
[Collection(TournamentFlowCollection.Name)]
public class TokenPurchaseFlowTests
{
    [Fact]
    public async Task No_tokens_the_warning_the_store_a_test_payment_the_success_screen_then_the_join_goes_through()
    {
        await using var server = await KolvaneServer.StartAsync(new KolvaneServerOptions { PasswordHashIterations = 1_000, ConfigureLogging = _ => { } });
        using var tw = new TestWorld();
        // AskPlayer leaves the payment open until the test calls Pay(). The store goes into
        // Services before Install, so it is in place when the app starts.
        var store = new TestPurchaseStore { Mode = TestStoreMode.AskPlayer };
        tw.World.Services.Purchases = store;
        GemfallApp.Install(tw.World, new AppOptions { ServerUrl = server.BaseUrl });
        tw.Frame();

        tw.Click("Play_Tournament");
        tw.RunUntil(() => KolvaneUI.Instance?.LastWindow == KolvaneUI.OnboardingStartWindow, "the onboarding");
        var client = Kolvane.Instance!;
        var ui = KolvaneUI.Instance!;
        var web = client.node.GetComponent<KolvaneWebService>()!;
        RegisterFirstTimeResponse? account = null;
        web.RegisterNewUser(r => account = r, e => throw new Xunit.Sdk.XunitException(e));
        tw.RunUntil(() => account != null, "the account");
        KolvanePrefs.AccessToken = account!.data!.token!;
        KolvanePrefs.RefreshToken = account.data.refresh!;
        KolvanePrefs.UserId = account.data.userId;
        // The guest completes the account with an e-mail on the server; the lobby then reads the registered profile.
        RegisterResponse? registered = null;
        web.RegisterEmail("buyer@example.com", "gems-for-all", r => registered = r, e => throw new Xunit.Sdk.XunitException(e));
        tw.RunUntil(() => registered != null, "the registration");
        Assert.True(registered!.IsSuccess, registered.message);
        // Comes after RegisterEmail has answered: reporting the login brings up the lobby, and a
        // lobby load begun earlier could read the guest's profile and fail the registered check
        // below.
        client.ReportUserLoggedIn(account.data.userId.ToString(CultureInfo.InvariantCulture));

        LevelsResponse? list = null;
        web.GetLevels(client.GameUID, GameType.TOURNAMENT, r => list = r, e => throw new Xunit.Sdk.XunitException(e));
        tw.RunUntil(() => list != null, "the tournaments");
        client.m_AllTournaments = list!.data;
        // The fee must be above 0, so that an empty balance falls short, and at most 200, so that
        // the one pack bought below covers it: a fee of 200 still passes, 250 would not. The other
        // conditions rule out free play, free entries, a password prompt and a tournament that has
        // ended. First throws if nothing matches.
        var paid = list.data!.First(t => t.entryFee > 0 && t.entryFee <= 200 && !t.f2p && !t.askPassword && t.secondsLeft > 0 && t.freeEntriesRemaining == 0);

        // The profile flag and balance checked next come from the lobby's replies, so they are
        // read once no request is outstanding.
        tw.RunUntil(() => web.PendingRequests == 0, "the lobby's requests");
        Assert.True(KolvanePrefs.IsRegisteredKolvaneUser, "the lobby did not read the registered profile");
        Assert.Equal(0f, KolvanePrefs.CurrentTokenBalance);
        ui.ShowSingleTournamentLobbyWindow(paid);
        tw.Frame();
        // The tournament's own card, whose join button would play the lobby's card in view: this window's Play Now plays.
        Assert.Equal(paid.name, tw.Find("SingleTournamentLobbyWindow/TournamentCard/Card/Panel/titleTxt").GetComponent<Label>()!.text);
        Assert.Equal(paid.entryFee.ToString(CultureInfo.InvariantCulture), tw.Find("SingleTournamentLobbyWindow/TournamentCard/Card/Panel/entryFeeValueTxt").GetComponent<Label>()!.text);
        Assert.Null(Desktop.Scripting.ScriptRunner.FindActive(tw.World, "SingleTournamentLobbyWindow/TournamentCard/Card/Panel/JoinNowBtn"));
        tw.Click("SingleTournamentLobbyWindow/Panel/PlayNowBtn");
        Assert.Equal("Alert", ui.LastAlert?.Heading);
        // Shows that the press stopped at the warning and no join is running behind it.
        Assert.False(client.node.GetComponent<JoinMatchAssistant>()!.IsJoining);

        tw.Click("AlertDialogHandler/Panel/PositiveBtn");
        tw.RunUntil(() => Desktop.Scripting.ScriptRunner.FindActive(tw.World, "StoreWindowUI/Panel/ListBox/Content/Row0/BuyBtn") != null, "the store's packs");
        tw.Click("StoreWindowUI/Panel/ListBox/Content/Row0/BuyBtn");
        // Pay() answers a payment request, so the test waits until the buy click has produced one.
        tw.RunUntil(() => store.AwaitingPayment != null, "the test payment");
        store.Pay();
        tw.RunUntil(() => ui.LastBuyCoinsSuccess != null && !ui.IsLoadingBarShown, "the purchase-success screen");

        Assert.Equal(200, ui.LastBuyCoinsSuccess);
        Assert.Equal("200 Tokens have been added to your account", tw.Find("BuyCoinsSuccessScreen/Panel/Description").GetComponent<Label>()!.text);
        Assert.Equal(200f, KolvanePrefs.CurrentTokenBalance);
        tw.Click("BuyCoinsSuccessScreen/Panel/ContinueBtn");
        tw.Click("StoreWindowUI/Panel/BackBtn");
        // This window was open before the purchase, when the balance was 0, so "200" shows that it
        // picked up the new balance.
        Assert.Equal("200", tw.Find("SingleTournamentLobbyWindow/UserTokens/Value").GetComponent<Label>()!.text);

        // The same button that raised the alert earlier; now the 200 tokens cover the fee and the
        // booster offer opens instead.
        tw.Click("SingleTournamentLobbyWindow/Panel/PlayNowBtn");
        tw.RunUntil(() => Gemfall.Game.Meta.Menus.IsOpen("MenuOfferBooster"), "the match to start");
        Assert.False(ui.isUIenabled);
        Assert.Equal(GameType.TOURNAMENT, KolvaneHelper.m_Instance!.gameType);
        Assert.Empty(tw.Log.Errors);
    }
}
