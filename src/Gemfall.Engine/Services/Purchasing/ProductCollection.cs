namespace Gemfall.Engine;

/// <summary>The store's products in the order the game asked for them.</summary>
public sealed class ProductCollection
{
    private readonly Product[] _all;

    public ProductCollection(IEnumerable<Product> products) => _all = products.ToArray();

    public IReadOnlyList<Product> all => _all;

    /// <summary>The product of this id (exact comparison), or null.</summary>
    public Product? WithID(string id) => Array.Find(_all, p => string.Equals(p.id, id, StringComparison.Ordinal));
}
