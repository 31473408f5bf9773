namespace Gemfall.Engine;

/// <summary>A paid purchase: the product, the store's transaction id and the receipt the game's server checks.</summary>
public sealed record Purchase(Product product, string transactionID, string receipt);
