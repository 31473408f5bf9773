using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Gemfall.Desktop.Platform;
using Gemfall.Engine;
using Gemfall.Engine.Net;
using Gemfall.Game.App;
using Gemfall.Game.Client.Core;
using Gemfall.Server;

namespace Gemfall.Desktop.Tests.App;

/// <summary>
/// A player pays for a pack while the tournament server cannot be reached, quits, and starts the game again with the
/// server up: the whole app, headless, on one data folder with the desktop's store file and test store, as a
/// restart leaves them.
/// </summary>
[Collection(TournamentFlowCollection.Name)]
public sealed class PurchaseAcrossRestartTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("gemfall-restart-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>The real transport, with every request the game sends written down.</summary>
    private sealed class RecordingHttp : IHttpClient
    {
        public List<HttpRequestData> Sent { get; } = new();

        public HttpOperation Send(HttpRequestData request, MainThreadDispatcher dispatcher)
        {
            lock (Sent) Sent.Add(request);
            return HttpClientService.Shared.Send(request, dispatcher);
        }

        /// <summary>The bodies of the "/buy_tokens" requests sent.</summary>
        public string[] BuyTokensBodies()
        {
            lock (Sent)
            {
                return Sent.Where(r => r.Url.EndsWith(KolvaneWebService.BuyTokensUrl, StringComparison.Ordinal))
                    .Select(r => Encoding.UTF8.GetString(r.Body ?? []))
                    .ToArray();
            }
        }
    }

    /// <summary>One start of the game on the data folder, as the desktop host builds its services, pointed at a server.</summary>
    private (TestWorld World, RecordingHttp Http, DesktopTestStore Store) Start(string serverUrl)
    {
        var tw = new TestWorld();
        var http = new RecordingHttp();
        tw.World.Services.Store = HostServices.CreateStore(_dir, tw.Log);
        tw.World.Services.Http = http;
        var store = DesktopTestStore.Create(_dir, tw.Log, "pay");
        store.InitializeDelaySeconds = 0f;
        tw.World.Services.Purchases = store;
        GemfallApp.Install(tw.World, new AppOptions { ServerUrl = serverUrl, DataDirectory = _dir });
        tw.Frame();
        tw.RunUntil(() => InAppPurchaser.Instance?.IsInitialized() == true, "the test store");
        return (tw, http, store);
    }

    /// <summary>The player quits: the host saves the store file and the world goes.</summary>
    private static void Quit(TestWorld tw)
    {
        tw.World.Services.Store.Save();
        tw.Dispose();
    }

    private static string RefusingAddress()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return "http://127.0.0.1:" + port.ToString(CultureInfo.InvariantCulture);
    }

    [Fact]
    public async Task Paid_with_the_server_down_then_started_again_with_it_up_the_tokens_are_credited_once()
    {
        await using var server = await KolvaneServer.StartAsync(new KolvaneServerOptions
        {
            PasswordHashIterations = 1_000,
            ConfigureLogging = _ => { },
            // As the embedded server of this data folder: it checks the test store's receipts.
            ReceiptSigningKey = DesktopTestStore.LoadOrCreateKey(_dir),
        });

        // An earlier run left a logged-in player.
        {
            var (tw, _, _) = Start(server.BaseUrl);
            RegisterFirstTimeResponse? account = null;
            Kolvane.Instance!.node.GetComponent<KolvaneWebService>()!.RegisterNewUser(r => account = r, e => throw new Xunit.Sdk.XunitException(e));
            tw.RunUntil(() => account != null, "the account");
            KolvanePrefs.AccessToken = account!.data!.token!;
            KolvanePrefs.RefreshToken = account.data.refresh!;
            KolvanePrefs.UserId = account.data.userId;
            // The store window is for registered players: the guest completes the account on the server, and the
            // lobby reads the registered profile back.
            var web = Kolvane.Instance!.node.GetComponent<KolvaneWebService>()!;
            RegisterResponse? registered = null;
            web.RegisterEmail("buyer@example.com", "gems-for-all", r => registered = r, e => throw new Xunit.Sdk.XunitException(e));
            tw.RunUntil(() => registered != null, "the registration");
            Assert.True(registered!.IsSuccess, registered.message);
            tw.Click("Play_Tournament");
            tw.RunUntil(() => KolvaneUI.Instance?.LastWindow == KolvaneUI.TournamentLobbyWindow, "the lobby");
            tw.RunUntil(() => web.PendingRequests == 0, "the lobby's requests");
            Assert.True(KolvanePrefs.IsRegisteredKolvaneUser, "the lobby did not read the registered profile");
            Assert.Equal(0f, KolvanePrefs.CurrentTokenBalance);
            Quit(tw);
        }

        // The server cannot be reached: the player buys the 200 pack in the store window and pays at once.
        string transaction;
        {
            var (tw, http, store) = Start(RefusingAddress());
            var ui = KolvaneUI.Instance!;
            tw.Click("Play_Tournament");
            tw.RunUntil(() => ui.LastWindow == KolvaneUI.TournamentLobbyWindow, "the lobby");
            var web = Kolvane.Instance!.node.GetComponent<KolvaneWebService>()!;
            tw.RunUntil(() => web.PendingRequests == 0, "the lobby's requests to fail");
            // The lobby says it could not load; the player closes that and opens the store.
            tw.Click("PopupHandler/Panel/OkBtn");
            ui.ShowStoreWindow();
            tw.RunUntil(() => Desktop.Scripting.ScriptRunner.FindActive(tw.World, "StoreWindowUI/Panel/ListBox/Content/Row0/BuyBtn") != null, "the store's packs");
            // The rows take their places in the frame after they fill.
            tw.Frames(2);
            tw.Click("StoreWindowUI/Panel/ListBox/Content/Row0/BuyBtn");
            tw.RunUntil(() => ui.LastPopup?.Title == InAppPurchaser.StillProcessingTitle, "the still-processing notice");

            transaction = Assert.Single(store.pendingPurchases).transactionID;
            Assert.Contains("transaction_id", Assert.Single(http.BuyTokensBodies()));
            Assert.Contains(transaction, Assert.Single(http.BuyTokensBodies()));
            Assert.Equal(InAppPurchaser.StillProcessingText, ui.LastPopup!.Value.Message);
            Assert.Null(ui.LastBuyCoinsSuccess);
            Assert.Equal(0f, KolvanePrefs.CurrentTokenBalance);
            Quit(tw);
        }

        // Started again with the server up: the purchase comes back and is credited, once.
        {
            var (tw, http, store) = Start(server.BaseUrl);
            var ui = KolvaneUI.Instance!;
            tw.RunUntil(() => ui.LastBuyCoinsSuccess != null, "the purchase-success screen");
            tw.RunUntil(() => store.pendingPurchases.Count == 0, "the purchase to be confirmed");
            tw.Frames(30);

            Assert.Equal(200, ui.LastBuyCoinsSuccess);
            Assert.Contains(transaction, Assert.Single(http.BuyTokensBodies()));
            Assert.Equal(200f, KolvanePrefs.CurrentTokenBalance);
            Assert.Empty(tw.Log.Errors);
            Quit(tw);
        }

        // A third start has nothing left to send, and the server holds the 200 once.
        {
            var (tw, http, store) = Start(server.BaseUrl);
            tw.Frames(30);
            Assert.Empty(store.pendingPurchases);
            Assert.Empty(http.BuyTokensBodies());

            CheckCreditsResponse? credits = null;
            Kolvane.Instance!.node.GetComponent<KolvaneWebService>()!.GetCredits(KolvanePrefs.UserId, r => credits = r, e => throw new Xunit.Sdk.XunitException(e));
            tw.RunUntil(() => credits != null, "the balance");
            Assert.Equal(200f, credits!.data!.credits);
            Assert.Null(KolvaneUI.Instance!.LastBuyCoinsSuccess);
            Quit(tw);
        }
    }
}
