using Gemfall.Game.Board;

namespace Gemfall.Tools.Levels;

/// <summary>
/// What the game makes of one level file: the definition as read, the goal slots before and after the merge of
/// equal slots, and for a file the game would refuse, the first bad line.
/// </summary>
public sealed class LevelReport
{
    public required string File { get; init; }

    /// <summary>False when the file could not be read at all; the definition is then empty.</summary>
    public bool Found { get; init; }

    public bool Valid { get; init; }
    public int MaxCols { get; init; }
    public int MaxRows { get; init; }
    public Target Target { get; init; }
    public LIMIT LimitType { get; init; }
    public int Limit { get; init; }
    public int ColorLimit { get; init; }
    public int[] Stars { get; init; } = [0, 0, 0];
    public int[] CountsRead { get; init; } = [0, 0];
    public CollectItems[] CollectItemsRead { get; init; } = [Game.Board.CollectItems.None, Game.Board.CollectItems.None];
    public Ingredients[] IngrTargetRead { get; init; } = [Ingredients.None, Ingredients.None];
    public int[] IngrCountTarget { get; init; } = [0, 0];
    public CollectItems[] CollectItems { get; init; } = [Game.Board.CollectItems.None, Game.Board.CollectItems.None];
    public Ingredients[] IngrTarget { get; init; } = [Ingredients.None, Ingredients.None];
    public int TargetBlocks { get; init; }

    /// <summary>1-based line of the first bad line; 0 when the file is valid or was not found.</summary>
    public int ErrorLine { get; init; }

    public string? ErrorText { get; init; }
    public string? Error { get; init; }

    /// <summary>Reads a level file the way the game prepares a level: read the text, count blocks, merge goal slots.</summary>
    public static LevelReport Check(string path)
    {
        string text;
        try
        {
            text = System.IO.File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            string reason = e is FileNotFoundException or DirectoryNotFoundException ? "file not found" : "cannot read the file: " + e.Message;
            return new LevelReport { File = path, Error = reason };
        }

        return FromText(path, text);
    }

    public static LevelReport FromText(string file, string text)
    {
        var manager = new LevelManager();
        manager.ProcessGameDataFromString(text);
        int[] countsRead = [.. manager.ingrCountTarget];
        CollectItems[] collectRead = [.. manager.collectItems];
        Ingredients[] ingrRead = [.. manager.ingrTarget];
        manager.CountTargetBlocks();

        // A level that failed to read is never prepared, so its slots are shown as read.
        if (manager.levelLoaded)
        {
            manager.InitTargets();
        }

        return new LevelReport
        {
            File = file,
            Found = true,
            Valid = manager.levelLoaded,
            MaxCols = manager.maxCols,
            MaxRows = manager.maxRows,
            Target = manager.target,
            LimitType = manager.limitType,
            Limit = manager.Limit,
            ColorLimit = manager.colorLimit,
            Stars = [manager.star1, manager.star2, manager.star3],
            CountsRead = countsRead,
            CollectItemsRead = collectRead,
            IngrTargetRead = ingrRead,
            IngrCountTarget = [.. manager.ingrCountTarget],
            CollectItems = [.. manager.collectItems],
            IngrTarget = [.. manager.ingrTarget],
            TargetBlocks = manager.TargetBlocks,
            ErrorLine = manager.levelErrorLine,
            ErrorText = manager.levelErrorText,
            Error = manager.levelError,
        };
    }
}
