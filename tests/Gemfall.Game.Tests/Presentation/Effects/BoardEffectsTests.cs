/*
 * Fires specials on small boards built from text and watches the nodes that appear under
 * GameField. The usual path is to build a board at rest, note positions, set off an item, run the
 * loop until the effect shows, measure its children by name and then run past its time to see it
 * leave the board. Stripe effects and pool explosions are also followed into a second use, where
 * the same nodes must come back reset.
 */
using System.Numerics;
using Gemfall.Engine;
using Gemfall.Game.Board;
using Gemfall.Game.Presentation.Effects;
using Gemfall.Game.Tests.Board;
using Gemfall.Game.Presentation;

namespace Gemfall.Game.Tests.Presentation.Effects;

/// <summary>The looks of specials going off: they appear when the special fires, move, and remove themselves.</summary>
[Collection(BoardCollection.Name)]
public class BoardEffectsTests
{
    /// <summary>
    /// Looks at direct children of the field, so an effect put aside for reuse off the board is not
    /// counted.
    /// </summary>
    private static List<Node> Effects(BoardFixture board, string name) =>
        board.Board.GameField!.Children.Where(n => n.name == name && !n.IsDestroyed).ToList();

    /// <summary>
    /// Drops Z, so distances and directions are measured in the board's plane.
    /// </summary>
    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    // An effect whose time is up is no longer drawn and no longer on the board (its node may wait for the next one).
    private static void AssertGone(BoardFixture board, Node effect)
    {
        Assert.False(effect.activeInHierarchy, "the effect is no longer shown");
        for (Node? n = effect; n is not null; n = n.parent)
        {
            Assert.False(ReferenceEquals(n, board.Board.GameField), "the effect has left the board");
        }
    }

    // The board slides in when it is built; the effects are measured on a board at rest.
    private static BoardFixture Board(params string[] items)
    {
        var board = BoardFixture.Items(items);
        board.Board.FinishIntro();
        // A zero-length tick lets the loop run once without moving time on.
        board.Loop.Tick(0f);
        return board;
    }

    [Theory]
    [InlineData("1h", true)]
    [InlineData("1v", false)]
    public void AStripedItemShootsAlongItsLineAndTheEffectGoesAfterItsTime(string striped, bool horizontal)
    {
        // Each string is a row and the indexer takes column, then row: board[2, 1] is the third
        // cell of the second string, the striped item.
        using var board = Board("0 2 3 0 2", "3 0 " + striped + " 2 0", "2 3 0 3 2", "0 2 3 0 3", "3 0 2 2 0");
        Item item = board[2, 1];
        // Taken before the item is destroyed, because the heads are measured from here.
        Vector2 at = Flat(item.node.position);

        item.DestroyItem(true);
        Assert.True(board.RunUntil(() => Effects(board, StripeEffect.NodeName).Count == 1, 0.5f), "the stripe's effect shows");
        Node effect = Effects(board, StripeEffect.NodeName)[0];
        List<Node> heads = effect.Children.Where(c => c.name == "Head").ToList();
        Assert.Equal(2, heads.Count);

        board.Run(0.15f);
        Vector2 a = Flat(heads[0].position) - at;
        Vector2 b = Flat(heads[1].position) - at;
        // The heads run both ways along the line, not across it.
        float along(Vector2 v) => horizontal ? v.X : v.Y;
        float across(Vector2 v) => horizontal ? v.Y : v.X;
        // A negative product means the two have opposite signs, whichever head comes first in the
        // list.
        Assert.True(along(a) * along(b) < 0f, $"the heads go opposite ways");
        Assert.True(MathF.Abs(along(a)) > 0.5f && MathF.Abs(along(b)) > 0.5f);
        Assert.Equal(0f, across(a), 3);
        Assert.Equal(0f, across(b), 3);

        // A full lifetime on top of the 0.15 s already run takes the effect past its end.
        board.Run(StripeEffect.Seconds);
        AssertGone(board, effect);
        Assert.Empty(Effects(board, StripeEffect.NodeName));
        Assert.DoesNotContain(board.Board.GameField!.Children, n => n.name == "Stripe" && !n.IsDestroyed);
    }

    [Fact]
    public void TheNextStripeReusesTheLastOnesPiecesWithNothingOfTheirLastLife()
    {
        using var board = Board("0 2 3 0 2", "3 0 1h 2 0", "2 3 0 3 2", "0 2 3 0 3", "3 0 4v 2 0");
        board[2, 1].DestroyItem(true);
        Assert.True(board.RunUntil(() => Effects(board, StripeEffect.NodeName).Count == 1, 0.5f), "the first stripe's effect shows");
        Node first = Effects(board, StripeEffect.NodeName)[0];
        // The list is kept to compare by identity later: the second effect must be made of these
        // very nodes.
        List<Node> pieces = first.Children.ToList();
        board.Run(StripeEffect.Seconds);
        AssertGone(board, first);
        Assert.All(pieces, p => Assert.False(p.IsDestroyed || p.activeInHierarchy, "a piece waits hidden for the next effect"));

        Vector2 secondAt = Flat(board[2, 4].node.position);
        board[2, 4].DestroyItem(true);
        Assert.True(board.RunUntil(() => Effects(board, StripeEffect.NodeName).Count == 1, 0.5f), "the second stripe's effect shows");
        Node second = Effects(board, StripeEffect.NodeName)[0];
        // The effect's own node too, moved to the second item and upright.
        Assert.Same(first, second);
        Assert.True(second.activeInHierarchy);
        Assert.Equal(secondAt, Flat(second.position));
        Assert.Equal((Vector2.One, 0f), (second.localScale, second.localRotation));
        // Equal counts together with the membership check below show that no piece was added or
        // swapped.
        Assert.Equal(pieces.Count, second.childCount);
        Assert.All(second.Children, p => Assert.Contains(p, pieces));
        // Laid out anew: the vertical line's heads, sparks not yet shown, nothing left scaled or faded from the first.
        List<Node> heads = second.Children.Where(c => c.name == "Head").ToList();
        Assert.Equal(2, heads.Count);
        Assert.All(heads, h => Assert.Equal(new Vector2(0.7f, 1.6f), h.localScale));
        Assert.All(second.Children.Where(c => c.name == "Spark"), s => Assert.True(s.GetComponent<SpriteRenderer>()!.color.a < 0.5f));
        SpriteRenderer flash = second.Find("Flash")!.GetComponent<SpriteRenderer>()!;
        Assert.True(flash.color.a > 0.9f && flash.node.localScale.X < 1.8f);
        // The first stripe was colour 1 and this one is colour 4, so the flash must have been
        // tinted again.
        Assert.Equal(EffectParts.Light(4).r, flash.color.r, 3);
    }

    [Fact]
    public void APackageThrowsSparksOutwardsAndTheFireworkGoes()
    {
        using var board = Board("0 2 3 0 2", "3 0 2 2 0", "2 3 1p 3 2", "0 2 3 0 3", "3 0 2 2 0");
        Item package = board[2, 2];
        Vector2 at = Flat(package.node.position);

        package.DestroyItem(true);
        Assert.True(board.RunUntil(() => Effects(board, PackageEffect.NodeName).Count == 1, 0.5f), "the firework shows");
        Node effect = Effects(board, PackageEffect.NodeName)[0];
        List<Node> sparks = effect.Children.Where(c => c.name == "Spark").ToList();
        Assert.True(sparks.Count >= 8);
        // The nearest spark is taken both times, so the gain of 0.8 holds for the whole ring and
        // not just for one fast spark.
        float before = sparks.Min(s => Vector2.Distance(Flat(s.position), at));
        var angles = sparks.Select(s => MathF.Atan2(s.position.Y - at.Y, s.position.X - at.X)).ToList();

        board.Run(0.3f);
        float after = sparks.Min(s => Vector2.Distance(Flat(s.position), at));
        Assert.True(after > before + 0.8f, $"the sparks fly out ({before} → {after})");
        // All round the package, not to one side.
        Assert.Contains(angles, x => x > 0f && x < MathF.PI / 2f);
        // One angle between 0 and 90 degrees and one below -90 degrees lie in opposite quarters.
        Assert.Contains(angles, x => x < -MathF.PI / 2f);

        board.Run(PackageEffect.Seconds);
        AssertGone(board, effect);
    }

    [Fact]
    public void AColourBombSendsARayToEveryItemOfTheColourItTakes()
    {
        using var board = Board("B 2 0 1", "2 1 3 2", "0 3 2 4");
        Item bomb = board[0, 0];
        Vector2 from = Flat(bomb.node.position);
        // The positions are read before the bomb takes the items. This board has four twos, one in
        // the first row, two in the second and one in the third, so four rays are due.
        List<Vector2> twos = board.Board.GetItems().Where(i => i.COLOR == 2).Select(i => Flat(i.node.position)).ToList();
        board.Board.gameStatus = GameState.Playing;

        bomb.CheckChocoBomb(bomb, board[1, 0]);
        // No tick comes between, so the effect must exist as soon as CheckChocoBomb returns.
        Node effect = Assert.Single(Effects(board, ColorBombEffect.NodeName));
        List<Node> rays = effect.Children.Where(c => c.name == "Ray").ToList();
        List<Node> sparks = effect.Children.Where(c => c.name == "Spark").ToList();
        Assert.Equal(twos.Count, rays.Count);
        // Each spark lands on one of the items taken.
        Assert.All(sparks, s => Assert.Contains(twos, p => Vector2.Distance(p, Flat(s.position)) < 0.01f));

        board.Run(0.25f);
        foreach (Node ray in rays)
        {
            // Grown to full length, the ray's middle lies halfway from the bomb to its item.
            Vector2 middle = Flat(ray.position);
            // A bomb at x = 0 and an item at x = 2, for example, put the middle of the ray at x =
            // 1.
            Assert.Contains(twos, p => Vector2.Distance((from + p) / 2f, middle) < 0.01f);
            Assert.Equal(1f, ray.localScale.X, 3);
        }

        board.Run(ColorBombEffect.Seconds);
        AssertGone(board, effect);
    }

    [Fact]
    public void AnExplosionOfThePoolFlaresInTheItemsColourAndIsReusedWithoutNewPieces()
    {
        using var board = Board("0 2 3 0", "3 0 1 2", "2 3 0 3");
        // The burst is borrowed from itemExplPool, so the pool is filled before the item goes.
        board.Board.CreateExplPool();

        board[2, 1].DestroyItem(true);
        board.Loop.Tick(1f / 60f);
        board.Loop.Tick(1f / 60f);
        // A pool node is active while it is lent out, so one active node means one burst.
        Node lent = Assert.Single(board.Board.itemExplPool, n => n.activeSelf);
        ExplosionLook look = lent.GetComponent<ExplosionLook>()!;
        Assert.True(look.IsPlaying);
        SpriteRenderer ring = lent.Find("Ring")!.GetComponent<SpriteRenderer>()!;
        Assert.True(ring.node.activeInHierarchy);
        Assert.Equal(BoardArt.GemColors[1].r, ring.color.r, 3);
        int pieces = lent.childCount;

        // Two times matter here: the look ends after ExplosionLook.Seconds and hides its pieces,
        // while the node is back in the pool once LevelManager.ExplosionSeconds have passed.
        board.Run(ExplosionLook.Seconds);
        Assert.False(look.IsPlaying);
        Assert.False(ring.node.activeSelf, "the pieces hide once the burst is over");

        // Back in the pool after its second, the next burst uses the same pieces.
        board.Run(LevelManager.ExplosionSeconds);
        Assert.DoesNotContain(board.Board.itemExplPool, n => n.activeSelf);
        board[1, 1].DestroyItem(true);
        board.Loop.Tick(1f / 60f);
        board.Loop.Tick(1f / 60f);
        Node again = Assert.Single(board.Board.itemExplPool, n => n.activeSelf);
        Assert.Same(lent, again);
        Assert.True(look.IsPlaying);
        // The look must not add pieces when it plays a second time.
        Assert.Equal(pieces, again.childCount);
    }

    [Fact]
    public void ABoardWithoutMotionShowsNoEffects()
    {
        using var board = Board("0 2 3 0 2", "3 0 1h 2 0", "2 3 1p 3 2", "0 2 3 0 3", "3 0 2 2 0");
        // Switched off before anything fires, this flag must hold back stripe, package and pool
        // looks alike.
        board.Board.idleAnimations = false;

        board[2, 1].DestroyItem(true);
        board[2, 2].DestroyItem(true);
        board.Run(0.3f);

        Assert.Empty(Effects(board, StripeEffect.NodeName));
        Assert.Empty(Effects(board, PackageEffect.NodeName));
        // Pool nodes are not field effects found by name, so they are asked for IsPlaying instead.
        Assert.All(board.Board.itemExplPool, n => Assert.False(n.GetComponent<ExplosionLook>()!.IsPlaying));
    }
}
