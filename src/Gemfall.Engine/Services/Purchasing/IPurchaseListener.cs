namespace Gemfall.Engine;

/// <summary>What a purchase service tells the game. Every call comes on the loop.</summary>
public interface IPurchaseListener
{
    void OnInitialized(IPurchaseController controller, IPurchaseExtensions extensions);

    void OnInitializeFailed(InitializationFailureReason reason);

    /// <summary>A paid purchase, new or left unconfirmed earlier. <see cref="PurchaseProcessingResult.Complete"/> confirms it at once.</summary>
    PurchaseProcessingResult ProcessPurchase(Purchase purchase);

    /// <summary>The store refused the purchase or the player cancelled it; no money was taken.</summary>
    void OnPurchaseFailed(Product product, PurchaseFailureReason reason);
}
