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

    /// <summary>The goal sentence of the level the board has read, from the board's own sentences.</summary>
    public static string Text(LevelManager board)
    {
        ArgumentNullException.ThrowIfNull(board);
        return board.TargetDescription();
    }
}
