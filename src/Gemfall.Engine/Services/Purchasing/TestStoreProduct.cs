namespace Gemfall.Engine;

/// <summary>A product the local test store sells: its title and its price as shown, both settings.</summary>
public sealed record TestStoreProduct(string id, string title, string price, bool availableToPurchase = true);
