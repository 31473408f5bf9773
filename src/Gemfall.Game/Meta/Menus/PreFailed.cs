using System.Globalization;
using Gemfall.Engine;
using Gemfall.Game.Board;

namespace Gemfall.Game.Meta;

/// <summary>
/// Fills the continue offer when it shows: its price from the board controller, the caption for moves or
/// seconds, and the two goal marks of its banner (1: the score reached the first star, 2: the level goal met).
/// </summary>
public sealed class PreFailed : Behaviour
{
    /// <summary>The continue button's two captions: [0] for a moves level, [1] for a timed level.</summary>
    public Node?[] buyButtons = new Node?[2];

    /// <summary>The continue button.</summary>
    public Node? buyButton;

    /// <summary>Gems for one continuation, copied from the board controller when shown.</summary>
    public int FailedCost;

    protected override void OnEnable()
    {
        if (LevelManager.THIS is not { } board)
        {
            return;
        }

        FailedCost = board.FailedCost;
        if (node.Find("Buy/Price")?.GetComponent<Label>() is { } price)
        {
            price.text = FailedCost.ToString(CultureInfo.InvariantCulture);
        }

        bool timed = board.limitType == LIMIT.TIME;
        buyButtons[0]?.SetActive(!timed);
        buyButtons[1]?.SetActive(timed);
        if (!board.enableInApps)
        {
            node.Find("Buy")?.SetActive(false);
        }

        Mark(1, LevelManager.Score >= board.star1);
        Mark(2, GoalMet(board));
        if (node.Find("Banner/Caption")?.GetComponent<Label>() is { } caption)
        {
            caption.text = Caption(board, node.parent?.GetComponent<GoalAtStart>());
        }
    }

    /// <summary>The closeness that earns "You were so close!": at most this share of the goal was left.</summary>
    public const float CloseShare = 0.25f;

    /// <summary>
    /// The offer's caption: "You were so close!" only when little of the goal was left (a score at least three
    /// quarters of the first star's, or a quarter or less of the items or blocks, counted from
    /// <paramref name="start"/>); otherwise what ran out.
    /// </summary>
    public static string Caption(LevelManager board, GoalAtStart? start)
    {
        ArgumentNullException.ThrowIfNull(board);
        if (WasClose(board, start))
        {
            return "You were so close!";
        }

        return board.limitType == LIMIT.TIME ? "Out of time!" : "Out of moves!";
    }

    public static bool WasClose(LevelManager board, GoalAtStart? start)
    {
        ArgumentNullException.ThrowIfNull(board);
        static bool Little(int left, int atStart) => left <= Math.Max(1, (int)MathF.Ceiling(atStart * CloseShare));
        return board.target switch
        {
            Target.SCORE => board.star1 > 0 && LevelManager.Score >= board.star1 * (1f - CloseShare),
            Target.COLLECT or Target.INGREDIENT => Little(
                Math.Max(0, board.ingrCountTarget[0]) + Math.Max(0, board.ingrCountTarget[1]),
                start is null ? 0 : start.items[0] + start.items[1]),
            Target.BLOCKS => Little(Math.Max(0, board.targetBlocks), start?.blocks ?? 0),
            _ => false,
        };
    }

    /// <summary>Whether the level's goal is met: the first star in a score level, else nothing left to collect or clear.</summary>
    public static bool GoalMet(LevelManager board)
    {
        ArgumentNullException.ThrowIfNull(board);
        return board.target switch
        {
            Target.SCORE => LevelManager.Score >= board.star1,
            Target.COLLECT or Target.INGREDIENT => board.ingrCountTarget[0] <= 0 && board.ingrCountTarget[1] <= 0,
            Target.BLOCKS => board.targetBlocks <= 0,
            _ => false,
        };
    }

    private void Mark(int n, bool check)
    {
        string k = n.ToString(CultureInfo.InvariantCulture);
        node.Find("Banner/Targets/TargetCheck" + k)?.SetActive(check);
        node.Find("Banner/Targets/TargetUnCheck" + k)?.SetActive(!check);
    }
}
