/*
 * Exercises the desktop test store from start-up to confirmed purchase, with its key, settings and
 * pending purchases kept as files in one folder. Run starts a new world and store on that folder,
 * so calling it again in the same test acts as the next start of the game, with only the files
 * carried over. Results arrive through Listener, and only while frames are run, which is why each
 * purchase or button click is followed by a frame or two. Tests that call Run dispose of the
 * returned world themselves.
 */
using System.Text;
using System.Text.Json.Nodes;
using Gemfall.Desktop.Platform;
using Gemfall.Engine;

namespace Gemfall.Desktop.Tests.Platform;

public sealed class DesktopTestStoreTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("gemfall-store-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>A game that never confirms on its own: it keeps what the store hands it.</summary>
    private sealed class Listener : IPurchaseListener
    {
        public IPurchaseController? Controller;
        public List<Purchase> Processed { get; } = new();
        public List<PurchaseFailureReason> Failed { get; } = new();

        public void OnInitialized(IPurchaseController controller, IPurchaseExtensions extensions) => Controller = controller;
        public void OnInitializeFailed(InitializationFailureReason reason) { }
        /// <summary>
        /// Pending leaves the purchase open until ConfirmPendingPurchase is called, which is what
        /// lets a test leave one unconfirmed.
        /// </summary>
        public PurchaseProcessingResult ProcessPurchase(Purchase purchase)
        {
            Processed.Add(purchase);
            return PurchaseProcessingResult.Pending;
        }
        public void OnPurchaseFailed(Product product, PurchaseFailureReason reason) => Failed.Add(reason);
    }

    private (TestWorld World, DesktopTestStore Store, Listener Listener) Run(string? mode = "pay")
    {
        var w = new TestWorld();
        var store = DesktopTestStore.Create(_dir, w.Log, mode);
        var listener = new Listener();
        store.Initialize(listener, [new("gemfall.tokens.200"), new("gemfall.tokens.1000")]);
        // Initialization finishes some frames after Initialize, and the controller exists only
        // from then on. The assert lets callers use listener.Controller without checking it.
        w.Frames(60);
        Assert.NotNull(listener.Controller);
        return (w, store, listener);
    }

    [Fact]
    public void A_paid_purchase_left_unconfirmed_by_a_crash_comes_back_at_the_next_start_until_it_is_confirmed()
    {
        Purchase paid;
        {
            var (w, store, listener) = Run();
            store.InitiatePurchase(listener.Controller!.products.WithID("gemfall.tokens.1000")!);
            w.Frames(2);
            paid = Assert.Single(listener.Processed);
            // Ending the run without confirming stands in for the crash; by now the purchase must
            // already be on disk.
            w.Dispose();
        }

        var (w2, _, again) = Run();
        var redelivered = Assert.Single(again.Processed);
        // The same transaction and receipt must come back, so that a game can recognise a purchase
        // it has already seen.
        Assert.Equal(paid.transactionID, redelivered.transactionID);
        Assert.Equal(paid.receipt, redelivered.receipt);
        // Confirming is what takes the purchase out of the pending file; the third start proves it
        // by receiving nothing.
        again.Controller!.ConfirmPendingPurchase(redelivered);
        w2.Dispose();

        var (w3, store3, third) = Run();
        Assert.Empty(third.Processed);
        Assert.Empty(store3.pendingPurchases);
        // A leftover temporary file would mean that a save of the pending purchases was not
        // completed.
        Assert.False(File.Exists(Path.Combine(_dir, DesktopTestStore.PendingFileName + ".tmp")));
        w3.Dispose();
    }

    [Fact]
    public void The_payment_sheet_is_labelled_a_test_store_and_Pay_or_Cancel_answers_the_purchase()
    {
        // In "ask" mode the store waits for a button on the sheet, where "pay" completes the
        // purchase by itself.
        var (w, store, listener) = Run(mode: "ask");
        var product = listener.Controller!.products.WithID("gemfall.tokens.200")!;

        store.InitiatePurchase(product);
        w.Frame();
        // Single also fails if two sheets were opened for one purchase.
        var sheet = w.World.RootNodes.Single(n => n.name == TestPaymentSheet.RootName);
        var labels = new List<Label>();
        sheet.GetComponentsInChildren(labels);
        var texts = labels.Select(l => l.text).ToList();
        Assert.Contains("TEST STORE", texts);
        Assert.Contains(product.localizedTitle, texts);
        Assert.Contains(product.localizedPriceString, texts);
        Assert.Contains(texts, t => t.Contains("no money moves", StringComparison.Ordinal));
        Assert.True(sheet.GetComponent<Canvas>()!.sortingOrder > 1000);
        sheet.Find("Panel/Inner/CancelBtn")!.GetComponent<Button>()!.Click();
        w.Frame();
        Assert.Equal([PurchaseFailureReason.UserCancelled], listener.Failed);
        Assert.True(sheet.IsDestroyed);
        Assert.Empty(listener.Processed);

        // The same product can be bought again after a cancel, so the cancelled attempt must not
        // leave it blocked.
        store.InitiatePurchase(product);
        w.Frame();
        // Destroyed sheets are filtered out so that the cancelled one cannot be picked up here.
        w.World.RootNodes.Single(n => n.name == TestPaymentSheet.RootName && !n.IsDestroyed).Find("Panel/Inner/PayBtn")!.GetComponent<Button>()!.Click();
        w.Frame();
        Assert.Equal("gemfall.tokens.200", Assert.Single(listener.Processed).product.id);
        Assert.DoesNotContain(w.World.RootNodes, n => n.name == TestPaymentSheet.RootName && !n.IsDestroyed);
        w.Dispose();
    }

    [Fact]
    public void Receipts_are_signed_with_the_data_folders_key_which_only_the_player_can_read_and_which_stays_the_same()
    {
        var (w, store, listener) = Run();
        store.InitiatePurchase(listener.Controller!.products.WithID("gemfall.tokens.200")!);
        w.Frames(2);
        var receipt = JsonNode.Parse(Assert.Single(listener.Processed).receipt)!;
        w.Dispose();

        // The run above has already created the key, so this loads it from the folder. Signing the
        // payload again with it and getting the receipt's signature shows that the store signed
        // with this same key.
        byte[] key = DesktopTestStore.LoadOrCreateKey(_dir);
        Assert.Equal(32, key.Length);
        Assert.Equal(TestStoreReceipt.Sign((string)receipt["Payload"]!, key), (string?)receipt["Signature"]);
        Assert.Equal(key, DesktopTestStore.LoadOrCreateKey(_dir));
        // Unix file modes are not supported on Windows. The comparison is exact, so any group or
        // other permission fails it.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(_dir, DesktopTestStore.KeyFileName)));
    }

    [Fact]
    public void Prices_titles_and_the_mode_come_from_the_settings_file_and_the_run_can_override_the_mode()
    {
        // "Fail" is capitalised here while the run's own mode is passed in lower case; both must
        // be understood.
        File.WriteAllText(Path.Combine(_dir, DesktopTestStore.SettingsFileName), """
            { "mode": "Fail", "initializeDelaySeconds": 0.5,
              "products": [ { "id": "gemfall.tokens.200", "title": "Poignée de jetons", "price": "1,99 €" } ] }
            """, Encoding.UTF8);

        using var w = new TestWorld();
        var store = DesktopTestStore.Create(_dir, w.Log, mode: null);
        var listener = new Listener();
        store.Initialize(listener, [new("gemfall.tokens.200"), new("gemfall.tokens.1000")]);
        // The half-second delay has to end between frame 20 and frame 40, so the controller is
        // missing at the first check and present at the second.
        w.Frames(20);
        Assert.Null(listener.Controller);
        w.Frames(20);

        // Two products were requested but the settings list one, and only that one is offered.
        var only = Assert.Single(listener.Controller!.products.all);
        Assert.Equal(("Poignée de jetons", "1,99 €"), (only.localizedTitle, only.localizedPriceString));
        Assert.Equal(TestStoreMode.Fail, store.Mode);
        // A mode given by the run wins over the file's "Fail"; null, as above, leaves the file's
        // mode in force.
        Assert.Equal(TestStoreMode.Offline, DesktopTestStore.Create(_dir, w.Log, mode: "offline").Mode);
    }

    [Fact]
    public void An_unreadable_pending_file_is_kept_aside_and_logged_and_the_store_still_starts()
    {
        string path = Path.Combine(_dir, DesktopTestStore.PendingFileName);
        // JSON cut off in the middle of a property name, as an interrupted write would leave it.
        File.WriteAllText(path, "[{\"productId\": \"gemfall.tokens.200\", \"transac");

        var (w, store, listener) = Run();

        Assert.Empty(listener.Processed);
        // The damaged content is kept under another name rather than lost, since it may describe a
        // paid purchase.
        Assert.True(File.Exists(path + ".damaged"));
        Assert.Contains(w.Log.Errors, e => e.Contains("pending purchases", StringComparison.Ordinal));
        w.Dispose();
    }
}
