/*
 * Runs the top bar against a real InitScript economy in an empty world with no map built. The
 * constructor makes the world current, fixes the clock, then creates the economy, the bar and the
 * listener on Menus.Opened, and ticks once. Each test changes the economy, ticks so the bar can
 * take it over, and reads labels or clicks buttons.
 */
using Gemfall.Engine;
using Gemfall.Game.Meta;
using Gemfall.Game.Meta.Map;
using Gemfall.Game.Tests.Board;

namespace Gemfall.Game.Tests.Meta.Map;

/// <summary>The map's top bar: its counters follow the economy and its buttons open the shops and the settings.</summary>
[Collection(BoardCollection.Name)]
public sealed class MapTopBarTests : IDisposable
{
    private readonly World _world = new(new Services());
    private readonly GameLoop _loop;
    private readonly List<string> _opened = new();
    private readonly InitScript _economy;
    private readonly MapTopBar _bar;

    public MapTopBarTests()
    {
        _world.MakeCurrent();
        // A fixed time keeps the life timer's text the same on each run. The clock is static, so
        // Dispose sets it back to null.
        InitScript.Clock = static () => new DateTime(2026, 12, 23, 12, 0, 0, DateTimeKind.Local);
        _loop = new GameLoop(_world);
        _economy = new Node(_world, "InitScript").AddComponent<InitScript>();
        _bar = MapTopBar.Build(new Node(_world, "LevelsMap"));
        Menus.Opened += _opened.Add;
        _loop.Tick(0f);
    }

    public void Dispose()
    {
        InitScript.Clock = null;
        _world.Dispose();
    }

    /// <summary>
    /// Five lives are the full number, so the life button opens nothing there; null stands for an
    /// empty list.
    /// </summary>
    [Theory]
    [InlineData(5, "BuyLifes", null)]
    [InlineData(4, "BuyLifes", "LiveShop")]
    [InlineData(5, "BuyGems", "GemsShop")]
    [InlineData(0, "Settings", "Settings")]
    public void EachButtonOpensItsMenu(int lifes, string button, string? menu)
    {
        _economy.Lifes = lifes;
        _loop.Tick(0f);

        _bar.node.FindDeep(button)!.GetComponent<Button>()!.Click();

        Assert.Equal(menu is null ? [] : [menu], _opened);
    }

    [Fact]
    public void TheCountersFollowTheEconomy()
    {
        Assert.Equal(("5", "20", LIFESAddCounter.FullText), (_bar.LifesText!.text, _bar.GemsText!.text, _bar.Timer!.text!.text));

        // From 5 lives and 20 gems: 5 - 1 = 4 and 20 + 117 = 137. With a life missing, the timer
        // shows a countdown in place of FullText and the plus button can be pressed.
        _economy.SpendLife(1);
        _economy.AddGems(117);
        _loop.Tick(0f);

        Assert.Equal(("4", "137", "16:00"), (_bar.LifesText.text, _bar.GemsText.text, _bar.Timer.text.text));
        Assert.True(_bar.LifesPlus!.interactable);
    }
}
