namespace Gemfall.Engine;

/// <summary>A product as the store sells it.</summary>
public sealed class Product
{
    public Product(string id, string storeSpecificId, bool availableToPurchase, string localizedPriceString, string localizedTitle)
    {
        this.id = id;
        this.storeSpecificId = storeSpecificId;
        this.availableToPurchase = availableToPurchase;
        this.localizedPriceString = localizedPriceString;
        this.localizedTitle = localizedTitle;
    }

    public string id { get; }

    /// <summary>The id in the store's own catalogue (may differ from <see cref="id"/>).</summary>
    public string storeSpecificId { get; }

    public bool availableToPurchase { get; }

    /// <summary>The price as the player should read it, with its currency ("$1.99").</summary>
    public string localizedPriceString { get; }

    public string localizedTitle { get; }

    public override string ToString() => id;
}
