namespace Gemfall.Game.Board;

/// <summary>A pack of the gem shop: how many gems it holds and what it would cost in the store.</summary>
/// <param name="count">Gems in the pack.</param>
/// <param name="price">The store price, shown on the pack's buy button.</param>
public sealed class GemProduct(int count, float price)
{
#pragma warning disable IDE1006, CA1051 // the names the shop's configuration knows the pack by
    public int count = count;

    public float price = price;
#pragma warning restore IDE1006, CA1051
}
