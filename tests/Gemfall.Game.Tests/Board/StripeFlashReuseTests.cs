using System.Numerics;
using Gemfall.Engine;
using Gemfall.Game.Board;

namespace Gemfall.Game.Tests.Board;

/// <summary>
/// A headless board that reuses its nodes keeps its stripe flashes on the world's shelf: each flash must last its
/// time as a made one does (the simulator steps from one timed wake-up to the next) and come back as new.
/// </summary>
[Collection(BoardCollection.Name)]
public class StripeFlashReuseTests
{
    private static BoardFixture Headless(bool reuse)
    {
        BoardFixture f = BoardFixture.Create(["11 11 11", "11 11 11"]);
        f.Board.idleAnimations = false;
        f.Board.reuseItemNodes = reuse;
        return f;
    }

    private static Node? Flash(LevelManager board) => board.GameField!.Children.LastOrDefault(n => n.name == "Stripe");

    private static string Describe(Node flash)
    {
        SpriteRenderer look = flash.GetComponent<SpriteRenderer>()!;
        return $"{flash.name} {flash.tag ?? "-"} {flash.localPosition} {flash.localScale} {flash.localRotation} {flash.sortingOrder} "
            + $"{flash.activeInHierarchy} {flash.childCount} {flash.parent!.Children[^1] == flash} [{string.Join(",", flash.Behaviours.Select(b => b.GetType().Name))}] "
            + $"{look.sprite?.GetHashCode()} {look.color} {look.sortingOrder} {look.drawSize} {look.flipX} {look.flipY} {look.enabled}";
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_flash_wakes_the_clock_when_its_time_is_up_and_then_goes(bool reuse)
    {
        using BoardFixture f = Headless(reuse);
        double shownAt = f.World.Clock.GameTime;
        f.Board.StrippedShow(f.Cell(1, 0).node, true);
        Node flash = Flash(f.Board)!;

        Assert.Equal(shownAt + 0.3, f.World.Routines.NextGameTimeWake()!.Value, 5);
        f.Run(0.25f);
        Assert.Same(flash, Flash(f.Board));
        f.Run(0.1f);
        Assert.Null(Flash(f.Board));
    }

    [Fact]
    public void A_reused_flash_comes_back_as_a_new_one()
    {
        string fresh;
        using (BoardFixture n = Headless(reuse: false))
        {
            n.Board.StrippedShow(n.Cell(2, 1).node, false);
            fresh = Describe(Flash(n.Board)!);
        }

        using BoardFixture f = Headless(reuse: true);
        f.Board.StrippedShow(f.Cell(0, 0).node, true);
        Node first = Flash(f.Board)!;
        first.localScale = new Vector2(3f, 3f);
        first.tag = "Marked";
        new Node(f.World, "Stray", first);
        SpriteRenderer look = first.GetComponent<SpriteRenderer>()!;
        look.color = Color.red;
        look.flipX = true;
        look.enabled = false;
        f.Run(0.35f);
        Assert.Null(Flash(f.Board));

        f.Board.StrippedShow(f.Cell(2, 1).node, false);

        Node again = Flash(f.Board)!;
        Assert.Same(first, again);
        Assert.Equal(fresh, Describe(again));
        // Two at once are two flashes.
        f.Board.StrippedShow(f.Cell(0, 0).node, true);
        Assert.NotSame(again, Flash(f.Board));
    }

    // The board's root emptied while a flash is up (the end of a game) puts it away early; the timer of that life
    // must not cut its next life short.
    [Fact]
    public void A_flash_put_away_early_lasts_its_whole_next_life()
    {
        using BoardFixture f = Headless(reuse: true);
        var at = new Node(f.World, "At");
        f.Board.StrippedShow(at, true);
        Node first = Flash(f.Board)!;
        f.Run(0.1f);
        f.Board.GameField!.DestroyChildren();
        f.Loop.Tick(0f);

        f.Board.StrippedShow(at, false);
        Assert.Same(first, Flash(f.Board));
        f.Run(0.25f);
        Assert.Same(first, Flash(f.Board));
        f.Run(0.1f);
        Assert.Null(Flash(f.Board));
    }
}
