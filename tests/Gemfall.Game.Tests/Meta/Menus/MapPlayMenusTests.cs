/*
 * Checks the installed app end to end by clicking its own buttons and ticking its loop at 1/60 s a
 * frame. Both tests install the app, press Play on the start screen and then pick a level through
 * LevelsMap.OnLevelSelected. The level's start menu leads to a running board, and writing Win to
 * gameStatus takes the place of playing it out. Frames between the steps give scenes and menus
 * time to change, so the order of clicks and Frames calls matters.
 */
using Gemfall.Engine;
using Gemfall.Game.App;
using Gemfall.Game.Board;
using Gemfall.Game.Meta;
using Gemfall.Game.Meta.Map;
using Gemfall.Game.Tests.Board;
using Gemfall.Game.Presentation.Ui;

namespace Gemfall.Game.Tests.Meta;

/// <summary>The whole game driven headless: from the map through the level menus and back to the start screen.</summary>
[Collection(BoardCollection.Name)]
public sealed class MapPlayMenusTests : IDisposable
{
    private readonly SilentAudio _audio = new();
    private readonly RecordingLog _log = new();
    private readonly World _world;
    private readonly GameLoop _loop;

    public MapPlayMenusTests()
    {
        _world = new World(new Services { Audio = _audio, Log = _log }) { ScreenWidth = 540, ScreenHeight = 960 };
        // PlayerPrefs, Menus and LevelManager.THIS take no world argument, so this world is made
        // current before a test reaches for them.
        _world.MakeCurrent();
        _loop = new GameLoop(_world);
    }

    public void Dispose() => _world.Dispose();

    private void Frames(int n)
    {
        for (int i = 0; i < n; i++) _loop.Tick(1f / 60f);
    }

    /// <summary>
    /// The press and the release each get a frame of their own, so a second call with the same key
    /// arrives as a new press.
    /// </summary>
    private void Key(KeyCode key)
    {
        _world.Input.FeedKeyDown(key);
        Frames(1);
        _world.Input.FeedKeyUp(key);
        Frames(1);
    }

    private Button ActiveButton(string name)
    {
        foreach (Canvas canvas in _world.CanvasList)
        {
            if (canvas.node.activeInHierarchy && canvas.node.FindDeep(name) is { activeInHierarchy: true } n && n.GetComponent<Button>() is { } b)
            {
                return b;
            }
        }

        throw new Xunit.Sdk.XunitException($"no active button '{name}'");
    }

    /// <summary>
    /// Unlike ActiveButton this does not check that the button is active; a missing menu or child
    /// throws a NullReferenceException and so fails the test.
    /// </summary>
    private static Button MenuButton(string menu, string path) =>
        Gemfall.Game.Meta.Menus.Find(menu)!.Find(path)!.GetComponent<Button>()!;

    [Fact]
    public void ALevelClickOpensTheStartMenuItsPlayStartsTheLevelAndTheWinScreenLeadsToTheNextLevel()
    {
        GemfallApp.Install(_world);
        Frames(1);
        ActiveButton("Play").Click();
        Frames(5);
        LevelManager board = LevelManager.THIS!;
        Assert.Equal(GameState.Map, board.gameStatus);

        LevelsMap.OnLevelSelected(1);
        Assert.True(Gemfall.Game.Meta.Menus.IsOpen("MenuPlay"));
        Assert.Equal(GameState.Map, board.gameStatus);
        // A second click while the start menu shows changes nothing.
        LevelsMap.OnLevelSelected(2);
        Assert.Equal(1, PlayerPrefs.GetInt("OpenLevel"));

        Frames(30);
        // Sounds of the earlier clicks are dropped, so the click sound found below must come from
        // this button.
        _audio.ClearPlayed();
        MenuButton("MenuPlay", "Image/Play").Click();
        Assert.Contains(UiSounds.Click, _audio.Played);
        Assert.True(_loop.RunUntil(() => board.gameStatus == GameState.Playing, 10f));
        Assert.Equal(1, board.currentLevel);

        board.gameStatus = GameState.Win;
        Assert.True(Gemfall.Game.Meta.Menus.IsOpen("MenuComplete"));
        Frames(60);
        // Next goes back to the map and offers the following level in the same call: OpenLevel
        // turns from 1 to 2 with no frame in between.
        MenuButton("MenuComplete", "Image/Next").Click();
        Assert.Equal(GameState.Map, board.gameStatus);
        Assert.True(Gemfall.Game.Meta.Menus.IsOpen("MenuPlay"));
        Assert.Equal(2, PlayerPrefs.GetInt("OpenLevel"));

        // The back key first closes the start menu, then leaves the map.
        Key(KeyCode.Escape);
        Assert.False(Gemfall.Game.Meta.Menus.IsOpen("MenuPlay"));
        Assert.Equal(GemfallApp.GameScene, _world.Scenes.ActiveScene);
        Key(KeyCode.Escape);
        Assert.True(_loop.RunUntil(() => _world.Scenes.ActiveScene == GemfallApp.StartScene, 1f));
        Assert.Empty(_log.Errors);
    }

    [Fact]
    public void WinningTheLastShippedLevelEndsOnTheMapWithTheLivesKept()
    {
        GemfallApp.Install(_world);
        Frames(1);
        ActiveButton("Play").Click();
        Frames(5);
        LevelManager board = LevelManager.THIS!;
        InitScript economy = InitScript.Instance!;
        PlayerPrefs.SetInt(InitScript.GetLevelKey(59), 3);
        LevelsMap.OnLevelSelected(60);
        Frames(30);
        MenuButton("MenuPlay", "Image/Play").Click();
        Assert.True(_loop.RunUntil(() => board.gameStatus == GameState.Playing, 10f));
        Assert.Equal(60, board.currentLevel);
        // Read once play has begun, so a life taken for starting the level is not part of the
        // comparison at the end.
        int lives = economy.Lifes;

        board.gameStatus = GameState.Win;
        Frames(60);
        Assert.True(Gemfall.Game.Meta.Menus.Find("MenuComplete")!.Find("Image/Finished")!.activeSelf);
        MenuButton("MenuComplete", "Image/Next").Click();
        Frames(30);

        Assert.Equal(GameState.Map, board.gameStatus);
        // After level 1 the same button opened the next start menu; after level 60 none follows.
        Assert.False(Gemfall.Game.Meta.Menus.IsOpen("MenuPlay"));
        Assert.Equal(lives, economy.Lifes);
        Assert.Empty(_log.Errors);
    }
}
