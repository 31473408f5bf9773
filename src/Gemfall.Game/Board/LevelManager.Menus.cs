namespace Gemfall.Game.Board;

public partial class LevelManager
{
    /// <summary>The gem shop's four packs, filled into its pack panels each time it opens.</summary>
    public List<GemProduct> gemsProducts =
    [
        new(50, 0.99f),
        new(150, 2.99f),
        new(400, 6.99f),
        new(1000, 14.99f),
    ];

    /// <summary>
    /// The goal sentences of the level screen and the start menu, by goal: [0] a score (every "%n" is the first
    /// star's points), [1] blocks, [2] ingredients, [3] collecting.
    /// </summary>
    public string[] targetDiscriptions =
    [
        "Reach %n points",
        "Break all the ice",
        "Bring the treasures down",
        "Collect the gems shown",
    ];

    /// <summary>The goal sentence of the level read: <see cref="targetDiscriptions"/> for its goal, "%n" filled in.</summary>
    public string TargetDescription()
    {
        int index = target switch
        {
            Target.SCORE => 0,
            Target.BLOCKS => 1,
            Target.INGREDIENT => 2,
            _ => 3,
        };
        string text = index < targetDiscriptions.Length ? targetDiscriptions[index] ?? "" : "";
        return target == Target.SCORE
            ? text.Replace("%n", star1.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal)
            : text;
    }
}
