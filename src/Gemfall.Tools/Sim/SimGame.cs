using System.Numerics;
using Gemfall.Engine;
using Gemfall.Game.Board;

namespace Gemfall.Tools.Sim;

/// <summary>
/// Headless games of one level: each on a world started over on the calling thread (the same world game after
/// game, so what its lists have grown to is kept, and each board is built on the parts the last one put away), the
/// real board controller and its routines, a bot that swaps through the same drag calls a player's pointer makes,
/// and time compressed by <see cref="TimeCompressor"/>. The bot declines the continue offer. One instance belongs to
/// one thread.
/// </summary>
public sealed class SimGame
{
    /// <summary>Game seconds after which a game that has not ended counts as stuck.</summary>
    public const double MaxGameSeconds = 3600;

    /// <summary>Game seconds the board may rest with no accepted swap before the game counts as stuck.</summary>
    public const double DeadBoardSeconds = 10;

    /// <summary>Game seconds the status machine gets to answer a used-up limit or a met goal.</summary>
    public const double VerdictGraceSeconds = 5;

    private static readonly Vector3 DragRight = new(-1f, 0f, 0f);
    private static readonly Vector3 DragDown = new(0f, 1f, 0f);

    [ThreadStatic] private static MoveFinder? t_finder;

    // The world of the last game, started over for the next; the level files read, kept for the next games.
    private World? _world;
    private GameLoop? _loop;
    private readonly CachedResources _resources = new(new Services().Resources);
    private readonly MemoryStore _store = new();

    // The log, the clock driver and the bot of every game, each made ready again for the next.
    private readonly SimLog _log = new();
    private TimeCompressor? _clock;
    private BotPlayer? _player;

    private readonly int _level;
    private readonly SimBot _bot;
    private readonly float _frameStep;

    private readonly float _thinkSeconds;

    public SimGame(int level, SimBot bot, float frameStep = DefaultFrameStep, float thinkSeconds = DefaultThinkSeconds)
    {
        _level = level;
        _bot = bot;
        _frameStep = frameStep;
        _thinkSeconds = thinkSeconds;
    }

    /// <summary>
    /// Game seconds the bot looks at a timed level's board before each swap, as a player does before a drag.
    /// Without it the clock would only run while the board moves, and the +5 s markers would outpace it.
    /// </summary>
    public const float DefaultThinkSeconds = 1f;

    /// <summary>Game seconds of a frame while something moves: one physics step.</summary>
    public const float DefaultFrameStep = Clock.FixedStep;

    /// <summary>Frames the last game ran (for the tools' own statistics).</summary>
    public long Frames { get; private set; }

    /// <summary>Of those, the frames that jumped ahead to a timed wake-up.</summary>
    public long Jumps { get; private set; }

    /// <summary>Bytes the calling thread allocated to set the last game up (world, level, board), before its first swap.</summary>
    public long SetupBytes { get; private set; }

    /// <summary>The first error the last game logged, if any.</summary>
    public string? FirstError { get; private set; }

    /// <summary>Plays one game with the given seed for the board and for the bot.</summary>
    public GameResult Play(int gameSeed, int botSeed)
    {
        long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        World world;
        GameLoop loop;
        if (_world is null || _loop is null)
        {
            world = _world = new World(new Services { Audio = new SilentAudio(), Resources = _resources });
            loop = _loop = new GameLoop(world);
        }
        else
        {
            world = _world;
            loop = _loop;
        }

        // As new for every game: the board's random, the log and the store (emptied: the same keys come back every
        // game), and nothing left of the last game.
        Services services = world.Services;
        services.Random = new GameRandom(gameSeed);
        _log.Clear();
        services.Log = _log;
        _store.DeleteAll();
        services.Store = _store;
        world.Restart();
        TimeCompressor clock = _clock ??= new TimeCompressor(world, loop, _frameStep);
        clock.Restart();
        BotPlayer bot = _player ??= new BotPlayer(_bot, botSeed);
        bot.Reseed(botSeed);
        MoveFinder finder = t_finder ??= new MoveFinder();

        LevelManager board = OpenLevel(world, loop, _level);
        SetupBytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        GameResult result = Run(world, board, clock, bot, finder, board.limitType == LIMIT.TIME ? _thinkSeconds : 0f);
        Frames = clock.Frames;
        Jumps = clock.Jumps;
        FirstError = _log.FirstError;
        // Nothing of this game lingers on the thread until the next one, but what its board puts away for the next
        // board: the root with its cells, layers and outline, the explosions, the cell definitions, the items' nodes.
        board.ClearForNextBoard();
        world.Restart();
        return result;
    }

    // The level texts, read once: every game of a level reads the same file.
    private sealed class CachedResources(IResources inner) : IResources
    {
        private readonly Dictionary<string, string?> _texts = new();

        public string? LoadText(string name)
        {
            if (!_texts.TryGetValue(name, out string? text))
            {
                text = inner.LoadText(name);
                _texts[name] = text;
            }

            return text;
        }

        public byte[]? LoadBytes(string name) => inner.LoadBytes(name);
    }

    // The way a map player gets into a level: the level is chosen under "OpenLevel", the start menu's play button
    // prepares it, and the end of the target banner builds the board, whose intro starts play.
    private static LevelManager OpenLevel(World world, GameLoop loop, int level)
    {
        var cameraNode = new Node(world, "Main Camera") { localPosition = new Vector3(0f, 0f, -10f) };
        cameraNode.AddComponent<Camera>().orthographicSize = 7f;
        LevelManager board = new Node(world, "LevelManager").AddComponent<LevelManager>();
        board.idleAnimations = false;
        board.showPopupScores = false;
        board.reuseItemNodes = true;
        board.reuseItems = true;
        loop.Tick(0f);

        PlayerPrefs.SetInt("OpenLevel", level);
        board.gameStatus = GameState.PrepareGame;
        if (!board.levelLoaded)
        {
            throw new InvalidOperationException($"Level {level} cannot be loaded: {board.levelError}.");
        }

        board.gameStatus = GameState.WaitForPopup;
        return board;
    }

    private static GameResult Run(World world, LevelManager board, TimeCompressor clock, BotPlayer bot, MoveFinder finder, float think)
    {
        double restingSince = -1;
        double verdictSince = -1;
        double readyAt = -1;
        GameState lastStatus = board.gameStatus;
        while (true)
        {
            double now = world.Clock.GameTime;
            GameState status = board.gameStatus;
            if (status != lastStatus)
            {
                clock.SceneChanged();
                lastStatus = status;
                verdictSince = -1;
            }

            switch (status)
            {
                case GameState.Win:
                    return End(board, won: true, stuck: false);
                case GameState.GameOver:
                    return End(board, won: false, stuck: false);
                case GameState.PreFailed:
                    Decline(board);
                    clock.Step();
                    continue;
            }

            if (now > MaxGameSeconds)
            {
                return End(board, won: false, stuck: true);
            }

            if (status != GameState.Playing || board.dragBlocked || board.ingredientFly)
            {
                restingSince = -1;
                readyAt = -1;
                clock.Step();
                continue;
            }

            if (think > 0f)
            {
                if (readyAt < 0)
                {
                    readyAt = now + think;
                }

                if (now + 1e-6 < readyAt)
                {
                    clock.Step(readyAt);
                    continue;
                }
            }

            // The board rests in play. A used-up limit or a met goal is the status machine's to answer.
            if (board.Limit <= 0 || (board.target != Target.SCORE && GoalsMet(board) && LevelManager.Score >= board.star1))
            {
                if (verdictSince < 0)
                {
                    verdictSince = now;
                }
                else if (now - verdictSince > VerdictGraceSeconds)
                {
                    // No win and fail test answered: judge by its rule.
                    return End(board, won: GoalsMet(board) && LevelManager.Score >= board.star1, stuck: false);
                }

                if (board.Limit <= 0)
                {
                    clock.Step();
                    continue;
                }
            }

            SwapMove? move = bot.Choose(finder.Find(board));
            if (move is null)
            {
                // A dead board: the reshuffle should come; wait for it, but not for ever.
                if (restingSince < 0)
                {
                    restingSince = now;
                }
                else if (now - restingSince > DeadBoardSeconds)
                {
                    return End(board, won: false, stuck: true);
                }

                clock.Step();
                continue;
            }

            restingSince = -1;
            readyAt = -1;
            Swap(board, move.Value);
            clock.Step();
        }
    }

    // The calls a player's drag makes: the press starts the drag, the pointer's move past the threshold asks for
    // the swap, the release ends the drag.
    private static void Swap(LevelManager board, SwapMove move)
    {
        Item item = board.GetSquare(move.Col, move.Row)!.item!;
        item.StartDrag(Vector3.Zero);
        item.SwitchDirection(move.Down ? DragDown : DragRight);
        item.dragThis = false;
    }

    // The continue offer is declined: it closes, and with the limit used up the level is lost.
    private static void Decline(LevelManager board) => board.EndContinueOffer();

    private static bool GoalsMet(LevelManager board) => board.target switch
    {
        Target.COLLECT or Target.INGREDIENT => board.ingrCountTarget[0] <= 0 && board.ingrCountTarget[1] <= 0,
        Target.BLOCKS => board.targetBlocks <= 0,
        _ => true,
    };

    private static GameResult End(LevelManager board, bool won, bool stuck) =>
        new(won, LevelManager.Score, board.stars, board.moveID, stuck);
}
