using System.Numerics;
using Gemfall.Engine;
using Gemfall.Game.Board;
using Gemfall.Game.Meta;
using Gemfall.Game.Presentation.Hud;
using Gemfall.Game.Tests.Board;

namespace Gemfall.Game.Tests.Meta;

/// <summary>
/// A headless game scene of map play for menu tests: a camera, the economy, the board controller with its level
/// screen and every menu, over 4 × 4 test levels (1: moves, 2: timed). Tests add levels to <see cref="Levels"/>.
/// </summary>
internal sealed class MenuWorld : IDisposable
{
    public const string Cells = "11 11 11 11\n11 11 11 11\n11 11 11 11\n11 11 11 11\n";

    public MenuWorld(IKeyValueStore? store = null, IUrlOpener? urls = null)
    {
        World.Services.Resources = new FlowWorld.LevelTexts(Levels);
        World.Services.Log = Log;
        if (store is not null) World.Services.Store = store;
        if (urls is not null) World.Services.Urls = urls;
        World.MakeCurrent();
        Loop = new GameLoop(World);
        Flow = new FlowWorld(World);
        new Node(World, "Main Camera") { localPosition = new Vector3(0f, 0f, -10f) }.AddComponent<Camera>();
        Economy = new Node(World, "InitScript").AddComponent<InitScript>();
        Board = new Node(World, "LevelManager").AddComponent<LevelManager>();
        MenuScreens.Build(World, LevelScreen.Build(World, Board, mapPlay: true));
        Loop.Tick(0f);
    }

    public World World { get; } = new();
    public GameLoop Loop { get; }
    public LevelManager Board { get; }
    public InitScript Economy { get; }
    public FlowWorld Flow { get; }
    public RecordingLog Log { get; } = new();

    public Dictionary<string, string> Levels { get; } = new()
    {
        ["Levels/1"] = "MODE 0\nSIZE 4/4\nLIMIT 0/15\nCOLOR LIMIT 4\nSTARS 500/900/1000\n" + Cells,
        ["Levels/2"] = "MODE 0\nSIZE 4/4\nLIMIT 1/60\nCOLOR LIMIT 4\nSTARS 700/900/1000\n" + Cells,
    };

    public void Dispose() => World.Dispose();

    public static Node Menu(string name) => Gemfall.Game.Meta.Menus.Find(name)!;

    public static bool IsOpen(string name) => Gemfall.Game.Meta.Menus.IsOpen(name);

    public static void Tap(string menu, string path) => Menu(menu).Find(path)!.GetComponent<Button>()!.Click();

    public static string Text(string menu, string path) => Menu(menu).Find(path)!.GetComponent<Label>()!.text;

    public void Run(float seconds) => Loop.RunFor(seconds);

    public void Key(KeyCode key)
    {
        World.Input.FeedKeyDown(key);
        Loop.Tick(1f / 60f);
        World.Input.FeedKeyUp(key);
        Loop.Tick(1f / 60f);
    }

    /// <summary>The start menu of a level, as the map's level click opens it.</summary>
    public void OpenStartMenu(int level)
    {
        PlayerPrefs.SetInt("OpenLevel", level);
        Board.LoadLevel();
        Gemfall.Game.Meta.Menus.Open("MenuPlay");
        Run(0.5f);
    }

    /// <summary>Opens the level's start menu, plays it and waits until the board has slid in and play runs.</summary>
    public void StartLevel(int level)
    {
        OpenStartMenu(level);
        Tap("MenuPlay", "Image/Play");
        Assert.True(Loop.RunUntil(() => Board.gameStatus == GameState.Playing, 5f));
        // The board slides in for a second and enters play again at its end.
        Run(1.5f);
    }
}
