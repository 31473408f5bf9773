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
    private static Node Find(World w, string path) =>
        Desktop.Scripting.ScriptRunner.FindActive(w, path) ?? throw new Xunit.Sdk.XunitException($"no active node '{path}'");

    private static void Click(TestWorld tw, string path)
    {
        var p = UiRect.ScreenCentre(Find(tw.World, path));
        tw.World.Input.FeedPointerDown(p.X, p.Y);
        tw.Frame();
        tw.World.Input.FeedPointerUp(p.X, p.Y);
        tw.Frame();
    }

    private static void RunUntil(TestWorld tw, Func<bool> condition, string what)
    {
        var sw = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (sw.Elapsed > TimeSpan.FromSeconds(30)) throw new TimeoutException("Timed out waiting for " + what);
            tw.Frame();
            Thread.Sleep(1);
        }
    }

    [Fact]
    public async Task No_tokens_the_warning_the_store_a_test_payment_the_success_screen_then_the_join_goes_through()
    {
        await using var server = await KolvaneServer.StartAsync(new KolvaneServerOptions { PasswordHashIterations = 1_000, ConfigureLogging = _ => { } });
        using var tw = new TestWorld();
        var store = new TestPurchaseStore { Mode = TestStoreMode.AskPlayer };
        tw.World.Services.Purchases = store;
        GemfallApp.Install(tw.World, new AppOptions { ServerUrl = server.BaseUrl });
        tw.Frame();

        Click(tw, "Play_Tournament");
        RunUntil(tw, () => KolvaneUI.Instance?.LastWindow == KolvaneUI.OnboardingStartWindow, "the onboarding");
        var client = Kolvane.Instance!;
        var ui = KolvaneUI.Instance!;
        var web = client.node.GetComponent<KolvaneWebService>()!;
        RegisterFirstTimeResponse? account = null;
        web.RegisterNewUser(r => account = r, e => throw new Xunit.Sdk.XunitException(e));
        RunUntil(tw, () => account != null, "the account");
        KolvanePrefs.AccessToken = account!.data!.token!;
        KolvanePrefs.RefreshToken = account.data.refresh!;
        KolvanePrefs.UserId = account.data.userId;
        // What a completed registration leaves in the login store.
        KolvanePrefs.UserStatus = (int)RegistationStatus.EMAILCONFIRMED;
        KolvanePrefs.CurrentTokenBalance = 0f;
        client.ReportUserLoggedIn(account.data.userId.ToString(CultureInfo.InvariantCulture));

        LevelsResponse? list = null;
        web.GetLevels(client.GameUID, GameType.TOURNAMENT, r => list = r, e => throw new Xunit.Sdk.XunitException(e));
        RunUntil(tw, () => list != null, "the tournaments");
        client.m_AllTournaments = list!.data;
        var paid = list.data!.First(t => t.entryFee > 0 && t.entryFee <= 200 && !t.f2p && !t.askPassword && t.secondsLeft > 0 && t.freeEntriesRemaining == 0);

        ui.ShowSingleTournamentLobbyWindow(paid);
        tw.Frame();
        Click(tw, "SingleTournamentLobbyWindow/Panel/PlayNowBtn");
        Assert.Equal("Alert", ui.LastAlert?.Heading);
        Assert.False(client.node.GetComponent<JoinMatchAssistant>()!.IsJoining);

        Click(tw, "AlertDialogHandler/Panel/PositiveBtn");
        RunUntil(tw, () => Desktop.Scripting.ScriptRunner.FindActive(tw.World, "StoreWindowUI/Panel/ListBox/Content/Row0/BuyBtn") != null, "the store's packs");
        Click(tw, "StoreWindowUI/Panel/ListBox/Content/Row0/BuyBtn");
        RunUntil(tw, () => store.AwaitingPayment != null, "the test payment");
        store.Pay();
        RunUntil(tw, () => ui.LastBuyCoinsSuccess != null && !ui.IsLoadingBarShown, "the purchase-success screen");

        Assert.Equal(200, ui.LastBuyCoinsSuccess);
        Assert.Equal("200 Tokens have been added to your account", Find(tw.World, "BuyCoinsSuccessScreen/Panel/Description").GetComponent<Label>()!.text);
        Assert.Equal(200f, KolvanePrefs.CurrentTokenBalance);
        Click(tw, "BuyCoinsSuccessScreen/Panel/ContinueBtn");
        Click(tw, "StoreWindowUI/Panel/BackBtn");
        Assert.Equal("200", Find(tw.World, "SingleTournamentLobbyWindow/UserTokens/Value").GetComponent<Label>()!.text);

        Click(tw, "SingleTournamentLobbyWindow/Panel/PlayNowBtn");
        RunUntil(tw, () => Gemfall.Game.Meta.Menus.IsOpen("MenuOfferBooster"), "the match to start");
        Assert.False(ui.isUIenabled);
        Assert.Equal(GameType.TOURNAMENT, KolvaneHelper.m_Instance!.gameType);
        Assert.Empty(tw.Log.Errors);
    }
}
