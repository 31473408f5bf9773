namespace Gemfall.Game.Meta.Map;

/// <summary>Where the map reads and writes the best star count of each level.</summary>
public interface IMapProgressManager
{
    /// <summary>Best stars of <paramref name="level"/>; 0 when nothing is stored.</summary>
    int LoadLevelStarsCount(int level);

    void SaveLevelStarsCount(int level, int starsCount);

    void ClearLevelProgress(int level);
}
