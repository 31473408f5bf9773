namespace Gemfall.Engine;

public enum InitializationFailureReason
{
    /// <summary>The store cannot be reached (offline, or purchases switched off on this device).</summary>
    PurchasingUnavailable,

    /// <summary>None of the products asked for is sold by the store.</summary>
    NoProductsAvailable,
}
