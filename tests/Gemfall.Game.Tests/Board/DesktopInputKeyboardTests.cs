/*
 * Drives the board from the keyboard and checks the cursor, the pick and the swap that follow from
 * key presses. A test places the cursor or lets a first key show it, then presses keys, each held
 * for one frame and released for the next. The pick is the same selection that clicks make, so it
 * is read from `Clicks`, while the cursor is read from `Keys`. Later tests cover keys whose
 * meaning depends on state: Escape, Space and the number keys that arm boosters.
 */
using System.Numerics;
using Gemfall.Engine;
using Gemfall.Game.Board;

namespace Gemfall.Game.Tests.Board;

[Collection(BoardCollection.Name)]
public class DesktopInputKeyboardTests
{
    /// <summary>
    /// Turns a short script into key codes: "Enter L U" gives Return, LeftArrow, UpArrow. Extra
    /// spaces are dropped, and an unknown word throws with that word as its message, so a typo in
    /// the test data fails at once.
    /// </summary>
    private static KeyCode[] Keys(string keys) => keys.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(k => k switch
    {
        "L" => KeyCode.LeftArrow,
        "R" => KeyCode.RightArrow,
        "U" => KeyCode.UpArrow,
        "D" => KeyCode.DownArrow,
        "Enter" => KeyCode.Return,
        "Space" => KeyCode.Space,
        "Esc" => KeyCode.Escape,
        _ => throw new ArgumentException(k),
    }).ToArray();

    // The first arrow shows the cursor in the middle (2,2) of the 5 × 5 board; the next ones move it.
    [Theory]
    [InlineData("R", 2, 2)]
    [InlineData("R R", 3, 2)]
    [InlineData("R R R R R", 4, 2)]
    [InlineData("L L L L L L", 0, 2)]
    [InlineData("U U U U", 2, 0)]
    [InlineData("D D D D D D", 2, 4)]
    [InlineData("Enter L U", 1, 1)]
    public void ArrowsMoveTheCursorAndStopAtTheEdges(string keys, int col, int row)
    {
        using var d = DesktopInputBoard.Quiet();
        Assert.Null(d.Keys.Cursor);

        // In "Enter L U" the first key only shows the cursor at (2,2) and picks nothing; L then
        // goes to (1,2) and U to (1,1). Five R presses show it at (2,2), move it to (4,2) and then
        // leave it at the edge.
        d.Press(Keys(keys));

        Assert.Equal((col, row), d.Keys.Cursor);
        Assert.True(d.Keys.CursorNode!.activeInHierarchy);
        // The cursor is 0.1 lower in z than the items and the selection marker 0.05, so the cursor
        // keeps a depth of its own on a picked cell.
        Assert.Equal(new Vector3(d.B.Board.SquarePosition(col, row), Item.ItemDepth - 0.1f), d.Keys.CursorNode.localPosition);
        Assert.Null(d.Clicks.Selected);
    }

    [Fact]
    public void AHeldArrowMovesOnAfterAPauseButAPickedItemSwapsOnlyOnce()
    {
        using var d = DesktopInputBoard.Quiet();
        d.Keys.PlaceCursor(0, 4);

        d.Input.FeedKeyDown(KeyCode.RightArrow);
        // Just short of the delay, only the press itself has moved the cursor, from column 0 to 1.
        d.B.Run(BoardKeyboard.RepeatDelay - 0.05f);
        Assert.Equal((1, 4), d.Keys.Cursor);
        // This passes the end of the delay, a second step to column 2, and one interval more, a
        // third step to column 3. The extra 0.02 s keeps frame rounding from missing the last
        // step.
        d.B.Run(0.05f + BoardKeyboard.RepeatInterval + 0.02f);
        Assert.Equal((3, 4), d.Keys.Cursor);
        d.Input.FeedKeyUp(KeyCode.RightArrow);
        d.B.Run(0.5f);
        Assert.Equal((3, 4), d.Keys.Cursor);

        // (2,0) picked and held to the right: one swap, and the cursor stays on its cell.
        d.Keys.PlaceCursor(2, 0);
        d.Press(KeyCode.Return);
        // The arrow is never released here, so its repeats go on for the whole second. They must
        // neither start a second swap nor move the cursor.
        d.Input.FeedKeyDown(KeyCode.RightArrow);
        d.B.Run(1f);
        Assert.Equal(1, d.B.Board.moveID);
        Assert.Equal((2, 0), d.Keys.Cursor);
    }

    // Holes ("00") are jumped; a line with only holes beyond keeps the cursor where it is.
    [Theory]
    [InlineData(0, 0, "R", 2, 0)]
    [InlineData(2, 0, "R", 4, 0)]
    [InlineData(4, 0, "R", 4, 0)]
    [InlineData(2, 0, "D", 2, 2)]
    [InlineData(0, 0, "D", 0, 0)]
    [InlineData(2, 2, "L", 2, 2)]
    public void TheCursorJumpsOverHoles(int col, int row, string key, int toCol, int toRow)
    {
        // From (0,0), R passes the hole at (1,0) and lands on (2,0), and D finds only holes in
        // column 0 and stays. From (2,0), D passes (2,1) and lands on (2,2).
        using var d = DesktopInputBoard.Of(
            ["11 00 11 00 11", "00 00 00 00 00", "00 00 11 11 11"],
            ["0 . 1 . 2", ". . . . .", ". . 3 4 0"]);
        d.Keys.PlaceCursor(col, row);

        d.Press(Keys(key));

        Assert.Equal((toCol, toRow), d.Keys.Cursor);
    }

    [Fact]
    public void TheCursorStartsOnACellOfTheBoardWhenTheMiddleIsAHole()
    {
        // Only two corners are real cells and the middle (1,1) is a hole. The test accepts either
        // corner, as it asks only that the cursor is not on a hole.
        using var d = DesktopInputBoard.Of(["11 00 00", "00 00 00", "00 00 11"], ["0 . .", ". . .", ". . 1"]);

        d.Press(KeyCode.RightArrow);

        Assert.NotNull(d.Keys.Cursor);
        Assert.False(d.B.Cell(d.Keys.Cursor!.Value.col, d.Keys.Cursor.Value.row).IsNone());
    }

    // The cursor on (2,0): a pick then an arrow swaps, as a drag of the picked item would.
    [Theory]
    [InlineData(2, 0, "Enter R", true)]
    [InlineData(3, 0, "Space L", true)]
    [InlineData(0, 1, "Enter R", false)]
    [InlineData(1, 1, "Space U", false)]
    public void APickThenAnArrowSwapsThroughTheSwapRoutine(int col, int row, string keys, bool accepted)
    {
        using var d = DesktopInputBoard.Quiet();
        LevelManager board = d.B.Board;
        Item picked = d.B[col, row];
        d.Keys.PlaceCursor(col, row);

        // The two keys are pressed apart so that the pick can be checked before the arrow uses it
        // up.
        d.Press(Keys(keys)[0]);
        Assert.Same(picked, d.Clicks.Selected);
        Assert.True(d.Clicks.Marker!.activeInHierarchy);
        d.Press(Keys(keys)[1]);

        Assert.True(board.dragBlocked);
        Assert.Null(d.Clicks.Selected);
        // The way to the other cell takes 0.2 s, so after 0.25 s an accepted swap has been
        // recorded with the picked item as the dragged one.
        d.B.Run(0.25f);
        if (accepted)
        {
            Assert.Same(picked, board.lastDraggedItem);
        }

        Assert.True(d.B.RunUntil(() => !board.dragBlocked, 5f));
        Assert.Equal(accepted ? 1 : 0, board.moveID);
        Assert.Equal(accepted ? 19 : 20, board.Limit);
        Assert.Equal(GameState.Playing, board.gameStatus);
        // The cursor belongs to the cell and not to the item: it stays where the pick was made
        // even when the item has moved on.
        Assert.Equal((col, row), d.Keys.Cursor);
        if (!accepted)
        {
            Assert.Same(picked, d.B.Cell(col, row).item);
        }
    }

    [Fact]
    public void EnterOnANeighbourSwapsAndOnTheSameItemLetsGo()
    {
        using var d = DesktopInputBoard.Quiet();
        Item picked = d.B[2, 0];
        d.Keys.PlaceCursor(2, 0);

        // The first Return picks and the second, on the same item, lets go again.
        d.Press(KeyCode.Return, KeyCode.Return);
        Assert.Null(d.Clicks.Selected);

        d.Press(KeyCode.Return);
        // With Shift held the arrow moves the cursor and leaves the pick alone; a plain arrow
        // would swap at once. The next Return is then pressed on a neighbour of the pick.
        d.ShiftPress(KeyCode.RightArrow);
        Assert.Equal((3, 0), d.Keys.Cursor);
        Assert.Same(picked, d.Clicks.Selected);
        d.Press(KeyCode.Return);

        Assert.True(d.B.Board.dragBlocked);
        d.B.Run(0.25f);
        Assert.Same(picked, d.B.Board.lastDraggedItem);
    }

    [Fact]
    public void AnArrowTowardsTheEdgeKeepsThePick()
    {
        using var d = DesktopInputBoard.Quiet();
        d.Keys.PlaceCursor(4, 0);

        // (4,0) is the top right corner of the 5 × 5 board, so right and up both point off it.
        // There is nothing to swap with, and the pick has to survive both presses.
        d.Press(KeyCode.Return, KeyCode.RightArrow, KeyCode.UpArrow);

        Assert.Equal((4, 0), d.SelectedCell);
        Assert.False(d.B.Board.dragBlocked);
    }

    [Theory]
    [InlineData(true, null)]
    [InlineData(false, "MenuPause")]
    public void EscapeLetsThePickGoAndIsTheBackKeyOtherwise(bool picked, string? menu)
    {
        using var d = DesktopInputBoard.Quiet();
        // `FlowWorld` lists the menus that open, which shows whether Escape was used up by the
        // pick or went on as the back key.
        var flow = new FlowWorld(d.B.World);
        d.Keys.PlaceCursor(1, 1);
        if (picked)
        {
            d.Press(KeyCode.Return);
        }

        d.Press(KeyCode.Escape);

        Assert.Null(d.Clicks.Selected);
        Assert.Equal(menu is null ? [] : [menu], flow.OpenedMenus);
    }

    [Theory]
    [InlineData(true, GameState.Playing)]
    [InlineData(false, GameState.RegenLevel)]
    public void SpacePicksWhileTheCursorShowsAndReshufflesOtherwise(bool cursor, GameState after)
    {
        using var d = DesktopInputBoard.Quiet();
        if (cursor)
        {
            d.Keys.PlaceCursor(1, 1);
        }

        d.Press(KeyCode.Space);

        // With the cursor on show Space picks the item under it. Without one nothing is selected,
        // and the reshuffle shows up in the status below.
        Assert.Equal(cursor ? (1, 1) : null, d.SelectedCell);
        d.B.Run(1.2f);
        Assert.Equal(after, d.B.Board.gameStatus);
    }

    [Fact]
    public void AMousePressHidesTheCursorAndTheNextArrowBringsItBackOnTheSelection()
    {
        using var d = DesktopInputBoard.Quiet();
        d.Keys.PlaceCursor(1, 1);

        d.Click(3, 4);
        Assert.Null(d.Keys.Cursor);
        Assert.False(d.Keys.CursorNode!.activeSelf);

        // (3,4) has a neighbour to its left, so this arrow could have swapped the selected item.
        // It only brings the cursor back, on the selection, and the selection stays.
        d.Press(KeyCode.LeftArrow);
        Assert.Equal((3, 4), d.Keys.Cursor);
        Assert.Equal((3, 4), d.SelectedCell);
    }

    /// <summary>
    /// The boosters are left out of these cases because a pick with one armed uses the booster, as
    /// the next test shows.
    /// </summary>
    [Theory]
    [MemberData(nameof(DesktopInputClickTests.NotAcceptingClicks), MemberType = typeof(DesktopInputClickTests))]
    public void KeysPickAndSwapNothingWhileTheBoardTakesNoMoves(string how)
    {
        using var d = DesktopInputBoard.Quiet();
        d.Keys.PlaceCursor(2, 0);
        d.Press(KeyCode.Return);
        Assert.NotNull(d.Clicks.Selected);
        string before = d.B.ItemsText();

        DesktopInputClickTests.StopAccepting(d.B.Board, how);
        d.Press(KeyCode.RightArrow);
        // Tries a fresh pick and swap, then Space. Comparing the item text afterwards would reveal
        // a reshuffle as well as a swap.
        d.Press(KeyCode.Return, KeyCode.RightArrow, KeyCode.Space);

        Assert.Null(d.Clicks.Selected);
        Assert.Equal(0, d.B.Board.moveID);
        Assert.Equal(before, d.ItemsTextAfter(0.5f));
    }

    [Theory]
    [InlineData(BoostType.Bomb)]
    [InlineData(BoostType.Random_color)]
    public void ANumberKeyArmsTheBarsBoosterAndAPickPutsItUnderTheCursor(BoostType type)
    {
        using var d = DesktopInputBoard.Quiet();
        LevelManager board = d.B.Board;
        new Node(d.B.World, "InitScript").AddComponent<Gemfall.Game.Meta.InitScript>();
        BoostIcon hidden = BoostIcons.Make(d.B.World, BoostType.ExtraTime);
        hidden.node.SetActive(false);
        // Three icons with the middle one hidden: counting only those on show, ExtraMoves is 1 and
        // the booster under test is 2.
        board.InGameBoosts = [BoostIcons.Make(d.B.World, BoostType.ExtraMoves), hidden, BoostIcons.Make(d.B.World, type)];
        // The stock is kept under the booster's enum name. Starting from 2, one use must leave 1.
        PlayerPrefs.SetInt(type.ToString(), 2);
        Item target = d.B[2, 0];
        string before = d.B.ItemsText();

        // The hidden icon is not counted: 2 is the second icon on show.
        d.Press(KeyCode.Alpha2);
        Assert.Equal(type, board.ActivatedBoost.type);
        // An armed booster stops the board from taking moves, so the Return below cannot become a
        // pick.
        Assert.False(board.AcceptsMoves);

        d.Keys.PlaceCursor(2, 0);
        d.Press(KeyCode.Return);

        Assert.Null(d.Clicks.Selected);
        Assert.Equal(BoostType.None, board.ActivatedBoost.type);
        Assert.Equal(1, PlayerPrefs.GetInt(type.ToString()));
        d.B.Run(2f);
        Assert.Equal(0, board.moveID);
        Assert.False(board.dragBlocked);
        // The bomb can be checked on the item under the cursor. The colour booster promises
        // nothing about that one item, so the whole board is compared.
        if (type == BoostType.Bomb)
        {
            Assert.True(target.IsDestroyed);
        }
        else
        {
            Assert.NotEqual(before, d.B.ItemsText());
        }
    }
}
