using System.Numerics;
using Gemfall.Engine;
using Gemfall.Game.Board;

namespace Gemfall.Game.Tests.Board;

/// <summary>
/// A board that shows its play runs its falls, landings and destroy animations on routine objects it keeps for the
/// next ones. A kept fall must move an item exactly as the fall's own routine does, and an object whose routine was
/// cut short (a new fall taking over, the item blasted on its way) must come back carrying nothing of that life.
/// </summary>
[Collection(BoardCollection.Name)]
public class WatchedFallTests
{
    private static BoardFixture Column() =>
        BoardFixture.Create(["11 11", "11 11", "11 11", "11 11", "11 11", "11 11"], ["0 1", ". .", ". .", ". .", ". .", ". ."]);

    private static Vector3 Centre(BoardFixture b, int col, int row) => new(b.Board.SquarePosition(col, row), Item.ItemDepth);

    [Fact]
    public void A_kept_fall_moves_and_lands_an_item_frame_by_frame_as_the_fall_routine_does()
    {
        using var b = Column();
        Assert.True(b.Board.idleAnimations);
        Item kept = b[0, 0];
        Item reference = b[1, 0];
        kept.StopIdleAnim();
        reference.StopIdleAnim();

        kept.CheckNeedToFall(b.Cell(0, 5));
        kept.StartFalling();
        reference.CheckNeedToFall(b.Cell(1, 5));
        reference.StartCoroutine(reference.FallingCor(b.Cell(1, 5), animate: true));

        for (int frame = 0; frame < 90; frame++)
        {
            Assert.Equal(reference.falling, kept.falling);
            Assert.Equal(reference.node.localPosition.Y, kept.node.localPosition.Y);
            Assert.Equal(reference.node.localScale, kept.node.localScale);
            b.Loop.Tick(1f / 60f);
        }

        Assert.False(kept.falling);
        Assert.Equal(Centre(b, 0, 5), kept.node.localPosition);
        Assert.Equal(new Vector2(kept.xScale, kept.yScale), kept.node.localScale);
    }

    // Takes every spare object, so the next routine of the kind gets one whose routine was cut short or a new one;
    // they go back to the thread's store when the test is done.
    private static List<T> TakeAllSpare<T>(KeptRoutines<T> kept) where T : KeptRoutine, new()
    {
        var taken = new List<T>();
        while (kept.SpareCount > 0)
        {
            taken.Add(kept.Take());
        }

        return taken;
    }

    [Theory]
    [InlineData("a new fall takes over")]
    [InlineData("the item is taken off on its way")]
    public void A_fall_cut_short_gives_its_object_to_the_next_fall_which_lands_its_own_item(string cut)
    {
        using var b = Column();
        KeptRoutines<Item.WatchedFallRoutine> falls = b.Board.WatchedFalls;
        List<Item.WatchedFallRoutine> taken = TakeAllSpare(falls);
        Item first = b[0, 0];
        Item next = b[1, 0];
        first.CheckNeedToFall(b.Cell(0, 5));
        first.StartFalling();
        int made = falls.Made;
        b.Run(0.1f);
        Assert.True(first.falling);

        Item landing;
        Vector3 at;
        if (cut == "a new fall takes over")
        {
            // Sent to row 3 from where it is: the second fall takes the first one's object.
            first.falling = false;
            first.CheckNeedToFall(b.Cell(0, 3));
            first.StartFalling();
            (landing, at) = (first, Centre(b, 0, 3));
        }
        else
        {
            first.RemoveQuietly();
            next.CheckNeedToFall(b.Cell(1, 4));
            next.StartFalling();
            (landing, at) = (next, Centre(b, 1, 4));
        }

        Assert.Equal(made, falls.Made);
        Assert.True(b.RunUntil(() => !landing.falling, 3f));
        b.Run(Item.LandingSeconds + 0.05f);
        Assert.Equal(at, landing.node.localPosition);
        Assert.Equal(new Vector2(landing.xScale, landing.yScale), landing.node.localScale);
        Assert.Same(landing, landing == first ? b.Cell(0, 3).item : b.Cell(1, 4).item);
        taken.ForEach(falls.GiveBack);
    }

    [Fact]
    public void A_striped_items_animation_cut_by_its_blast_goes_to_the_next_item_which_plays_its_own_to_the_end()
    {
        using var b = BoardFixture.Items("0v 1 2");
        KeptRoutines<Item.DestroyAnimationRoutine> animations = b.Board.DestroyAnimations;
        List<Item.DestroyAnimationRoutine> taken = TakeAllSpare(animations);
        Item striped = b[0, 0];
        Item plain = b[2, 0];

        // Its animation starts and its blast ends its node in the same step.
        striped.DestroyItem(true);
        int made = animations.Made;
        b.Run(0.05f);
        Assert.True(striped.node.IsDestroyed);

        plain.DestroyItem(true);
        Assert.Equal(made, animations.Made);
        int spare = animations.SpareCount;
        Color start = plain.node.GetComponent<SpriteRenderer>()!.color;
        b.Loop.Tick(0.1f);
        Assert.False(plain.animationFinished);
        Assert.True(plain.node.GetComponent<SpriteRenderer>()!.color.a < start.a);
        b.Run(Item.DestroyAnimationSeconds);
        Assert.True(plain.animationFinished);
        Assert.Equal(spare + 1, animations.SpareCount);
        taken.ForEach(animations.GiveBack);
    }
}
