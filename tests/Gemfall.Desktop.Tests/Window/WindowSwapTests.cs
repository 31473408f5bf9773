using System.Globalization;
using System.Numerics;

namespace Gemfall.Desktop.Tests.Window;

/// <summary>
/// A swap made in the real window, by drag, by two clicks or by the keyboard: the picture changes where the items
/// moved, and the board's colours after the cascade are those of the same swap made headless with the same seed,
/// so the window's input reaches the board's own swap routine and nothing of the window bends the rules.
/// </summary>
public sealed class WindowSwapTests : IDisposable
{
    private const int Level = 1, Seed = 1;
    // Long enough for the swap, the lines, the refill and any cascade on a 9 × 9 board to come to rest.
    private const float SettleSeconds = 5f;
    // The board has been in play this long when the script's swap begins.
    private const float WaitBefore = 0.5f;

    private readonly string _dir = Directory.CreateTempSubdirectory("gemfall-swap-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    public static TheoryData<string> Ways => new() { "drag", "click-click", "keyboard" };

    [WindowTheory]
    [MemberData(nameof(Ways))]
    public void A_swap_in_the_window_changes_the_board_as_the_same_swap_does_headless(string way)
    {
        string before, expected;
        (int col, int row, int dCol, int dRow) move;
        Vector2 from, to;
        using (var level = new HeadlessLevel(Level, Seed))
        {
            before = level.Colours();
            move = level.FirstMatchingSwap();
            from = level.Centre(move.col, move.row);
            to = level.Centre(move.col + move.dCol, move.row + move.dRow);
            level.SwapAndSettle(move.col, move.row, move.dCol, move.dRow, WaitBefore, SettleSeconds);
            expected = level.Colours();
        }
        Assert.NotEqual(before, expected);

        var script = Path.Combine(_dir, "swap.txt");
        File.WriteAllText(script, string.Join('\n',
            [$"wait {WaitBefore.ToString(CultureInfo.InvariantCulture)}", "shot before.png", .. SwapLines(way, move, from, to), "wait 0.1", "shot swapping.png",
             $"wait {SettleSeconds.ToString(CultureInfo.InvariantCulture)}", "key F2", "shot after.png", "quit", ""]));

        var data = Path.Combine(_dir, "data");
        var result = DesktopProgram.Run(_dir, "--level", $"{Level}", "--seed", $"{Seed}", "--data-dir", data, "--script", script);

        Assert.True(result.ExitCode == 0, result.ToString());
        var first = Png.Read(Path.Combine(_dir, "before.png"));
        Assert.True(Png.DistinctColours(first) > 500, $"the board's frame has only {Png.DistinctColours(first)} colours");
        var swapping = Png.Read(Path.Combine(_dir, "swapping.png"));
        var after = Png.Read(Path.Combine(_dir, "after.png"));
        // Two items (or the line they made) moved: a few per cent of the frame, not a blank or an unchanged one.
        Assert.True(Png.ChangedShare(first, swapping) > 0.005, $"{way}: only {Png.ChangedShare(first, swapping):P2} changed during the swap");
        Assert.True(Png.ChangedShare(first, after) > 0.005, $"{way}: only {Png.ChangedShare(first, after):P2} changed after it");
        var dump = File.ReadAllText(Path.Combine(data, "levelstate.txt"));
        Assert.Equal(expected, dump);
    }

    private static IEnumerable<string> SwapLines(string way, (int col, int row, int dCol, int dRow) move, Vector2 from, Vector2 to)
    {
        string P(Vector2 p) => $"{p.X.ToString("F1", CultureInfo.InvariantCulture)} {p.Y.ToString("F1", CultureInfo.InvariantCulture)}";
        switch (way)
        {
            case "drag":
                yield return $"drag {P(from)} {P(to)} 0.2";
                break;
            case "click-click":
                yield return $"click {P(from)}";
                yield return "wait 0.1";
                yield return $"click {P(to)}";
                break;
            case "keyboard":
                // The first arrow shows the cursor on the cell nearest the middle of the board; Return picks, the arrow swaps.
                yield return "key Down";
                var (midCol, midRow) = (4, 4);
                for (int c = midCol; c > move.col; c--) yield return "key LeftArrow";
                for (int c = midCol; c < move.col; c++) yield return "key RightArrow";
                for (int r = midRow; r > move.row; r--) yield return "key UpArrow";
                for (int r = midRow; r < move.row; r++) yield return "key DownArrow";
                yield return "key Return";
                yield return move.dCol == 1 ? "key RightArrow" : "key DownArrow";
                break;
            default:
                throw new ArgumentException(way);
        }
    }
}
