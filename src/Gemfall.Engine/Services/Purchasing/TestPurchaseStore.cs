using System.Collections;
using System.Security.Cryptography;

namespace Gemfall.Engine;

/// <summary>
/// A local store of ours standing in for a platform's app store: no money moves. Prices and titles are settings;
/// initialisation answers after <see cref="InitializeDelaySeconds"/> of real time; a paid purchase gets a fresh
/// transaction id and a receipt signed with <see cref="SigningKey"/> (<see cref="TestStoreReceipt"/>). Paid
/// purchases stay pending until confirmed and are delivered again at every initialisation.
///
/// This class is the headless one: pending purchases live in memory (one instance stands for the store across
/// several worlds, as a phone's store outlives the game), and in <see cref="TestStoreMode.AskPlayer"/> a purchase
/// waits in <see cref="AwaitingPayment"/> until <see cref="Pay"/> or <see cref="Cancel"/>. The desktop store keeps
/// its purchases in a file and asks the player on a sheet.
/// </summary>
public class TestPurchaseStore : IPurchaseService, IPurchaseController, IPurchaseExtensions
{
    private readonly Dictionary<string, TestStoreProduct> _catalogue = new(StringComparer.Ordinal);
    private readonly List<Purchase> _pending = new();
    private World? _world;
    private IPurchaseListener? _listener;
    private ProductCollection _products = new([]);
    private bool _loaded;
    private int _initialisation;

    public TestPurchaseStore(IEnumerable<TestStoreProduct>? catalogue = null)
    {
        foreach (var p in catalogue ?? DefaultCatalogue) _catalogue[p.id] = p;
    }

    /// <summary>The four token packs of the game's own server, at made-up prices.</summary>
    public static IReadOnlyList<TestStoreProduct> DefaultCatalogue { get; } =
    [
        new("gemfall.tokens.200", "200 Tokens", "$1.99"),
        new("gemfall.tokens.1000", "1000 Tokens", "$7.99"),
        new("gemfall.tokens.3000", "3000 Tokens", "$19.99"),
        new("gemfall.tokens.10000", "10000 Tokens", "$49.99"),
    ];

    public TestStoreMode Mode { get; set; } = TestStoreMode.PayAtOnce;

    /// <summary>Real seconds before initialisation answers; 0 answers on the next frame.</summary>
    public float InitializeDelaySeconds { get; set; }

    /// <summary>The key receipts are signed with (the game's server holds the same); null signs nothing.</summary>
    public byte[]? SigningKey { get; set; }

    public TimeProvider Clock { get; set; } = TimeProvider.System;

    public string storeName => TestStoreReceipt.StoreName;

    public ProductCollection products => _products;

    public IReadOnlyList<Purchase> pendingPurchases
    {
        get
        {
            EnsureLoaded();
            return _pending.ToArray();
        }
    }

    /// <summary>The product whose payment is being asked for (<see cref="TestStoreMode.AskPlayer"/>), or null.</summary>
    public Product? AwaitingPayment { get; private set; }

    /// <summary>How many initialisations have been asked for (tests read it).</summary>
    public int InitializeCount { get; private set; }

    public void Initialize(IPurchaseListener listener, IReadOnlyList<ProductDefinition> definitions)
    {
        ArgumentNullException.ThrowIfNull(listener);
        ArgumentNullException.ThrowIfNull(definitions);
        InitializeCount++;
        _world = World.Current;
        _listener = listener;
        int ticket = ++_initialisation;
        _world.Routines.Start(null, InitializeAfterDelay(ticket, definitions.ToArray()));
    }

    private IEnumerator InitializeAfterDelay(int ticket, ProductDefinition[] definitions)
    {
        if (InitializeDelaySeconds > 0f) yield return Wait.RealSeconds(InitializeDelaySeconds);
        else yield return Wait.Frame;
        // A later Initialize replaces this one: only the last listener hears, and only once.
        if (ticket != _initialisation || _listener is not { } listener) yield break;
        if (Mode == TestStoreMode.Offline)
        {
            Log.Warning("Test store: offline, initialisation failed.");
            listener.OnInitializeFailed(InitializationFailureReason.PurchasingUnavailable);
            yield break;
        }
        var sold = definitions
            .Select(d => _catalogue.TryGetValue(d.id, out var p)
                ? new Product(p.id, p.id, p.availableToPurchase, p.price, p.title)
                : null)
            .OfType<Product>()
            .ToArray();
        if (sold.Length == 0)
        {
            listener.OnInitializeFailed(InitializationFailureReason.NoProductsAvailable);
            yield break;
        }
        _products = new ProductCollection(sold);
        listener.OnInitialized(this, this);
        Redeliver(listener);
    }

    private void Redeliver(IPurchaseListener listener)
    {
        EnsureLoaded();
        foreach (var stored in _pending.ToArray())
        {
            // The products are made anew at each initialisation: hand the purchase over with this run's product.
            var product = _products.WithID(stored.product.id);
            if (product is null) continue;
            var purchase = stored with { product = product };
            Replace(stored, purchase);
            Deliver(listener, purchase);
        }
    }

    public void InitiatePurchase(Product product)
    {
        ArgumentNullException.ThrowIfNull(product);
        var listener = _listener ?? throw new InvalidOperationException("The store is not initialised.");
        var world = _world!;
        if (AwaitingPayment is not null)
        {
            world.Dispatcher.Post(() => listener.OnPurchaseFailed(product, PurchaseFailureReason.ExistingPurchasePending));
            return;
        }
        var known = _products.WithID(product.id);
        if (known is null || !known.availableToPurchase)
        {
            world.Dispatcher.Post(() => listener.OnPurchaseFailed(product, PurchaseFailureReason.ProductUnavailable));
            return;
        }
        switch (Mode)
        {
            case TestStoreMode.PayAtOnce:
                world.Dispatcher.Post(() => Paid(listener, known));
                break;
            case TestStoreMode.Cancel:
                world.Dispatcher.Post(() => listener.OnPurchaseFailed(known, PurchaseFailureReason.UserCancelled));
                break;
            case TestStoreMode.Fail:
                world.Dispatcher.Post(() => listener.OnPurchaseFailed(known, PurchaseFailureReason.PaymentDeclined));
                break;
            case TestStoreMode.Offline:
                world.Dispatcher.Post(() => listener.OnPurchaseFailed(known, PurchaseFailureReason.PurchasingUnavailable));
                break;
            default:
                AwaitingPayment = known;
                AskForPayment(world, known);
                break;
        }
    }

    /// <summary>The player pays for <see cref="AwaitingPayment"/>.</summary>
    public void Pay() => Answer(paid: true);

    /// <summary>The player cancels <see cref="AwaitingPayment"/>.</summary>
    public void Cancel() => Answer(paid: false);

    private void Answer(bool paid)
    {
        if (AwaitingPayment is not { } product || _listener is not { } listener) return;
        AwaitingPayment = null;
        PaymentAnswered(product);
        if (paid) Paid(listener, product);
        else listener.OnPurchaseFailed(product, PurchaseFailureReason.UserCancelled);
    }

    /// <summary>Asks the player to pay for the product; the answer comes through <see cref="Pay"/> or <see cref="Cancel"/>.</summary>
    protected virtual void AskForPayment(World world, Product product) { }

    /// <summary>The player answered; whatever asked can go.</summary>
    protected virtual void PaymentAnswered(Product product) { }

    private void Paid(IPurchaseListener listener, Product product)
    {
        string transaction = "TEST-" + Convert.ToHexString(RandomNumberGenerator.GetBytes(12));
        string receipt = TestStoreReceipt.Create(product.id, transaction, Clock.GetUtcNow(), product.localizedPriceString, product.localizedTitle, SigningKey);
        var purchase = new Purchase(product, transaction, receipt);
        EnsureLoaded();
        _pending.Add(purchase);
        // Kept before the game hears of it: a crash from here on still finds the purchase at the next start.
        Persist();
        Log.Info($"Test store: {product.id} paid, transaction {transaction}.");
        Deliver(listener, purchase);
    }

    private void Deliver(IPurchaseListener listener, Purchase purchase)
    {
        if (listener.ProcessPurchase(purchase) == PurchaseProcessingResult.Complete) ConfirmPendingPurchase(purchase);
    }

    public void ConfirmPendingPurchase(Purchase purchase)
    {
        ArgumentNullException.ThrowIfNull(purchase);
        EnsureLoaded();
        int removed = _pending.RemoveAll(p => string.Equals(p.transactionID, purchase.transactionID, StringComparison.Ordinal));
        if (removed == 0) return;
        Persist();
        Log.Info($"Test store: transaction {purchase.transactionID} confirmed.");
    }

    private void Replace(Purchase old, Purchase now)
    {
        int i = _pending.IndexOf(old);
        if (i >= 0) _pending[i] = now;
    }

    private void EnsureLoaded()
    {
        if (_loaded) return;
        _loaded = true;
        foreach (var s in LoadPending())
        {
            // A product the store no longer sells keeps its id, so the purchase is still delivered when it is asked for.
            var p = _catalogue.TryGetValue(s.productId, out var c)
                ? new Product(c.id, c.id, c.availableToPurchase, c.price, c.title)
                : new Product(s.productId, s.productId, false, "", s.productId);
            _pending.Add(new Purchase(p, s.transactionID, s.receipt));
        }
    }

    private void Persist() =>
        SavePending(_pending.Select(p => new StoredPurchase(p.product.id, p.transactionID, p.receipt)).ToArray());

    /// <summary>The purchases left pending by earlier runs; none for the headless store.</summary>
    protected virtual IReadOnlyList<StoredPurchase> LoadPending() => [];

    /// <summary>Keeps the pending purchases (the whole list, each time it changes).</summary>
    protected virtual void SavePending(IReadOnlyList<StoredPurchase> pending) { }
}
