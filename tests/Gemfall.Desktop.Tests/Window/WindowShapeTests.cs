/*
 * Plays into level 1 in a window of one shape, dumps the node tree, resizes to a second shape and
 * dumps it again without leaving the level. Each dump is parsed into a NodeTree, whose rectangles
 * are checked against the window size and against each other. The geometry and the parser are
 * nested here but internal, because WindowRunFolder reads dumps through the same NodeTree.
 */
using System.Globalization;
using System.Text.Json;

namespace Gemfall.Desktop.Tests.Window;

/// <summary>
/// The level screen in windows of every shape a player may give it: from the node tree the replay writes, the
/// board's cells, the top panel and the booster bar lie inside the window and apart from each other, when the
/// level opens in that shape and again after the window is resized to another shape while playing.
/// </summary>
public sealed class WindowShapeTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("gemfall-shapes-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    // Sizes that fit the virtual screen (1280 × 1024), so every pixel of the window is really drawn.
    [WindowTheory]
    [InlineData("9:16", 450, 800, "3:4", 720, 960)]
    [InlineData("3:4", 720, 960, "2:5", 360, 900)]
    [InlineData("9:19.5", 443, 960, "16:9", 1280, 720)]
    [InlineData("16:9", 1280, 720, "9:19.5", 443, 960)]
    [InlineData("2:5", 360, 900, "9:16", 450, 800)]
    public void The_board_hud_and_bar_fit_whole_and_apart_before_and_after_a_resize(string shape, int width, int height, string next, int width2, int height2)
    {
        // The first resize comes before Play, so the level is opened in that shape; the second
        // comes after the first dump, so it tests the layout of a level already running. The
        // closing empty string ends the last command with a newline.
        var script = Path.Combine(_dir, "shape.txt");
        File.WriteAllText(script, string.Join('\n',
        [
            $"resize {width} {height}", "wait 0.3", "tap Play", "wait 1.5",
            "tap Level1", "wait 0.8", "tap MenuPlay/Image/Play", "wait 4",
            "nodes first.json", "shot first.png",
            $"resize {width2} {height2}", "wait 0.3", "nodes second.json", "quit", "",
        ]));

        var result = DesktopProgram.Run(_dir, "--seed", "1", "--data-dir", Path.Combine(_dir, "data"), "--script", script);

        Assert.True(result.ExitCode == 0, result.ToString());
        AssertWholeAndApart(shape, Path.Combine(_dir, "first.json"), width, height);
        AssertWholeAndApart(next + " after a resize", Path.Combine(_dir, "second.json"), width2, height2);
        var picture = Png.Read(Path.Combine(_dir, "first.png"));
        // A picture of exactly the asked size shows that the window really took the first shape,
        // independently of what the node dump reports.
        Assert.Equal((width, height), (picture.Width, picture.Height));
    }

    private static void AssertWholeAndApart(string shape, string file, int width, int height)
    {
        var tree = NodeTree.Read(file);
        // Checked first because the bounds below use the requested size; if the resize had not
        // taken effect, they would be measured against the wrong window.
        Assert.Equal((width, height), (tree.Width, tree.Height));
        var hud = tree.Rect("Canvas/TopPanel");
        var bar = tree.Rect("Canvas/BoostsPanel/Bar");
        // Two slashes keep the squares themselves: LevelManager/GameField/Square_5 passes, while a
        // child such as LevelManager/GameField/Square_5/Item has three and is left out, so it
        // cannot inflate the count or the board's box.
        var cells = tree.Nodes.Where(n => n.Path.StartsWith("LevelManager/GameField/Square_", StringComparison.Ordinal) && n.Path.Count(c => c == '/') == 2).ToList();
        Assert.True(cells.Count == 81, $"{shape}: {cells.Count} cells in the tree, not level 1's 81");
        // Folds the cells into one bounding box. Aggregate without a seed throws on an empty list,
        // which the count check above rules out.
        var board = cells.Select(c => c.Rect).Aggregate(Rect.Union);

        foreach (var (name, r) in new[] { ("the top panel", hud), ("the booster bar", bar), ("the board", board) })
            Assert.True(r.Inside(width, height), $"{shape}: {name} {r} is not inside the {width} × {height} window");
        Assert.False(hud.Intersects(board), $"{shape}: the top panel {hud} overlaps the board {board}");
        Assert.False(bar.Intersects(board), $"{shape}: the booster bar {bar} overlaps the board {board}");
        Assert.False(hud.Intersects(bar), $"{shape}: the top panel {hud} overlaps the booster bar {bar}");
        // The board is not squeezed into a corner: it takes at least a third of the window's shorter side.
        Assert.True(Math.Min(board.W, board.H) > Math.Min(width, height) / 3f, $"{shape}: the board {board} is tiny");
    }

    internal readonly record struct Rect(float X, float Y, float W, float H)
    {
        /// <summary>
        /// Allows half a pixel of rounding on each side: in a window 450 wide, a right edge at
        /// 450.4 passes and one at 450.6 fails.
        /// </summary>
        public bool Inside(int width, int height) => X >= -0.5f && Y >= -0.5f && X + W <= width + 0.5f && Y + H <= height + 0.5f;

        /// <summary>
        /// True when the overlap exceeds half a pixel on both axes, so neighbours that merely touch
        /// are apart. With one rectangle spanning 0 to 100, another starting at 99.6 does not
        /// intersect it, but one starting at 99.4 does if they also overlap vertically.
        /// </summary>
        public bool Intersects(Rect o) => X < o.X + o.W - 0.5f && o.X < X + W - 0.5f && Y < o.Y + o.H - 0.5f && o.Y < Y + H - 0.5f;

        public static Rect Union(Rect a, Rect b)
        {
            // The far edges are compared as X + W and Y + H, then turned back into sizes: (0, 0,
            // 10, 10) and (20, 5, 10, 10) give (0, 0, 30, 15).
            float x0 = Math.Min(a.X, b.X), y0 = Math.Min(a.Y, b.Y);
            return new Rect(x0, y0, Math.Max(a.X + a.W, b.X + b.W) - x0, Math.Max(a.Y + a.H, b.Y + b.H) - y0);
        }

        public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"({X:F0}, {Y:F0}, {W:F0} × {H:F0})");
    }

    internal sealed record TreeNode(string Path, Rect Rect, bool Interactable, string? Text);

    /// <summary>The JSON of the replay's <c>nodes</c> command.</summary>
    internal sealed record NodeTree(int Width, int Height, IReadOnlyList<TreeNode> Nodes)
    {
        public static NodeTree Read(string file)
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(file));
            var root = doc.RootElement;
            var window = root.GetProperty("window");
            var nodes = new List<TreeNode>();
            foreach (var n in root.GetProperty("nodes").EnumerateArray())
            {
                // The array holds x, y, width and height in that order. A node without a text
                // property gets null, whereas a missing path, rect or interactable throws.
                var r = n.GetProperty("rect").EnumerateArray().Select(e => e.GetSingle()).ToArray();
                nodes.Add(new TreeNode(n.GetProperty("path").GetString()!, new Rect(r[0], r[1], r[2], r[3]),
                    n.GetProperty("interactable").GetBoolean(), n.TryGetProperty("text", out var t) ? t.GetString() : null));
            }
            return new NodeTree(window.GetProperty("width").GetInt32(), window.GetProperty("height").GetInt32(), nodes);
        }

        /// <summary>
        /// Takes the first node whose whole path matches, so later duplicates are ignored, and a
        /// missing node fails the test with its path instead of a null reference.
        /// </summary>
        public Rect Rect(string path) =>
            (Nodes.FirstOrDefault(n => n.Path == path) ?? throw new Xunit.Sdk.XunitException($"no active node '{path}' in the tree")).Rect;
    }
}
