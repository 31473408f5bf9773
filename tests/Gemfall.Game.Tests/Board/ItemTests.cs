/*
 * Checks one board item through its life: choosing a colour or an ingredient, being dragged, being
 * swapped with a neighbour, and being destroyed. A test builds a small board from rows of text
 * with BoardFixture, picks an item by column and row (row 0 is the top) and drives it by direct
 * calls or pointer input. What a call settles at once is asserted straight away; what takes time
 * is asserted after the fixture's loop has been run or ticked. LevelManager.Score is static and
 * outlives a board, so each test that checks it sets it to 0 first.
 */
using System.Numerics;
using Gemfall.Engine;
using Gemfall.Game.Board;

namespace Gemfall.Game.Tests.Board;

[Collection(BoardCollection.Name)]
public class ItemTests
{
    /// <summary>
    /// Covers what a new or recoloured item may become. ColourCandidates lists the colours allowed
    /// by the neighbours, GenColor draws one, and a level with an ingredient goal can make the item
    /// an ingredient instead.
    /// </summary>
    public class Colours
    {
        /// <summary>
        /// One board and the candidates expected for the item at Col, Row. The 9 in Items marks the
        /// tested cell for the reader; Except is a colour to leave out, with -1 for none; Expected
        /// is the candidate list in order, joined by spaces.
        /// </summary>
        public sealed record ColourCase(string[] Cells, string[] Items, int Col, int Row, int Except, string Expected);

        /// <summary>
        /// The expected lists follow from the right, lower and left neighbours, the left one only
        /// from the third column on. In the second case the item at (2, 0) has 1 on its left, 2 on
        /// its right and 3 below, which leaves 0 and 4. In the first case the item is in column 1,
        /// so the 0 on its left stays allowed and only 2 and 3 drop out.
        /// </summary>
        public static readonly Dictionary<string, ColourCase> Cases = new()
        {
            ["in the second column the left neighbour is not looked at"] =
                new(["11 11 11", "11 11 11"], ["0 9 2", ". 3 ."], 1, 0, -1, "0 1 4"),
            ["from the third column on the left neighbour counts"] =
                new(["11 11 11 11", "11 11 11 11"], ["0 1 9 2", ". . 3 ."], 2, 0, -1, "0 4"),
            ["a caged item on the left still counts"] =
                new(["11 13 11 11"], [". 1 9 2"], 2, 0, -1, "0 3 4"),
            ["a caged item on the right does not count"] =
                new(["11 11 13"], ["0 9 2"], 1, 0, -1, "0 1 2 3 4"),
            ["a caged item below does not count"] =
                new(["11", "13"], ["9", "3"], 0, 0, -1, "0 1 2 3 4"),
            ["the excepted colour is left out"] =
                new(["11 11"], ["9 1"], 0, 0, 4, "0 2 3"),
            ["the item above is never looked at"] =
                new(["11", "11"], ["2", "9"], 0, 1, -1, "0 1 2 3 4"),
            ["the last column has no right neighbour"] =
                new(["11 11 11"], ["0 1 9"], 2, 0, -1, "0 2 3 4"),
            ["holes and empty cells give nothing to avoid"] =
                new(["11 11 00 11", "11 11 11 11"], [". 9 . .", "1 . . ."], 1, 0, -1, "0 1 2 3 4"),
        };

        /// <summary>
        /// Only the names go to the runner, and the test looks its case up again by name, so a
        /// failure is reported under a readable sentence and the arrays need not be passed as
        /// theory data.
        /// </summary>
        public static TheoryData<string> CaseNames => [.. Cases.Keys];

        [Theory]
        [MemberData(nameof(CaseNames))]
        public void NewColoursAvoidTheirNeighbours(string name)
        {
            ColourCase c = Cases[name];
            // The marker becomes a real item of colour 4. That 4 still shows up in most expected
            // lists also shows that an item's own colour does not count against it.
            string[] items = c.Items.Select(r => r.Replace('9', '4')).ToArray();
            // Stops a wrongly written case, one whose tested cell is ".", with a clear message
            // before a board is built for it.
            if (c.Cells.Length > 0 && c.Items[c.Row].Split(' ')[c.Col] == ".")
            {
                throw new ArgumentException("The tested cell needs an item.");
            }

            using var b = BoardFixture.Create(c.Cells, items);

            Assert.Equal(c.Expected, string.Join(" ", b[c.Col, c.Row].ColourCandidates(c.Except)));
        }

        [Fact]
        public void WithNoCandidateLeftAnyColourIsDrawn()
        {
            // With three colours in play, the item at (2, 0) has 1 on its left, 2 on its right and
            // 0 below, so each colour is ruled out and the candidate list is empty.
            using var b = BoardFixture.Create(["11 11 11 11", "11 11 11 11"], ["0 1 2 2", ". . 0 ."], colorLimit: 3);
            Item item = b[2, 0];
            Assert.Empty(item.ColourCandidates(-1));

            // The neighbours do not change between draws, so each of the 60 takes the path without
            // candidates. If the draws are even, the chance of missing one of the three colours is
            // about 3 * (2/3)^60, far below one in a billion.
            var seen = new HashSet<int>();
            for (int i = 0; i < 60; i++)
            {
                item.GenColor(-1, false);
                seen.Add(item.COLOR);
            }

            Assert.Equal([0, 1, 2], seen.Order());
            Assert.Equal(item.COLOR, b.Board.lastRandColor);
        }

        /// <summary>
        /// The board starts with one I1 at (0, 1). A goal of two I1 therefore still has room for
        /// another, a goal of one is already met, and a goal for I2 is not served by the I1 that is
        /// there. The last case puts kind 2 in slot 0, where it yields no ingredient.
        /// </summary>
        [Theory]
        [InlineData("slot 0 wants the first ingredient", "COLLECT COUNT 2/0\nCOLLECT ITEMS 1/0", "I1")]
        [InlineData("slot 1 wants the second ingredient", "COLLECT COUNT 0/2\nCOLLECT ITEMS 0/2", "I2")]
        [InlineData("enough of the kind on the board already", "COLLECT COUNT 1/0\nCOLLECT ITEMS 1/0", "plain")]
        [InlineData("slot 0 holding the second kind makes none", "COLLECT COUNT 2/0\nCOLLECT ITEMS 2/0", "plain")]
        public void IngredientsDropInWhileTheGoalNeedsThem(string name, string goal, string expected)
        {
            // A limit of 1 makes the one-in-Limit draw always succeed.
            using var b = BoardFixture.Create(["11 11", "11 11", "11 11"], [". .", "I1 .", "0 1"], "MODE 2\nLIMIT 0/1\n" + goal);

            // GenItem only creates the item; its kind is settled when it first runs, so the tick
            // must come before currentType and COLOR are read.
            Item created = b.Cell(1, 0).GenItem(false)!;
            b.Loop.Tick(0f);

            string kind = created.currentType == ItemsTypes.INGREDIENT ? "I" + (created.COLOR - Item.IngredientColorBase) : "plain";
            Assert.True(expected == kind, name);
        }

        [Fact]
        public void NewItemsThatHaveNotChosenAColourMakeNoLine()
        {
            using var b = BoardFixture.Create(["11 11 11", "11 11 11"], [". . .", "0 1 2"]);
            // Created in this frame: they choose their colours when they first run.
            Item[] fresh = [.. Enumerable.Range(0, 3).Select(col => b.Cell(col, 0).GenItem(true)!)];
            // All three share the value NoColor, so a search that merely compared colours would
            // see a line of three here. The three searches below must each leave such items out.
            Assert.All(fresh, item => Assert.Equal(Item.NoColor, item.COLOR));

            Assert.Empty(b.Board.GetMatches(FindSeparating.NONE, 3));
            Assert.Empty(b.Board.combineManager.GetCombine());
            Assert.Empty(b.Cell(1, 0).FindMatchesAround(FindSeparating.NONE, 3));
        }

        [Fact]
        public void ARestingItemWakesForARetypingOfItsMirrorAndRestsAgainAfter()
        {
            using var b = BoardFixture.Create(["11 11 11"], ["0 1 2"]);
            Item item = b[1, 0];
            b.Run(0.1f);

            // Nothing here calls ChangeType: setting the fields must be enough for the item, at
            // rest after the first run, to change type by itself in the loop. The run after the
            // change then shows that debugType and currentType stay in step and neither pulls the
            // other back.
            item.debugType = ItemsTypes.PACKAGE;
            item.nextType = ItemsTypes.PACKAGE;
            Assert.True(b.RunUntil(() => item.currentType == ItemsTypes.PACKAGE, 2f));
            b.Run(0.1f);

            Assert.Equal(ItemsTypes.PACKAGE, item.debugType);
            Assert.Equal(ItemsTypes.PACKAGE, item.currentType);
        }

        [Fact]
        public void AnIngredientDrawThatFailsOnARecolourLeavesAPlainGem()
        {
            // A limit of 1 makes every draw succeed; one ingredient is all the goal allows on the board at a time.
            using var b = BoardFixture.Create(["11 11", "11 11", "11 11"], [". .", ". .", "0 1"], "MODE 2\nLIMIT 0/1\nCOLLECT COUNT 1/0\nCOLLECT ITEMS 1/0");
            // The first GenColor call comes before the item has run and finds no ingredient on the
            // board, so it makes one, which the next assertion pins down as the starting point.
            Item item = b.Cell(1, 0).GenItem(false)!;
            item.GenColor(-1, false);
            Assert.Equal((ItemsTypes.INGREDIENT, Item.IngredientColorBase + 1), (item.currentType, item.COLOR));

            // Its own first run chooses again; this time the board already holds the one ingredient allowed (itself).
            b.Loop.Tick(0f);

            // The failed draw has to undo the whole ingredient: the type, its mirror in debugType
            // and the ingredient colour. Leaving any of them would give an item that is half gem,
            // half ingredient.
            Assert.Equal(ItemsTypes.NONE, item.currentType);
            Assert.Equal(ItemsTypes.NONE, item.debugType);
            Assert.InRange(item.COLOR, 0, 4);
            Assert.Empty(b.Board.GetIngredients(0));
        }

        [Fact]
        public void TheBottomRowNeverDealsAnIngredient()
        {
            // The goal asks for five ingredients and the limit of 1 makes the draw succeed, so
            // only the cell's place in the last row can keep the new item plain.
            using var b = BoardFixture.Create(["11 11", "11 11"], ["0 .", "1 ."], "MODE 2\nLIMIT 0/1\nCOLLECT COUNT 5/0\nCOLLECT ITEMS 1/0");

            Item bottom = b.Cell(1, 1).GenItem(false)!;
            b.Loop.Tick(0f);

            Assert.Equal(ItemsTypes.NONE, bottom.currentType);
            Assert.InRange(bottom.COLOR, 0, 4);
        }
    }

    /// <summary>
    /// Covers a drag up to the choice of a partner. StartDrag sets dragThis, and SwitchDirection
    /// either picks a neighbour, leaves the drag open or ends it.
    /// </summary>
    public class Dragging
    {
        /// <summary>
        /// No row or column holds three alike, and swapping the two leftmost items of the top row
        /// makes no line either, which the pointer test relies on to see them go back.
        /// </summary>
        private static readonly string[] NoLines = ["0 1 2", "3 4 0", "1 2 3"];

        /// <summary>
        /// The neighbour lies opposite to the sign of the position given: x of -0.11 picks the cell
        /// to the right, (2, 1), and y of -0.5 the one above, (1, 0). A move of 0.1 is still too
        /// short, while 0.11 counts. Equal axes, as in 0.3 and -0.3, pick nothing; with -2 and 1.9
        /// the x axis wins.
        /// </summary>
        [Theory]
        [InlineData(0.1f, 0f, null)]
        [InlineData(0.07f, 0.07f, null)]
        [InlineData(-0.11f, 0f, "2,1")]
        [InlineData(0.2f, 0.1f, "0,1")]
        [InlineData(0f, -0.5f, "1,0")]
        [InlineData(0.3f, 0.5f, "1,2")]
        [InlineData(0.3f, -0.3f, null)]
        [InlineData(-2f, 1.9f, "2,1")]
        public void TheLongerAxisOfTheDragPicksTheNeighbour(float dx, float dy, string? expected)
        {
            using var b = BoardFixture.Items(NoLines);
            Item item = b[1, 1];
            item.StartDrag(Vector3.Zero);

            item.SwitchDirection(new Vector3(dx, dy, 0f));

            if (expected is null)
            {
                // An undecided drag stays alive with no direction, so a later move can still
                // choose, and the board stays open to other drags.
                Assert.Equal(Vector3.Zero, item.switchDirection);
                Assert.True(item.dragThis);
                Assert.False(b.Board.dragBlocked);
            }
            else
            {
                // The partner is identified by its cell, which works because the two items have
                // not exchanged squares yet when SwitchDirection returns.
                Assert.Equal(expected, $"{item.switchItem!.square!.col},{item.switchItem.square.row}");
                Assert.True(b.Board.dragBlocked);
            }
        }

        /// <summary>
        /// Here the direction is clear but no item can be swapped there. Unlike a drag that is too
        /// short, this one is over: dragThis is cleared, and the board must not stay blocked for a
        /// swap that will not happen.
        /// </summary>
        [Theory]
        [InlineData("towards the edge", 0, 0, "left")]
        [InlineData("towards an empty cell", 1, 0, "right")]
        [InlineData("towards a caged item", 1, 1, "down")]
        [InlineData("towards a hole", 1, 1, "right")]
        public void ADragThatFindsNoPartnerEnds(string name, int col, int row, string direction)
        {
            using var b = BoardFixture.Create(["11 11 11", "11 11 00", "11 13 11"], ["0 1 .", "3 4 .", "1 2 3"]);
            Item item = b[col, row];
            item.StartDrag(Vector3.Zero);

            item.SwitchDirection(BoardFixture.Drag(direction));

            Assert.False(item.dragThis, name);
            Assert.Equal(Vector3.Zero, item.switchDirection);
            Assert.Null(item.switchItem);
            Assert.False(b.Board.dragBlocked);
        }

        /// <summary>
        /// The cage is checked when the drag starts, so no move is needed to see it refused.
        /// </summary>
        [Fact]
        public void ACagedItemCannotBeDragged()
        {
            using var b = BoardFixture.Create(["13 11"], ["0 1"]);

            b[0, 0].StartDrag(Vector3.Zero);

            Assert.False(b[0, 0].dragThis);
        }

        [Fact]
        public void APointerDragSwapsTheItemUnderIt()
        {
            using var b = BoardFixture.Items(NoLines);
            var cameraNode = new Node(b.World, "Camera") { localPosition = new Vector3(0f, 0f, -10f) };
            Camera camera = cameraNode.AddComponent<Camera>();
            b.Run(1.1f);
            Item item = b[0, 0];
            Item right = b[1, 0];
            // Input is fed in screen coordinates, so the item's world position goes through the
            // camera, which has to exist on the board's world first.
            Vector2 at = camera.WorldToScreenPoint(new Vector2(item.node.position.X, item.node.position.Y));

            b.World.Input.FeedPointerDown(at.X, at.Y);
            // Fed input is handled when the loop ticks. The press gets a tick of its own so that
            // the item is being dragged before the move of 40 to the right arrives.
            b.Loop.Tick(1f / 60f);
            Assert.True(item.dragThis);
            b.World.Input.FeedPointerMove(at.X + 40f, at.Y);
            b.Loop.Tick(1f / 60f);

            Assert.Same(right, item.switchItem);
            b.World.Input.FeedPointerUp(at.X + 40f, at.Y);
            b.Run(0.6f);
            // No line: both items are back where they were.
            Assert.Same(item, b.Cell(0, 0).item);
            Assert.Same(right, b.Cell(1, 0).item);
            Assert.False(item.dragThis);
        }

        /// <summary>
        /// The release comes far from the item with no move fed in between, so the drag must end on
        /// the release itself, wherever the pointer is.
        /// </summary>
        [Fact]
        public void LettingGoAwayFromTheItemEndsItsDrag()
        {
            using var b = BoardFixture.Items(NoLines);
            var camera = new Node(b.World, "Camera") { localPosition = new Vector3(0f, 0f, -10f) }.AddComponent<Camera>();
            b.Run(1.1f);
            Item item = b[1, 1];
            Vector2 at = camera.WorldToScreenPoint(new Vector2(item.node.position.X, item.node.position.Y));

            b.World.Input.FeedPointerDown(at.X, at.Y);
            b.Loop.Tick(1f / 60f);
            b.World.Input.FeedPointerUp(at.X + 600f, at.Y + 600f);
            b.Loop.Tick(1f / 60f);

            Assert.False(item.dragThis);
        }
    }

    /// <summary>
    /// Covers what happens once a partner is chosen: the swap is kept or undone, the move is paid
    /// for, and a long line or a pair of specials takes effect.
    /// </summary>
    public class Swapping
    {
        /// <summary>
        /// A board, the item to drag from Col, Row and its direction, whether the swap should
        /// stand, and the boost armed beforehand.
        /// </summary>
        public sealed record SwapCase(string[] Items, int Col, int Row, string Direction, bool Accepted, BoostType Boost = BoostType.None);

        /// <summary>
        /// In the item text a digit is a colour, h, v and p after it make a horizontal stripe, a
        /// vertical stripe or a package, B is a colour bomb and I1 or I2 an ingredient. The second
        /// and third cases make the same swap from either end: the 0 at (1, 1) rises into the top
        /// row and completes 0 0 0, whichever of the two items is dragged.
        /// </summary>
        public static readonly Dictionary<string, SwapCase> Cases = new()
        {
            ["two plain items and no line go back"] = new(["0 1 2", "3 4 0", "1 2 3"], 0, 0, "right", false),
            ["a line where the dragged item lands"] = new(["0 1 0", "2 0 3", "4 2 1"], 1, 1, "up", true),
            ["a line where the other item lands"] = new(["0 1 0", "2 0 3", "4 2 1"], 1, 0, "down", true),
            ["a colour bomb needs no line"] = new(["B 1 2", "3 4 0", "1 2 3"], 0, 0, "right", true),
            ["a plain item onto a colour bomb needs no line"] = new(["B 1 2", "3 4 0", "1 2 3"], 1, 0, "left", true),
            ["two specials need no line"] = new(["0h 1p 2", "3 4 0", "1 2 3"], 0, 0, "right", true),
            ["a special and a plain item without a line go back"] = new(["0h 1 2", "3 4 0", "1 2 3"], 0, 0, "right", false),
            ["an ingredient moved for a line of three"] = new(["I1 0 2", "0 3 4", "0 1 2"], 1, 0, "left", true),
            ["an ingredient without a line goes back"] = new(["I1 1 2", "3 4 0", "1 2 3"], 0, 0, "right", false),
            ["two ingredients never match"] = new(["I1 I2 2", "3 4 0", "1 2 3"], 0, 0, "right", false),
            ["a colour bomb and an ingredient go back"] = new(["B I1 2", "3 4 0", "1 2 3"], 0, 0, "right", false),
            ["the hand takes any swap"] = new(["0 1 2", "3 4 0", "1 2 3"], 0, 0, "right", true, BoostType.Hand),
            ["the hand still needs a line for an ingredient"] = new(["I1 1 2", "3 4 0", "1 2 3"], 0, 0, "right", false, BoostType.Hand),
        };

        public static TheoryData<string> CaseNames => [.. Cases.Keys];

        [Theory]
        [MemberData(nameof(CaseNames))]
        public void ASwapIsTakenOrMovedBack(string name)
        {
            SwapCase c = Cases[name];
            using var b = BoardFixture.Items(c.Items);
            BoostIcons.Arm(b.Board, c.Boost);
            Item a = b[c.Col, c.Row];
            // The starting cell and position are read before the drag, and the partner and its
            // cell before the loop runs, because an accepted swap changes the square of both
            // items.
            Square from = a.square!;
            Vector3 start = a.node.localPosition;
            a.StartDrag(Vector3.Zero);

            a.SwitchDirection(BoardFixture.Drag(c.Direction));
            Item other = a.switchItem!;
            Square to = other.square!;
            b.Run(0.25f);

            if (c.Accepted)
            {
                Assert.Same(to, a.square);
                Assert.Same(from, other.square);
                // A special pair fires at once, and an item that goes has already left its cell.
                Assert.True(ReferenceEquals(a, to.item) || a.destroying, "the dragged item should hold its new cell");
                // The hand's swap is free: the limit stays at 20 and no move is counted, while an
                // ordinary one leaves 19 and moveID 1. In both cases no boost is armed afterwards.
                bool free = c.Boost == BoostType.Hand;
                Assert.Equal(free ? 20 : 19, b.Board.Limit);
                Assert.Equal(free ? 0 : 1, b.Board.moveID);
                Assert.Equal(BoostType.None, b.Board.ActivatedBoost.type);
                Assert.True(b.Board.dragBlocked);
            }
            else
            {
                // A refused swap needs the second quarter of a second to travel back. After it
                // everything is as before: cells, position, limit and move count, with the boost
                // still armed and the board open to drags.
                b.Run(0.25f);
                Assert.Same(from, a.square);
                Assert.Same(a, from.item);
                Assert.Same(other, to.item);
                Assert.Equal(start, a.node.localPosition);
                Assert.Equal(20, b.Board.Limit);
                Assert.Equal(0, b.Board.moveID);
                Assert.Equal(c.Boost, b.Board.ActivatedBoost.type);
                Assert.False(b.Board.dragBlocked);
            }
        }

        /// <summary>
        /// In the first case the 0 at (2, 1) goes up and turns 0 0 1 0 into four in a row. In the
        /// third the dragged 0 gains nothing, but the 1 it pushes down completes 1 1 1 1, so the
        /// special belongs to the other item. A line of five arms a colour bomb instead of a
        /// stripe.
        /// </summary>
        [Theory]
        [InlineData("a vertical swipe making a row of four", new[] { "0 0 1 0", "2 3 0 4", "3 4 2 3" }, 2, 1, "up", "dragged", ItemsTypes.VERTICAL_STRIPPED)]
        [InlineData("a horizontal swipe making a column of four", new[] { "1 0 2", "2 0 3", "0 4 1", "3 0 2" }, 0, 2, "right", "dragged", ItemsTypes.HORIZONTAL_STRIPPED)]
        [InlineData("the other item completing a row of four", new[] { "2 3 1 4", "1 1 0 1", "3 4 2 3" }, 2, 1, "up", "other", ItemsTypes.VERTICAL_STRIPPED)]
        [InlineData("a row of five", new[] { "0 0 1 0 0", "2 3 0 4 2", "3 4 2 3 1" }, 2, 1, "up", "dragged", ItemsTypes.BOMB)]
        public void ALongLineArmsASpecialOnTheItemThatMadeIt(string name, string[] items, int col, int row, string direction, string carrier, ItemsTypes expected)
        {
            using var b = BoardFixture.Items(items);
            Item a = b[col, row];
            a.StartDrag(Vector3.Zero);
            a.SwitchDirection(BoardFixture.Drag(direction));
            Item other = a.switchItem!;

            b.Run(0.25f);

            Item armed = carrier == "dragged" ? a : other;
            Assert.True(expected == armed.nextType, name);
            // lastDraggedItem follows the item that carries the special, so in the case marked
            // "other" it no longer names the item that was dragged.
            Assert.Same(armed, b.Board.lastDraggedItem);
            Assert.Equal(ItemsTypes.NONE, (carrier == "dragged" ? other : a).nextType);
        }

        [Fact]
        public void TheSwapCountsWhatEachItemLandsIn()
        {
            using var b = BoardFixture.Items("0 0 1 0", "2 3 0 4", "3 4 1 3");
            Item a = b[2, 1];
            a.StartDrag(Vector3.Zero);

            // The counts are ready when SwitchDirection returns, without running the loop. The
            // column of two is too short to be a line, so it is reported as 0 rather than 2.
            a.SwitchDirection(BoardFixture.Drag("up"));

            // The dragged 0 makes a row of four above; the 1 coming down makes a column of two with the 1 below it.
            Assert.Equal((4, 0, 4, true, 4), (a.matchesInThisItem, a.matchesInNeithborItem, a.matchesHereOneColor, a.thisItemHaveMatch, a.matchesHere));
        }

        [Fact]
        public void TwoStripedItemsClearTheRowAndColumnOfTheTargetCell()
        {
            using var b = BoardFixture.Items("0 1 2 3", "1 0h 1v 0", "3 2 4 1", "0 1 3 4");
            Item a = b[1, 1];
            a.StartDrag(Vector3.Zero);

            a.SwitchDirection(BoardFixture.Drag("right"));
            Item other = a.switchItem!;
            b.Run(0.25f);

            // A landed in (2, 1): its row and column are being cleared; B became a plain item in (1, 1).
            Assert.Equal(ItemsTypes.NONE, other.currentType);
            // These are the other cells of row 1 and column 2, without the two that the pair
            // itself stands in. The item at (0, 0) lies in neither line and shows that the blast
            // stays within them.
            Assert.All(new[] { (0, 1), (3, 1), (2, 0), (2, 2), (2, 3) }, p => Assert.Null(b.Cell(p.Item1, p.Item2).item));
            Assert.NotNull(b.Cell(0, 0).item);
        }
    }

    /// <summary>
    /// Covers the ways an item leaves the board and what each does to neighbours, score, goals and
    /// limit. The cell is freed during the call, while the node goes later, so most checks run the
    /// loop first.
    /// </summary>
    public class Destroying
    {
        [Fact]
        public void AHorizontalStripeClearsItsRowButBombsAndIngredients()
        {
            using var b = BoardFixture.Create(["11 11 11 11 11 14", "11 11 11 11 11 11"], ["0 1h B 2 I1 .", "3 4 0 1 2 3"]);
            LevelManager.Score = 0;

            b[1, 0].DestroyItem(true, "", false);
            b.Run(1f);

            Assert.Equal(". . B . I1 .\n3 4 0 1 2 3", b.ItemsText());
            // Column 5 holds no item, yet its cell, given as 14, ends with the same type as the
            // plain ones: the stripe acts on cells as well as on items.
            Assert.Equal("E E E E E E\nE E E E E E", b.Types());
            // The three items that go, 0, 1h and 2, score 10 each, and 100 comes on top. The bomb
            // and the ingredient stay and add nothing.
            Assert.Equal(3 * 10 + 100, LevelManager.Score);
        }

        [Fact]
        public void AVerticalStripeClearsItsColumn()
        {
            using var b = BoardFixture.Items("0 1 2", "3 4v 0", "1 B 3");

            b[1, 1].DestroyItem(true, "", false);
            b.Run(1f);

            Assert.Equal("0 . 2\n3 . 0\n1 B 3", b.ItemsText());
        }

        /// <summary>
        /// From (0, 0) only three neighbours exist. The 1 and the 4 go with the package, which
        /// makes 3 * 10 points, and the ingredient below it stays.
        /// </summary>
        [Fact]
        public void APackageInACornerClearsTheNeighboursThatExist()
        {
            using var b = BoardFixture.Items("0p 1 2", "I1 4 0", "1 2 3");
            LevelManager.Score = 0;

            b[0, 0].DestroyItem(true, "", false);
            b.Run(1f);

            Assert.Equal(". . 2\nI1 . 0\n1 2 3", b.ItemsText());
            Assert.Equal(30, LevelManager.Score);
        }

        /// <summary>
        /// The second call finds the item already on its way out while its node still exists. It
        /// must not score again, so the total is 10 and not 20.
        /// </summary>
        [Fact]
        public void ASecondDestroyRequestChangesNothing()
        {
            using var b = BoardFixture.Items("0 1");
            LevelManager.Score = 0;
            Item item = b[0, 0];

            item.DestroyItem(true, "", false);
            item.DestroyItem(true, "", false);
            Assert.Null(b.Cell(0, 0).item);
            b.Run(1f);

            Assert.Equal(10, LevelManager.Score);
            Assert.True(item.node.IsDestroyed);
        }

        [Fact]
        public void ACollectedColourCountsItsGoalSlot()
        {
            // The goal's 1 stands for colour 0, the colour of both destroyed items. The plain one
            // lowers the count from 3 to 2.
            using var b = BoardFixture.Create(["11 11 11"], ["0 0h 1"], "MODE 1\nCOLLECT COUNT 3/0\nCOLLECT ITEMS 1/0");

            b[0, 0].DestroyItem(true, "", false);
            b[1, 0].DestroyItem(true, "", false);
            b.Run(1f);

            // The striped item of the wanted colour does not count.
            Assert.Equal(2, b.Board.ingrCountTarget[0]);
        }

        [Fact]
        public void AnItemBecomingASpecialLeavesItInItsCell()
        {
            using var b = BoardFixture.Items("2 1 0");
            Item item = b[1, 0];
            // nextType is what turns the destruction into a replacement: the old item still goes,
            // and a different item of type PACKAGE appears in the cell with the old colour, 1, and
            // no further change pending.
            item.nextType = ItemsTypes.PACKAGE;

            item.DestroyItem(true, "", false);
            b.Run(1f);

            Item package = b[1, 0];
            Assert.NotSame(item, package);
            Assert.Equal((ItemsTypes.PACKAGE, ItemsTypes.NONE, 1), (package.currentType, package.nextType, package.COLOR));
            Assert.Equal(b.Cell(1, 0).node.localPosition with { Z = Item.ItemDepth }, package.node.localPosition);
            // Shown at full size once it has appeared (the idle breathing moves the scale by at most 0.05).
            Assert.True(package.appeared);
            Assert.InRange(package.node.localScale.X, 0.94f, 1.01f);
        }

        /// <summary>
        /// Unlike a package, which keeps the colour of the item it replaces, a bomb drops the old 1
        /// for BombColor.
        /// </summary>
        [Fact]
        public void ANewColourBombTakesTheBombColour()
        {
            using var b = BoardFixture.Items("2 1 0");
            b[1, 0].nextType = ItemsTypes.BOMB;

            b[1, 0].DestroyItem(true, "", false);
            b.Run(1f);

            Assert.Equal((ItemsTypes.BOMB, Item.BombColor), (b[1, 0].currentType, b[1, 0].COLOR));
        }

        [Theory]
        [InlineData(GameState.Playing, 35)]
        [InlineData(GameState.PreWinAnimations, 30)]
        public void TheTimeBonusMarkerAddsFiveSecondsInPlay(GameState status, int expected)
        {
            using var b = BoardFixture.Create(["11 11"], ["0 1"], "MODE 0\nLIMIT 1/30");
            Item item = b[0, 0];
            item.AddTimeBonusMarker();
            Assert.True(item.HasTimeBonus);
            b.Board.gameStatus = status;

            item.DestroyItem(true, "", false);
            // A tick of zero seconds lets the loop run without play time passing, so the limit can
            // differ from 30 only by the marker's 5.
            b.Loop.Tick(0f);

            Assert.Equal(expected, b.Board.Limit);
        }

        [Fact]
        public void AColourBombDestroysEveryItemOfAColour()
        {
            using var b = BoardFixture.Items("0 1 2", "2 0h 1", "B 2 0");

            // The three items of colour 2 go, wherever they are. The bomb that was asked to do it
            // stays, as does the stripe of another colour.
            b[0, 2].DestroyColor(2);
            b.Run(1f);

            Assert.Equal("0 1 .\n. 0h 1\nB . 0", b.ItemsText());
        }

        [Fact]
        public void QuietRemovalScoresNothingAndFreesTheCellAtOnce()
        {
            using var b = BoardFixture.Create(["11 11"], ["0 1"], "MODE 1\nCOLLECT COUNT 3/0\nCOLLECT ITEMS 1/0");
            LevelManager.Score = 0;
            Item item = b[0, 0];

            // The removed item has the colour the goal wants and would normally score 10, so an
            // unchanged count of 3 and a score of 0 show that this path skips both. The cell is
            // empty straight away, but the node is only gone once the loop has run.
            item.SmoothDestroy();
            Assert.Null(b.Cell(0, 0).item);
            b.Run(1.1f);

            Assert.True(item.node.IsDestroyed);
            Assert.Equal(0, LevelManager.Score);
            Assert.Equal(3, b.Board.ingrCountTarget[0]);
        }
    }
}
