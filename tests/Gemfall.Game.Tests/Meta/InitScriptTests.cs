/*
 * Exercises the economy script, which holds lives, gems, boosters, level stars and the ad
 * schedule, by attaching it to a game world and reading the outcome from its properties or from
 * the stored preferences. Most tests begin with a board already in play and then change the
 * board's status or call the script directly. The first-launch test builds its own worlds instead,
 * two in a row on one store, to see what carries over.
 */
using Gemfall.Engine;
using Gemfall.Game.Ads;
using Gemfall.Game.Board;
using Gemfall.Game.Meta;
using Gemfall.Game.Meta.Map;
using Gemfall.Game.Tests.Board;

namespace Gemfall.Game.Tests.Meta;

/// <summary>
/// The tests go through static state such as InitScript.Instance, PlayerPrefs and
/// LevelManager.Score; sharing a collection makes xUnit run them one after another, not in
/// parallel.
/// </summary>
[Collection(BoardCollection.Name)]
public class InitScriptTests
{
    [Fact]
    public void TheAdScheduleAsksOnEveryNthTimeAStatusIsEntered()
    {
        using BoardFixture b = FlowWorld.Playing();
        var ads = new Node(b.World, "Ads").AddComponent<AdsManager>();
        var economy = new Node(b.World, "InitScript").AddComponent<InitScript>();
        // With everyLevel at 3, the seven entries below should ask for an ad on the third and the
        // sixth, which makes two requests.
        economy.adsEvents.Add(new AdEvents { gameEvent = GameState.PreFailed, everyLevel = 3 });

        for (int i = 0; i < 7; i++)
        {
            b.Board.gameStatus = GameState.PreFailed;
            // Leaving the status makes the next assignment a fresh entry, and entries are what the
            // schedule counts.
            b.Board.gameStatus = GameState.Playing;
        }

        Assert.Equal(7, economy.adsEvents[0].calls);
        Assert.Equal(2, ads.fullScreenRequests);
    }

    [Fact]
    public void ASecondEconomyObjectGivesWay()
    {
        using BoardFixture b = FlowWorld.Playing();
        var first = new Node(b.World, "InitScript").AddComponent<InitScript>();
        var second = new Node(b.World, "InitScript").AddComponent<InitScript>();
        // One frame of zero seconds passes before the check, so the second object has until the
        // end of that frame to go.
        b.Loop.Tick(0f);

        Assert.Same(first, InitScript.Instance);
        Assert.True(second.node.IsDestroyed);
    }

    /// <summary>
    /// The cap is 5: 4 + 10 is cut to 5, while 2 + 1 stays below it and gives 3.
    /// </summary>
    [Theory]
    [InlineData(4, 10, 5)]
    [InlineData(2, 1, 3)]
    public void LivesNeverExceedTheCap(int lifes, int added, int expected)
    {
        using BoardFixture b = FlowWorld.Playing();
        var economy = new Node(b.World, "InitScript").AddComponent<InitScript>();
        economy.Lifes = lifes;

        economy.AddLife(added);

        // Reads the stored value, so the test also proves that the change was saved.
        Assert.Equal(expected, PlayerPrefs.GetInt("Lifes"));
    }

    [Theory]
    [InlineData(false, 4)]
    [InlineData(true, 3)]
    public void AWonLevelGivesItsLifeBackUnlessEveryGameCostsOne(bool losingLifeEveryGame, int lifesAfter)
    {
        using BoardFixture b = FlowWorld.Playing();
        var economy = new Node(b.World, "InitScript").AddComponent<InitScript>();
        economy.losingLifeEveryGame = losingLifeEveryGame;
        // Three lives leave room under the cap of 5, so a returned life is visible as 4.
        economy.Lifes = 3;
        b.Board.Limit = 0;
        LevelManager.Score = 150;

        b.Board.gameStatus = GameState.PreWinAnimations;
        b.Run(0.1f);

        Assert.Equal(lifesAfter, economy.Lifes);
    }

    [Fact]
    public void PreLevelBoostersArePlacedOnceAndSpent()
    {
        using BoardFixture b = FlowWorld.Playing();
        new Node(b.World, "InitScript").AddComponent<InitScript>();
        PlayerPrefs.SetInt("Packages", 1);
        // The counts say how many pieces to place, while the stored "Packages" is a stock that
        // drops by one per use: two packages are placed and the stock goes from 1 to 0.
        b.Board.BoostPackage = 2;
        b.Board.BoostStriped = 3;

        b.Board.SetPreBoosts();
        // The first call sets both counts back to zero, so this repeat must neither place more
        // pieces nor take from the stock again.
        b.Board.SetPreBoosts();
        b.Run(1f);

        Assert.Equal(2, b.Board.GetItems().Count(i => i.currentType == ItemsTypes.PACKAGE));
        Assert.Equal(3, b.Board.GetItems().Count(i => i.currentType is ItemsTypes.VERTICAL_STRIPPED or ItemsTypes.HORIZONTAL_STRIPPED));
        Assert.All(b.Board.GetAllExtaItems(), i => Assert.True(i.boost));
        Assert.Equal(0, PlayerPrefs.GetInt("Packages"));
        // No stock of stripes was stored, so taking one from zero leaves -1: the deduction does
        // not stop at zero. "Colorful_bomb" was not requested and stays untouched.
        Assert.Equal(-1, PlayerPrefs.GetInt("Stripes"));
        Assert.Equal(0, PlayerPrefs.GetInt("Colorful_bomb"));
        Assert.Equal(0, b.Board.BoostPackage + b.Board.BoostStriped);
    }

    [Fact]
    public void TheFirstLaunchGivesFullLivesTheFirstGemsAndBothChannelsOnOnce()
    {
        // Outlives both worlds, which is how the second one sees what the first one saved.
        var store = new MemoryStore();
        using (var world = new World(new Services { Store = store }))
        {
            world.MakeCurrent();
            var economy = new Node(world, "InitScript").AddComponent<InitScript>();

            // "Lauched" is the stored mark of a first launch; with it set, the second world must
            // not hand out the starting lives and gems again.
            Assert.Equal((5, 20, 1, 1, 1), (economy.Lifes, economy.Gems, store.GetInt("Music"), store.GetInt("Sound"), store.GetInt("Lauched")));
            Assert.False(world.Services.Audio.SoundMuted || world.Services.Audio.MusicMuted);
            economy.SpendLife(1);
            economy.SpendGems(12);
        }

        // The next launch keeps what the player has.
        using (var world = new World(new Services { Store = store }))
        {
            world.MakeCurrent();
            var economy = new Node(world, "InitScript").AddComponent<InitScript>();
            // What was left after spending: 5 - 1 lives and 20 - 12 gems.
            Assert.Equal((4, 8), (economy.Lifes, economy.Gems));
        }
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 0)]
    [InlineData(3, 2)]
    public void SpendingALifeAtNoneDoesNothing(int lifes, int after)
    {
        using BoardFixture b = FlowWorld.Playing();
        var economy = new Node(b.World, "InitScript").AddComponent<InitScript>();
        economy.Lifes = lifes;

        economy.SpendLife(1);

        Assert.Equal(after, PlayerPrefs.GetInt("Lifes"));
    }

    /// <summary>
    /// The level number is padded to three digits but not cut, so 7 becomes "007" and 1000 keeps
    /// all four.
    /// </summary>
    [Theory]
    [InlineData(7, "Level.007.StarsCount")]
    [InlineData(123, "Level.123.StarsCount")]
    [InlineData(1000, "Level.1000.StarsCount")]
    public void EachLevelKeepsItsStarsUnderItsOwnKey(int level, string key)
    {
        using BoardFixture b = FlowWorld.Playing();
        var economy = new Node(b.World, "InitScript").AddComponent<InitScript>();

        economy.SaveLevelStarsCount(level, 2);

        Assert.Equal(key, InitScript.GetLevelKey(level));
        Assert.Equal(2, PlayerPrefs.GetInt(key));
    }

    [Theory]
    [InlineData(null, true)]
    [InlineData("GemsShop", false)]
    [InlineData("LiveShop", false)]
    [InlineData("MenuPlay", false)]
    public void ALevelClickWhileAShopOrTheStartMenuShowsDoesNothing(string? shown, bool picked)
    {
        using BoardFixture b = FlowWorld.Playing();
        var economy = new Node(b.World, "InitScript").AddComponent<InitScript>();
        var layer = new Node(b.World, Menus.GlobalCanvas);
        layer.AddComponent<Canvas>();
        // All three menus exist in every case and only the one named by the case is active; null
        // matches no name, so nothing is showing then.
        foreach (string name in new[] { "GemsShop", "LiveShop", "MenuPlay" })
        {
            new Node(b.World, name, layer).SetActive(name == shown);
        }

        b.Board.gameStatus = GameState.Map;
        economy.OnLevelClicked(null, new LevelReachedEventArgs(1));

        Assert.Equal(picked ? 1 : 0, PlayerPrefs.GetInt("OpenLevel"));
        Assert.Equal(picked ? 1 : 0, economy.openLevel);
        // MenuPlay ends up open in two cases: the accepted click opened it, or it was showing from
        // the start.
        Assert.Equal(picked || shown == "MenuPlay", Menus.IsOpen("MenuPlay"));
    }
}
