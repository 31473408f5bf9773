/*
 * Plays boosters on small boards written as text and checks the items, the owned counts kept in
 * PlayerPrefs and the move counters. Tapped boosters are armed through BoostIcons.Arm and then
 * clicked or pressed with the pointer, while start menu boosters are set as counts on the board
 * and placed by SetPreBoosts. Most steps depend on time: asserts right after the tap see the
 * booster spent, those after EffectEnds see its work, and those after dragBlocked clears see the
 * refilled board. Each test adds an InitScript through Economy when it needs a booster to be
 * spent.
 */
using Gemfall.Engine;
using Gemfall.Game.Board;
using Gemfall.Game.Meta;

namespace Gemfall.Game.Tests.Board;

/// <summary>What the boosters do to a board: the bomb and colour taps, and the boosters placed when it is filled.</summary>
[Collection(BoardCollection.Name)]
public sealed class BoostBoardTests
{
    // Long enough for the tap's effect to end and do its work, short of the cascade that follows it.
    private const float EffectEnds = BoostAnimation.Seconds + 0.15f;

    /// <summary>
    /// Adds the InitScript on a node of its own, then ticks zero seconds so that it starts without
    /// any game time passing.
    /// </summary>
    private static InitScript Economy(BoardFixture b)
    {
        InitScript economy = new Node(b.World, "InitScript").AddComponent<InitScript>();
        b.Loop.Tick(0f);
        return economy;
    }

    [Theory]
    // Each board has a move (the 2 of row 0 with the 0 under it), so it is never reshuffled under the test.
    [InlineData("a striped item fires its row", new[] { "0 0 2 3", "1 2h 0 4", "2 3 4 0", "3 4 0 1" }, 1, 1, new[] { "1,0", "1,1", "1,2", "1,3" })]
    [InlineData("a package clears the block around it", new[] { "0 0 2 3", "1 2p 0 4", "2 3 4 0", "3 4 0 1" }, 1, 1,
        new[] { "0,0", "0,1", "0,2", "1,0", "1,1", "1,2", "2,0", "2,1", "2,2" })]
    [InlineData("a plain item goes alone", new[] { "0 0 2 3", "1 2 0 4", "2 3 4 0", "3 4 0 1" }, 1, 1, new[] { "1,1" })]
    public void TheBombDestroysTheTappedItemAndItsOwnEffectGoesOff(string name, string[] items, int col, int row, string[] gone)
    {
        // The name only labels the case in the test results.
        _ = name;
        using var d = DesktopInputBoard.Of(items.Select(r => string.Join(" ", r.Split(' ').Select(_ => "11"))).ToArray(), items);
        Economy(d.B);
        PlayerPrefs.SetInt("Bomb", 2);
        // Remembers which item stood in which cell, keyed "row,col", because the cells hold other
        // items once the board refills.
        var before = new Dictionary<string, Item>();
        for (int r = 0; r < d.B.Board.maxRows; r++)
            for (int c = 0; c < d.B.Board.maxCols; c++)
                before[r + "," + c] = d.B[c, r];

        BoostIcons.Arm(d.B.Board, BoostType.Bomb);
        d.Click(col, row);
        // The tap itself locks the board, disarms the booster and spends one of the two owned,
        // before the effect has ended.
        Assert.True(d.B.Board.dragBlocked);
        Assert.Equal(BoostType.None, d.B.Board.ActivatedBoost.type);
        Assert.Equal(1, PlayerPrefs.GetInt("Bomb"));
        d.B.Run(EffectEnds);

        // Rows first, as the keys are; the tapped item itself scores nothing.
        string[] destroyed = [.. before.Where(p => p.Value.destroying || p.Value.IsDestroyed).Select(p => p.Key).Order()];
        // Both sides are sorted, so only the set of cells counts. The striped item at (1, 1) must
        // take the four keys "1,0" to "1,3", and the package the nine keys of rows 0 to 2 and
        // columns 0 to 2.
        Assert.Equal(gone.Order(), destroyed);
        Assert.True(d.B.RunUntil(() => !d.B.Board.dragBlocked, 10f));
        Assert.All(d.B.Board.squaresArray, s => Assert.NotNull(s!.item));
        // A booster tap is not a move, so the counter stays at zero even after the cascade.
        Assert.Equal(0, d.B.Board.moveID);
    }

    [Theory]
    [InlineData(BoostType.Bomb, "B")]
    [InlineData(BoostType.Bomb, "I1")]
    [InlineData(BoostType.Random_color, "B")]
    public void ABoosterThatCannotTakeTheItemLeavesAnOrdinaryDragAndStaysArmed(BoostType type, string token)
    {
        // The token under test goes in the centre, cell (1, 1), where the press lands.
        string[] items = ["0 0 2", $"1 {token} 0", "2 3 4"];
        using var d = DesktopInputBoard.Of(["11 11 11", "11 11 11", "11 11 11"], items);
        BoostIcons.Arm(d.B.Board, type);
        Item item = d.B[1, 1];

        // The press is fed by hand and not released, because dragThis is read while the pointer is
        // still down.
        System.Numerics.Vector2 at = d.Screen(1, 1);
        d.Input.FeedPointerMove(at.X, at.Y);
        d.Input.FeedPointerDown(at.X, at.Y);
        d.B.Loop.Tick(DesktopInputBoard.Frame);

        Assert.True(item.dragThis);
        Assert.False(d.B.Board.dragBlocked);
        Assert.Equal(type, d.B.Board.ActivatedBoost.type);
        // A full second gives a wrongly started effect time to show itself, as a destroyed item or
        // as a live animation node.
        d.B.Run(1f);
        Assert.False(item.destroying);
        Assert.DoesNotContain(d.B.Board.GameField!.Children, n => n.name == BoostAnimation.NodeName && !n.IsDestroyed);
    }

    [Fact]
    public void NewColoursRepaintOnlyThePlainItemsAroundTheTap()
    {
        // The ingredient sits at the centre (2, 2) with the striped 3h to its left, which leaves
        // seven plain items in the 3 × 3 block that may change.
        string[] items = ["0 0 2 3 4", "1 2 0 4 1", "2 3h I1 0 1", "3 4 0 1 2", "4 0 1 2 3"];
        using var d = DesktopInputBoard.Of(items.Select(_ => "11 11 11 11 11").ToArray(), items);
        var colours = new Dictionary<Item, int>();
        foreach (Square s in d.B.Board.squaresArray!)
        {
            colours[s!.item!] = s.item!.COLOR;
        }

        BoostIcons.Arm(d.B.Board, BoostType.Random_color);
        d.Click(2, 2);
        d.B.Run(EffectEnds);

        // Places are read from the squares the items are on now, so this has to run before a
        // cascade moves them. EffectEnds is chosen to stop short of that.
        var changed = colours.Where(p => p.Key.COLOR != p.Value).Select(p => (p.Key.square!.col, p.Key.square.row)).ToList();
        Assert.NotEmpty(changed);
        // Only inside the 3 × 3 around the ingredient, and never the ingredient or the striped item.
        Assert.All(changed, c => Assert.True(Math.Abs(c.col - 2) <= 1 && Math.Abs(c.row - 2) <= 1, $"({c.col}, {c.row}) changed"));
        Assert.Equal(Item.IngredientColorBase + 1, d.B[2, 2].COLOR);
        Assert.Equal(ItemsTypes.INGREDIENT, d.B[2, 2].currentType);
        Assert.Equal(ItemsTypes.HORIZONTAL_STRIPPED, d.B[1, 2].currentType);
        Assert.Equal(3, d.B[1, 2].COLOR);
        Assert.All(colours.Keys, i => Assert.False(i.destroying));
        Assert.True(d.B.RunUntil(() => !d.B.Board.dragBlocked, 10f));
    }

    /// <summary>
    /// Packages take plain items first, then the bomb, then the stripes, each kind up to its asked
    /// count of 5, 1 and 5. From 12 plain items that uses 11, from 6 it leaves none for stripes,
    /// and from 3 only three packages fit.
    /// </summary>
    public static TheoryData<int, int, int, int> PreLevelCases => new()
    {
        // Plain items on the board → packages, colour bombs, striped items placed.
        { 12, 5, 1, 5 },
        { 6, 5, 1, 0 },
        { 3, 3, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(PreLevelCases))]
    public void StartMenuBoostersGoOnPlainItemsPackagesFirstThenTheColourBombThenStripes(int plain, int packages, int bombs, int stripes)
    {
        // The other cells hold specials, which no booster may land on.
        string[] tokens = [.. Enumerable.Range(0, 16).Select(i => i < plain ? ((i * 2 + i / 4) % 5).ToString(System.Globalization.CultureInfo.InvariantCulture) : "I1")];
        // Cuts the sixteen tokens into rows of four. The colour formula steps by 2 along a row and
        // by 4 (mod 5) down a column, giving rows that begin "0 2 4 1" and "4 1 3 0", so plain
        // neighbours differ and no line is ready to clear.
        string[] items = [.. Enumerable.Range(0, 4).Select(r => string.Join(" ", tokens.Skip(r * 4).Take(4)))];
        using var b = BoardFixture.Items(items);
        Economy(b);
        foreach (BoostType type in new[] { BoostType.Packages, BoostType.Colorful_bomb, BoostType.Stripes })
        {
            PlayerPrefs.SetInt(type.ToString(), 2);
        }

        (b.Board.BoostPackage, b.Board.BoostColorfullBomb, b.Board.BoostStriped) = (5, 1, 5);
        b.Board.SetPreBoosts();
        b.Run(1f);

        Item[] all = [.. b.Board.squaresArray.Select(s => s!.item!)];
        Assert.Equal(packages, all.Count(i => i.currentType == ItemsTypes.PACKAGE));
        Assert.Equal(bombs, all.Count(i => i.currentType == ItemsTypes.BOMB));
        Assert.Equal(stripes, all.Count(i => Item.IsStriped(i.currentType)));
        // The ingredients must all still be there, which shows that no booster replaced one.
        Assert.Equal(16 - plain, all.Count(i => i.currentType == ItemsTypes.INGREDIENT));
        Assert.All(all.Where(i => i.currentType is not (ItemsTypes.NONE or ItemsTypes.INGREDIENT)), i => Assert.True(i.boost));
        // One of each kind is spent, however many items it made (none at all included).
        Assert.Equal([1, 1, 1], [PlayerPrefs.GetInt("Packages"), PlayerPrefs.GetInt("Colorful_bomb"), PlayerPrefs.GetInt("Stripes")]);
        // Placing resets the asked counts, and this is what makes the second call below place and
        // spend nothing.
        Assert.Equal((0, 0, 0), (b.Board.BoostPackage, b.Board.BoostColorfullBomb, b.Board.BoostStriped));

        // A later refill places nothing more.
        b.Board.SetPreBoosts();
        Assert.Equal(1, PlayerPrefs.GetInt("Packages"));
    }

    [Fact]
    public void TheHandIsSpentByTheFreeSwapItAllows()
    {
        using var b = FlowWorld.Playing();
        Economy(b);
        PlayerPrefs.SetInt("Hand", 1);
        BoostIcons.Arm(b.Board, BoostType.Hand);
        // Kept so that the end can show the swap cost no move.
        int limit = b.Board.Limit;

        // (0,1) with (1,1) makes no line: only the hand lets it through.
        Item a = b[0, 1];
        a.StartDrag(System.Numerics.Vector3.Zero);
        a.SwitchDirection(BoardFixture.Drag("right"));
        b.Run(0.25f);

        Assert.Same(a, b.Cell(1, 1).item);
        Assert.Equal(0, PlayerPrefs.GetInt("Hand"));
        Assert.Equal(BoostType.None, b.Board.ActivatedBoost.type);
        // Neither the limit nor the move counter changes, though the swap stays in place and the
        // hand is used up.
        Assert.Equal((limit, 0), (b.Board.Limit, b.Board.moveID));
    }
}
