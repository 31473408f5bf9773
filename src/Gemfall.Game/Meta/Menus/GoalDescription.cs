using System.Globalization;
using Gemfall.Engine;
using Gemfall.Game.Board;

namespace Gemfall.Game.Meta;

/// <summary>
/// The level start menu's heading and goal sentence for the level chosen under "OpenLevel". The next level,
/// opened from the win screen, is read from its file first, so the menu never tells the last level's goal.
/// </summary>
public sealed class GoalDescription : Behaviour
{
    /// <summary>Goal sentences: [0] score (with "%n" for the points), [1] blocks, [2] ingredients, [3] collecting.</summary>
    public string[] targetDiscriptions =
    [
        "Reach %n points",
        "Break all the ice",
        "Bring the treasures down",
        "Collect the gems shown",
    ];

    /// <summary>The label the level number is written into ("Level 7").</summary>
    public Label? title;

    /// <summary>The label the goal sentence is written into.</summary>
    public Label? description;

    protected override void OnEnable()
    {
        int level = Math.Max(1, PlayerPrefs.GetInt("OpenLevel"));
        if (title is not null)
        {
            title.text = "Level " + level.ToString(CultureInfo.InvariantCulture);
        }

        if (LevelManager.THIS is not { } board || description is null)
        {
            return;
        }

        if (board.gameStatus == GameState.Map && board.currentLevel != level
            && world.Services.Resources.LoadText("Levels/" + level.ToString(CultureInfo.InvariantCulture)) is not null)
        {
            board.LoadLevel();
        }

        description.text = Text(board);
    }

    /// <summary>The goal sentence of the level the board has read.</summary>
    public string Text(LevelManager board)
    {
        ArgumentNullException.ThrowIfNull(board);
        int index = board.target switch
        {
            Target.SCORE => 0,
            Target.BLOCKS => 1,
            Target.INGREDIENT => 2,
            _ => 3,
        };
        string text = index < targetDiscriptions.Length ? targetDiscriptions[index] : "";
        return text.Replace("%n", board.star1.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
    }
}
