namespace Gemfall.Engine;

/// <summary>A pending purchase as a store keeps it between runs.</summary>
public sealed record StoredPurchase(string productId, string transactionID, string receipt);
