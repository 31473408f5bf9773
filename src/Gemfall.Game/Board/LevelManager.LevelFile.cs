using System.Globalization;

namespace Gemfall.Game.Board;

/// <summary>
/// The level definition and its reader. A level file is a few key lines ("MODE", "SIZE ", "LIMIT", "COLOR LIMIT ",
/// "STARS", "COLLECT COUNT ", "COLLECT ITEMS ") and grid rows of two-digit cells. Reading overwrites only what the
/// file names, so a value a file leaves out keeps whatever the previous level set.
/// </summary>
public partial class LevelManager
{
    // What the game can play. The level screen lays a board out between its top panel and the booster bar of the
    // 720 × 1280 layout, zooming out half a unit per cell beyond 9; an eleventh column already runs off the right
    // edge and a fourteenth row under the top panel. Levels wider or taller than that could not be seen whole.

    /// <summary>Most columns the level screen shows whole.</summary>
    public const int MaxBoardCols = 10;

    /// <summary>Most rows the level screen shows whole.</summary>
    public const int MaxBoardRows = 13;

    /// <summary>Fewest colours: with fewer, every refill lines up again and a cascade never ends.</summary>
    public const int MinColorLimit = 3;

    /// <summary>Most colours: the gems have six colours of art.</summary>
    public const int MaxColorLimit = 6;

    /// <summary>Most moves: the moves box shows three digits.</summary>
    public const int MaxMoves = 999;

    /// <summary>Most seconds: the clock shows two-digit minutes, so 99:59.</summary>
    public const int MaxSeconds = 99 * 60 + 59;

    public int currentLevel = 1;
    public int maxCols = 9;
    public int maxRows = 9;

    /// <summary>
    /// One definition per cell, index = row × <see cref="maxCols"/> + column, row 0 at the top; plain cells of
    /// 9 × 9 until a level is read.
    /// </summary>
    public SquareBlocks[] levelSquaresFile
    {
        get => _levelSquaresFile ??= NewSquareBlocks(9 * 9);
        set => _levelSquaresFile = value;
    }

    // Made when first asked for: a board's first level text fills in the ones it makes, or an earlier board's.
    private SquareBlocks[]? _levelSquaresFile;

    /// <summary>The definitions, or none when none have been made yet.</summary>
    internal SquareBlocks[]? LevelSquaresIfMade => _levelSquaresFile;

    /// <summary>Hands the definitions over (to the next board of the world); this board has none after.</summary>
    internal SquareBlocks[]? GiveUpLevelSquares()
    {
        SquareBlocks[]? blocks = _levelSquaresFile;
        _levelSquaresFile = null;
        return blocks;
    }

    public Target target = Target.SCORE;
    public LIMIT limitType = LIMIT.MOVES;

    /// <summary>Moves or seconds left; counts down during play.</summary>
    public int Limit = 30;

    /// <summary>Number of item colours in play (colours 0 … colorLimit − 1).</summary>
    public int colorLimit;

    public int star1;
    public int star2;
    public int star3;

    /// <summary>Items still to collect or bring down in goal slot 0 and slot 1.</summary>
    public int[] ingrCountTarget = new int[2];
    public CollectItems[] collectItems = new CollectItems[2];
    public Ingredients[] ingrTarget = new Ingredients[2];

    /// <summary>Block layers still to destroy; see <see cref="CountTargetBlocks"/>.</summary>
    public int targetBlocks;

    public int TargetBlocks
    {
        get => targetBlocks;
        set => targetBlocks = value;
    }

    /// <summary>True once the whole text of the current level has been read without error.</summary>
    public bool levelLoaded;

    /// <summary>Physical 1-based line number of the line that made the last level text invalid; 0 when none did.</summary>
    public int levelErrorLine;

    /// <summary>Text of that line, without its line end; null when no line was at fault.</summary>
    public string? levelErrorText;

    /// <summary>Short reason the last level could not be read (bad line or missing resource); null after a good read.</summary>
    public string? levelError;

    // Tuning values of the game, not of a level file.
    public int scoreForItem = 10;
    public int scoreForBlock = 100;
    public int scoreForWireBlock = 100;
    public int scoreForSolidBlock = 100;
    public int scoreForThrivingBlock = 100;
    public float squareWidth = 1.2f;
    public float squareHeight = 1.2f;
    public int ExtraFailedMoves = 5;
    public int ExtraFailedSecs = 30;

    /// <summary>Gems for one continuation of a failed level; a deployment setting, this is only its built-in default.</summary>
    public int FailedCost = 12;

    private LevelFileReader? _levelFileReader;

    private LevelFileReader LevelFile => _levelFileReader ??= new LevelFileReader(this);

    /// <summary>
    /// Reads a level text into the definition. Stops at the first invalid line, keeping what earlier lines set and
    /// leaving <see cref="levelLoaded"/> false; the line's number, text and the reason are kept in
    /// <see cref="levelErrorLine"/>, <see cref="levelErrorText"/> and <see cref="levelError"/>.
    /// </summary>
    public void ProcessGameDataFromString(string mapText) => LevelFile.Read(mapText);


    /// <summary>
    /// Counts the block layers of the definition: one per block cell, two per double block, whatever the level's
    /// goal. Sets <see cref="targetBlocks"/> and returns it.
    /// </summary>
    public int CountTargetBlocks()
    {
        int count = 0;
        for (int row = 0; row < maxRows; row++)
        {
            for (int col = 0; col < maxCols; col++)
            {
                int index = row * maxCols + col;
                if (index >= levelSquaresFile.Length)
                {
                    continue;
                }

                SquareTypes block = levelSquaresFile[index].block;
                if (block == SquareTypes.BLOCK)
                {
                    count += 1;
                }
                else if (block == SquareTypes.DOUBLEBLOCK)
                {
                    count += 2;
                }
            }
        }

        TargetBlocks = count;
        return count;
    }

    /// <summary>
    /// Folds goal slot 1 into slot 0 when both ask for the same colour (COLLECT) or ingredient (INGREDIENT), so
    /// the win test and collection see a single slot.
    /// </summary>
    public void MergeGoalSlots()
    {
        if (ingrCountTarget[0] <= 0 || ingrCountTarget[1] <= 0)
        {
            return;
        }

        if (target == Target.INGREDIENT && ingrTarget[0] == ingrTarget[1])
        {
            ingrCountTarget[0] += ingrCountTarget[1];
            ingrCountTarget[1] = 0;
            ingrTarget[1] = Ingredients.None;
        }
        else if (target == Target.COLLECT && collectItems[0] == collectItems[1])
        {
            ingrCountTarget[0] += ingrCountTarget[1];
            ingrCountTarget[1] = 0;
            collectItems[1] = CollectItems.None;
        }
    }

    internal static SquareBlocks[] NewSquareBlocks(int count)
    {
        var blocks = new SquareBlocks[count];
        for (int i = 0; i < count; i++)
        {
            blocks[i] = new SquareBlocks();
        }

        return blocks;
    }
}
