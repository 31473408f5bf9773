/*
 * Drives single menus in a MenuWorld built anew for each test, with a store that records flushes
 * and a URL opener that records links. A test first sets the economy, the board or PlayerPrefs,
 * then opens a menu or starts a level, lets the loop run and taps buttons by their path. It then
 * reads labels, node switches and game state back. The private helpers mostly forward to
 * MenuWorld, whose world, board, economy and level texts the fields share. Checks made right after
 * a tap, with no run between, require the effect within the click itself.
 */
using Gemfall.Engine;
using Gemfall.Game.Board;
using Gemfall.Game.Meta;
using Gemfall.Game.Presentation.Hud;
using Gemfall.Game.Tests.Board;

namespace Gemfall.Game.Tests.Meta;

/// <summary>
/// The menus around a level beyond its start and end: the gem shop, settings, the reward notice, the rate dialog,
/// how to play, the tournament's booster offer, and the retry and back-key rules, in a headless game scene.
/// </summary>
[Collection(BoardCollection.Name)]
public sealed class ShopAndSettingsMenusTests : IDisposable
{
    private const string Cells = MenuWorld.Cells;

    // Remembers what the last flush wrote, so a test can tell a stored value from a flushed one.
    private sealed class FlushRecordingStore : MemoryStore
    {
        /// <summary>
        /// A key has no entry until a flush has seen it, so indexing one that was never flushed
        /// throws and fails the test.
        /// </summary>
        public Dictionary<string, int> Flushed { get; } = new(StringComparer.Ordinal);

        public override void Save()
        {
            // Copies the values as they stand at this moment; a later SetInt without Save leaves
            // the copy behind, which is the difference the tests look for.
            foreach (string key in Keys) Flushed[key] = GetInt(key);
        }
    }

    private readonly MenuWorld _w;
    private readonly World _world;
    private readonly GameLoop _loop;
    private readonly LevelManager _board;
    private readonly InitScript _economy;
    private readonly FlushRecordingStore _store = new();
    private readonly LoggingUrlOpener _urls = new();
    private readonly Dictionary<string, string> _levels;

    public ShopAndSettingsMenusTests()
    {
        // The store and the URL opener are field initializers and so exist before this body runs;
        // MenuWorld must get them here because it builds the economy and the menus in its
        // constructor.
        _w = new MenuWorld(_store, _urls);
        (_world, _loop, _board, _economy, _levels) = (_w.World, _w.Loop, _w.Board, _w.Economy, _w.Levels);
        // This is the dictionary MenuWorld handed to its resources, so levels can be added after
        // the scene is built. Levels 7 and 8 differ in their first star score, 300 against 800,
        // which lets the goal text tell them apart.
        _levels["Levels/7"] = "MODE 0\nSIZE 4/4\nLIMIT 0/15\nCOLOR LIMIT 4\nSTARS 300/900/1000\n" + Cells;
        _levels["Levels/8"] = "MODE 0\nSIZE 4/4\nLIMIT 0/15\nCOLOR LIMIT 4\nSTARS 800/900/1000\n" + Cells;
    }

    public void Dispose() => _w.Dispose();

    private void Run(float seconds) => _w.Run(seconds);

    private static Node Menu(string name) => MenuWorld.Menu(name);

    private static AnimationManager Controller(string name) => Menu(name).GetComponent<AnimationManager>()!;

    private static bool IsOpen(string name) => MenuWorld.IsOpen(name);

    private static void Open(string name) => Gemfall.Game.Meta.Menus.Open(name);

    private static void Tap(string menu, string path) => MenuWorld.Tap(menu, path);

    private static string Text(string menu, string path) => MenuWorld.Text(menu, path);

    /// <summary>
    /// Reads the node's own switch, not whether it can be seen: a child that is switched on counts
    /// as shown even while its menu is closed.
    /// </summary>
    private static bool Shown(string menu, string path) => Menu(menu).Find(path)!.activeSelf;

    private void Key(KeyCode key) => _w.Key(key);

    private void StartLevel(int level) => _w.StartLevel(level);

    [Fact]
    public void ClosingTheWinScreenOfLevel7StoresLevel8WithoutAFlushAndOffersItsStartMenu()
    {
        StartLevel(7);
        Assert.Equal(7, _store.Flushed["OpenLevel"]);
        _board.gameStatus = GameState.Win;
        Run(1f);

        Tap("MenuComplete", "Image/Next");

        // The stored value has moved on to 8 while the last flush still holds the 7 written when
        // the level was started, so closing the win screen wrote without saving.
        Assert.Equal(8, PlayerPrefs.GetInt("OpenLevel"));
        Assert.Equal(7, _store.Flushed["OpenLevel"]);
        Assert.Equal(GameState.Map, _board.gameStatus);
        Assert.True(IsOpen("MenuPlay"));
        // The menu is already open, but its texts are read after a short run that lets them take
        // over the new level.
        Run(0.1f);
        Assert.Equal("Level 8", Text("MenuPlay", "Image/Level"));
        Assert.Equal("Reach 800 points", Text("MenuPlay", "Image/Goal"));
    }

    [Fact]
    public void TheStartMenuShowsTheLivesAndTheLevelsStoredBestScoreAndEmptiesItWhenClosed()
    {
        // The best score is kept under "Score" plus the level number, so the menu must look up
        // Score2 for OpenLevel 2.
        PlayerPrefs.SetInt("Score2", 1850);
        _economy.Lifes = 3;
        PlayerPrefs.SetInt("OpenLevel", 2);
        Open("MenuPlay");
        Run(0.5f);

        Assert.Equal("3", Menu("MenuPlay").FindDeep("Lifes")!.GetComponent<Label>()!.text);
        Assert.Equal("1850", Text("MenuPlay", "Image/Leadboard/Slot/Score"));

        Key(KeyCode.Escape);
        Assert.False(IsOpen("MenuPlay"));
        Assert.Equal("", Text("MenuPlay", "Image/Leadboard/Slot/Score"));
    }

    [Fact]
    public void TheLevelBackgroundComesWithTheLevelScreenInItsBandsPictureAndGoesWithTheMap()
    {
        // Level 21 reuses the text of level 7, so the number alone decides the picture: 21 takes
        // pictures[1] and 7 takes pictures[0].
        _levels["Levels/21"] = _levels["Levels/7"];
        // Single also demands that exactly one root node carries a Background; none or two would
        // throw.
        Background background = _world.RootNodes.Select(n => n.GetComponent<Background>()).Single(b => b is not null)!;
        SpriteRenderer picture = background.node.GetComponent<SpriteRenderer>()!;
        _loop.Tick(1f / 60f);
        Assert.False(picture.enabled);

        StartLevel(21);
        Assert.True(picture.enabled);
        Assert.Same(background.pictures[1], picture.sprite);

        _board.gameStatus = GameState.Map;
        _loop.Tick(1f / 60f);
        Assert.False(picture.enabled);

        StartLevel(7);
        Assert.Same(background.pictures[0], picture.sprite);
    }

    [Fact]
    public void TheLifeShopShowsTheLivesAndFollowsTheRefillTimer()
    {
        _economy.Lifes = 2;
        _economy.timeForReps = "04:05";
        Open("LiveShop");
        Run(0.5f);
        Assert.Equal(("2", "04:05"), (Menu("LiveShop").FindDeep("Lifes")!.GetComponent<Label>()!.text, Text("LiveShop", "Image/Timer")));

        // Both values change while the shop is open, so labels filled in just once at opening
        // would fail here; one tick must be enough to refresh them.
        _economy.timeForReps = "04:04";
        _economy.Lifes = 3;
        _loop.Tick(1f / 60f);
        Assert.Equal(("3", "04:04"), (Menu("LiveShop").FindDeep("Lifes")!.GetComponent<Label>()!.text, Text("LiveShop", "Image/Timer")));
    }

    [Fact]
    public void DecliningTheOfferInATimedLevelLosesItTheClockStandsStillMeanwhileAndRetryGoesBackToTheStartMenu()
    {
        StartLevel(2);
        _board.Limit = 0;
        _board.gameStatus = GameState.PreFailed;
        Run(1f);
        Assert.True(Shown("PreFailed", "Buy/Text/Time"));
        Run(3f);
        Assert.Equal(0, _board.Limit);
        Assert.True(IsOpen("PreFailed"));

        Tap("PreFailed", "GiveUp");
        Assert.True(_loop.RunUntil(() => IsOpen("MenuFailed"), 2f));
        Assert.Equal(GameState.GameOver, _board.gameStatus);
        // Taken after the loss, so the comparison below covers the retry alone: going back to the
        // start menu must leave the lives unchanged.
        int lifes = _economy.Lifes;

        Tap("MenuFailed", "Image/Play");

        Assert.Equal(GameState.Map, _board.gameStatus);
        Assert.False(IsOpen("MenuFailed"));
        Assert.True(IsOpen("MenuPlay"));
        Assert.Equal(2, PlayerPrefs.GetInt("OpenLevel"));
        Assert.Equal(lifes, _economy.Lifes);
    }

    [Fact]
    public void TheBackKeyClosesTheGemShopButNotThePauseMenuUnderIt()
    {
        StartLevel(1);
        _board.Pause();
        Run(0.5f);
        Open("GemsShop");
        Run(0.5f);

        Key(KeyCode.Escape);
        Assert.False(IsOpen("GemsShop"));
        Assert.True(IsOpen("MenuPause"));

        // With the shop gone the pause menu is on top, and the same key must now do nothing. The
        // half second leaves room for a delayed close to show, and a time scale of 0 proves the
        // game is still paused.
        Key(KeyCode.Escape);
        Run(0.5f);
        Assert.True(IsOpen("MenuPause"));
        Assert.Equal(0f, Time.timeScale);

        Tap("MenuPause", "Image/Play");
        Assert.Equal(GameState.Playing, _board.gameStatus);
    }

    [Theory]
    [InlineData(1, "50", "0.99")]
    [InlineData(4, "1000", "14.99")]
    public void TheGemShopShowsItsPacksAndAPackBoughtIsOnlyNotedAsWaiting(int pack, string count, string price)
    {
        _economy.Gems = 7;
        Open("GemsShop");
        Run(0.5f);
        string path = "Image/Pack" + pack;
        Assert.Equal(count, Text("GemsShop", path + "/Count"));
        Assert.Equal(price, Text("GemsShop", path + "/Buy/Price"));
        Assert.Equal("7", Text("GemsShop", "Image/Owned/Gems"));
        Assert.False(Shown("GemsShop", "Image/Video"));

        Tap("GemsShop", path + "/Buy");

        // Buying records the pack's size and closes the shop but credits nothing: for pack 4,
        // waitedPurchaseGems becomes 1000 while Gems stays at 7.
        Assert.Equal(int.Parse(count, System.Globalization.CultureInfo.InvariantCulture), _economy.waitedPurchaseGems);
        Assert.Equal(7, _economy.Gems);
        Assert.False(IsOpen("GemsShop"));
    }

    [Fact]
    public void APackLabelledTheOldWayWithItsXIsReadToo()
    {
        Open("GemsShop");
        Run(0.5f);
        Menu("GemsShop").Find("Image/Pack2/Count")!.GetComponent<Label>()!.text = "x 150";

        // Buy gets the pack's node and takes the amount from its Count label, so "x 150" must give
        // 150 despite the prefix.
        Controller("GemsShop").Buy(Menu("GemsShop").Find("Image/Pack2")!);

        Assert.Equal(150, _economy.waitedPurchaseGems);
    }

    [Theory]
    [InlineData("GemsShop", RewardedAdsType.GetGems, "Image/Gems")]
    [InlineData("LiveShop", RewardedAdsType.GetLifes, "Image/Lifes")]
    [InlineData("PreFailed", RewardedAdsType.GetGoOn, "Image/Gems")]
    [InlineData("MenuPlay", RewardedAdsType.GetLifes, "Image/Lifes")]
    public void AVideoOnAMenuNotesItsRewardAndTheRewardNoticeShowsIt(string menu, RewardedAdsType reward, string picture)
    {
        // A menu without a reward of its own leaves the last one as it was.
        _economy.currentReward = RewardedAdsType.GetLifes;
        // Availability can be set just on the headless network; with another ad service this line
        // does nothing.
        if (_world.Services.Ads is Gemfall.Engine.HeadlessAdMediation network) network.rewardedVideoAvailable = true;
        Open(menu);

        Controller(menu).ShowAds();
        // ShowAds has to close the other three menus by itself; the offer menu is closed here by
        // hand before the shared check.
        if (menu == "PreFailed") Controller(menu).CloseMenu();

        Assert.Equal(reward, _economy.currentReward);
        Assert.False(IsOpen(menu));
        Open("Reward");
        Assert.True(Shown("Reward", picture));
        // The notice has two pictures, and the one that does not match the reward must be off.
        // GetGoOn shares the gems picture with GetGems.
        Assert.False(Shown("Reward", picture == "Image/Gems" ? "Image/Lifes" : "Image/Gems"));
    }

    [Theory]
    [InlineData("GemsShop")]
    [InlineData("LiveShop")]
    public void AShopOffersItsVideoOnlyWhileTheNetworkHasOne(string menu)
    {
        var network = (Gemfall.Engine.HeadlessAdMediation)_world.Services.Ads;
        Open(menu);
        Run(0.2f);
        Assert.False(Shown(menu, "Image/Video"));

        // The network changes while the menu stays open, so the video button has to follow it on
        // running frames, in both directions, and not just at opening.
        network.rewardedVideoAvailable = true;
        Run(0.1f);
        Assert.True(Shown(menu, "Image/Video"));

        network.rewardedVideoAvailable = false;
        Run(0.1f);
        Assert.False(Shown(menu, "Image/Video"));
    }

    [Theory]
    [InlineData("Sound")]
    [InlineData("Music")]
    public void TheSettingsSwitchesStoreTheChannelFlipTheirMarkAndTheEconomysFlag(string channel)
    {
        Open("Settings");
        Run(0.5f);
        // For "Sound" this gives Image/Sound/SoundOff, the mark that is on while the channel is
        // off.
        string mark = "Image/" + channel + "/" + channel + "Off";
        Assert.False(Shown("Settings", mark));

        Tap("Settings", "Image/" + channel);
        Assert.True(Shown("Settings", mark));
        // The tap itself must flush: 0 stands for off and 1 for on, the reverse of the audio
        // service's muted flags.
        Assert.Equal(0, _store.Flushed[channel]);
        Assert.False(channel == "Sound" ? _economy.sound : _economy.music);
        Assert.True(channel == "Sound" ? _world.Services.Audio.SoundMuted : _world.Services.Audio.MusicMuted);

        Key(KeyCode.Escape);
        Assert.False(IsOpen("Settings"));
        // Opening the menu again must keep the mark on, so the switch state has to outlive the
        // closed menu.
        Open("Settings");
        Run(0.5f);
        Assert.True(Shown("Settings", mark));

        Tap("Settings", "Image/" + channel);
        Assert.False(Shown("Settings", mark));
        Assert.Equal(1, _store.Flushed[channel]);
        Assert.True(channel == "Sound" ? _economy.sound : _economy.music);
        Assert.False(_world.Services.Audio.SoundMuted || _world.Services.Audio.MusicMuted);
    }

    [Fact]
    public void RatingOpensTheRateLinkOnceAndTheDialogIsNotOfferedAgain()
    {
        _economy.ShowRate();
        Assert.True(IsOpen("Rate"));
        Tap("Rate", "Image/Later");
        Assert.False(IsOpen("Rate"));
        Assert.Empty(_urls.Opened);

        // Later leaves the dialog on offer, so it can be shown a second time; Rate then flushes
        // Rated as 1, and the third ShowRate opens nothing.
        _economy.ShowRate();
        Tap("Rate", "Image/Rate");

        Assert.Equal([_economy.RateURL], _urls.Opened);
        Assert.Equal(1, _store.Flushed["Rated"]);
        Assert.False(IsOpen("Rate"));
        _economy.ShowRate();
        Assert.False(IsOpen("Rate"));
    }

    [Fact]
    public void HowToPlayFromThePauseMenuClosesItAndItsButtonPlaysOn()
    {
        StartLevel(1);
        _board.Pause();
        Run(0.5f);

        Tap("MenuPause", "Image/Info");
        Assert.True(IsOpen("Tutorial"));
        Assert.False(IsOpen("MenuPause"));
        // The tutorial takes the pause menu's place without resuming; play and the time scale of 1
        // come back with the tutorial's own button.
        Assert.NotEqual(GameState.Playing, _board.gameStatus);

        Tap("Tutorial", "Image/Play");
        Assert.False(IsOpen("Tutorial"));
        Assert.Equal(GameState.Playing, _board.gameStatus);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void TheTournamentsBoosterOfferStartsTheLevelWithoutALifeAndResetsTheClientsBoosterButtons()
    {
        int cleaned = 0;
        AnimationManager.CleanPreGameBooster = () => cleaned++;
        PlayerPrefs.SetInt("OpenLevel", 1);
        // This path skips OpenStartMenu, so the level is loaded by hand before the offer opens.
        _board.LoadLevel();
        int lifes = _economy.Lifes;
        Open("MenuOfferBooster");
        Run(0.5f);

        Tap("MenuOfferBooster", "Image/Play");

        // Checked without a tick, so the state is still PrepareGame and has not yet moved on to
        // Playing.
        Assert.Equal(GameState.PrepareGame, _board.gameStatus);
        Assert.Equal(lifes, _economy.Lifes);
        Assert.False(IsOpen("MenuOfferBooster"));
        // The static hook counts its calls; exactly one shows that the tap ran it and did not
        // repeat it.
        Assert.Equal(1, cleaned);
    }
}
