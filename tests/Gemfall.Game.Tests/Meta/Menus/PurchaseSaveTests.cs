using Gemfall.Engine;
using Gemfall.Game.Board;
using Gemfall.Game.Meta;
using Gemfall.Game.Tests.Board;

namespace Gemfall.Game.Tests.Meta;

/// <summary>
/// A purchase in the shops as a crash sees it: the game may be killed right after any flush, so every state that
/// ever reaches the disk must be either the one before the purchase or the one after it, never gems spent with
/// nothing credited.
/// </summary>
[Collection(BoardCollection.Name)]
public sealed class PurchaseSaveTests : IDisposable
{
    // Keeps what each flush wrote: the file a kill -9 right after that flush would leave behind.
    private sealed class EveryFlushStore : MemoryStore
    {
        public List<(int Gems, int Lifes, int Bombs)> Flushes { get; } = new();

        public override void Save() => Flushes.Add((GetInt("Gems"), GetInt("Lifes"), GetInt(nameof(BoostType.Colorful_bomb))));
    }

    private readonly EveryFlushStore _store = new();
    private readonly MenuWorld _w;

    public PurchaseSaveTests() => _w = new MenuWorld(_store);

    public void Dispose() => _w.Dispose();

    private void Tap(string menu, string path)
    {
        MenuWorld.Tap(menu, path);
        _w.Loop.Tick(1f / 60f);
    }

    [Theory]
    [InlineData("LiveShop")]
    [InlineData(BoostShop.MenuName)]
    public void APurchaseReachesTheStoreInOneFlushWithItsDebitAndItsCredit(string shop)
    {
        InitScript economy = _w.Economy;
        economy.Lifes = shop == "LiveShop" ? 0 : economy.CapOfLife;
        economy.Gems = 20;
        _w.OpenStartMenu(1);
        // With no life the start menu's play offers the life shop; an unowned booster's icon offers its shop.
        Tap("MenuPlay", shop == "LiveShop" ? "Image/Play" : "Image/Boost2");
        _w.Run(0.5f);
        Assert.True(MenuWorld.IsOpen(shop));
        var before = (economy.Gems, economy.Lifes, InitScript.BoostCount(BoostType.Colorful_bomb));
        _store.Flushes.Clear();

        Tap(shop, shop == "LiveShop" ? "Image/BuyLife" : "Image/BuyBoost2");

        var after = (economy.Gems, economy.Lifes, InitScript.BoostCount(BoostType.Colorful_bomb));
        Assert.True(after.Gems < before.Gems, "the purchase was made");
        Assert.NotEmpty(_store.Flushes);
        Assert.All(_store.Flushes, f => Assert.True(f == before || f == after, $"flushed {f}: neither {before} nor {after}"));
        Assert.Equal(after, _store.Flushes[^1]);
    }
}
