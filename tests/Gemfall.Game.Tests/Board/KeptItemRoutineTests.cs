using System.Numerics;
using Gemfall.Engine;
using Gemfall.Game.Board;

namespace Gemfall.Game.Tests.Board;

/// <summary>
/// An item's breathing, pop and re-typing run on routine objects kept on the thread for the next ones. An object
/// whose routine was cut short by its item's end goes to the next item, which must then play its own routine whole,
/// with nothing of the last one's (its scale, its bounds, its kind).
/// </summary>
[Collection(BoardCollection.Name)]
public class KeptItemRoutineTests
{
    // Takes every spare object, so the next routine of the kind gets the one cut short (or a new one, which fails the
    // test's count); they go back to the thread's store when the test is done.
    private static List<T> TakeAllSpare<T>() where T : KeptRoutine, new()
    {
        KeptRoutines<T> kept = KeptRoutines<T>.OfThread;
        var taken = new List<T>();
        while (kept.SpareCount > 0)
        {
            taken.Add(kept.Take());
        }

        return taken;
    }

    private static void GiveBack<T>(List<T> taken) where T : KeptRoutine, new() => taken.ForEach(KeptRoutines<T>.OfThread.GiveBack);

    [Theory]
    [InlineData(ItemsTypes.VERTICAL_STRIPPED)]
    [InlineData(ItemsTypes.HORIZONTAL_STRIPPED)]
    [InlineData(ItemsTypes.PACKAGE)]
    [InlineData(ItemsTypes.BOMB)]
    public void A_retyping_cut_short_by_its_items_end_goes_to_the_next_item_which_pops_and_turns_into_its_own_kind(ItemsTypes type)
    {
        using var b = BoardFixture.Items("0 1 2");
        List<Item.ChangeTypeRoutine> changes = TakeAllSpare<Item.ChangeTypeRoutine>();
        List<Item.AppearRoutine> appears = TakeAllSpare<Item.AppearRoutine>();
        Item first = b[0, 0];
        Item next = b[2, 0];
        next.StopIdleAnim();
        var own = new Vector2(next.xScale, next.yScale);

        first.nextType = type;
        first.ChangeType();
        b.Loop.Tick(0.1f);
        Assert.False(first.appeared);
        first.RemoveQuietly();
        b.Loop.Tick(1f / 60f);
        int madeChanges = KeptRoutines<Item.ChangeTypeRoutine>.OfThread.Made;
        int madeAppears = KeptRoutines<Item.AppearRoutine>.OfThread.Made;

        next.nextType = type;
        next.ChangeType();
        Assert.Equal(madeChanges, KeptRoutines<Item.ChangeTypeRoutine>.OfThread.Made);
        Assert.Equal(madeAppears, KeptRoutines<Item.AppearRoutine>.OfThread.Made);
        b.Loop.Tick(0.1f);
        Assert.False(next.appeared);
        Assert.Equal(ItemsTypes.NONE, next.currentType);
        Assert.NotEqual(own, next.node.localScale);

        next.StopIdleAnim();
        Assert.True(b.RunUntil(() => next.appeared, 1f));
        next.StopIdleAnim();
        b.Loop.Tick(1f / 30f);
        Assert.Equal(type, next.currentType);
        Assert.Equal(type, next.debugType);
        Assert.Equal(ItemsTypes.NONE, next.nextType);
        // The pop ends at the item's own scale; the breathing it starts may have taken one step since.
        Assert.InRange(next.node.localScale.X, own.X - 0.01f, own.X);
        Assert.Equal(own.X + own.Y, next.node.localScale.X + next.node.localScale.Y, 4);
        GiveBack(changes);
        GiveBack(appears);
    }

    [Fact]
    public void A_breathing_cut_short_by_its_items_end_goes_to_the_next_item_which_breathes_within_its_own_scale()
    {
        using var b = BoardFixture.Items("0 1 2");
        Assert.True(b.Board.idleAnimations);
        Item first = b[0, 0];
        Item next = b[2, 0];
        first.StopIdleAnim();
        next.StopIdleAnim();
        List<Item.IdleRoutine> taken = TakeAllSpare<Item.IdleRoutine>();
        first.StartIdleAnim();
        b.Run(1f);
        Assert.NotEqual(new Vector2(first.xScale, first.yScale), first.node.localScale);
        first.RemoveQuietly();
        b.Loop.Tick(1f / 60f);
        int made = KeptRoutines<Item.IdleRoutine>.OfThread.Made;

        // A smaller item than the last: bounds carried over from it would let this one grow past its own scale.
        next.xScale = next.yScale = 0.8f;
        next.node.localScale = new Vector2(0.8f, 0.8f);
        next.StartIdleAnim();
        Assert.Equal(made, KeptRoutines<Item.IdleRoutine>.OfThread.Made);
        float lowest = 0.8f;
        float highest = 0.8f;
        bool grewAgain = false;
        for (int frame = 0; frame < 8 * 60; frame++)
        {
            float before = next.node.localScale.X;
            b.Loop.Tick(1f / 60f);
            Vector2 scale = next.node.localScale;
            Assert.Equal(1.6f, scale.X + scale.Y, 4);
            grewAgain |= lowest < 0.8f - 0.04f && scale.X > before;
            lowest = MathF.Min(lowest, scale.X);
            highest = MathF.Max(highest, scale.X);
        }

        Assert.InRange(lowest, 0.8f - 0.05f - 0.01f, 0.8f - 0.04f);
        Assert.InRange(highest, 0.8f, 0.8f + 0.01f);
        Assert.True(grewAgain);

        next.StopIdleAnim();
        Vector2 held = next.node.localScale;
        b.Run(0.5f);
        Assert.Equal(held, next.node.localScale);
        GiveBack(taken);
    }
}
