using System.Globalization;
using System.Text;
using Gemfall.Engine;

namespace Gemfall.Game.Board;

public partial class LevelManager
{
    /// <summary>File of the level-debugging tool, in <see cref="levelStateFolder"/>.</summary>
    public const string LevelStateFileName = "levelstate.txt";

    /// <summary>Written for a cell without an item; skipped when read back.</summary>
    public const int NoItemColor = -1;

    /// <summary>
    /// Folder of the level-debugging file: the player's data folder (the desktop's default one unless the host
    /// names another), never the working directory.
    /// </summary>
    public string levelStateFolder
    {
        // Looked up when first needed: the system's folder is asked of the environment, and most boards never save.
        get => _levelStateFolder ??= DefaultDataFolder();
        set => _levelStateFolder = value;
    }

    private string? _levelStateFolder;

    /// <summary>The desktop's default data folder.</summary>
    public static string DefaultDataFolder() =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify), "Gemfall");

    /// <summary>Full path of the level-debugging file.</summary>
    public string LevelStatePath => Path.Combine(levelStateFolder, LevelStateFileName);

    /// <summary>The items' colours as text: a line per row, whole numbers separated by spaces, −1 for no item.</summary>
    public string LevelStateText()
    {
        var text = new StringBuilder();
        for (int row = 0; row < maxRows; row++)
        {
            for (int col = 0; col < maxCols; col++)
            {
                if (col > 0)
                {
                    text.Append(' ');
                }

                Item? item = GetSquare(col, row)?.item;
                text.Append((item?.COLOR ?? NoItemColor).ToString(CultureInfo.InvariantCulture));
            }

            text.Append('\n');
        }

        return text.ToString();
    }

    /// <summary>Saves the board's item colours to <see cref="LevelStatePath"/> (written whole or not at all).</summary>
    public bool SaveLevelState()
    {
        string path = LevelStatePath;
        string temp = path + ".tmp";
        try
        {
            Directory.CreateDirectory(levelStateFolder);
            File.WriteAllText(temp, LevelStateText());
            File.Move(temp, path, true);
            Log.Info($"Board colours saved to {path}.");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Board colours could not be saved to {path}: {e.Message}");
            TryDelete(temp);
            return false;
        }
    }

    /// <summary>Recolours the board's items from <see cref="LevelStatePath"/>; a missing or unreadable file changes nothing.</summary>
    public bool LoadLevelState()
    {
        string path = LevelStatePath;
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Board colours could not be read from {path}: {e.Message}");
            return false;
        }

        return ApplyLevelState(text);
    }

    /// <summary>
    /// Recolours the items, row by row, from whole numbers split at line feeds and spaces. Only plain colours in
    /// play are taken, and only by items that have a colour of their own (not colour bombs or ingredients);
    /// text that is not a list of whole numbers changes nothing.
    /// </summary>
    public bool ApplyLevelState(string text)
    {
        string[] parts = text.Split(['\n', '\r', ' '], StringSplitOptions.RemoveEmptyEntries);
        var colors = new int[parts.Length];
        for (int i = 0; i < parts.Length; i++)
        {
            if (!int.TryParse(parts[i], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out colors[i]))
            {
                Log.Warning($"Board colours not loaded: \"{parts[i]}\" is not a whole number.");
                return false;
            }
        }

        int k = 0;
        for (int row = 0; row < maxRows && k < colors.Length; row++)
        {
            for (int col = 0; col < maxCols && k < colors.Length; col++, k++)
            {
                int color = colors[k];
                if (GetSquare(col, row)?.item is { } item && color >= 0 && color < colorLimit
                    && item.currentType is not (ItemsTypes.BOMB or ItemsTypes.INGREDIENT))
                {
                    item.SetColor(color);
                }
            }
        }

        return true;
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Only a leftover temporary file; the next save replaces it.
        }
    }
}
