using System.Globalization;
using System.Numerics;
using Gemfall.Engine;
using Gemfall.Game.Board.HandOver;

namespace Gemfall.Game.Board;

public partial class LevelManager
{
    /// <summary>A notification of the level flow, without arguments.</summary>
    public delegate void GameStateEvents();

    /// <summary>Looping music of the map.</summary>
    public const string MapMusic = BoardSounds.MapMusic;

    /// <summary>Looping music of a level.</summary>
    public const string LevelMusic = "music_level";

    /// <summary>The level-complete sounds: the first when the bonus phase ends, the second on the win.</summary>
    public static readonly string[] CompleteSounds = ["complete1", "complete2"];

    /// <summary>
    /// The scene "back to the map" leads to while there is no map scene of its own: the app's game scene, which
    /// starts its board on the map.
    /// </summary>
    public const string MapScene = App.GemfallApp.GameScene;

    /// <summary>Number of levels prepared since the board controller started.</summary>
    public int passLevelCounter;

    /// <summary>When false the gem sales are switched off and the gems counter is hidden.</summary>
    public bool enableInApps = true;

    // Screen elements the flow shows, hides or moves; each is optional, so the board also runs without a screen.

    /// <summary>The level map shown in the status <see cref="GameState.Map"/>.</summary>
    public Node? LevelsMap;

    /// <summary>The map's scrolling content; lifted to make room for a banner ad.</summary>
    public Node? mapContent;

    /// <summary>The level screen around the board.</summary>
    public Node? Level;

    /// <summary>The gems counter of the level screen.</summary>
    public Node? gemsCounter;

    /// <summary>The in-level booster panel; shown in map play only.</summary>
    public Node? boostsPanel;

    /// <summary>The settings button and the tournament button of the level screen.</summary>
    public Node? settingsButton;

    public Node? tournamentButton;

    // The events are per thread like every world, and each reset forgets their listeners.
    internal static class FlowEvents
    {
        [ThreadStatic] public static GameStateEvents? MapState;
        [ThreadStatic] public static GameStateEvents? EnterGame;
        [ThreadStatic] public static GameStateEvents? LevelLoaded;
        [ThreadStatic] public static GameStateEvents? MenuPlay;
        [ThreadStatic] public static GameStateEvents? MenuComplete;
        [ThreadStatic] public static GameStateEvents? StartPlay;
        [ThreadStatic] public static GameStateEvents? Win;
        [ThreadStatic] public static GameStateEvents? Lose;
        [ThreadStatic] public static GameStateEvents? QuitRequested;

        static FlowEvents()
        {
            World.Reset += static () =>
            {
                MapState = EnterGame = LevelLoaded = MenuPlay = MenuComplete = StartPlay = Win = Lose = QuitRequested = null;
            };
        }
    }

    public static event GameStateEvents? OnMapState { add => FlowEvents.MapState += value; remove => FlowEvents.MapState -= value; }
    public static event GameStateEvents? OnEnterGame { add => FlowEvents.EnterGame += value; remove => FlowEvents.EnterGame -= value; }
    public static event GameStateEvents? OnLevelLoaded { add => FlowEvents.LevelLoaded += value; remove => FlowEvents.LevelLoaded -= value; }
    public static event GameStateEvents? OnMenuPlay { add => FlowEvents.MenuPlay += value; remove => FlowEvents.MenuPlay -= value; }
    public static event GameStateEvents? OnMenuComplete { add => FlowEvents.MenuComplete += value; remove => FlowEvents.MenuComplete -= value; }
    public static event GameStateEvents? OnStartPlay { add => FlowEvents.StartPlay += value; remove => FlowEvents.StartPlay -= value; }
    public static event GameStateEvents? OnWin { add => FlowEvents.Win += value; remove => FlowEvents.Win -= value; }
    public static event GameStateEvents? OnLose { add => FlowEvents.Lose += value; remove => FlowEvents.Lose -= value; }

    /// <summary>The back key was released on the map: the host should close the game.</summary>
    public static event GameStateEvents? OnQuitRequested { add => FlowEvents.QuitRequested += value; remove => FlowEvents.QuitRequested -= value; }

    internal static void RaiseEvent(GameStateEvents? handlers) => handlers?.Invoke();

    /// <summary>The rest of the game as the board sees it: menus, economy, ads, the tournament glue.</summary>
    internal static IBoardHandOver? HandOver => BoardHandOver.Current;

    /// <summary>Raises <see cref="OnMenuPlay"/>: a level's start menu is about to open.</summary>
    public void MenuPlayEvent() => RaiseEvent(FlowEvents.MenuPlay);

    protected override void Start()
    {
        if (!enableInApps)
        {
            gemsCounter?.SetActive(false);
        }

        // A board built before the controller started (a still of one level, a test board) is kept; otherwise
        // the game scene opens on the map.
        if (!levelLoaded)
        {
            gameStatus = GameState.Map;
        }

        CreateExplPool();
        PieceLanded += CheckWinLose;
        passLevelCounter = 0;
        if (HandOver is { BannersInUse: true })
        {
            UpdateUIToFitBanner(true);
        }
    }

    /// <summary>Readies the chosen level and opens its target banner; the banner's end builds the board.</summary>
    public void PrepareGame()
    {
        // Not in play yet, so whatever was left armed goes back unspent.
        ActivatedBoost = null;
        ResetScore();
        moveID = 0;
        blocksTargetView?.SetActive(false);
        ingrTargetView?.SetActive(false);
        scoreTargetView?.SetActive(false);

        for (int slot = 0; slot < 2; slot++)
        {
            collectItems[slot] = CollectItems.None;
            ingrTarget[slot] = Ingredients.None;
            ingrCountTarget[slot] = 0;
        }

        targetBlocks = 0;
        EnableMap(false);
        Node field = EnsureGameField();
        field.localPosition = Vector3.Zero;
        firstSquarePosition = new Vector2(field.localPosition.X, field.localPosition.Y);
        // The map's switch has just emptied the cells; a grid of the same size serves as it is.
        if (squaresArray.Length != maxCols * maxRows)
        {
            squaresArray = new Square?[maxCols * maxRows];
        }

        LoadLevel();
        if (!levelLoaded)
        {
            // Building a board from what the last level left behind would be a different level: back to the map.
            Log.Error($"Level {currentLevel} cannot be played; back to the map.");
            gameStatus = GameState.Map;
            return;
        }

        CountTargetBlocks();
        SetViewSize(true);
        HandOver?.OpenMenu(MenuNames.PrePlay);
        PrepareBoostBar();
        RaiseEvent(FlowEvents.EnterGame);
    }

    /// <summary>Switches between the map (<paramref name="enable"/> true) and a level; either way the board is emptied.</summary>
    public void EnableMap(bool enable)
    {
        Camera? camera = world.MainCamera;
        if (enable)
        {
            SetViewSize(false);
            if (camera is not null)
            {
                Vector3 p = camera.node.localPosition;
                camera.node.localPosition = new Vector3(0f, p.Y, p.Z);
            }

            LevelsMap?.SetActive(true);
            Level?.SetActive(false);
            GameField?.SetActive(false);
        }
        else
        {
            HandOver?.LeavingMap();

            latstMatchColor = -1;
            SetViewSize(true);
            LevelsMap?.SetActive(false);
            Level?.SetActive(true);
            if (camera is not null)
            {
                camera.node.localPosition = new Vector3(0f, 0f, -10f);
            }
        }

        if (GameField is { IsDestroyed: false } field)
        {
            field.DestroyChildren();
        }

        // The cells are gone with their nodes; nothing may reach them through the array any more.
        Array.Clear(squaresArray);
    }

    /// <summary>Shows or hides the in-level booster panel.</summary>
    public void ShowBoostsPanel(bool show) => boostsPanel?.SetActive(show);

    /// <summary>Moves the booster panel, the settings and tournament buttons and the map up for a banner ad, or back.</summary>
    public void UpdateUIToFitBanner(bool moveUp)
    {
        SetY(boostsPanel, moveUp ? 110f : 0f);
        SetY(settingsButton, moveUp ? 180f : 90f);
        SetY(tournamentButton, moveUp ? 180f : 90f);
        SetY(mapContent, moveUp ? 1.5f : 0f);
    }

    private static void SetY(Node? node, float y)
    {
        if (node is not null)
        {
            node.localPosition = new Vector3(node.localPosition.X, y, node.localPosition.Z);
        }
    }
}
