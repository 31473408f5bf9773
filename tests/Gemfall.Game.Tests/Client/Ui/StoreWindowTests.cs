/*
 * Checks which rows the store window lists and how it behaves while the purchase service is slow,
 * offline or abandoned. The listing tests hand a ProductCollection straight to FillList and
 * compare the rows in order. The waiting tests use ShownStore to install a TestPurchaseStore
 * before the window becomes active, then run the client loop until rows or a message appear. The
 * busy indicator belongs to the waiting state and has to be gone however the wait ends.
 */
using Gemfall.Engine;
using Gemfall.Game.Client.Core;
using Gemfall.Game.Client.Ui;

namespace Gemfall.Game.Tests.Client.Ui;

/// <summary>
/// Classes in one xUnit collection do not run in parallel with each other, which matters because
/// the client keeps static state.
/// </summary>
[Collection(KolvaneClientCollection.Name)]
public sealed class StoreWindowTests(ServerFixture server)
{
    /// <summary>
    /// Only id and price vary. The quantity a row shows can therefore only come from the id, as
    /// 3000 does from "gemfall.tokens.3000".
    /// </summary>
    private static Product P(string id, string price) => new(id, id, true, price, id);

    /// <summary>
    /// Flattens the rows to tuples, which compare by value, so one assertion covers content, order
    /// and count.
    /// </summary>
    private static (int Qty, string Price, StoreRowKind Kind, bool Action)[] Rows(StoreWindowUI store) =>
        store.Rows.Select(r => (r.Quantity, r.Price, r.kind, r.HasAction)).ToArray();

    private static StoreWindowUI NewStore(ClientHarness h) =>
        new Node(h.World, nameof(StoreWindowUI)).AddComponent<StoreWindowUI>();

    /// <summary>
    /// The 10000 pack is given second but listed after the other packs, while 1000, 200 and 3000
    /// keep their given order and are not sorted. Prices pass through as text, so "49,99 €" must
    /// survive unchanged.
    /// </summary>
    [Fact]
    public void Standard_packs_keep_the_services_order_then_the_best_deal_then_free_tokens()
    {
        using var h = new ClientHarness(server.BaseUrl);
        var store = NewStore(h);

        store.FillList(new ProductCollection([
            P("gemfall.tokens.1000", "$7.99"), P("gemfall.tokens.10000", "49,99 €"),
            P("gemfall.tokens.200", "$1.99"), P("gemfall.tokens.3000", "$19.99"),
        ]));

        Assert.Equal(new[]
        {
            (1000, "$7.99", StoreRowKind.Standard, true),
            (200, "$1.99", StoreRowKind.Standard, true),
            (3000, "$19.99", StoreRowKind.Standard, true),
            (10000, "49,99 €", StoreRowKind.BestDeal, true),
            (0, StoreItem.NoPrice, StoreRowKind.FreeTokens, true),
        }, Rows(store));
        Assert.Equal(new[] { "Row0", "Row1", "Row2", "Row3", "Row4" }, store.Rows.Select(r => r.node.name));
    }

    /// <summary>
    /// The unknown product keeps its place but shows quantity 0, no price and no action, even
    /// though it was given as "$0.99". The best deal row is listed bare in the same way.
    /// </summary>
    [Fact]
    public void Without_a_10000_pack_the_best_deal_row_is_still_listed_empty_and_an_unknown_product_gets_a_bare_row()
    {
        using var h = new ClientHarness(server.BaseUrl);
        var store = NewStore(h);

        store.FillList(new ProductCollection([P("gemfall.tokens.200", "$1.99"), P("gemfall.gems.50", "$0.99")]));
        // A second listing replaces the first: one free row, not one per listing.
        store.FillList(new ProductCollection([P("gemfall.tokens.200", "$1.99"), P("gemfall.gems.50", "$0.99")]));

        Assert.Equal(new[]
        {
            (200, "$1.99", StoreRowKind.Standard, true),
            (0, StoreItem.NoPrice, StoreRowKind.Standard, false),
            (0, StoreItem.NoPrice, StoreRowKind.BestDeal, false),
            (0, StoreItem.NoPrice, StoreRowKind.FreeTokens, true),
        }, Rows(store));
    }

    /// <summary>
    /// Order matters: the service is set before the purchaser is added, and the node stays inactive
    /// until the message label is assigned. Activating it last lets the window start with
    /// everything in place.
    /// </summary>
    private static StoreWindowUI ShownStore(ClientHarness h, TestPurchaseStore service)
    {
        h.World.Services.Purchases = service;
        h.Kolvane.node.AddComponent<InAppPurchaser>();
        var n = new Node(h.World, nameof(StoreWindowUI));
        n.SetActive(false);
        var store = n.AddComponent<StoreWindowUI>();
        var message = new Node(h.World, "Message", n);
        store.messageTxt = message.AddComponent<Label>();
        n.SetActive(true);
        return store;
    }

    [Fact]
    public void A_store_opened_before_the_service_is_ready_waits_busy_then_lists_the_packs_once()
    {
        using var h = new ClientHarness(server.BaseUrl);
        var store = ShownStore(h, new TestPurchaseStore { InitializeDelaySeconds = 0.3f });
        // Checked before any frame is run by the test, so the indicator has to appear as soon as
        // the window is activated.
        Assert.True(h.UI.IsLoadingBarShown);
        Assert.Empty(store.Rows);

        h.RunUntil(() => store.Rows.Count > 0, "the packs");

        Assert.Equal(new[] { 200, 1000, 3000, 10000, 0 }, store.Rows.Select(r => r.Quantity));
        Assert.Single(store.Rows, r => r.kind == StoreRowKind.FreeTokens);
        Assert.False(h.UI.IsLoadingBarShown);
    }

    [Fact]
    public void Closing_the_store_while_it_waits_takes_the_busy_indicator_away_and_stops_asking()
    {
        using var h = new ClientHarness(server.BaseUrl);
        // Thirty seconds is far longer than the test runs, so the window is certainly still
        // waiting when it is closed.
        var service = new TestPurchaseStore { InitializeDelaySeconds = 30f };
        var store = ShownStore(h, service);
        Assert.True(h.UI.IsLoadingBarShown);

        store.node.SetActive(false);
        // Counted after closing, so attempts made while the window was open do not matter. The 3.5
        // seconds that follow are real time, during which the count must not grow.
        int asked = service.InitializeCount;
        var until = DateTime.UtcNow.AddSeconds(3.5);
        h.RunUntil(() => DateTime.UtcNow > until, "a retry's time");

        Assert.False(h.UI.IsLoadingBarShown);
        Assert.False(store.IsWaitingForProducts);
        Assert.Equal(asked, service.InitializeCount);
    }

    [Fact]
    public void A_store_that_stays_unavailable_says_so_without_the_busy_indicator()
    {
        using var h = new ClientHarness(server.BaseUrl);
        var store = ShownStore(h, new TestPurchaseStore { Mode = TestStoreMode.Offline });

        // Waits for the message's node to become active, the sign that the window has given up.
        // The indicator must be off by then and no row listed, not even the free one.
        h.RunUntil(() => store.messageTxt!.node.activeSelf, "the store to say it is unavailable");

        Assert.Equal(StoreWindowUI.UnavailableText, store.messageTxt!.text);
        Assert.False(h.UI.IsLoadingBarShown);
        Assert.Empty(store.Rows);
    }
}
