using System.Globalization;
using Gemfall.Engine;

namespace Gemfall.Game.Meta.Map;

/// <summary>
/// Star counts in the engine's key-value store, under the same key the level win writes, so the map and the
/// board always agree. Saving does not flush: the economy flushes at its own moments (level click, exit).
/// </summary>
public sealed class PrefsMapProgressManager : IMapProgressManager
{
    /// <summary>"Level.{0:000}.StarsCount": level 7 is Level.007.StarsCount, level 1000 is Level.1000.StarsCount.</summary>
    public static string GetLevelKey(int number) => string.Format(CultureInfo.InvariantCulture, "Level.{0:000}.StarsCount", number);

    public int LoadLevelStarsCount(int level) => PlayerPrefs.GetInt(GetLevelKey(level), 0);

    public void SaveLevelStarsCount(int level, int starsCount) => PlayerPrefs.SetInt(GetLevelKey(level), starsCount);

    public void ClearLevelProgress(int level) => PlayerPrefs.DeleteKey(GetLevelKey(level));
}
