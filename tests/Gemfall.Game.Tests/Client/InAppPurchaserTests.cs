/*
 * Runs InAppPurchaser against a test store and a local, canned or unreachable server, and checks
 * what becomes of a purchase at each outcome. The usual path is Start, BuyTokens, then
 * SettleStore, after which a test compares the requests sent, the store's pending purchases, the
 * balance and the popups. A purchase leaves the pending list once the server has answered for it,
 * accepted or refused, and stays there when the request did not get through. KolvanePrefs is
 * static, so tokens and balance are read from it and not from the harness.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json.Nodes;
using Gemfall.Engine;
using Gemfall.Game.Client.Core;
using Gemfall.Server;

namespace Gemfall.Game.Tests.Client;

[Collection(KolvaneClientCollection.Name)]
public sealed class InAppPurchaserTests(ServerFixture server)
{
    /// <summary>
    /// Holds the 32 bytes 7 to 38, a fixed key that the server and the store can share.
    /// </summary>
    private static readonly byte[] StoreKey = Enumerable.Range(7, 32).Select(i => (byte)i).ToArray();

    /// <summary>The purchaser on the harness's client root, with the store initialised.</summary>
    private static InAppPurchaser Start(ClientHarness h, TestPurchaseStore store)
    {
        // The store is set before the component is added, so the purchaser cannot pick up another
        // one when it starts.
        h.World.Services.Purchases = store;
        var purchaser = h.Kolvane.node.AddComponent<InAppPurchaser>();
        h.RunUntil(purchaser.IsInitialized, "the store to initialise");
        return purchaser;
    }

    /// <summary>
    /// Compares the path alone, so the result is the same whichever server the harness points at.
    /// </summary>
    private static List<JsonNode> BuyRequests(ClientHarness h) =>
        h.Http.Sent.Where(o => new Uri(o.Request.Url).AbsolutePath == KolvaneWebService.BuyTokensUrl)
            .Select(o => JsonNode.Parse(o.Request.Body!)!).ToList();

    private static void SettleStore(ClientHarness h)
    {
        // Settle ends with one more frame, and that frame may start a new request or queue new
        // work; the second call waits for it.
        h.Settle();
        h.Settle();
    }

    /// <summary>
    /// The last row is a pack with no product: BuyTokens(500) must send nothing and leave the
    /// balance at 0.
    /// </summary>
    [Theory]
    [InlineData(200, "gemfall.tokens.200")]
    [InlineData(1000, "gemfall.tokens.1000")]
    [InlineData(3000, "gemfall.tokens.3000")]
    [InlineData(10000, "gemfall.tokens.10000")]
    [InlineData(500, null)]
    public void Each_pack_buys_its_product_and_the_balance_is_the_servers_answer(int tokens, string? product)
    {
        using var h = new ClientHarness(server.BaseUrl);
        h.RegisterGuest();
        var store = new TestPurchaseStore();
        var purchaser = Start(h, store);

        purchaser.BuyTokens(tokens);
        SettleStore(h);

        var sent = BuyRequests(h);
        if (product is null)
        {
            Assert.Empty(sent);
            Assert.Null(h.UI.LastBuyCoinsSuccess);
            Assert.Equal(0f, KolvanePrefs.CurrentTokenBalance);
            return;
        }
        var body = Assert.Single(sent);
        Assert.Equal(product, (string?)body["product_id"]);
        Assert.Equal(tokens.ToString(System.Globalization.CultureInfo.InvariantCulture), (string?)body["tokens"]);
        Assert.Equal(tokens, h.UI.LastBuyCoinsSuccess);
        // An empty list means the purchase was confirmed to the store once the server had credited
        // it.
        Assert.Empty(store.pendingPurchases);
        // The guest started with 100 tokens the client never read: the balance shown is the server's, with no "/show_credit".
        Assert.Equal(100f + tokens, KolvanePrefs.CurrentTokenBalance);
        Assert.DoesNotContain(KolvaneWebService.CheckCreditsUrl, h.Http.Paths);
        Assert.False(h.UI.IsLoadingBarShown);
    }

    /// <summary>
    /// ProcessPurchase is called directly, because its return value is what tells the store to keep
    /// the purchase. Each row spoils one thing: the first has an unknown product, the second an
    /// empty transaction id.
    /// </summary>
    [Theory]
    [InlineData("gemfall.gems.50", "TEST-UNKNOWN")]
    [InlineData("gemfall.tokens.1000", "")]
    public void A_purchase_of_an_unknown_product_or_without_a_transaction_id_sends_nothing_and_stays_pending(string product, string transaction)
    {
        using var h = new ClientHarness(server.BaseUrl);
        h.RegisterGuest();
        var purchaser = Start(h, new TestPurchaseStore());
        // Drops the requests made by registering, so the empty check below speaks of the purchase
        // alone.
        h.Http.Clear();

        var result = purchaser.ProcessPurchase(new Purchase(new Product(product, product, true, "$1", "x"), transaction, "receipt"));
        SettleStore(h);

        Assert.Equal(PurchaseProcessingResult.Pending, result);
        Assert.Empty(h.Http.Sent);
        Assert.Empty(h.Popups);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task An_accepted_or_a_refused_purchase_is_confirmed_and_only_the_refusal_says_so(bool sameKey)
    {
        // This test starts its own server because it needs a receipt signing key that the shared
        // fixture's options do not set here.
        var options = ServerFixture.Options();
        options.ReceiptSigningKey = StoreKey;
        await using var keyed = await KolvaneServer.StartAsync(options);
        using var h = new ClientHarness(keyed.BaseUrl);
        h.RegisterGuest();
        // A title and a price beyond ASCII: the signed receipt survives the trip only as UTF-8.
        var store = new TestPurchaseStore([new TestStoreProduct("gemfall.tokens.1000", "1000 Jetons dorés", "7,99 €")])
        {
            SigningKey = sameKey ? StoreKey : Enumerable.Repeat((byte)1, 32).ToArray(),
        };
        var purchaser = Start(h, store);

        purchaser.BuyTokens(1000);
        SettleStore(h);

        Assert.Single(BuyRequests(h));
        // Holds for both rows: a refusal is a final answer, so the purchase is confirmed too and
        // will not be delivered again.
        Assert.Empty(store.pendingPurchases);
        if (sameKey)
        {
            Assert.Equal(1000, h.UI.LastBuyCoinsSuccess);
            // The guest's 100 starting tokens plus 1000 bought.
            Assert.Equal(1100f, KolvanePrefs.CurrentTokenBalance);
            Assert.DoesNotContain(h.Popups, p => p.Title == InAppPurchaser.ErrorTitle);
        }
        else
        {
            Assert.Null(h.UI.LastBuyCoinsSuccess);
            // A refusal brings no balance, so the client keeps the 0 it had before any read.
            Assert.Equal(0f, KolvanePrefs.CurrentTokenBalance);
            Assert.Equal([(InAppPurchaser.ErrorTitle, InAppPurchaser.ErrorText)], h.Popups);
        }
    }

    /// <summary>
    /// Status 0 stands for no connection and uses a dead address; the other rows get their status
    /// from the canned server. In all three the purchase must survive for a later try.
    /// </summary>
    [Theory]
    [InlineData("no connection", 0)]
    [InlineData("server error", 503)]
    [InlineData("login lapsed", 401)]
    public void A_purchase_whose_request_did_not_get_through_stays_pending_and_the_player_is_told(string what, int status)
    {
        using var canned = new CannedHttpServer().On(KolvaneWebService.BuyTokensUrl, status, "{\"success\":\"false\",\"message\":\"" + what + "\"}");
        string url = status == 0 ? DeadUrl() : canned.BaseUrl;
        using var h = new ClientHarness(url);
        // No guest is registered, since neither the canned server nor the dead address could
        // answer that; an access token alone is put in place.
        KolvanePrefs.AccessToken = "access-only";
        var store = new TestPurchaseStore();
        var purchaser = Start(h, store);

        purchaser.BuyTokens(200);
        SettleStore(h);

        var pending = Assert.Single(store.pendingPurchases);
        Assert.Equal("gemfall.tokens.200", pending.product.id);
        // The player is told that the purchase is still processing and not that it failed, because
        // the payment itself went through.
        Assert.Contains((InAppPurchaser.StillProcessingTitle, InAppPurchaser.StillProcessingText), h.Popups);
        Assert.DoesNotContain((InAppPurchaser.ErrorTitle, InAppPurchaser.ErrorText), h.Popups);
        Assert.Null(h.UI.LastBuyCoinsSuccess);
        Assert.False(h.UI.IsLoadingBarShown);
    }

    [Fact]
    public void A_purchase_paid_while_the_server_was_unreachable_is_sent_again_at_the_next_start_with_its_transaction_id_and_credited_once()
    {
        // The store outlives the game: one instance across the three runs.
        var store = new TestPurchaseStore();
        string access, refresh;
        using (var first = new ClientHarness(server.BaseUrl))
        {
            first.RegisterGuest();
            (access, refresh) = (KolvanePrefs.AccessToken, KolvanePrefs.RefreshToken);
            // The guest is registered on the live server first, and only then is the client
            // pointed at a dead address, so the purchase belongs to an account that exists.
            first.Kolvane.customDeployment = DeadUrl();
            var purchaser = Start(first, store);
            purchaser.BuyTokens(1000);
            SettleStore(first);
            Assert.Single(store.pendingPurchases);
        }
        // Read after the first client is gone, to prove later that the same transaction is sent
        // again.
        string transaction = store.pendingPurchases[0].transactionID;

        for (int run = 2; run <= 3; run++)
        {
            using var next = new ClientHarness(server.BaseUrl);
            (KolvanePrefs.AccessToken, KolvanePrefs.RefreshToken) = (access, refresh);
            // BuyTokens is not called here: starting the purchaser is enough for the store to
            // deliver what is pending.
            Start(next, store);
            SettleStore(next);

            var sent = BuyRequests(next);
            if (run == 2)
            {
                Assert.Equal(transaction, (string?)Assert.Single(sent)["transaction_id"]);
                Assert.Equal(1000, next.UI.LastBuyCoinsSuccess);
                Assert.Equal(1100f, KolvanePrefs.CurrentTokenBalance);
            }
            else
            {
                // Run 2 confirmed the purchase, so run 3 has nothing left to send.
                Assert.Empty(sent);
            }
            Assert.Empty(store.pendingPurchases);
            // Asks the server itself, in both runs: 100 + 1000 = 1100, where a second credit would
            // give 2100.
            var credits = next.Call<CheckCreditsResponse>((r, f) => next.Web.GetCredits(0, r, f)).Reply;
            Assert.Equal(1100f, credits.data!.credits);
        }
    }

    [Fact]
    public void A_purchase_redelivered_after_the_server_credited_it_shows_the_servers_balance_not_the_tokens_twice()
    {
        using var h = new ClientHarness(server.BaseUrl);
        h.RegisterGuest();
        var store = new TestPurchaseStore();
        var purchaser = Start(h, store);
        purchaser.BuyTokens(3000);
        SettleStore(h);
        // Single also asserts that the first delivery made exactly one request.
        var credited = h.Http.Sent.Select(o => o.Request).Single(r => r.Url.EndsWith(KolvaneWebService.BuyTokensUrl, StringComparison.Ordinal));
        var body = JsonNode.Parse(credited.Body!)!;
        // The request carries the receipt as Base64 of its UTF-8 bytes, while a Purchase holds the
        // plain text, so it is decoded before being delivered again.
        var receipt = Encoding.UTF8.GetString(Convert.FromBase64String((string)body["receipt"]!));

        // As if the confirmation had been lost: the same purchase comes again.
        purchaser.ProcessPurchase(new Purchase(store.products.WithID("gemfall.tokens.3000")!, (string)body["transaction_id"]!, receipt));
        SettleStore(h);

        // 100 + 3000 = 3100; adding the tokens again on the client or the server would give 6100.
        Assert.Equal(3100f, KolvanePrefs.CurrentTokenBalance);
    }

    [Theory]
    [InlineData(TestStoreMode.Cancel)]
    [InlineData(TestStoreMode.Fail)]
    public void A_cancelled_or_declined_payment_sends_nothing_and_says_the_player_was_not_charged(TestStoreMode mode)
    {
        using var h = new ClientHarness(server.BaseUrl);
        h.RegisterGuest();
        var store = new TestPurchaseStore { Mode = mode };
        var purchaser = Start(h, store);

        purchaser.BuyTokens(200);
        SettleStore(h);

        Assert.Empty(BuyRequests(h));
        // An unpaid purchase leaves nothing for the store to deliver later.
        Assert.Empty(store.pendingPurchases);
        Assert.Equal([(InAppPurchaser.ErrorTitle, InAppPurchaser.ErrorText)], h.Popups);
        Assert.False(h.UI.IsLoadingBarShown);
    }

    [Fact]
    public void An_offline_store_leaves_the_purchaser_uninitialised_and_a_purchase_only_asks_again()
    {
        using var h = new ClientHarness(server.BaseUrl);
        var store = new TestPurchaseStore { Mode = TestStoreMode.Offline };
        h.World.Services.Purchases = store;
        var purchaser = h.Kolvane.node.AddComponent<InAppPurchaser>();
        // Start would time out here, as it waits for IsInitialized, so the recorded failure is
        // awaited instead.
        h.RunUntil(() => purchaser.LastInitializeFailure is not null, "the store to fail");

        purchaser.BuyTokens(1000);
        // The first initialisation came from the component's start and the second from BuyTokens,
        // which asks the store again and does not buy.
        h.RunUntil(() => store.InitializeCount == 2, "a new initialisation");
        SettleStore(h);

        Assert.False(purchaser.IsInitialized());
        Assert.Null(purchaser.GetProducts());
        Assert.Equal(InitializationFailureReason.PurchasingUnavailable, purchaser.LastInitializeFailure);
        Assert.False(h.UI.IsLoadingBarShown);
        Assert.Empty(h.Http.Sent);
    }

    /// <summary>A loopback address with nothing listening.</summary>
    private static string DeadUrl()
    {
        // Binding port 0 and releasing it gives a port that was free a moment ago, so a connection
        // to it finds no listener.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return $"http://127.0.0.1:{port}";
    }
}
