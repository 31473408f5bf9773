namespace Gemfall.Engine;

/// <summary>
/// A store that sells consumable products for money. <see cref="Initialize"/> answers later, on the loop, through
/// the listener: <see cref="IPurchaseListener.OnInitialized"/> with the controller, or
/// <see cref="IPurchaseListener.OnInitializeFailed"/>. A paid purchase stays pending in the store, and is delivered
/// again through <see cref="IPurchaseListener.ProcessPurchase"/> at every later initialisation, until the game
/// confirms it (<see cref="IPurchaseController.ConfirmPendingPurchase"/>): a payment is never lost between the
/// store and the game's server.
/// </summary>
public interface IPurchaseService
{
    /// <summary>Connects to the store with these products; the listener hears the outcome on a later frame.</summary>
    void Initialize(IPurchaseListener listener, IReadOnlyList<ProductDefinition> products);
}
