/*
 * Checks the rules of single board cells on small boards written as text: building, look-ups,
 * refilling, breaking layers, spreading blocks and the choice of view size. BoardFixture.Create
 * takes one string per row with a two-digit code per cell, and optionally a second grid of items
 * in which "." leaves a cell empty. Text is read row by row, but Cell and GetSquare take the
 * column first, so Cell(2, 1) is the third cell of the second row. Results are mostly compared as
 * text too, through Types() for the top layer of each cell or Shape for which cells hold an item.
 * Anything that moves or disappears over time needs Run, RunUntil or a tick before it is checked.
 */
using Gemfall.Game.Board;
using Gemfall.Game.Presentation;

namespace Gemfall.Game.Tests.Board;

[Collection(BoardCollection.Name)]
public class BoardCellTests
{
    public class Building
    {
        [Fact]
        public void CellsFollowTheirDefinition()
        {
            using var b = BoardFixture.Create(["00 07 21 51", "13 14 16 17", "23 53 81 11"]);

            // Types() shows only the top layer: 23 and 53 both read W although blocks lie beneath,
            // and 00 and 07 both read N.
            Assert.Equal("N N B1 B2\nW S U T\nW W E E", b.Types());
            // Blocks under a cage: the cage is the top layer, the blocks stay underneath.
            Assert.Equal([SquareTypes.BLOCK, SquareTypes.WIREBLOCK], b.Cell(0, 2).block.Select(l => l.type));
            // 53 is two block layers and the cage over them.
            Assert.Equal(3, b.Cell(1, 2).block.Count);
            // Blocks in 21, 51, 23 and 53, in that order. Cages, solids and steel do not count
            // towards the target.
            Assert.Equal(1 + 2 + 1 + 2, b.Board.targetBlocks);
        }

        [Fact]
        public void CellsAreLaidOutInRowsGoingDown()
        {
            using var b = BoardFixture.Create(["11 11 11", "11 11 11"]);

            // Cells are 1.2 apart and y falls with the row: column 2 gives 2.4, row 1 gives -1.2.
            Assert.Equal(new System.Numerics.Vector3(2.4f, -1.2f, 0f), b.Cell(2, 1).node.localPosition);
            // The array is stored row by row, so the index is row * columns + column, here 5.
            Assert.Same(b.Cell(2, 1), b.Board.squaresArray[1 * 3 + 2]);
        }

        /// <summary>
        /// The tone of the top left corner depends on the width: three columns start with 1, four
        /// with 2. The second row opens with the other tone in both cases.
        /// </summary>
        [Theory]
        [InlineData(3, "1 2 1|2 1 2")]
        [InlineData(4, "2 1 2 1|1 2 1 2")]
        public void CellTonesMakeACheckerboard(int cols, string expected)
        {
            string row = string.Join(" ", Enumerable.Repeat("11", cols));
            using var b = BoardFixture.Create([row, row]);

            // Compares sprites by reference, so BoardArt.Cell(true) has to return the same object
            // on each call. A "1" means only that the cell has some other sprite.
            string tones = string.Join("|", Enumerable.Range(0, 2).Select(r => string.Join(" ", Enumerable.Range(0, cols).Select(c =>
                ReferenceEquals(b.Cell(c, r).node.GetComponent<Gemfall.Engine.SpriteRenderer>()!.sprite, BoardArt.Cell(true)) ? "2" : "1"))));
            Assert.Equal(expected, tones);
        }

        [Fact]
        public void IngredientLevelsMarkTheExitUnderTheLastRow()
        {
            // Cell (1,1) is in the last row but its code is 00, so it gets no marker; (0,0) is a
            // real cell but not the lowest of its column.
            using var b = BoardFixture.Create(["11 11", "11 00"], header: "MODE 2\nCOLLECT COUNT 2/0\nCOLLECT ITEMS 1/0");

            Assert.NotNull(b.Cell(0, 1).node.Find("ExitMarker"));
            Assert.Null(b.Cell(1, 1).node.Find("ExitMarker"));
            Assert.Null(b.Cell(0, 0).node.Find("ExitMarker"));
        }

        [Fact]
        public void TheIntroSlidesTheBoardInAndStartsPlay()
        {
            using var b = BoardFixture.Create(["11 11 11"]);
            Assert.Equal(GameState.Playing, b.Board.gameStatus);
            // The resting place follows from the board's size: three columns give x = -3 / 2.75,
            // about -1.09, and one row gives y = 1 / 2.75, about 0.36.
            float restX = -3 / 2.75f;
            // Play has already begun while the field is still far to the right; the slide does not
            // hold back the Playing state.
            Assert.True(b.Board.GameField!.localPosition.X > restX + 10f);

            b.Run(1.1f);

            Assert.Equal(restX, b.Board.GameField.localPosition.X, 4);
            Assert.Equal(1 / 2.75f, b.Board.GameField.localPosition.Y, 4);
        }
    }

    public class LookUps
    {
        /// <summary>
        /// With safe set, each coordinate is clamped on its own: (3,1) becomes (2,1) and (1,-5)
        /// becomes (1,0). Without it an outside position gives null, which the caller must handle.
        /// </summary>
        [Theory]
        [InlineData(-1, 0, false, null)]
        [InlineData(3, 0, false, null)]
        [InlineData(0, 2, false, null)]
        [InlineData(-1, 0, true, "0,0")]
        [InlineData(3, 1, true, "2,1")]
        [InlineData(1, -5, true, "1,0")]
        [InlineData(2, 1, false, "2,1")]
        public void GetSquareIsSafeOnlyWhenAsked(int col, int row, bool safe, string? expected)
        {
            using var b = BoardFixture.Create(["11 11 11", "11 11 11"]);

            Square? square = b.Board.GetSquare(col, row, safe);

            Assert.Equal(expected, square is null ? null : $"{square.col},{square.row}");
        }

        /// <summary>
        /// Neighbours beyond the edge are left out, not returned as null, so (0,0) lists two. The
        /// order matters beyond this test: a spreading block takes the first suitable neighbour.
        /// </summary>
        [Theory]
        [InlineData(1, 1, "1,2 1,0 0,1 2,1")]
        [InlineData(0, 0, "0,1 1,0")]
        [InlineData(2, 2, "2,1 1,2")]
        [InlineData(1, 0, "1,1 0,0 2,0")]
        public void NeighboursComeBelowAboveLeftRight(int col, int row, string expected)
        {
            using var b = BoardFixture.Create(["11 11 11", "11 11 11", "11 11 11"]);

            var neighbours = b.Cell(col, row).GetAllNeghbors();

            Assert.Equal(expected, string.Join(" ", neighbours.Select(s => $"{s.col},{s.row}")));
        }

        [Fact]
        public void RowsAndColumnsListEmptyCellsAsGaps()
        {
            using var b = BoardFixture.Create(["11 14 11", "11 11 11"], ["0 . 2", "3 4 ."]);

            // GetRow and GetColumn keep a null for each empty cell, so an index still matches its
            // position. GetItems drops the gaps and goes row by row: 0, 2, 3, 4.
            Assert.Equal(["0", "-", "2"], b.Board.GetRow(0).Select(i => i?.COLOR.ToString() ?? "-"));
            Assert.Equal(["2", "-"], b.Board.GetColumn(2).Select(i => i?.COLOR.ToString() ?? "-"));
            Assert.Equal([0, 2, 3, 4], b.Board.GetItems().Select(i => i.COLOR));
            Assert.Equal([b.Cell(1, 0)], b.Board.GetRowSquaresObstacles(0));
            Assert.Equal([b.Cell(1, 0)], b.Board.GetColumnSquaresObstacles(1));
        }

        [Fact]
        public void ItemsAroundACornerRepeatTheClampedEdge()
        {
            using var b = BoardFixture.Items("0 1 2", "3 4 0", "1 2 3");

            // A caller that counts or scores these items has to allow for the repeats.
            var around = b.Board.GetItemsAround(b.Cell(0, 0));

            // Rows −1…1 and columns −1…1 clamp to 0…1: the corner item is listed four times.
            Assert.Equal([0, 0, 1, 0, 0, 1, 3, 3, 4], around.Select(i => i.COLOR));
        }

        [Fact]
        public void SolidAboveLooksUpTheWholeColumn()
        {
            // Column 0 has a missing cell at row 2, which does not count as solid. Column 1 has
            // its solid at row 0, three rows above the cell asked about.
            using var b = BoardFixture.Create(["11 14", "11 11", "00 11", "11 11"]);

            Assert.False(b.Cell(0, 3).IsHaveSolidAbove());
            Assert.True(b.Cell(1, 3).IsHaveSolidAbove());
            // The cell itself is part of the search, so a solid cell reports true with nothing
            // above it.
            Assert.True(b.Cell(1, 0).IsHaveSolidAbove());
        }
    }

    public class Refill
    {
        [Fact]
        public void DuringARefillACellUnderASolidBlockGetsNothingFromAbove()
        {
            using var b = BoardFixture.Create(["11 14 11", "11 11 11", "11 11 11"]);

            // Passing true means a refill during play: items come from above, so the solid block
            // at (1,0) leaves the two free cells below it empty.
            b.Board.GenerateNewItems(true);
            b.Loop.Tick(0f);

            Assert.Equal("? . ?\n? . ?\n? . ?", Shape(b));
            Assert.True(b[0, 2].justCreatedItem);
        }

        [Fact]
        public void AtLevelStartEveryCellThatCanHoldAnItemGetsOne()
        {
            using var b = BoardFixture.Create(["11 14 17", "13 11 16", "00 21 11"]);

            b.Board.GenerateNewItems(false);
            b.Loop.Tick(0f);

            // Passing false ignores what stands above: (1,1) under the solid and (2,2) under steel
            // are filled. The caged cell 13 and the block cell 21 hold items, while 14, 16, 17 and
            // 00 do not.
            Assert.Equal("? . .\n? ? .\n. ? ?", Shape(b));
            Assert.All(b.Board.GetItems(), i => Assert.InRange(i.COLOR, 0, 4));
            Assert.All(b.Board.GetItems(), i => Assert.False(i.justCreatedItem));
        }

        [Fact]
        public void FallingItemsStartAboveTheirCellAndLandOnIt()
        {
            using var b = BoardFixture.Create(["11"]);

            Item item = b.Cell(0, 0).GenItem(true)!;
            b.Loop.Tick(0f);
            Assert.True(item.falling);
            // The cell itself is at height 0, so the item really starts above it and has a way to
            // fall.
            Assert.True(item.node.localPosition.Y > 2f);

            Assert.True(b.RunUntil(() => !item.falling, 2f));
            Assert.Equal(new System.Numerics.Vector3(0f, 0f, Item.ItemDepth), item.node.localPosition);
            Assert.False(item.justCreatedItem);
        }

        /// <summary>
        /// Writes "?" for a cell with an item and "." for one without. Colours are left out because
        /// generated ones are not fixed by the test.
        /// </summary>
        private static string Shape(BoardFixture b) =>
            string.Join("\n", Enumerable.Range(0, b.Board.maxRows).Select(r =>
                string.Join(" ", Enumerable.Range(0, b.Board.maxCols).Select(c => b.Cell(c, r).item is null ? "." : "?"))));
    }

    public class Layers
    {
        /// <summary>
        /// Cells are the board's rows, and Hits are applied in order. Types, Score and BlocksLeft
        /// describe the board after the last hit.
        /// </summary>
        public sealed record HitCase(string[] Cells, (int Col, int Row)[] Hits, string Types, int Score, int BlocksLeft);

        /// <summary>
        /// A hit takes at most one layer from its own cell at 100 points, and may also break solids
        /// directly beside it. In the case with four solids the centre block and its neighbours
        /// give 5 * 100 = 500. A solid hit directly does not pass the hit on, so "14 14" scores 100
        /// and keeps its second block.
        /// </summary>
        public static readonly Dictionary<string, HitCase> Cases = new()
        {
            ["a block under a cage needs two hits"] = new(["23"], [(0, 0)], "B1", 100, 1),
            ["the second hit takes the block under the cage"] = new(["23"], [(0, 0), (0, 0)], "E", 200, 0),
            ["a double block stays a block after one hit"] = new(["51"], [(0, 0)], "B1", 100, 1),
            ["a double block is gone after two"] = new(["51"], [(0, 0), (0, 0)], "E", 200, 0),
            ["a plain cell next to a solid block breaks it"] = new(["11 14"], [(0, 0)], "E E", 100, 0),
            ["a hit next to steel leaves it"] = new(["11 16"], [(0, 0)], "E U", 0, 0),
            ["steel itself never breaks"] = new(["16"], [(0, 0), (0, 0)], "U", 0, 0),
            ["a hit next to a spreading block breaks it"] = new(["17", "11"], [(0, 1)], "E\nE", 100, 0),
            ["every neighbouring solid breaks, below, above, left and right"] = new(
                ["11 14 11", "14 21 14", "11 14 11"], [(1, 1)], "E E E\nE E E\nE E E", 500, 0),
            ["a solid block hit directly spares the solid next to it"] = new(["14 14"], [(0, 0)], "E S", 100, 0),
            ["diagonal solids are not neighbours"] = new(["11 11", "11 14"], [(0, 0)], "E E\nE S", 0, 0),
            ["a plain empty cell has nothing to lose"] = new(["11"], [(0, 0)], "E", 0, 0),
        };

        /// <summary>
        /// Only the name goes to the test, which looks the case up again, so results are listed
        /// under readable names.
        /// </summary>
        public static TheoryData<string> CaseNames => [.. Cases.Keys];

        [Theory]
        [MemberData(nameof(CaseNames))]
        public void HittingACell(string name)
        {
            HitCase c = Cases[name];
            using var b = BoardFixture.Create(c.Cells);
            // The score is static and outlives a board, so it has to be zeroed before it can be
            // compared with the case.
            LevelManager.Score = 0;

            foreach (var (col, row) in c.Hits)
            {
                b.Cell(col, row).DestroyBlock();
            }

            Assert.Equal(c.Types, b.Types());
            Assert.Equal(c.Score, LevelManager.Score);
            Assert.Equal(c.BlocksLeft, b.Board.targetBlocks);
        }

        [Fact]
        public void BrokenLayersGoAfterAMomentAndSpreadingMarksTheTurn()
        {
            using var b = BoardFixture.Create(["17", "11"]);
            BlockLayer layer = b.Cell(0, 0).block[0];

            b.Cell(0, 1).DestroyBlock();
            // The flag is set by the hit itself, without a frame in between, so it is ready when
            // the growth for this turn is decided.
            Assert.True(b.Board.thrivingBlockDestroyed);
            // The layer's node outlives the hit: it is still there after 1.4 seconds and gone by
            // 1.6.
            b.Run(1.4f);
            Assert.False(layer.node.IsDestroyed);
            b.Run(0.2f);

            Assert.True(layer.node.IsDestroyed);
        }

        [Fact]
        public void ASpreadingCellNeverHoldsAnItemUntilItIsBroken()
        {
            using var b = BoardFixture.Create(["17"]);
            b.Board.GenerateNewItems(false);
            Assert.Null(b.Cell(0, 0).item);

            b.Cell(0, 0).DestroyBlock();
            // Breaking the block is enough to make the cell fillable, so the next refill gives it
            // an item.
            b.Board.GenerateNewItems(true);

            Assert.NotNull(b.Cell(0, 0).item);
        }
    }

    public class Spreading
    {
        [Fact]
        public void OnlyTheFirstSpreadingBlockInColumnOrderGrowsIntoItsFirstFreeNeighbour()
        {
            // Column 0 holds two spreading blocks; the lower one comes first and grows downwards first.
            using var b = BoardFixture.Create(
                ["17 11 17", "11 11 11", "17 11 11", "11 11 11"],
                [". 0 .", "1 2 3", ". 4 0", "1 2 3"]);

            b.Board.SpreadThrivingBlocks();

            // The block at (0,2) has grown into (0,3) and the item there is gone. The blocks at
            // (0,0) and (2,0) have not moved, as one call grows a single cell.
            Assert.Equal("T E T\nE E E\nT E E\nT E E", b.Types());
            Assert.Null(b.Cell(0, 3).item);
            Assert.False(b.Board.thrivingBlockDestroyed);
        }

        [Fact]
        public void ABlockDestroyedThisTurnStopsTheGrowthOnce()
        {
            using var b = BoardFixture.Create(["17 11"], [". 0"]);
            // Set by hand in place of a real hit. The first call uses the flag up instead of
            // growing; the second finds it cleared and takes the cell on the right.
            b.Board.thrivingBlockDestroyed = true;

            b.Board.SpreadThrivingBlocks();
            Assert.Equal("T E", b.Types());
            Assert.False(b.Board.thrivingBlockDestroyed);

            b.Board.SpreadThrivingBlocks();
            Assert.Equal("T T", b.Types());
        }

        [Fact]
        public void SpecialsBlocksAndEmptyCellsAreNotTaken()
        {
            // Below a special, above a block cell, left empty: the right neighbour is the only plain item on an empty cell.
            using var b = BoardFixture.Create(["11 21 11", "11 17 11", "11 11 11"], [". 0 .", ". . 3", ". 1h ."]);

            b.Board.SpreadThrivingBlocks();

            Assert.Equal("E B1 E\nE T T\nE E E", b.Types());
        }
    }

    public class ViewSize
    {
        /// <summary>
        /// 1.776 and 1.774 lie on either side of one step, so the size changes from 7 to 6.6
        /// between them. Below the lowest step the result is null and not the nearest size.
        /// </summary>
        [Theory]
        [InlineData(2.16f, 8f)]
        [InlineData(1280f / 720f, 7f)]
        [InlineData(1.776f, 7f)]
        [InlineData(1.774f, 6.6f)]
        [InlineData(1.67f, 6.6f)]
        [InlineData(1.6f, 6.25f)]
        [InlineData(1.5f, 5.9f)]
        [InlineData(1.334f, 5.25f)]
        [InlineData(1.25f, 4.9f)]
        [InlineData(1.244f, null)]
        public void TheScreenRatioPicksTheViewSize(float ratio, float? expected)
        {
            Assert.Equal(expected, LevelManager.ViewSizeForRatio(ratio));
        }

        /// <summary>
        /// The first argument is the size already chosen for the screen. A board of 9 by 9 keeps it
        /// and a smaller one does not shrink it; 11 columns raise 7 to 8, and 13 rows raise it to
        /// 9.
        /// </summary>
        [Theory]
        [InlineData(9, 9, 7f)]
        [InlineData(7, 8, 7f)]
        [InlineData(11, 9, 8f)]
        [InlineData(10, 13, 9f)]
        public void LargeBoardsWidenTheView(int cols, int rows, float expected)
        {
            Assert.Equal(expected, LevelManager.LevelViewSize(7f, cols, rows));
        }
    }
}
