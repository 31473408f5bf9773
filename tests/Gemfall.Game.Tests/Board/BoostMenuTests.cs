/*
 * Drives the booster icons and the booster shop through button clicks and input events, as a
 * player would, and checks the board, the stored counts and which menus are open. MenuWorld builds
 * the whole scene for each test, and the fields are short names for its parts. A test usually sets
 * the owned counts in PlayerPrefs, opens the start menu or goes on into a level with StartLevel,
 * then taps icons. An owned booster is armed or chosen by the tap, while one with none owned leads
 * to the shop, so the counts set first decide the path.
 */
using System.Numerics;
using Gemfall.Engine;
using Gemfall.Game.Board;
using Gemfall.Game.Meta;
using Gemfall.Game.Tests.Meta;

namespace Gemfall.Game.Tests.Board;

/// <summary>The booster icons of the start menu and of the bar under the board, and the booster shop, in a headless game scene.</summary>
[Collection(BoardCollection.Name)]
public sealed class BoostMenuTests : IDisposable
{
    /// <summary>
    /// Owns the scene. The fields below only point into it, and disposing it ends them all.
    /// </summary>
    private readonly MenuWorld _w = new();
    private readonly World _world;
    private readonly GameLoop _loop;
    private readonly LevelManager _board;
    private readonly InitScript _economy;
    private readonly FlowWorld _flow;

    public BoostMenuTests()
    {
        (_world, _loop, _board, _economy, _flow) = (_w.World, _w.Loop, _w.Board, _w.Economy, _w.Flow);
    }

    public void Dispose() => _w.Dispose();

    private void Run(float seconds) => _w.Run(seconds);

    private static Node Menu(string name) => MenuWorld.Menu(name);

    private static string Text(string menu, string path) => MenuWorld.Text(menu, path);

    /// <summary>
    /// Clicks the node's button, which must exist, and runs one frame so that the effects show
    /// before the next assert.
    /// </summary>
    private void Tap(Node node)
    {
        node.GetComponent<Button>()!.Click();
        _loop.Tick(1f / 60f);
    }

    /// <summary>
    /// Finds the bar icon by its booster. Single makes the test fail if the bar has none or two of
    /// that type.
    /// </summary>
    private BoostIcon Bar(BoostType type) => _board.InGameBoosts.Single(i => i!.type == type)!;

    /// <summary>
    /// Here k counts from 1: packages, the colour bomb, then stripes.
    /// </summary>
    private BoostIcon StartMenuIcon(int k) => Menu("MenuPlay").Find("Image/Boost" + k)!.GetComponent<BoostIcon>()!;

    private void OpenStartMenu(int level) => _w.OpenStartMenu(level);

    /// <summary>
    /// Goes through the start menu as a player does: opens it, taps Play, waits up to five seconds
    /// for the Playing state, then runs 1.5 seconds more before the test goes on.
    /// </summary>
    private void StartLevel(int level)
    {
        OpenStartMenu(level);
        Tap(Menu("MenuPlay").Find("Image/Play")!);
        Assert.True(_loop.RunUntil(() => _board.gameStatus == GameState.Playing, 5f));
        Run(1.5f);
    }

    /// <summary>
    /// Level 1 is limited by moves and level 2 by time. The boosters add 5 moves (15 to 20) and 30
    /// seconds (60 to 90).
    /// </summary>
    [Theory]
    [InlineData(1, BoostType.ExtraMoves, 15, 20)]
    [InlineData(2, BoostType.ExtraTime, 60, 90)]
    public void ExtraMovesAndTimeAddToTheLimitAndAreSpentAtOnce(int level, BoostType type, int limit, int after)
    {
        PlayerPrefs.SetInt(type.ToString(), 2);
        StartLevel(level);
        Assert.True(_board.boostsPanel!.activeInHierarchy);
        // A move level shows extra moves, a timed level extra time.
        Assert.Equal(type == BoostType.ExtraMoves, Bar(BoostType.ExtraMoves).node.activeSelf);
        Assert.Equal(type == BoostType.ExtraTime, Bar(BoostType.ExtraTime).node.activeSelf);
        // Sets a known limit, so that the sum does not depend on the level text or on time already
        // played.
        _board.Limit = limit;

        Tap(Bar(type).node);

        // These boosters act on the tap itself: the limit grows, one of the two owned is spent,
        // the label follows, and nothing is left armed.
        Assert.Equal(after, _board.Limit);
        Assert.Equal(1, PlayerPrefs.GetInt(type.ToString()));
        Assert.Equal("1", Bar(type).boostCount!.text);
        Assert.Equal(BoostType.None, _board.ActivatedBoost.type);
    }

    [Fact]
    public void AnArmedBoosterLocksTheRestOfTheBarAndASecondTapPutsItBackForFree()
    {
        // Only the bomb and the hand are owned. The colour booster is left without any, so that
        // tapping it would lead to the shop if it were not locked.
        PlayerPrefs.SetInt("Bomb", 3);
        PlayerPrefs.SetInt("Hand", 2);
        StartLevel(1);

        Tap(Bar(BoostType.Bomb).node);

        Assert.Same(Bar(BoostType.Bomb), _board.ActivatedBoost);
        Assert.False(Bar(BoostType.Bomb).IsLocked());
        Assert.All(_board.InGameBoosts.Where(i => i!.type != BoostType.Bomb), i => Assert.True(i!.IsLocked()));
        Assert.False(Bar(BoostType.Hand).node.Find(BoostIcon.IndicatorPath)!.activeSelf);

        // A locked icon ignores taps, even one that would otherwise open the shop.
        Tap(Bar(BoostType.Hand).node);
        Tap(Bar(BoostType.Random_color).node);
        Assert.Same(Bar(BoostType.Bomb), _board.ActivatedBoost);
        Assert.False(Gemfall.Game.Meta.Menus.IsOpen(BoostShop.MenuName));

        Tap(Bar(BoostType.Bomb).node);
        Assert.Equal(BoostType.None, _board.ActivatedBoost.type);
        // All three bombs are still owned, since arming spends nothing and only use on the board
        // does.
        Assert.Equal(3, PlayerPrefs.GetInt("Bomb"));

        // Armed again and left so: the next level puts it back unspent and starts with the whole bar usable.
        Tap(Bar(BoostType.Bomb).node);
        _board.gameStatus = GameState.Map;
        StartLevel(1);
        Assert.Equal(BoostType.None, _board.ActivatedBoost.type);
        Assert.Equal(3, PlayerPrefs.GetInt("Bomb"));
        Assert.All(_board.InGameBoosts, i => Assert.False(i!.IsLocked()));
    }

    [Fact]
    public void ABoosterWhileTheBoardIsBusyDoesNotArm()
    {
        PlayerPrefs.SetInt("Bomb", 3);
        StartLevel(1);
        // Set by hand to stand for a board still busy with a move or a cascade.
        _board.dragBlocked = true;

        Tap(Bar(BoostType.Bomb).node);

        Assert.Equal(BoostType.None, _board.ActivatedBoost.type);
        Assert.All(_board.InGameBoosts, i => Assert.False(i!.IsLocked()));
    }

    [Fact]
    public void TheStartMenusBoostersAreChosenOnceAndClearedWhenItOpensAgain()
    {
        PlayerPrefs.SetInt("Packages", 1);
        OpenStartMenu(1);
        Assert.Equal([BoostType.Packages, BoostType.Colorful_bomb, BoostType.Stripes], [.. Enumerable.Range(1, 3).Select(k => StartMenuIcon(k).type)]);

        Tap(StartMenuIcon(1).node);
        // One owned booster asks for five packages. The tap only notes the number on the board,
        // and SetPreBoosts places them later.
        Assert.Equal(5, _board.BoostPackage);
        Assert.True(StartMenuIcon(1).check);
        Assert.True(StartMenuIcon(1).node.Find(BoostIcon.CheckPath)!.activeSelf);
        Assert.False(StartMenuIcon(1).node.Find(BoostIcon.CountPath)!.activeSelf);
        // Chosen cannot be taken back by tapping again.
        Tap(StartMenuIcon(1).node);
        Assert.True(StartMenuIcon(1).check);

        // Closing and opening again must drop the choice on both sides, the icon's check mark and
        // the number held by the board.
        Gemfall.Game.Meta.Menus.Close("MenuPlay");
        OpenStartMenu(1);
        Assert.False(StartMenuIcon(1).check);
        Assert.Equal(0, _board.BoostPackage);
        Assert.True(StartMenuIcon(1).node.Find(BoostIcon.CountPath)!.activeSelf);
        Assert.False(StartMenuIcon(1).node.Find(BoostIcon.CheckPath)!.activeSelf);
    }

    [Fact]
    public void WithNoneOwnedATapOpensTheShopOnThatBooster()
    {
        OpenStartMenu(1);
        Assert.True(StartMenuIcon(2).node.Find(BoostIcon.PlusPath)!.activeSelf);

        Tap(StartMenuIcon(2).node);
        Run(0.5f);

        Assert.True(Gemfall.Game.Meta.Menus.IsOpen(BoostShop.MenuName));
        Assert.Equal(0, _board.BoostColorfullBomb);
        BoostShop shop = Menu(BoostShop.MenuName).GetComponent<BoostShop>()!;
        // Products are looked up by the number of the enum value, so the list must follow the
        // order of BoostType. The length check below catches a new booster type without a product.
        BoostProduct product = shop.boostProducts[(int)BoostType.Colorful_bomb];
        Assert.Equal(BoostType.Colorful_bomb, shop.boostType);
        Assert.Equal(product.description, shop.description!.text);
        Assert.Same(product.icon, shop.icon!.sprite);
        Assert.Equal(Enum.GetValues<BoostType>().Length, shop.boostProducts.Count);
        // The buttons are numbered from 1 and the pack lists from 0, hence k - 1.
        for (int k = 1; k <= 3; k++)
        {
            Assert.Equal("x" + product.count[k - 1], Text(BoostShop.MenuName, $"Image/BuyBoost{k}/Count"));
            Assert.Equal(product.GemPrices[k - 1].ToString(System.Globalization.CultureInfo.InvariantCulture), Text(BoostShop.MenuName, $"Image/BuyBoost{k}/Price"));
        }
    }

    [Theory]
    [InlineData(20, true)]
    [InlineData(8, false)]
    public void APackIsBoughtWithEnoughGemsAndOtherwiseTheGemShopOpensOverTheShop(int gems, bool bought)
    {
        OpenStartMenu(1);
        Tap(StartMenuIcon(2).node);
        Run(0.5f);
        _economy.Gems = gems;
        BoostProduct product = Menu(BoostShop.MenuName).GetComponent<BoostShop>()!.boostProducts[(int)BoostType.Colorful_bomb];
        // Guards the test's own numbers: the price must be above 8 and at most 20, or the two
        // cases would no longer fall on different sides of it.
        Assert.True(product.GemPrices[1] is > 8 and <= 20, "the middle pack's price sits between the two purses");

        Tap(Menu(BoostShop.MenuName).Find("Image/BuyBoost2")!);

        // BuyBoost2 is the pack at index 1. Enough gems add its items, take its price and close
        // the shop. Too few change nothing, keep the shop open and open the gem shop as well. The
        // start menu stays open underneath either way.
        Assert.Equal(bought ? product.count[1] : 0, PlayerPrefs.GetInt("Colorful_bomb"));
        Assert.Equal(bought ? gems - product.GemPrices[1] : gems, _economy.Gems);
        Assert.Equal(!bought, Gemfall.Game.Meta.Menus.IsOpen(BoostShop.MenuName));
        Assert.Equal(!bought, _flow.OpenedMenus.Contains("GemsShop"));
        Assert.True(Gemfall.Game.Meta.Menus.IsOpen("MenuPlay"));
    }

    [Fact]
    public void TheInformationOpensFromTheStartMenuAndTheBackKeyClosesItAlone()
    {
        OpenStartMenu(1);
        Tap(Menu("MenuPlay").Find("Image/Info")!);
        Run(0.5f);
        Assert.True(Gemfall.Game.Meta.Menus.IsOpen("BoostInfo"));

        // The key is pressed for one frame and released for the next, so that one press can close
        // only one menu. The start menu must therefore survive.
        _world.Input.FeedKeyDown(KeyCode.Escape);
        _loop.Tick(1f / 60f);
        _world.Input.FeedKeyUp(KeyCode.Escape);
        _loop.Tick(1f / 60f);

        Assert.False(Gemfall.Game.Meta.Menus.IsOpen("BoostInfo"));
        Assert.True(Gemfall.Game.Meta.Menus.IsOpen("MenuPlay"));
    }

    [Fact]
    public void APressOnTheShopOverTheBoardDoesNotReachTheGemUnderIt()
    {
        StartLevel(1);
        Item item = _board.GetSquare(1, 1)!.item!;
        // Turns the item's place in the world into the screen point that the pointer input works
        // in.
        Vector2 at = _world.MainCamera!.WorldToScreenPoint(new Vector2(item.node.position.X, item.node.position.Y));
        Press(at);
        // Proves that the point really hits the item. Without this, the last assert would also
        // pass for a press that missed.
        Assert.True(item.dragThis, "with nothing over the board the press starts a drag");
        // Ends the first drag, so that dragThis can only be true at the end if the second press
        // set it.
        _world.Input.FeedPointerUp(at.X, at.Y);
        _loop.Tick(1f / 60f);

        // No bomb is owned, so the tap opens the shop instead of arming.
        Tap(Bar(BoostType.Bomb).node);
        Run(0.5f);
        Assert.True(Gemfall.Game.Meta.Menus.IsOpen(BoostShop.MenuName));
        Press(at);

        Assert.False(item.dragThis);
    }

    /// <summary>
    /// Moves the pointer, presses and runs one frame, leaving the pointer down. The caller must
    /// release it before pressing again.
    /// </summary>
    private void Press(Vector2 at)
    {
        _world.Input.FeedPointerMove(at.X, at.Y);
        _world.Input.FeedPointerDown(at.X, at.Y);
        _loop.Tick(1f / 60f);
    }

    [Fact]
    public void TheBackKeyClosesTheShopOverTheBoardWithoutPausing()
    {
        StartLevel(1);
        Tap(Bar(BoostType.Hand).node);
        Run(0.5f);
        Assert.True(Gemfall.Game.Meta.Menus.IsOpen(BoostShop.MenuName));

        _world.Input.FeedKeyDown(KeyCode.Escape);
        _loop.Tick(1f / 60f);
        _world.Input.FeedKeyUp(KeyCode.Escape);
        _loop.Tick(1f / 60f);
        Run(0.5f);

        Assert.False(Gemfall.Game.Meta.Menus.IsOpen(BoostShop.MenuName));
        // The shop takes the key for itself: the pause menu was not opened at any point and the
        // level is still being played.
        Assert.DoesNotContain("MenuPause", _flow.OpenedMenus);
        Assert.Equal(GameState.Playing, _board.gameStatus);
    }
}
