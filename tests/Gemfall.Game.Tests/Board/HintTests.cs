/*
 * Runs the hint engine on small boards built from text, first the search alone and then its timing
 * inside a running level. The search cases call FindMove directly and read the answer from the
 * engine's own fields. The timed tests put the board in play and advance the clock, to see a hint
 * scheduled, shown or dropped, or a board without moves refilled.
 */
using Gemfall.Game.Board;

namespace Gemfall.Game.Tests.Board;

/// <summary>The hint search: which move it finds first, the moves it must never offer, and the dead board.</summary>
[Collection(BoardCollection.Name)]
public class HintTests
{
    /// <summary>
    /// Cells and Items are matching rows, top row first. In the first case the column reads 0 0 1
    /// 0: moving the item at 0,3 up swaps it with the 1 and makes three 0s in rows 0 to 2.
    /// </summary>
    public sealed record HintCase(string[] Cells, string[] Items, string Expected);

    // Expected: "col,row direction shape" of the item to move, or "none".
    public static readonly Dictionary<string, HintCase> Cases = new()
    {
        ["a bottom item moved up completes the column above (the last straight pattern)"] =
            new(["11", "11", "11", "11"], ["0", "0", "1", "0"], "0,3 up LShape"),
        ["a caged mover is never hinted"] =
            new(["11", "11", "11", "13"], ["0", "0", "1", "0"], "none"),
        ["a caged target cell is skipped"] =
            new(["11", "11", "13", "11"], ["0", "0", "1", "0"], "none"),
        ["a solid target cell is never moved into"] =
            new(["11", "11", "14", "11"], ["0", "0", ".", "0"], "none"),
        ["a caged cell may be part of the line"] =
            new(["11 11 11 13"], ["0 1 0 0"], "0,0 right LShape"),
        ["a mover from the left completes the row to its right"] =
            new(["11 11 11 11"], ["0 1 0 0"], "0,0 right LShape"),
        ["a mover from the right completes the row to its left"] =
            new(["11 11 11 11"], ["0 0 1 0"], "3,0 left LShape"),
        ["a mover from above completes a row beside the target"] =
            new(["11 11 11", "11 11 11"], ["2 3 0", "0 0 2"], "2,0 down LShape"),
        ["the lowest colour is hinted first"] =
            new(["11 11 11 11 11 11", "11 11 11 11 11 11"], ["1 2 1 1 3 4", "3 4 0 2 0 0"], "2,1 right LShape"),
        ["a cell with three sides of one colour: the odd one moves in"] =
            new(["11 11 11", "11 11 11", "11 11 11"], ["1 0 2", "0 3 0", "2 1 2"], "1,0 down VShape"),
    };

    /// <summary>
    /// Only the names are handed to the theory; the test looks the arrays up in Cases.
    /// </summary>
    public static TheoryData<string> CaseNames => [.. Cases.Keys];

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void The_search_finds_the_first_possible_move(string name)
    {
        HintCase c = Cases[name];
        using var board = BoardFixture.Create(c.Cells, c.Items);
        AI ai = board.Board.HintEngine;

        // FindMove leaves its answer in tipItem, vDirection and combineType, so these are read
        // only after it returned true.
        string found = ai.FindMove()
            ? $"{ai.tipItem!.square!.col},{ai.tipItem.square.row} {Direction(ai)} {ai.combineType}"
            : "none";

        Assert.True(c.Expected == found, $"{name}: found {found}");
        if (found != "none")
        {
            // The hint covers the whole future line: the item to move and the two it joins.
            Assert.Equal(3, ai.nextMoveItems.Count);
            Assert.Contains(ai.tipItem!, ai.nextMoveItems);
        }
    }

    private static string Direction(AI ai) =>
        ai.vDirection == AI.Up ? "up" : ai.vDirection == AI.Down ? "down" : ai.vDirection == AI.Left ? "left" : "right";

    [Fact]
    public void A_quiet_board_hints_its_move_and_repeats_it()
    {
        using var board = BoardFixture.Create(["11", "11", "11", "11"], ["0", "0", "1", "0"]);
        LevelManager m = board.Board;
        m.gameStatus = GameState.Playing;
        AI ai = m.HintEngine;

        // After 1.5 seconds the hint is scheduled and one routine is counted; two more seconds
        // must not stack a second one on it.
        board.Run(1.5f);
        Assert.True(ai.gotTip, "the search should have scheduled the hint");
        Assert.Equal(1, ai.corCount);
        board.Run(2f);

        Assert.True(ai.corCount <= 1, "one hint at a time");
        Assert.Equal(GameState.Playing, m.gameStatus);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_hint_is_dropped_when_a_move_starts_a_cascade_before_it_shows(bool moved)
    {
        using var board = BoardFixture.Create(["11", "11", "11", "11"], ["0", "0", "1", "0"]);
        LevelManager m = board.Board;
        m.gameStatus = GameState.Playing;
        AI ai = m.HintEngine;
        // Stops in the gap between scheduling the hint and showing it, where a move can still
        // cancel it.
        board.Run(1.5f);
        Assert.Equal(1, ai.corCount);

        if (moved)
        {
            // What an accepted swap and the start of its cascade do.
            m.moveID += 1;
            m.dragBlocked = true;
            ai.allowShowTip = false;
        }

        // The hint swells all three items; the idle breathing never grows both sides of one.
        Item[] items = [board[0, 0], board[0, 1], board[0, 3]];
        bool shown = false;
        for (int frame = 0; frame < 150; frame++)
        {
            board.Run(1f / 60f);
            // The swell comes and goes, so any single frame with all three items enlarged is
            // remembered over the 2.5 seconds watched.
            shown |= items.All(i => i.node.localScale.X > 1.08f && i.node.localScale.Y > 1.08f);
        }

        Assert.Equal(!moved, shown);
    }

    [Fact]
    public void A_dead_board_is_reshuffled_keeping_its_specials_and_ingredients()
    {
        using var board = BoardFixture.Items("0 1 2", "1h 2 I1", "2 0 1");
        LevelManager m = board.Board;
        AI ai = m.HintEngine;
        Assert.False(ai.FindMove(), "the fixture must have no move");
        Item striped = board[0, 1];
        Item ingredient = board[2, 1];
        // Taken before the reshuffle, so these are the seven old items to be replaced; the striped
        // one and the ingredient are left out by their type.
        Item[] plain = m.GetItems().Where(i => i.currentType == ItemsTypes.NONE).ToArray();
        var label = new Gemfall.Engine.Node(board.World, "NoMoreMatches");
        label.SetActive(false);
        m.NoMoreMatches = label;
        int score = LevelManager.Score;

        m.gameStatus = GameState.Playing;
        Assert.True(board.RunUntil(() => m.gameStatus == GameState.RegenLevel, 3f), "the dead board should be seen");
        Assert.True(label.activeSelf, "the player is told");
        // Items may be going only once dragging is blocked, so the player cannot move one that is
        // being replaced.
        Assert.True(m.dragBlocked || !plain.Any(p => p.destroying), "nothing goes before the label has been up a second");

        Assert.True(board.RunUntil(() => m.gameStatus == GameState.Playing, 5f), "play should go on");

        Assert.All(plain, p => Assert.True(p.destroying && p.square?.item != p, "every plain item is replaced"));
        Assert.Same(striped, board[0, 1]);
        Assert.Equal(ItemsTypes.HORIZONTAL_STRIPPED, striped.currentType);
        Assert.Same(ingredient, board[2, 1]);
        Assert.Equal(9, m.GetItems().Count);
        // The refill must not contain a ready line of three, which would start a cascade the
        // player did not cause.
        Assert.Empty(m.GetMatches(FindSeparating.NONE, 3));
        Assert.False(m.dragBlocked);
        // Replacing the items is not a match, so it must pay no points.
        Assert.Equal(score, LevelManager.Score);
    }
}
