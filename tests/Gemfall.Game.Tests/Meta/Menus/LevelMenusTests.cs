/*
 * Plays through a level's menus by pressing their buttons and reading their labels, stars and
 * marks. MenuWorld supplies the world, board, economy, log and level texts, and the tests steer
 * the board by setting gameStatus, Limit, stars or Score directly and then running the loop. Menus
 * open and close over several frames, so most checks on a menu's content come after a short run.
 * Level texts live in a dictionary keyed "Levels/n"; a test that needs another level must add it
 * before opening its start menu.
 */
using Gemfall.Engine;
using Gemfall.Game.Board;
using Gemfall.Game.Meta;
using Gemfall.Game.Tests.Board;

namespace Gemfall.Game.Tests.Meta;

/// <summary>The menus of a level, from the start menu to the win or failure screen, in a headless game scene.</summary>
[Collection(BoardCollection.Name)]
public sealed class LevelMenusTests : IDisposable
{
    /// <summary>
    /// The board rows that end a level text. Tests put their own header lines in front of it.
    /// </summary>
    private const string Cells = MenuWorld.Cells;

    /// <summary>
    /// Owns the world and everything in it. The fields below are shortcuts into this one object, so
    /// disposing it is all the clean-up there is.
    /// </summary>
    private readonly MenuWorld _w = new();
    private readonly World _world;
    private readonly GameLoop _loop;
    private readonly LevelManager _board;
    private readonly InitScript _economy;
    private readonly FlowWorld _flow;
    private readonly RecordingLog _log;
    private readonly Dictionary<string, string> _levels;

    public LevelMenusTests()
    {
        (_world, _loop, _board, _economy, _flow, _log, _levels) = (_w.World, _w.Loop, _w.Board, _w.Economy, _w.Flow, _w.Log, _w.Levels);
    }

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// This and the next helpers only pass on to MenuWorld, so that the tests read as a list of
    /// player actions.
    /// </summary>
    private void Run(float seconds) => _w.Run(seconds);

    private static Node Menu(string name) => MenuWorld.Menu(name);

    private static bool IsOpen(string name) => MenuWorld.IsOpen(name);

    private static void Tap(string menu, string path) => MenuWorld.Tap(menu, path);

    private static string Text(string menu, string path) => MenuWorld.Text(menu, path);

    private void Key(KeyCode key) => _w.Key(key);

    private void OpenStartMenu(int level) => _w.OpenStartMenu(level);

    private void StartLevel(int level) => _w.StartLevel(level);

    [Fact]
    public void TheStartMenusPlaySpendsALifeAndTheTargetBannersEndBuildsTheBoard()
    {
        // Two stored stars for level 2 must light the first two stars of its start menu and leave
        // the third dark.
        PlayerPrefs.SetInt("Level.002.StarsCount", 2);
        OpenStartMenu(2);
        Assert.Equal("Level 2", Text("MenuPlay", "Image/Level"));
        Assert.Equal("Reach 700 points", Text("MenuPlay", "Image/Goal"));
        Assert.Equal([true, true, false], [.. new[] { 1, 2, 3 }.Select(i => Menu("MenuPlay").Find("Image/Star" + i)!.activeSelf)]);

        Tap("MenuPlay", "Image/Play");

        Assert.Equal(GameState.PrepareGame, _board.gameStatus);
        // The life is spent by the press on Play itself, while the target banner is still open.
        Assert.Equal(_economy.CapOfLife - 1, _economy.Lifes);
        Assert.False(IsOpen("MenuPlay"));
        Assert.True(IsOpen("PrePlay"));
        Assert.True(Menu("PrePlay").FindDeep("ScoreGoal")!.activeSelf);
        Assert.Equal("700", Menu("PrePlay").FindDeep("ScoreGoal")!.Find("Count")!.GetComponent<Label>()!.text);
        // The board may have no GameField yet or an empty one; both count as not built.
        Assert.Empty(_board.GameField?.Children ?? []);

        // The banner closes by itself within five seconds, and only then are there items on the
        // field. The state right after may still be the wait for popups, so either state is
        // accepted.
        Assert.True(_loop.RunUntil(() => !IsOpen("PrePlay"), 5f));
        Assert.True(_board.gameStatus is GameState.WaitForPopup or GameState.Playing);
        Assert.NotEmpty(_board.GameField!.Children);
        Assert.Empty(_log.Errors);
    }

    [Fact]
    public void WithNoLifeLeftTheStartMenuStaysAndAsksForTheLifeShop()
    {
        // Without a life, Play must leave the game in the Map state and the start menu open, so
        // the player can try again after the shop.
        _economy.Lifes = 0;
        OpenStartMenu(1);

        Tap("MenuPlay", "Image/Play");

        Assert.Equal(GameState.Map, _board.gameStatus);
        Assert.True(IsOpen("MenuPlay"));
        Assert.Contains("LiveShop", _flow.OpenedMenus);
    }

    /// <summary>
    /// The steps start at 0, go up by 500 and end on the exact score. 1234 gives a last short step,
    /// 1000 is not shown twice, and 0 gives a single step.
    /// </summary>
    [Theory]
    [InlineData(1234, new[] { 0, 500, 1000, 1234 })]
    [InlineData(1000, new[] { 0, 500, 1000 })]
    [InlineData(499, new[] { 0, 499 })]
    [InlineData(0, new[] { 0 })]
    public void TheWinScreenCountsTheScoreInStepsOf500(int score, int[] shown) =>
        Assert.Equal(shown, AnimationManager.ScoreSteps(score));

    [Fact]
    public void TheWinScreenShownAgainCountsItsStarsAndScoreAfreshEvenWhenClosedMidCount()
    {
        StartLevel(1);
        // Notes the score text and the number of lit stars after each frame, but only when the
        // pair changes. The list therefore holds the order of what was shown, not how long each
        // step lasted.
        List<(string Score, int Stars)> Watch(int frames)
        {
            var seen = new List<(string, int)>();
            for (int frame = 0; frame < frames; frame++)
            {
                _loop.Tick(1f / 60f);
                var now = (Text("MenuComplete", "Image/Score"), new[] { 1, 2, 3 }.Count(i => Menu("MenuComplete").Find("Image/Star" + i)!.activeSelf));
                if (seen.Count == 0 || seen[^1] != now) seen.Add(now);
            }

            return seen;
        }

        LevelManager.Score = 2100;
        _board.stars = 3;
        Gemfall.Game.Meta.Menus.Open("MenuComplete");
        // Forty frames, two thirds of a second, start the count for 2100 points and 3 stars; the
        // close then cuts it off. What it has already shown must not leak into the second showing.
        Watch(40);
        Gemfall.Game.Meta.Menus.Close("MenuComplete");
        _loop.Tick(1f / 60f);

        // Set before the menu opens again, since the second count is to run on these values: 0,
        // 500, 700 and a single star.
        LevelManager.Score = 700;
        _board.stars = 1;
        Gemfall.Game.Meta.Menus.Open("MenuComplete");
        // The first star shows with the count's first step, as the clip ends.
        Assert.Equal([("0", 0), ("0", 1), ("500", 1), ("700", 1)], Watch(120));
    }

    [Fact]
    public void TheWinScreenShowsTheStarsOneByOneWhileTheScoreCountsAndItsCloseOpensTheNextLevel()
    {
        StartLevel(1);
        LevelManager.Score = 1234;
        _board.stars = 2;
        Gemfall.Game.Meta.Menus.Open("MenuComplete");
        var texts = new List<string>();
        var starsShown = new List<int>();
        // 120 frames are two seconds of game time. Only changes are noted, so a number or star
        // count that went backwards or appeared twice would add an entry and fail the comparison.
        for (int frame = 0; frame < 120; frame++)
        {
            _loop.Tick(1f / 60f);
            string text = Text("MenuComplete", "Image/Score");
            if (texts.Count == 0 || texts[^1] != text) texts.Add(text);
            int lit = new[] { 1, 2, 3 }.Count(i => Menu("MenuComplete").Find("Image/Star" + i)!.activeSelf);
            if (starsShown.Count == 0 || starsShown[^1] != lit) starsShown.Add(lit);
        }

        Assert.Equal(["0", "500", "1000", "1234"], texts);
        Assert.Equal([0, 1, 2], starsShown);

        Tap("MenuComplete", "Image/Next");

        Assert.Equal(GameState.Map, _board.gameStatus);
        // Closing the win screen of level 1 stores 2 as the level to open, and the start menu that
        // follows is that level's.
        Assert.Equal(2, PlayerPrefs.GetInt("OpenLevel"));
        Assert.False(IsOpen("MenuComplete"));
        Assert.True(IsOpen("MenuPlay"));
        // Gives the start menu a moment to fill in its texts before they are read.
        Run(0.1f);
        Assert.Equal("Level 2", Text("MenuPlay", "Image/Level"));
        Assert.Equal("Reach 700 points", Text("MenuPlay", "Image/Goal"));
    }

    [Fact]
    public void AnIngredientLevelStartedThroughItsBannerDealsOnlyWholeIngredients()
    {
        // The shipped level: four colours, 26 moves, one ingredient to bring down.
        _levels["Levels/28"] = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Resources", "Levels", "28.txt"));
        int broken = 0, uncoloured = 0;
        // Twenty starts check twenty separate deals, with the faults added up over all of them.
        for (int start = 0; start < 20; start++)
        {
            // Each start costs a life, so they are refilled before each round; otherwise Play
            // would end in the life shop.
            _economy.Lifes = _economy.CapOfLife;
            StartLevel(28);
            foreach (Item item in _board.GetItems())
            {
                if (item.COLOR == Item.NoColor) uncoloured++;
                // An ingredient's colour number lies at IngredientColorBase or above. One below it
                // carries an ordinary colour and counts as broken.
                if (item.currentType == ItemsTypes.INGREDIENT && item.COLOR < Item.IngredientColorBase) broken++;
            }

            // The deal must not bring more ingredients of the first kind than are still to be
            // collected.
            Assert.True(_board.GetIngredients(0).Count <= _board.ingrCountTarget[0]);
            _board.gameStatus = GameState.Map;
        }

        Assert.Equal((0, 0), (broken, uncoloured));
        Assert.Empty(_log.Errors);
    }

    [Fact]
    public void TheWinScreenOfTheLastLevelSaysEveryLevelIsFinishedAndGoesBackToTheMap()
    {
        // The fixture has two levels, so level 2 is the last.
        StartLevel(2);
        // Read after the start has spent its life, so the later comparison shows that leaving the
        // win screen costs no further one.
        int lives = _economy.Lifes;
        _board.gameStatus = GameState.Win;
        Run(1f);
        Assert.True(Menu("MenuComplete").Find("Image/Finished")!.activeSelf);
        Assert.Equal("You have finished every level!", Text("MenuComplete", "Image/Finished"));

        Tap("MenuComplete", "Image/Next");

        Assert.Equal(GameState.Map, _board.gameStatus);
        Assert.False(IsOpen("MenuComplete"));
        // There is no level 3 to offer, so the start menu stays closed and OpenLevel remains 2.
        Assert.False(IsOpen("MenuPlay"));
        Assert.Equal(2, PlayerPrefs.GetInt("OpenLevel"));
        Assert.Equal(lives, _economy.Lifes);

        // Any other level's win screen says nothing of the kind.
        StartLevel(1);
        _board.gameStatus = GameState.Win;
        Run(1f);
        Assert.False(Menu("MenuComplete").Find("Image/Finished")!.activeSelf);
    }

    /// <summary>
    /// Each number is asked more than once or next to a different one, so an answer carried over
    /// from the previous question would show. Numbers below 1 are no levels: 0 and -1 give false.
    /// </summary>
    [Fact]
    public void WhetherALevelExistsIsAnsweredForEachLevelAskedInTurn()
    {
        StartLevel(1);
        // The fixture has levels 1 and 2: asked in any order, again and again, each answer is that level's own.
        int[] asked = [2, 3, 2, 1, 0, 1, 3, 3, 2, -1];
        Assert.Equal([true, false, true, true, false, true, false, false, true, false], asked.Select(_board.HasLevel));
    }

    [Theory]
    [InlineData("no such level", null)]
    [InlineData("a line the reader refuses", "MODE x\nSIZE 4/4\nLIMIT 0/15\nCOLOR LIMIT 4\nSTARS 500/900/1000\n" + Cells)]
    public void PlayOnALevelThatCannotBeReadCostsNoLife(string name, string? text)
    {
        // With null, level 3 has no text at all; the other row has one whose MODE is not a number.
        // Both must end in the same way.
        if (text is not null) _levels["Levels/3"] = text;
        OpenStartMenu(3);

        Tap("MenuPlay", "Image/Play");
        Run(0.5f);

        // The number of lives is back at, or still at, its cap after the failed start. The row's
        // name is passed along as the failure message.
        Assert.True(_economy.Lifes == _economy.CapOfLife, name);
        Assert.Equal(GameState.Map, _board.gameStatus);
        // The start menu closes although no level begins, and the error in the log names the
        // level.
        Assert.False(IsOpen("MenuPlay"));
        Assert.False(IsOpen("PrePlay"));
        Assert.Contains(_log.Errors, e => e.Contains("Level 3", StringComparison.Ordinal));
    }

    [Fact]
    public void TheContinueOfferWaitsForThePlayerAndItsCloseLosesTheLevel()
    {
        StartLevel(1);
        _board.Limit = 0;
        _board.gameStatus = GameState.PreFailed;
        // Three seconds go by with no input, so an offer that ran out by itself would be caught.
        Run(3f);

        Assert.True(IsOpen("PreFailed"));
        Assert.Equal(GameState.PreFailed, _board.gameStatus);
        Assert.Equal("12", Text("PreFailed", "Buy/Price"));
        // Level 1 is limited by moves, so the offer words its text for moves and hides the one for
        // time.
        Assert.True(Menu("PreFailed").Find("Buy/Text/Moves")!.activeSelf);
        Assert.False(Menu("PreFailed").Find("Buy/Text/Time")!.activeSelf);
        // Mark 1 is the score on this screen, mark 2 the goal; a score level with no points misses both.
        Assert.True(Menu("PreFailed").Find("Banner/Targets/TargetUnCheck1")!.activeSelf);
        Assert.True(Menu("PreFailed").Find("Banner/Targets/TargetUnCheck2")!.activeSelf);

        Tap("PreFailed", "GiveUp");

        // Giving up closes the offer over several frames, so the loop runs until it is gone; the
        // level is lost by then and the failure screen is open.
        Assert.True(_loop.RunUntil(() => !IsOpen("PreFailed"), 2f));
        Assert.Equal(GameState.GameOver, _board.gameStatus);
        Assert.True(IsOpen("MenuFailed"));
        // Lets the failure screen set its marks before they are read.
        Run(0.5f);
        Assert.True(Menu("MenuFailed").Find("Image/TargetUnCheck1")!.activeSelf);
        Assert.True(Menu("MenuFailed").Find("Image/TargetUnCheck2")!.activeSelf);

        Tap("MenuFailed", "Image/Map");
        Assert.Equal(GameState.Map, _board.gameStatus);
        Assert.False(IsOpen("MenuFailed"));
    }

    /// <summary>
    /// The columns are the level, the gems held, the limit after buying and the gems left. The
    /// price is 12, so 20 gems leave 8; level 1 gets 5 more and level 2 gets 30.
    /// </summary>
    [Theory]
    [InlineData(1, 20, 5, 8)]
    [InlineData(2, 20, 30, 8)]
    public void BuyingTheContinuationAddsTheLimitAndPlayGoesOn(int level, int gems, int limit, int gemsLeft)
    {
        StartLevel(level);
        _economy.Gems = gems;
        _board.Limit = 0;
        _board.gameStatus = GameState.PreFailed;

        // Pressed while the offer is still opening, the button does nothing.
        Tap("PreFailed", "Buy");
        Assert.Equal(gems, _economy.Gems);

        // A second is enough for the offer to finish opening, after which the same press is
        // accepted.
        Run(1f);
        Tap("PreFailed", "Buy");

        Assert.Equal(gemsLeft, _economy.Gems);
        Assert.Equal(limit, _board.Limit);
        Assert.Equal(GameState.Playing, _board.gameStatus);
        // The button is switched off as soon as the purchase is made, so a second press during the
        // closing cannot pay twice.
        Assert.False(Menu("PreFailed").Find("Buy")!.GetComponent<Button>()!.interactable);
        Assert.True(_loop.RunUntil(() => !IsOpen("PreFailed"), 2f));
        // Checked again after the offer is gone: its closing must not lose the level here, as it
        // does after giving up.
        Assert.Equal(GameState.Playing, _board.gameStatus);
    }

    [Fact]
    public void TooFewGemsForTheContinuationOpenTheGemShopAndTheOfferKeepsWaiting()
    {
        StartLevel(1);
        // One gem short of the price of 12.
        _economy.Gems = 11;
        _board.Limit = 0;
        _board.gameStatus = GameState.PreFailed;
        Run(1f);

        Tap("PreFailed", "Buy");
        // Time passes with the gem shop open, and the offer must neither close nor lose the level
        // meanwhile.
        Run(2f);

        Assert.Equal(11, _economy.Gems);
        Assert.Contains("GemsShop", _flow.OpenedMenus);
        Assert.True(IsOpen("PreFailed"));
        Assert.Equal(GameState.PreFailed, _board.gameStatus);
    }

    [Fact]
    public void TheBackKeyClosesTheStartMenuButNotThePauseMenu()
    {
        OpenStartMenu(1);
        Key(KeyCode.Escape);
        Assert.False(IsOpen("MenuPlay"));
        Assert.Contains("GemsShop", AnimationManager.BackKeyMenus);

        StartLevel(1);
        Key(KeyCode.Escape);
        Run(0.5f);
        Assert.True(IsOpen("MenuPause"));
        Assert.Equal(GameState.Pause, _board.gameStatus);

        // The first press opened the pause menu. The second must not close it; only its own Play
        // button does, which also puts the time scale back to 1.
        Key(KeyCode.Escape);
        Run(0.5f);
        Assert.True(IsOpen("MenuPause"));

        Tap("MenuPause", "Image/Play");
        Assert.False(IsOpen("MenuPause"));
        Assert.Equal(GameState.Playing, _board.gameStatus);
        Assert.Equal(1f, Time.timeScale);
    }

    /// <summary>
    /// Leaving from the pause menu counts as a loss, so it leads to the failure screen and not
    /// straight to the map. The time scale must be 1 again by then.
    /// </summary>
    [Fact]
    public void BackToMapFromThePauseMenuLosesTheLevel()
    {
        StartLevel(1);
        _board.Pause();
        Run(0.5f);

        Tap("MenuPause", "Image/BackToMap");

        Assert.Equal(1f, Time.timeScale);
        Assert.False(IsOpen("MenuPause"));
        Assert.Equal(GameState.GameOver, _board.gameStatus);
        Assert.True(IsOpen("MenuFailed"));
    }

    /// <summary>
    /// Two different items stand side by side with their own counts. The same item given twice
    /// becomes one entry with the counts added, 10 + 5 = 15, and an item with count 0 is left out;
    /// a single entry sits in the middle at 0.
    /// </summary>
    [Theory]
    [InlineData("COLLECT COUNT 10/5\nCOLLECT ITEMS 1/4", "Ingr1@-74.37 x10, Ingr2@50.1 x5")]
    [InlineData("COLLECT COUNT 10/5\nCOLLECT ITEMS 2/2", "Ingr1@0 x15")]
    [InlineData("COLLECT COUNT 0/8\nCOLLECT ITEMS 0/6", "Ingr2@0 x8")]
    public void TheTargetBannerLaysOutTheItemsToCollect(string goal, string expected)
    {
        _levels["Levels/3"] = "MODE 1\nSIZE 4/4\nLIMIT 0/20\nCOLOR LIMIT 4\nSTARS 100/200/300\n" + goal + "\n" + Cells;
        OpenStartMenu(3);
        Tap("MenuPlay", "Image/Play");

        Node items = Menu("PrePlay").FindDeep("Items")!;
        Assert.True(items.activeSelf);
        Assert.False(Menu("PrePlay").FindDeep("ScoreGoal")!.activeSelf);
        // Formatted without regard to the machine's culture, so that -74.37 has a decimal point
        // everywhere.
        string shown = string.Join(", ", items.Children.Where(c => c.activeSelf).Select(c =>
            FormattableString.Invariant($"{c.name}@{c.localPosition.X} x{c.Find("Count")!.GetComponent<Label>()!.text}")));
        Assert.Equal(expected, shown);
        Assert.True(items.Children.Where(c => c.activeSelf).All(c => c.GetComponent<Image>()!.enabled));
    }

    [Fact]
    public void AllItemsCollectedBelowTheFirstStarTickTheGoalAndCrossTheScoreOnBothScreens()
    {
        _levels["Levels/3"] = "MODE 1\nSIZE 4/4\nLIMIT 0/20\nCOLOR LIMIT 4\nSTARS 100/200/300\nCOLLECT COUNT 4/0\nCOLLECT ITEMS 1/0\n" + Cells;
        StartLevel(3);
        // Nothing is left to collect, so the goal is met, while 40 points stay below the first
        // star's 100. The two marks must therefore differ, which shows up any mix-up between them.
        _board.ingrCountTarget[0] = 0;
        LevelManager.Score = 40;
        _board.Limit = 0;
        // Set last, after the score and limit, since the offer opens on this state and shows the
        // values found there.
        _board.gameStatus = GameState.PreFailed;
        Run(1f);

        // The offer: mark 1 the score, mark 2 the goal.
        Assert.True(Menu("PreFailed").Find("Banner/Targets/TargetUnCheck1")!.activeSelf);
        Assert.False(Menu("PreFailed").Find("Banner/Targets/TargetCheck1")!.activeSelf);
        Assert.True(Menu("PreFailed").Find("Banner/Targets/TargetCheck2")!.activeSelf);
        Assert.False(Menu("PreFailed").Find("Banner/Targets/TargetUnCheck2")!.activeSelf);

        Tap("PreFailed", "GiveUp");
        Assert.True(_loop.RunUntil(() => IsOpen("MenuFailed"), 2f));
        Run(0.5f);

        // The failure screen: mark 1 the goal, mark 2 the score.
        Assert.True(Menu("MenuFailed").Find("Image/TargetCheck1")!.activeSelf);
        Assert.False(Menu("MenuFailed").Find("Image/TargetUnCheck1")!.activeSelf);
        Assert.True(Menu("MenuFailed").Find("Image/TargetUnCheck2")!.activeSelf);
        Assert.False(Menu("MenuFailed").Find("Image/TargetCheck2")!.activeSelf);
    }

    [Fact]
    public void ThePauseMenusSoundSwitchTurnsSoundsOffAndOnAndIsStored()
    {
        StartLevel(1);
        _board.Pause();
        Run(0.5f);
        Node off = Menu("MenuPause").Find("Image/Sound/SoundOff")!;
        Assert.False(off.activeSelf);
        Assert.False(Menu("MenuPause").Find("Image/Music/MusicOff")!.activeSelf);

        Tap("MenuPause", "Image/Sound");
        Assert.True(off.activeSelf);
        Assert.True(_world.Services.Audio.SoundMuted);
        // The default passed is 1, so a result of 0 proves that the switch was really stored.
        Assert.Equal(0, PlayerPrefs.GetInt("Sound", 1));
        // Music has its own switch and must not be silenced along with the sounds.
        Assert.False(_world.Services.Audio.MusicMuted);

        Tap("MenuPause", "Image/Play");
        Run(0.5f);
        _board.Pause();
        Run(0.5f);
        // The menu was closed and opened again, so the mark has to be restored from the setting
        // and not reset on opening.
        Assert.True(off.activeSelf);

        Tap("MenuPause", "Image/Sound");
        Assert.False(off.activeSelf);
        Assert.False(_world.Services.Audio.SoundMuted);
        Assert.Equal(1, PlayerPrefs.GetInt("Sound", 1));
    }

    /// <summary>
    /// With 12 gems the price is paid exactly, the lives go up to the cap and the shop closes. With
    /// 11 nothing is spent, the lives stay at 0 and the gem shop opens above the life shop.
    /// </summary>
    [Theory]
    [InlineData(12, 0, false)]
    [InlineData(11, 11, true)]
    public void TheLifeShopRefillsEveryLifeForItsPriceOrAsksForGems(int gems, int gemsLeft, bool short_)
    {
        _economy.Lifes = 0;
        _economy.Gems = gems;
        OpenStartMenu(1);
        // With no life left, Play brings up the life shop over the start menu, which stays open
        // beneath it.
        Tap("MenuPlay", "Image/Play");
        Assert.True(IsOpen("LiveShop"));
        Run(0.5f);
        Assert.Equal("12", Text("LiveShop", "Image/BuyLife/Price"));

        Tap("LiveShop", "Image/BuyLife");

        Assert.Equal(gemsLeft, _economy.Gems);
        Assert.Equal(short_ ? 0 : _economy.CapOfLife, _economy.Lifes);
        Assert.Equal(short_, IsOpen("LiveShop"));
        Assert.Equal(short_, _flow.OpenedMenus.Contains("GemsShop"));
        Assert.True(IsOpen("MenuPlay"));

        // The back key closes the shop on top first, then the start menu.
        if (short_)
        {
            Assert.True(IsOpen("GemsShop"));
            Key(KeyCode.Escape);
            Assert.False(IsOpen("GemsShop"));
            Assert.True(IsOpen("LiveShop"));
            Key(KeyCode.Escape);
            Assert.False(IsOpen("LiveShop"));
            Assert.True(IsOpen("MenuPlay"));
        }

        // In both rows the start menu is the last one open here, so one press is enough.
        Key(KeyCode.Escape);
        Assert.False(IsOpen("MenuPlay"));
    }
}
