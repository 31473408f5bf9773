using System.Numerics;
using Gemfall.Engine;
using Gemfall.Game.Board;
using Gemfall.Game.Presentation.Effects;

namespace Gemfall.Game.Tests.Board;

/// <summary>
/// With <see cref="LevelManager.reuseItemNodes"/> on (as the simulator plays), a new item may come on the node of
/// one destroyed before it. The new item must carry nothing of the old one's life, and whatever still holds the
/// old item must find it gone and be unable to reach the new one through it.
/// </summary>
[Collection(BoardCollection.Name)]
public class ItemNodeReuseTests
{
    private static string Describe(Node n)
    {
        var look = n.GetComponent<SpriteRenderer>()!;
        var box = n.GetComponent<Collider2D>()!;
        return string.Join("; ",
            n.name, n.tag ?? "-", n.localScale, n.localRotation, n.sortingOrder, n.activeSelf, n.childCount,
            string.Join(",", n.Behaviours.Select(b => b.GetType().Name)),
            look.color, look.sortingOrder, look.drawSize, look.flipX, look.flipY, box.size, box.offset);
    }

    private static System.Collections.IEnumerator Forever(Action step)
    {
        while (true)
        {
            step();
            yield return null;
        }
    }

    [Fact]
    public void An_item_on_a_put_away_node_carries_nothing_of_the_item_before()
    {
        using var b = BoardFixture.Create(["11 11 11", "11 11 11"], [". . 2", "3 4 0"], "MODE 0\nLIMIT 1/30");
        b.Board.idleAnimations = false;
        b.Board.reuseItemNodes = true;
        Item fresh = b.Cell(0, 0).GenItem(false)!;
        Item old = b.Cell(1, 0).GenItem(false)!;
        b.Run(0.1f);
        string freshLook = Describe(fresh.node);

        // A life that leaves marks everywhere: a kind, a colour, a marker, another's behaviour, a scale, a fade,
        // a routine, a tween, a delayed destruction.
        Node oldNode = old.node;
        old.Place(Item.IngredientColorBase + 1, ItemsTypes.INGREDIENT);
        old.AddTimeBonusMarker();
        ItemWobble.Start(old, 10f);
        old.dragThis = true;
        old.boost = true;
        old.nextType = ItemsTypes.PACKAGE;
        oldNode.localScale = new Vector2(0.3f, 0.4f);
        oldNode.localRotation = 12f;
        oldNode.GetComponent<SpriteRenderer>()!.color = Color.white.WithAlpha(0.2f);
        oldNode.GetComponent<SpriteRenderer>()!.flipX = true;
        int steps = 0;
        old.StartCoroutine(Forever(() => steps++));
        old.RunCoroutine(Forever(() => steps++));
        Tween.Scale(oldNode, 4f, 2f);
        Node.Destroy(oldNode, 0.5f);
        old.RemoveQuietly();
        b.Loop.Tick(0f);

        Assert.True(old.IsDestroyed);
        Assert.False(oldNode.activeInHierarchy);
        Assert.DoesNotContain(oldNode, b.Board.GameField!.Children);
        int stepsWhenPutAway = steps;
        Item reused = b.Cell(1, 0).GenItem(false)!;
        Assert.Same(oldNode, reused.node);
        Assert.NotSame(old, reused);
        Assert.Equal(
            (Item.NoColor, ItemsTypes.NONE, ItemsTypes.NONE, ItemsTypes.NONE, false, false, false, false, false, 1f, 1f),
            (reused.COLOR, reused.currentType, reused.nextType, reused.debugType, reused.dragThis, reused.boost, reused.destroying, reused.falling, reused.HasTimeBonus, reused.xScale, reused.yScale));

        // Placed on its cell as the fresh one was on its own, the last on the field as a new node is.
        b.Run(0.1f);
        Assert.Equal(freshLook, Describe(reused.node));
        Assert.InRange(reused.COLOR, 0, 4);
        Assert.Same(reused, b.Cell(1, 0).item);
        Assert.Same(reused.node, b.Board.GameField.Children[^1]);

        // The old life's tween and delayed destruction come to nothing, and neither does a call on the old item.
        b.Run(1f);
        Assert.False(reused.IsDestroyed);
        Assert.True(reused.node.activeInHierarchy);
        Assert.Contains(reused.node, b.Board.GameField.Children);
        Assert.Equal(Vector2.One, reused.node.localScale);
        old.DestroyItem(true, "", false);
        b.Run(0.1f);
        Assert.False(reused.destroying);
        Assert.Same(reused, b.Cell(1, 0).item);
        Assert.Equal(stepsWhenPutAway, steps);
    }

    [Fact]
    public void Without_reuse_an_items_node_is_destroyed_with_it()
    {
        using var b = BoardFixture.Create(["11 11"], [". 2"]);
        Item item = b.Cell(0, 0).GenItem(false)!;
        b.Run(0.1f);
        item.RemoveQuietly();
        b.Loop.Tick(0f);

        Assert.True(item.node.IsDestroyed);
        Assert.NotSame(item.node, b.Cell(0, 0).GenItem(false)!.node);
    }

    // The simulator's next game: the world starts over and a new board takes up the nodes the last one put away.
    [Fact]
    public void A_new_board_of_a_restarted_world_takes_up_the_item_nodes_the_last_board_put_away()
    {
        using var b = BoardFixture.Create(["11 11"], [". ."]);
        b.Board.reuseItemNodes = true;
        Item old = b.Cell(0, 0).GenItem(false)!;
        b.Run(0.1f);
        Node oldNode = old.node;
        b.Board.GameField!.DestroyChildren();
        b.World.Restart();
        Assert.True(b.Board.IsDestroyed);
        Assert.False(oldNode.IsDestroyed);

        var next = new Node(b.World, "LevelManager").AddComponent<LevelManager>();
        next.reuseItemNodes = true;
        next.ProcessGameDataFromString("SIZE 2/1\nLIMIT 0/20\nCOLOR LIMIT 5\nSTARS 100/200/300\nMODE 0\n11 11\n");
        next.GenerateLevel();
        Item[] items = [next.GetSquare(0, 0)!.item ?? next.GetSquare(0, 0)!.GenItem(false)!, next.GetSquare(1, 0)!.item ?? next.GetSquare(1, 0)!.GenItem(false)!];
        b.Loop.Tick(0f);

        Assert.Contains(oldNode, items.Select(i => i.node));
        Assert.All(items, i => Assert.Same(next.GameField, i.node.parent));
        Assert.All(items, i => Assert.InRange(i.COLOR, 0, 4));

        // Put away again, it goes to the new board's shelf, not to a board that is gone.
        Item reused = items.Single(i => ReferenceEquals(i.node, oldNode));
        reused.RemoveQuietly();
        b.Loop.Tick(0f);
        Assert.False(oldNode.IsDestroyed);
        Assert.False(oldNode.activeInHierarchy);
        Assert.Same(oldNode, next.GetSquare(0, 0)!.GenItem(false)!.node);
    }

    private static LevelManager NewBoard(World world, string cells)
    {
        var board = new Node(world, "LevelManager").AddComponent<LevelManager>();
        board.reuseItemNodes = true;
        int cols = cells.Split(' ').Length;
        board.ProcessGameDataFromString($"SIZE {cols}/1\nLIMIT 0/20\nCOLOR LIMIT 5\nSTARS 100/200/300\nMODE 0\n{cells}\n");
        board.GenerateLevel();
        return board;
    }

    [Fact]
    public void A_cell_on_a_put_away_node_carries_nothing_of_the_cell_before()
    {
        using var b = BoardFixture.Create(["11"], ["."]);
        // A board whose cells leave marks: a block layer, a hole's hidden picture.
        LevelManager before = NewBoard(b.World, "21 00 11");
        b.Loop.Tick(0f);
        var oldNodes = new[] { before.GetSquare(0, 0)!.node, before.GetSquare(1, 0)!.node, before.GetSquare(2, 0)!.node };
        Assert.False(oldNodes[1].GetComponent<SpriteRenderer>()!.enabled);
        Assert.NotEqual(0, oldNodes[0].childCount);
        before.GameField!.DestroyChildren();
        b.World.Restart();
        Assert.All(oldNodes, n => Assert.False(n.IsDestroyed));

        LevelManager after = NewBoard(b.World, "11 11 11");
        b.Loop.Tick(0f);
        for (int col = 0; col < 3; col++)
        {
            Square cell = after.GetSquare(col, 0)!;
            Node n = cell.node;
            Assert.Contains(n, oldNodes);
            Assert.Equal($"Square_{col}_0", n.name);
            Assert.Same(after.GameField, n.parent);
            Assert.Equal(0, n.childCount);
            Assert.Equal(new[] { "SpriteRenderer", "Square" }, n.Behaviours.Select(x => x.GetType().Name));
            Assert.True(n.GetComponent<SpriteRenderer>()!.enabled);
            Assert.Equal(SquareTypes.EMPTY, cell.type);
            Assert.Equal(new System.Numerics.Vector3(after.SquarePosition(col, 0), 0f), n.localPosition);
            Assert.True(n.activeInHierarchy);
        }
    }
}
