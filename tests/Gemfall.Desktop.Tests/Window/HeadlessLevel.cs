using System.Numerics;
using Gemfall.Engine;
using Gemfall.Game.Board;
using Gemfall.Game.App;

namespace Gemfall.Desktop.Tests.Window;

/// <summary>
/// The level a window test opens, built headless with the same seed: where its items are in the 720 × 1280
/// reference canvas the scripts use, a swap that makes a line, and what the board's colours become after it.
/// </summary>
internal sealed class HeadlessLevel : IDisposable
{
    private readonly TestWorld _tw = new(720, 1280);

    public LevelManager Board { get; }

    public HeadlessLevel(int level, int seed)
    {
        _tw.World.Services.Random = new GameRandom(seed);
        Board = BoardScene.Create(_tw.World, level, skipIntro: true);
        if (!Board.levelLoaded) throw new InvalidOperationException($"level {level} did not load (line {Board.levelErrorLine})");
        _tw.Frame();
    }

    /// <summary>The centre of a cell in reference points: the headless screen is the reference canvas.</summary>
    public Vector2 Centre(int col, int row)
    {
        var square = Board.GetSquare(col, row) ?? throw new ArgumentException($"no cell ({col}, {row})");
        var p = square.node.position;
        return _tw.World.MainCamera!.WorldToScreenPoint(new Vector2(p.X, p.Y));
    }

    public string Colours() => Board.LevelStateText();

    /// <summary>The board's colours, row 0 at the top.</summary>
    public static int[][] Grid(string colours) =>
        colours.Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(l => l.Split(' ').Select(int.Parse).ToArray()).ToArray();

    /// <summary>The first swap, in reading order, of a cell with its right or lower neighbour that lines up three.</summary>
    public (int Col, int Row, int DCol, int DRow) FirstMatchingSwap()
    {
        var g = Grid(Colours());
        for (int r = 0; r < g.Length; r++)
        for (int c = 0; c < g[r].Length; c++)
        foreach (var (dc, dr) in new[] { (1, 0), (0, 1) })
        {
            int c2 = c + dc, r2 = r + dr;
            if (r2 >= g.Length || c2 >= g[r2].Length || g[r][c] < 0 || g[r2][c2] < 0 || g[r][c] == g[r2][c2]) continue;
            (g[r][c], g[r2][c2]) = (g[r2][c2], g[r][c]);
            bool line = MakesLine(g, c, r) || MakesLine(g, c2, r2);
            (g[r][c], g[r2][c2]) = (g[r2][c2], g[r][c]);
            if (line) return (c, r, dc, dr);
        }
        throw new InvalidOperationException("no swap on this board makes a line");
    }

    private static bool MakesLine(int[][] g, int c, int r)
    {
        int v = g[r][c];
        int Run(int dc, int dr)
        {
            int n = 0;
            for (int x = c + dc, y = r + dr; y >= 0 && y < g.Length && x >= 0 && x < g[y].Length && g[y][x] == v; x += dc, y += dr) n++;
            return n;
        }
        return 1 + Run(-1, 0) + Run(1, 0) >= 3 || 1 + Run(0, -1) + Run(0, 1) >= 3;
    }

    /// <summary>
    /// Lets the board run as long as the window's script waits before its swap (the board's first moments are not
    /// the same as later ones, and the refill's colours show it), swaps through the item's own drag routine, as the
    /// window's input does, then lets the cascade run.
    /// </summary>
    public void SwapAndSettle(int col, int row, int dCol, int dRow, float waitBefore, float seconds)
    {
        _tw.Loop.RunFor(waitBefore);
        var item = Board.GetSquare(col, row)?.item ?? throw new ArgumentException($"no item at ({col}, {row})");
        item.StartDrag(Vector3.Zero);
        // The drag's delta is its start minus the pointer: moving right gives x < 0, moving down a row y > 0.
        item.SwitchDirection(new Vector3(-dCol, dRow, 0f));
        _tw.Loop.RunFor(seconds);
    }

    public void Dispose() => _tw.Dispose();
}
