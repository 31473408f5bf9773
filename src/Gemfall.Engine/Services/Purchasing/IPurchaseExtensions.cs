namespace Gemfall.Engine;

/// <summary>Store-specific access beside the controller.</summary>
public interface IPurchaseExtensions
{
    /// <summary>Which store this is, for the log.</summary>
    string storeName { get; }

    /// <summary>Purchases paid and not yet confirmed, oldest first.</summary>
    IReadOnlyList<Purchase> pendingPurchases { get; }
}
