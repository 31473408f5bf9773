using System.Numerics;
using System.Reflection;
using Gemfall.Engine;
using Gemfall.Game.Board;
using Gemfall.Game.Presentation.Effects;

namespace Gemfall.Game.Tests.Board;

/// <summary>
/// With <see cref="LevelManager.reuseItems"/> on (as the simulator plays), a destroyed item is brought back as the
/// next new item. It must be, field for field, what a new item is, and a holder of the old life must see that life
/// gone or keep the item from coming back.
/// </summary>
[Collection(BoardCollection.Name)]
public class ItemReuseTests
{
    private static BoardFixture Board()
    {
        var b = BoardFixture.Create(["11 11 11", "11 11 11"], [". . 2", "3 4 0"], "MODE 0\nLIMIT 1/30");
        b.Board.idleAnimations = false;
        b.Board.reuseItemNodes = true;
        b.Board.reuseItems = true;
        return b;
    }

    private static System.Collections.IEnumerator Forever(Action step)
    {
        while (true)
        {
            step();
            yield return null;
        }
    }

    // Every field of the item and of its engine state, by name; a swap state made in a life is compared by what it
    // holds, as one not made yet holds nothing. The cell, the life and the places in the world's lists differ.
    private static string Fields(Item item)
    {
        var skip = new HashSet<string> { "square", "life", "_node", "UpdateOrder", "ListIndex" };
        var parts = new List<string>();
        for (Type? t = typeof(Item); t is not null && t != typeof(object); t = t.BaseType)
        {
            foreach (FieldInfo f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (skip.Contains(f.Name))
                {
                    continue;
                }

                object? value = f.GetValue(item);
                if (f.Name == "_swap")
                {
                    value = value is null ? "nothing" : string.Join(",", value.GetType().GetFields().Select(g => g.GetValue(value) ?? "null"));
                    value = value is string s && s.Replace("<0, 0, 0>", "").Replace("<0, 0>", "").Replace("null", "").Trim(',').Length == 0 ? "nothing" : value;
                }

                parts.Add($"{f.Name}={value}");
            }
        }

        foreach (PropertyInfo p in typeof(Behaviour).GetProperties(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            if (p.Name is not ("node" or "world" or "name"))
            {
                parts.Add($"{p.Name}={p.GetValue(item)}");
            }
        }

        return string.Join("\n", parts);
    }

    private static string Look(Node n)
    {
        var look = n.GetComponent<SpriteRenderer>()!;
        var box = n.GetComponent<Collider2D>()!;
        return string.Join("; ",
            n.name, n.tag ?? "-", n.localScale, n.localRotation, n.sortingOrder, n.activeSelf, n.childCount,
            string.Join(",", n.Behaviours.Select(x => x.GetType().Name)),
            look.color, look.sortingOrder, look.drawSize, look.flipX, look.flipY, box.size, box.offset);
    }

    public static TheoryData<string> Lives => new()
    {
        "a kind and a colour",
        "an ingredient",
        "a special to become and a swipe",
        "a drag and a swap",
        "flags",
        "a scale",
        "routines",
        "match marks",
        "listeners and a marker",
        "a destruction played to its end",
    };

    // What each life leaves on the item before it ends; all but the last end quietly.
    private static void Live(string life, BoardFixture b, Item old, Action step)
    {
        switch (life)
        {
            case "a kind and a colour":
                old.Place(3, ItemsTypes.HORIZONTAL_STRIPPED);
                break;
            case "an ingredient":
                old.Place(Item.IngredientColorBase + 1, ItemsTypes.INGREDIENT);
                break;
            case "a special to become and a swipe":
                old.SetStrippedExtra(new Vector3(1f, 0f, 0f));
                old.debugType = ItemsTypes.PACKAGE;
                break;
            case "a drag and a swap":
                old.StartDrag(new Vector3(0.5f, 0.5f, 0f));
                old.switchDirection = Vector3.UnitX;
                old.neighborSquare = b.Cell(2, 0);
                old.switchItem = b[2, 0];
                old.matchesHere = 4;
                old.thisItemHaveMatch = true;
                break;
            case "flags":
                old.boost = true;
                old.falling = true;
                old.appeared = true;
                old.animationFinished = true;
                old.justCreatedItem = true;
                old.idlePaused = true;
                break;
            case "a scale":
                old.node.localScale = new Vector2(0.3f, 0.4f);
                old.xScale = 0.3f;
                old.yScale = 0.4f;
                break;
            case "routines":
                old.StartCoroutine(Forever(step));
                old.RunCoroutine(Forever(step));
                old.nextType = ItemsTypes.BOMB;
                old.ChangeType();
                break;
            case "match marks":
                old.Place(4);
                b.Board.GetMatches();
                b.Board.combineManager.GetCombine();
                Assert.NotEqual(0, old.matchCountedMark);
                break;
            case "listeners and a marker":
                ItemWobble.Start(old, 10f);
                old.AddTimeBonusMarker();
                Tween.Scale(old.node, 4f, 2f);
                Node.Destroy(old.node, 0.5f);
                break;
        }

        if (life == "a destruction played to its end")
        {
            old.Place(0);
            old.DestroyItem(true, "", false);
            Assert.True(b.RunUntil(() => old.IsDestroyed, 2f));
        }
        else
        {
            b.Loop.Tick(0f);
            old.RemoveQuietly();
            b.Loop.Tick(0f);
        }
    }

    [Theory]
    [MemberData(nameof(Lives))]
    public void A_reused_item_carries_nothing_of_its_previous_life(string life)
    {
        using BoardFixture b = Board();
        Item old = b.Cell(1, 0).GenItem(false)!;
        b.Run(0.1f);
        int steps = 0;
        Live(life, b, old, () => steps++);
        Assert.True(old.IsDestroyed);
        int stepsWhenGone = steps;

        Item reused = b.Cell(1, 0).GenItem(false)!;
        Item fresh = b.Cell(0, 0).GenItem(false)!;
        Assert.Same(old, reused);
        Assert.NotSame(reused.node, fresh.node);
        Assert.Equal(Fields(fresh), Fields(reused));

        // Both go on to live a new item's first moments alike, and nothing of the old life runs on.
        b.Run(1f);
        Assert.Equal(Look(fresh.node), Look(reused.node));
        Assert.Equal((fresh.currentType, fresh.nextType, fresh.falling, fresh.appeared, fresh.xScale, fresh.yScale),
            (reused.currentType, reused.nextType, reused.falling, reused.appeared, reused.xScale, reused.yScale));
        Assert.InRange(reused.COLOR, 0, 4);
        Assert.Same(reused, b.Cell(1, 0).item);
        Assert.True(reused.node.activeInHierarchy);
        Assert.Same(b.Board.GameField, reused.node.parent);
        Assert.Equal(stepsWhenGone, steps);
    }

    // Who held the old item, and whether it may come back: a held life sees the item gone once it is back; a holder
    // that reads what the dead item was keeps it from coming back, so it stays the dead item it was.
    [Theory]
    [InlineData("a hint's life of it", true)]
    [InlineData("the last dragged item", false)]
    [InlineData("the other swapped item, with the dragged one", false)]
    [InlineData("the other swapped item alone", true)]
    [InlineData("the items queued to break anyway", false)]
    public void A_holder_of_an_item_past_its_end_sees_that_item_gone_after_reuse(string holder, bool comesBack)
    {
        using BoardFixture b = Board();
        Item old = b.Cell(1, 0).GenItem(false)!;
        Item other = b[2, 0];
        b.Run(0.1f);
        ItemRef held = old.Ref;
        switch (holder)
        {
            case "the last dragged item":
                b.Board.lastDraggedItem = old;
                break;
            case "the other swapped item, with the dragged one":
                b.Board.lastDraggedItem = other;
                b.Board.lastSwitchedItem = old;
                break;
            case "the other swapped item alone":
                b.Board.lastSwitchedItem = old;
                break;
            case "the items queued to break anyway":
                b.Board.destroyAnyway.Add(old);
                break;
        }

        old.RemoveQuietly();
        b.Loop.Tick(0f);
        Item next = b.Cell(1, 0).GenItem(false)!;
        b.Run(0.1f);

        Assert.Equal(comesBack, ReferenceEquals(old, next));
        Assert.True(held.IsGone);
        Assert.Null(held.Alive);
        Assert.Same(next, next.Ref.Alive);
        Assert.NotEqual(held, next.Ref);
        Assert.Equal(!comesBack, old.IsDestroyed);
    }

    // The simulator plays game after game on one world: what a board leaves on the shelf for the next boards must not
    // name it, or the shelf keeps the ended board alive, and through its cells' items the boards before it.
    [Fact]
    public void What_an_ended_board_leaves_on_the_shelf_names_no_board()
    {
        using BoardFixture b = Board();
        LevelManager ended = NewBoard(b.World, "11 11 11 11");
        b.Run(0.2f);
        Node[] nodes = Enumerable.Range(0, 4).Select(c => (ended.GetSquare(c, 0)!.item ?? ended.GetSquare(c, 0)!.GenItem(false)!).node).ToArray();
        b.Run(0.1f);
        ended.GameField!.DestroyChildren();
        b.World.Restart();

        Assert.All(nodes, n => Assert.False(n.IsDestroyed));
        Assert.All(nodes, n => Assert.Null(n.recycler));
        Item[] retired = nodes.SelectMany(n => n.Behaviours.OfType<Item>()).ToArray();
        Assert.Equal(4, retired.Length);
        Assert.All(retired, i => Assert.True(i.IsRetired));
        Assert.All(retired, i => Assert.Equal((null, null, null), (i.levelManager, i.square, i.matchGroup)));

        // Taken up by the next board, a node is that board's to put away again.
        LevelManager next = NewBoard(b.World, "11");
        b.Loop.Tick(0f);
        Node taken = (next.GetSquare(0, 0)!.item ?? next.GetSquare(0, 0)!.GenItem(false)!).node;
        Assert.Contains(taken, nodes);
        Assert.NotNull(taken.recycler);
    }

    private static LevelManager NewBoard(World world, string cells)
    {
        var board = new Node(world, "LevelManager").AddComponent<LevelManager>();
        board.idleAnimations = false;
        board.reuseItemNodes = true;
        board.reuseItems = true;
        int cols = cells.Split(' ').Length;
        board.ProcessGameDataFromString($"SIZE {cols}/1\nLIMIT 0/20\nCOLOR LIMIT 5\nSTARS 100/200/300\nMODE 0\n{cells}\n");
        board.GenerateLevel();
        return board;
    }
}
