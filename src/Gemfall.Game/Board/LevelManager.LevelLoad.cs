using System.Globalization;
using Gemfall.Engine;

namespace Gemfall.Game.Board;

public partial class LevelManager
{
    /// <summary>Reads the level chosen under "OpenLevel" (level 1 when none was chosen) into the definition.</summary>
    public void LoadLevel()
    {
        currentLevel = PlayerPrefs.GetInt("OpenLevel");
        if (currentLevel == 0)
        {
            currentLevel = 1;
        }

        LoadDataFromLocal(currentLevel);
    }

    /// <summary>Whether the game has a level <paramref name="level"/> at all; past the last level there is none.</summary>
    public bool HasLevel(int level) => level >= 1 && Resources.LoadText(LevelName(level)) is not null;

    // The resource name of the level last asked about, kept: the win screen asks whether the next level exists, and
    // its name is made as the level starts, not at the win.
    private int _levelNameOf;
    private string? _levelName;

    private string LevelName(int level)
    {
        if (_levelName is null || _levelNameOf != level)
        {
            _levelNameOf = level;
            _levelName = "Levels/" + level.ToString(CultureInfo.InvariantCulture);
        }

        return _levelName;
    }

    /// <summary>
    /// Reads the level chosen under "OpenLevel" again and tells whether it can be played, so that nothing is spent
    /// on a level that will not start.
    /// </summary>
    public bool CanPlayChosenLevel()
    {
        LoadLevel();
        return levelLoaded;
    }

    /// <summary>
    /// Reads the resource "Levels/N". A missing or invalid file leaves <see cref="levelLoaded"/> false and is
    /// written to the log with the level and, for a bad line, its number and text.
    /// </summary>
    public void LoadDataFromLocal(int level)
    {
        levelLoaded = false;
        string name = "Levels/" + level.ToString(CultureInfo.InvariantCulture);
        string? mapText = Resources.LoadText(name);
        if (mapText is null)
        {
            levelErrorLine = 0;
            levelErrorText = null;
            levelError = "no level resource " + name;
            Log.Error($"Level {level} could not be loaded: there is no resource {name}.");
            return;
        }

        ProcessGameDataFromString(mapText);
        if (!levelLoaded)
        {
            Log.Error($"Level {level} could not be loaded: line {levelErrorLine} \"{levelErrorText}\": {levelError}.");
        }
    }
}
