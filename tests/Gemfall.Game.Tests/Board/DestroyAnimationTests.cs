using System.Numerics;
using Gemfall.Engine;
using Gemfall.Game.Board;

namespace Gemfall.Game.Tests.Board;

/// <summary>
/// The destroy animation's routine object is kept by the board for the next destroyed item: each item must still
/// shrink and fade over its own quarter second, and one cut short must not reach the item that comes after it.
/// </summary>
[Collection(BoardCollection.Name)]
public class DestroyAnimationTests
{
    [Fact]
    public void Items_destroyed_one_after_another_each_play_their_own_animation_to_its_end()
    {
        using var b = BoardFixture.Items("0 1 2");
        Item first = b[0, 0];
        Item second = b[1, 0];
        Item third = b[2, 0];

        first.DestroyItem(true);
        b.Run(Item.DestroyAnimationSeconds + 0.05f);
        Assert.True(first.animationFinished);

        second.DestroyItem(true);
        b.Loop.Tick(0.1f);
        Vector2 halfway = second.node.localScale;
        Assert.InRange(halfway.X, 0.3f, 0.99f);
        Assert.False(second.animationFinished);
        // Cut short: its node goes before the animation ends.
        second.node.SetActive(false);

        third.DestroyItem(true);
        Color start = third.node.GetComponent<SpriteRenderer>()!.color;
        b.Loop.Tick(0.1f);
        Assert.False(third.animationFinished);
        Assert.True(third.node.GetComponent<SpriteRenderer>()!.color.a < start.a);
        b.Run(Item.DestroyAnimationSeconds);
        Assert.True(third.animationFinished);
        Assert.False(second.animationFinished);
        Assert.Equal(halfway, second.node.localScale);
    }

    [Fact]
    public void A_destruction_on_a_kept_routine_object_scores_and_ends_only_its_own_item()
    {
        using var b = BoardFixture.Items("0 1 2 3");
        Item first = b[0, 0];
        Item second = b[1, 0];
        Item cut = b[2, 0];
        Item last = b[3, 0];
        int each = b.Board.scoreForItem;

        first.DestroyItem(true);
        b.Run(Item.DestroyAnimationSeconds + 0.1f);
        Assert.True(first.node.IsDestroyed);
        Assert.Equal(each, LevelManager.Score);
        Assert.Single(b.Board.SpareDestroys);

        // The next one takes the kept object: no score of the last life, and its own node ends, no other.
        second.DestroyItem(false);
        Assert.Empty(b.Board.SpareDestroys);
        b.Run(Item.DestroyAnimationSeconds + 0.1f);
        Assert.True(second.node.IsDestroyed);
        Assert.False(cut.node.IsDestroyed);
        Assert.Equal(each, LevelManager.Score);
        Assert.Single(b.Board.SpareDestroys);

        // Cut short (its node switched off midway), the object is not taken back.
        cut.DestroyItem(true);
        b.Loop.Tick(0.05f);
        cut.node.SetActive(false);
        b.Run(Item.DestroyAnimationSeconds + 0.1f);
        Assert.Empty(b.Board.SpareDestroys);
        Assert.False(cut.node.IsDestroyed);

        last.DestroyItem(true);
        b.Run(Item.DestroyAnimationSeconds + 0.1f);
        Assert.True(last.node.IsDestroyed);
        Assert.Equal(3 * each, LevelManager.Score);
        Assert.Single(b.Board.SpareDestroys);
    }
}
