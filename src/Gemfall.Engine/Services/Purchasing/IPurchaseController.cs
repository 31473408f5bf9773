namespace Gemfall.Engine;

/// <summary>The initialised store: its products, buying, and confirming what the game has delivered.</summary>
public interface IPurchaseController
{
    ProductCollection products { get; }

    /// <summary>Starts a purchase; the outcome comes through the listener's ProcessPurchase or OnPurchaseFailed.</summary>
    void InitiatePurchase(Product product);

    /// <summary>Ends a pending purchase: the store forgets it and never delivers it again. Unknown ones are ignored.</summary>
    void ConfirmPendingPurchase(Purchase purchase);
}
