using Gemfall.Engine;

namespace Gemfall.Game.Client.Core;

/// <summary>
/// Buys token packs through the purchase service and has the Kolvane server credit them. A paid purchase is
/// confirmed to the store only once the server has answered about it: accepted, or plainly refused. While the
/// request cannot get through (no connection, the server failing or the login lapsed) the purchase stays pending in
/// the store, which delivers it again at the next initialisation with the same transaction id; the server credits a
/// transaction once, so nothing is lost and nothing is counted twice.
/// </summary>
public sealed class InAppPurchaser : SingletonBehaviour<InAppPurchaser>, IPurchaseListener
{
    public const string ErrorTitle = "Error";
    public const string ErrorText = "Error purchasing tokens.  You were not charged for this transaction.  Please try again.";
    public const string UnknownSaveError = "Unknown error while saving tokens to user";

    /// <summary>Said when a paid purchase could not reach the server yet: it is kept and sent again.</summary>
    public const string StillProcessingTitle = "Purchase in progress";
    public const string StillProcessingText = "Your purchase is still being processed. Your tokens will be added as soon as the server has confirmed it.";

    [ThreadStatic] private static IPurchaseController? s_controller;
    [ThreadStatic] private static IPurchaseExtensions? s_extensions;

    static InAppPurchaser() => World.Reset += () => { s_controller = null; s_extensions = null; };

    /// <summary>The purchase service's controller, present once initialisation has succeeded.</summary>
    public static IPurchaseController? kolvane_StoreController => s_controller;

    /// <summary>The purchase service's extension access, present once initialisation has succeeded.</summary>
    public static IPurchaseExtensions? kolvane_StoreExtensionProvider => s_extensions;

    /// <summary>Why the last initialisation failed, or null (the store window says the store is unavailable).</summary>
    public InitializationFailureReason? LastInitializeFailure { get; private set; }

    // Transactions whose request is on its way, so a redelivery meanwhile does not send a second one; and those
    // confirmed this run, whose late callbacks (a resend after a token refresh) change nothing.
    private readonly HashSet<string> _sending = new(StringComparer.Ordinal);
    private readonly HashSet<string> _confirmed = new(StringComparer.Ordinal);
    private bool _initializing;

    protected override bool LivesForTheRun => true;

    protected override void Start()
    {
        if (!IsTheInstance) return;
        if (kolvane_StoreController is null) InitializePurchasing();
    }

    public bool IsInitialized() => kolvane_StoreController is not null && kolvane_StoreExtensionProvider is not null;

    public void InitializePurchasing()
    {
        if (IsInitialized())
        {
            Log.Info("Purchasing Ability is initialized");
            return;
        }
        Log.Info("Purchasing Ability is NOT initialized");
        // One initialisation at a time: the store window asks for products every time it opens, and each
        // initialisation delivers the pending purchases again.
        if (_initializing) return;
        var kolvane = Kolvane.Instance;
        if (kolvane is null)
        {
            Log.Error("The Kolvane object is missing: no token products to ask for.");
            return;
        }
        _initializing = true;
        world.Services.Purchases.Initialize(this,
        [
            new ProductDefinition(kolvane.ProductID200Tokens),
            new ProductDefinition(kolvane.ProductID1000Tokens),
            new ProductDefinition(kolvane.ProductID3000Tokens),
            new ProductDefinition(kolvane.ProductID10000Tokens),
        ]);
    }

    /// <summary>The store's products, or null (and an initialisation starts) while it is not initialised.</summary>
    public ProductCollection? GetProducts()
    {
        if (IsInitialized()) return kolvane_StoreController!.products;
        InitializePurchasing();
        return null;
    }

    public void BuyTokens(int tokenQuanity)
    {
        var kolvane = Kolvane.Instance;
        if (kolvane is null) return;
        string? productId = tokenQuanity switch
        {
            200 => kolvane.ProductID200Tokens,
            1000 => kolvane.ProductID1000Tokens,
            3000 => kolvane.ProductID3000Tokens,
            10000 => kolvane.ProductID10000Tokens,
            _ => null,
        };
        if (productId is not null) BuyProductID(productId);
    }

    public void BuyProductID(string productId)
    {
        if (!IsInitialized())
        {
            InitializePurchasing();
            Log.Info("BuyProductID FAIL. Not initialized.");
            return;
        }
        KolvaneUI.Instance?.ShowLoadingBar();
        var product = kolvane_StoreController!.products.WithID(productId);
        if (product is null || !product.availableToPurchase)
        {
            Log.Info("BuyProductID: FAIL. Not purchasing product, either is not found or is not available for purchase");
            // Nothing is coming back from the store for this one, so the bar must not stay up.
            KolvaneUI.Instance?.HideLoadingBar();
            return;
        }
        kolvane_StoreController.InitiatePurchase(product);
    }

    /// <summary>The tokens a product id stands for: 200, 1000, 3000 or 10000, or 0 for any other id.</summary>
    public static int TokenQuantity(string productId)
    {
        var k = Kolvane.Instance;
        if (k is null) return 0;
        if (string.Equals(productId, k.ProductID200Tokens, StringComparison.Ordinal)) return 200;
        if (string.Equals(productId, k.ProductID1000Tokens, StringComparison.Ordinal)) return 1000;
        if (string.Equals(productId, k.ProductID3000Tokens, StringComparison.Ordinal)) return 3000;
        if (string.Equals(productId, k.ProductID10000Tokens, StringComparison.Ordinal)) return 10000;
        return 0;
    }

    public void OnInitialized(IPurchaseController controller, IPurchaseExtensions extensions)
    {
        _initializing = false;
        LastInitializeFailure = null;
        s_controller = controller;
        s_extensions = extensions;
    }

    public void OnInitializeFailed(InitializationFailureReason reason)
    {
        _initializing = false;
        LastInitializeFailure = reason;
        Log.Info("OnInitializeFailed InitializationFailureReason:" + reason);
    }

    public PurchaseProcessingResult ProcessPurchase(Purchase purchase)
    {
        KolvaneUI.Instance?.HideLoadingBar();
        string productId = purchase.product.id;
        int quantity = TokenQuantity(productId);
        string transaction = purchase.transactionID ?? "";
        if (quantity > 0 && transaction.Length > 0 && !_confirmed.Contains(transaction) && _sending.Add(transaction))
        {
            var kolvane = Kolvane.Instance;
            if (kolvane is null) _sending.Remove(transaction);
            else
            {
                kolvane.SaveTokens(transaction, purchase.receipt ?? "", productId, quantity,
                    () => OnSaved(purchase, quantity),
                    error => OnRefused(purchase, error),
                    error => OnNotReached(purchase, error));
            }
        }
        return PurchaseProcessingResult.Pending;
    }

    private void OnSaved(Purchase purchase, int quantity)
    {
        _sending.Remove(purchase.transactionID);
        if (!_confirmed.Add(purchase.transactionID)) return;
        KolvaneUI.Instance?.ShowBuyCoinsSuccessScreen(quantity);
        Confirm(purchase);
    }

    private void OnRefused(Purchase purchase, string error)
    {
        _sending.Remove(purchase.transactionID);
        if (!_confirmed.Add(purchase.transactionID)) return;
        Confirm(purchase);
        KolvaneUI.Instance?.ShowPopup(ErrorTitle, ErrorText);
        Log.Info(string.IsNullOrEmpty(error) ? UnknownSaveError : error);
    }

    private void OnNotReached(Purchase purchase, string error)
    {
        _sending.Remove(purchase.transactionID);
        if (_confirmed.Contains(purchase.transactionID)) return;
        // Not confirmed: the store keeps the purchase and hands it over again at the next start.
        Log.Warning($"Purchase {purchase.transactionID} not credited yet, kept for a resend: {error}");
        KolvaneUI.Instance?.ShowPopup(StillProcessingTitle, StillProcessingText);
    }

    private static void Confirm(Purchase purchase)
    {
        if (kolvane_StoreController is { } controller) controller.ConfirmPendingPurchase(purchase);
        else Log.Warning($"Purchase {purchase.transactionID} could not be confirmed: the store is not initialised.");
    }

    public void OnPurchaseFailed(Product product, PurchaseFailureReason reason)
    {
        KolvaneUI.Instance?.HideLoadingBar();
        KolvaneUI.Instance?.ShowPopup(ErrorTitle, ErrorText);
        Log.Info($"OnPurchaseFailed: FAIL. Product: '{product.storeSpecificId}', PurchaseFailureReason: {reason}");
    }
}
