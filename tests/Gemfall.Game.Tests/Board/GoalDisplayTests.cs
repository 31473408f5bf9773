/*
 * Checks which goal panels InitTargets shows for a level, where it puts the item slots, and how it
 * rewrites the goal counts. Each case builds a two-cell board from a level header, hangs hand-made
 * panel nodes on the board's view fields, and compares the result as text.
 */
using Gemfall.Engine;
using Gemfall.Game.Board;

namespace Gemfall.Game.Tests.Board;

[Collection(BoardCollection.Name)]
public class GoalDisplayTests
{
    /// <summary>
    /// With MODE 1 the picture number is the colour plus 2, so colours 1/4 give 3/6; with MODE 2
    /// the numbers stay as written. Asking for colour 1 twice, 10 and 5, merges into 15 in the
    /// first slot and 0 in the second.
    /// </summary>
    [Theory]
    [InlineData("a score level shows the score goal", "MODE 0", "11", "score", "", "0/0")]
    [InlineData("blocks show the block counter whatever the goal", "MODE 0", "21", "blocks", "", "0/0")]
    [InlineData("two colours use both slots", "MODE 1\nCOLLECT COUNT 10/5\nCOLLECT ITEMS 1/4", "11", "items", "Ingr1@-105.2 Ingr2@33.5 pictures 3/6", "10/5")]
    [InlineData("the same colour twice becomes one centred slot", "MODE 1\nCOLLECT COUNT 10/5\nCOLLECT ITEMS 1/1", "11", "items", "Ingr1@0 pictures 3/2", "15/0")]
    [InlineData("only the second slot is centred", "MODE 2\nCOLLECT COUNT 0/3\nCOLLECT ITEMS 0/2", "11", "items", "Ingr2@0 pictures 0/2", "0/3")]
    [InlineData("items and blocks show both", "MODE 1\nCOLLECT COUNT 4/0\nCOLLECT ITEMS 2/0", "21", "items blocks", "Ingr1@0 pictures 4/2", "4/0")]
    public void TheGoalDisplayShowsWhatTheLevelAsks(string name, string header, string cell, string shown, string slots, string counts)
    {
        using var b = BoardFixture.Create([cell + " 11"], header: header);
        Node display = new(b.World, "Targets");
        Node blocks = new(b.World, "Blocks", display);
        Node panel = new(b.World, "Items", display);
        Node score = new(b.World, "Score", display);
        new Node(b.World, "Ingr1", panel);
        new Node(b.World, "Ingr2", panel);
        (b.Board.blocksTargetView, b.Board.ingrTargetView, b.Board.scoreTargetView) = (blocks, panel, score);

        b.Board.InitTargets();

        string visible = string.Join(" ", new[] { ("items", panel), ("blocks", blocks), ("score", score) }.Where(p => p.Item2.activeSelf).Select(p => p.Item1));
        Assert.True(shown == visible, $"{name}: {visible}");
        // An empty slots text means the item panel is not expected, so positions and pictures are
        // left unchecked.
        if (slots.Length > 0)
        {
            string slotText = string.Join(" ", panel.Children.Where(s => s.activeSelf).Select(s => $"{s.name}@{s.localPosition.X.ToString(System.Globalization.CultureInfo.InvariantCulture)}"))
                + $" pictures {b.Board.targetPictures[0]}/{b.Board.targetPictures[1]}";
            Assert.Equal(slots, slotText);
        }

        Assert.Equal(counts, $"{b.Board.ingrCountTarget[0]}/{b.Board.ingrCountTarget[1]}");
    }
}
