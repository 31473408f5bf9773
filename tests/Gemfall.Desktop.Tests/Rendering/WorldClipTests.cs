using System.Numerics;
using Gemfall.Desktop.Rendering;
using Gemfall.Desktop.Tests.Window;
using Gemfall.Engine;
using Gemfall.Game.Board;

namespace Gemfall.Desktop.Tests.Rendering;

/// <summary>
/// The board clips what it holds at the top edge of its cells: an item waiting above the top row to fall in is
/// not drawn, one partly in the top row is, and the board's sides and bottom stay open for its effects.
/// </summary>
public sealed class WorldClipTests
{
    [Theory]
    [InlineData(1.5f, false)]   // wholly above the top row: not drawn
    [InlineData(3f, false)]     // where a new item starts its fall
    [InlineData(0.5f, true)]    // half in the top row: drawn, and clipped at its edge
    [InlineData(0f, true)]
    public void An_item_is_drawn_only_once_it_enters_the_top_row(float cellsAbove, bool drawn)
    {
        using var level = new HeadlessLevel(1, seed: 1);
        LevelManager board = level.Board;
        Camera cam = board.world.MainCamera!;
        Item item = board.GetSquare(4, 0)!.item!;
        SpriteRenderer look = item.node.GetComponent<SpriteRenderer>()!;
        Vector2 cell = board.SquarePosition(4, 0);
        item.node.localPosition = new Vector3(cell.X, cell.Y + cellsAbove * board.squareHeight, item.node.localPosition.Z);

        WorldClip clip = WorldClip.Of(item.node, cam);

        Assert.True(clip.On, "the board's items are under a clip");
        Assert.Equal(drawn, clip.Shows(WorldClip.SpriteBounds(look, cam)));
        if (drawn)
        {
            // Clipped at the top cells' edge: nothing of it above the board's top row shows.
            Vector2 cellTop = cam.WorldToScreenPoint(new Vector2(board.GetSquare(4, 0)!.node.position.X, board.GetSquare(4, 0)!.node.position.Y + board.squareHeight * board.fieldScale / 2f));
            Assert.InRange(clip.Rect.Top, cellTop.Y - 1f, cellTop.Y + 1f);
        }
    }

    [Fact]
    public void The_sides_and_the_bottom_stay_open_for_effects_beyond_the_board()
    {
        using var level = new HeadlessLevel(1, seed: 1);
        LevelManager board = level.Board;
        Camera cam = board.world.MainCamera!;
        WorldClip clip = WorldClip.None.Enter(board.GameField!, cam);

        Assert.Equal(new Microsoft.Xna.Framework.Rectangle(0, clip.Rect.Top, board.world.ScreenWidth, board.world.ScreenHeight - clip.Rect.Top), clip.Rect);
    }

    [Fact]
    public void Masks_inside_masks_clip_to_both_and_a_node_without_one_keeps_its_parents_clip()
    {
        using var tw = new TestWorld(100, 100);
        var camNode = new Node(tw.World, "Camera");
        var cam = camNode.AddComponent<Camera>();
        cam.orthographicSize = 5f; // 10 px a unit, the origin at the window's centre
        var outer = new Node(tw.World, "Outer") { size = new Vector2(6f, 6f), pivot = new Vector2(0.5f, 0.5f) };
        outer.AddComponent<ClipMask>();
        var inner = new Node(tw.World, "Inner", outer) { localPosition = new Vector3(3f, 3f, 0f), size = new Vector2(4f, 4f), pivot = new Vector2(0.5f, 0.5f) };
        inner.AddComponent<ClipMask>();
        var plain = new Node(tw.World, "Plain", inner);
        var leaf = new Node(tw.World, "Leaf", plain);

        WorldClip clip = WorldClip.Of(leaf, cam);

        // Outer covers pixels 20..80 both ways; inner 60..100 across and 0..40 down (y is flipped on screen).
        Assert.Equal(new Microsoft.Xna.Framework.Rectangle(60, 20, 20, 20), clip.Rect);
        Assert.Equal(WorldClip.None, WorldClip.Of(outer, cam));
    }
}
