/*
 * Measures the level screen in window pixels after the real layout has run. The constructor sets
 * up a world with InitScript, each test sets the window size, and Open writes a level of the
 * wanted shape and builds its board. The loop must then run before anything is measured. BoardRect
 * goes through the camera and ScreenRect through the canvas, and both give left, top, right,
 * bottom, so Inside and Apart can compare them directly.
 */
using Gemfall.Game.App;
using System.Numerics;
using Gemfall.Engine;
using Gemfall.Game.Board;
using Gemfall.Game.Meta;
using Gemfall.Game.Presentation.Hud;
using Gemfall.Game.Tests.Board;

namespace Gemfall.Game.Tests.Presentation.Hud;

/// <summary>
/// The level screen's one layout rule, headless: for boards of several shapes in windows of several shapes,
/// the board's cells as the camera draws them, the top panel and the booster bar lie in the window and apart.
/// </summary>
[Collection(BoardCollection.Name)]
public sealed class LevelLayoutTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each case, so no window size or board carries
    /// over, and Dispose ends the world after it.
    /// </summary>
    private readonly World _world = new();
    private readonly GameLoop _loop;

    public LevelLayoutTests()
    {
        _world.Services.Log = new RecordingLog();
        _world.MakeCurrent();
        _loop = new GameLoop(_world);
        _ = new Node(_world, "InitScript").AddComponent<InitScript>();
    }

    public void Dispose() => _world.Dispose();

    private LevelManager Open(int cols, int rows, bool withBar)
    {
        // Builds one line of the level's grid, such as "11 11 11" for three columns, which is then
        // repeated once per row. The key Levels/3 has to match the level number given to
        // BoardScene.Create.
        string row = string.Join(' ', Enumerable.Repeat("11", cols)) + "\n";
        _world.Services.Resources = new FlowWorld.LevelTexts(new Dictionary<string, string>
        {
            ["Levels/3"] = $"MODE 0\nSIZE {cols}/{rows}\nLIMIT 0/15\nCOLOR LIMIT 4\nSTARS 300/900/1000\n" + string.Concat(Enumerable.Repeat(row, rows)),
        });
        LevelManager board = BoardScene.Create(_world, 3, skipIntro: true);
        Assert.True(board.levelLoaded, board.levelError);
        // Switched before the tests run the loop, so the frames that are measured already have the
        // bar shown or hidden.
        board.boostsPanel!.SetActive(withBar);
        return board;
    }

    // Window pixels, origin top left: (left, top, right, bottom).
    private Vector4 ScreenRect(Node ui)
    {
        Canvas canvas = UiRect.CanvasOf(ui)!;
        var (min, size) = UiRect.Rect(ui);
        Vector2 a = canvas.CanvasToScreen(min), b = canvas.CanvasToScreen(min + size);
        // Sorts the converted corners, so left and top come out smallest whichever way the canvas
        // axes run against the window's.
        return new Vector4(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
    }

    private Vector4 BoardRect(LevelManager board)
    {
        Camera camera = _world.MainCamera!;
        // Starts inside out, so the first cell replaces all four edges and later cells only widen
        // them.
        var r = new Vector4(float.MaxValue, float.MaxValue, float.MinValue, float.MinValue);
        float half = board.squareWidth * board.fieldScale / 2f;
        foreach (Node cell in board.GameField!.Children.Where(c => c.name.StartsWith("Square_", StringComparison.Ordinal)))
        {
            Vector2 p = camera.WorldToScreenPoint(new Vector2(cell.position.X, cell.position.Y));
            // The orthographic size is half the height of the view in world units. In a window
            // 1280 high with size 4, one unit is 1280 / 8 = 160 pixels, so a half cell of 0.6
            // units is 96 pixels.
            float px = half * _world.ScreenHeight / (camera.orthographicSize * 2f);
            r = new Vector4(MathF.Min(r.X, p.X - px), MathF.Min(r.Y, p.Y - px), MathF.Max(r.Z, p.X + px), MathF.Max(r.W, p.Y + px));
        }
        return r;
    }

    /// <summary>
    /// Half a pixel of slack on every side absorbs float rounding.
    /// </summary>
    private static bool Inside(Vector4 r, int w, int h) => r.X >= -0.5f && r.Y >= -0.5f && r.Z <= w + 0.5f && r.W <= h + 0.5f;

    /// <summary>
    /// Two rectangles are apart as soon as one lies wholly beside, above or below the other, so one
    /// true comparison is enough. Touching edges pass, as does an overlap of up to half a pixel.
    /// </summary>
    private static bool Apart(Vector4 a, Vector4 b) => a.Z <= b.X + 0.5f || b.Z <= a.X + 0.5f || a.W <= b.Y + 0.5f || b.W <= a.Y + 0.5f;

    [Theory]
    [InlineData(450, 800, 9, 9, true)]
    [InlineData(720, 960, 9, 9, true)]
    [InlineData(443, 960, 9, 9, true)]
    [InlineData(1280, 720, 9, 9, true)]
    [InlineData(360, 900, 9, 9, true)]
    [InlineData(720, 960, 7, 10, true)]
    [InlineData(360, 900, 10, 6, true)]
    [InlineData(1280, 720, 6, 11, false)]
    [InlineData(800, 800, 9, 9, false)]
    public void The_board_fits_whole_between_the_panel_and_the_bar(int width, int height, int cols, int rows, bool withBar)
    {
        (_world.ScreenWidth, _world.ScreenHeight) = (width, height);
        LevelManager board = Open(cols, rows, withBar);
        _loop.RunFor(0.1f);

        Vector4 cells = BoardRect(board);
        Node canvas = _world.RootNodes.First(n => n.name == LevelScreen.CanvasName);
        Vector4 hud = ScreenRect(canvas.Find("TopPanel")!);
        Assert.True(Inside(cells, width, height), $"board {cells}");
        Assert.True(Inside(hud, width, height), $"panel {hud}");
        Assert.True(Apart(cells, hud), $"board {cells} and panel {hud} overlap");
        if (withBar)
        {
            Vector4 bar = ScreenRect(canvas.Find("BoostsPanel/Bar")!);
            Assert.True(Inside(bar, width, height), $"bar {bar}");
            Assert.True(Apart(cells, bar), $"board {cells} and bar {bar} overlap");
            Assert.True(Apart(hud, bar), $"panel {hud} and bar {bar} overlap");
        }

        // Whole, and as large as the room allows: one side of the board reaches most of its room.
        float boardW = cells.Z - cells.X, boardH = cells.W - cells.Y;
        // Guards against a board that fits only because it is tiny. In 1280 × 720 it must be wider
        // than 576 or taller than 324 pixels.
        Assert.True(boardW > width * 0.45f || boardH > height * 0.45f, $"board {cells} in {width} × {height}");
    }

    [Theory]
    [InlineData(450, 800)]
    [InlineData(720, 960)]
    [InlineData(443, 960)]
    [InlineData(1280, 720)]
    [InlineData(360, 900)]
    public void A_banner_ad_keeps_its_strip_free_and_the_bar_off_the_board(int width, int height)
    {
        (_world.ScreenWidth, _world.ScreenHeight) = (width, height);
        LevelManager board = Open(9, 9, withBar: true);
        board.UpdateUIToFitBanner(true);
        _loop.RunFor(0.1f);

        Vector4 cells = BoardRect(board);
        Node canvas = _world.RootNodes.First(n => n.name == LevelScreen.CanvasName);
        Vector4 bar = ScreenRect(canvas.Find("BoostsPanel/Bar")!);
        // Turns the strip from units of a 720 × 1280 screen into window pixels by the smaller of
        // the two ratios: 0.625 at 450 × 800, and 720 / 1280 = 0.5625 at 1280 × 720.
        float strip = LevelLayout.BannerStrip * MathF.Min(width / 720f, height / 1280f);
        Assert.True(Apart(cells, bar), $"board {cells} and bar {bar} overlap");
        Assert.True(Inside(bar, width, height), $"bar {bar}");
        // Pixels count downwards, so W is the bottom edge and has to stay above the strip at the
        // foot of the window.
        Assert.True(cells.W <= height - strip + 0.5f && bar.W <= height - strip + 0.5f, $"board {cells} or bar {bar} in the banner's strip of {strip} px");
    }

    [Fact]
    public void A_resize_while_playing_moves_the_parts_and_the_view_in_the_next_frame()
    {
        (_world.ScreenWidth, _world.ScreenHeight) = (720, 1280);
        LevelManager board = Open(9, 9, withBar: true);
        _loop.RunFor(0.1f);
        float before = _world.MainCamera!.orthographicSize;

        (_world.ScreenWidth, _world.ScreenHeight) = (1280, 720);
        // Runs a single frame's worth of time, so a layout that took longer to notice the new size
        // would fail below.
        _loop.RunFor(1f / 60f);

        Vector4 cells = BoardRect(board);
        Node canvas = _world.RootNodes.First(n => n.name == LevelScreen.CanvasName);
        Vector4 hud = ScreenRect(canvas.Find("TopPanel")!);
        // A changed view size shows that the camera was fitted again, and not only the canvas
        // parts moved.
        Assert.NotEqual(before, _world.MainCamera.orthographicSize);
        Assert.True(Inside(cells, 1280, 720), $"board {cells}");
        Assert.True(Apart(cells, hud), $"board {cells} and panel {hud} overlap");
        // Landscape: the panel stands beside the board, not above it.
        Assert.True(hud.Z <= cells.X + 0.5f, $"panel {hud} is not left of the board {cells}");
    }
}
