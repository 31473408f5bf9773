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

    // A board that shows its play, as the window's level screen has it: items reused (or not), its own parts made anew.
    private static BoardFixture ShownBoard(bool reuse = true)
    {
        var b = BoardFixture.Create(["11 11 11", "11 11 11"], [". . 2", "3 4 0"], "MODE 0\nLIMIT 1/30");
        b.Board.reuseItemNodes = reuse;
        b.Board.reuseItems = reuse;
        b.Board.reuseBoardParts = false;
        return b;
    }

    // What the window draws of an item and hit-tests: the node, its picture, its collider, what hangs on it. The
    // breathing's rate is drawn from the looks' own unseeded source, so its scale is told only to the breath.
    private static string OnScreen(Node n)
    {
        var look = n.GetComponent<SpriteRenderer>()!;
        var box = n.GetComponent<Collider2D>()!;
        Vector2 scale = n.localScale;
        string breath = MathF.Abs(scale.X - 1f) <= 0.06f && MathF.Abs(scale.Y - 1f) <= 0.06f && MathF.Abs(scale.X + scale.Y - 2f) < 1e-4f
            ? "breathing" : scale.ToString();
        return string.Join("; ",
            n.name, n.tag ?? "-", n.localPosition, breath, n.localRotation, n.sortingOrder, n.activeSelf,
            string.Join(",", n.Children.Select(c => c.name)),
            string.Join(",", n.Behaviours.Select(x => x.GetType().Name + (x.enabled ? "" : " off"))),
            look.sprite?.name ?? "no picture", look.color, look.sortingOrder, look.drawSize, look.flipX, look.flipY, look.enabled,
            box.size, box.offset, box.enabled);
    }

    public static TheoryData<string> ShownLives => new()
    {
        "a wobble cut short",
        "a tint, a fade and a turn",
        "a glide in front",
        "a collider switched off",
        "a marker and a tween",
        "a stripe's pop",
        "a destruction with its explosion played to its end",
    };

    // One life of the item in cell (1, 0), its end, and the next item there: what the next one is, field by field
    // and on screen, a frame in, a while in and at rest.
    private static List<string> LiveAndComeBack(string life, bool reuse, out bool cameBack)
    {
        using BoardFixture b = ShownBoard(reuse);
        Item old = b.Cell(1, 0).GenItem(false)!;
        b.Run(0.5f);
        Node n = old.node;
        var look = n.GetComponent<SpriteRenderer>()!;
        switch (life)
        {
            case "a wobble cut short":
                ItemWobble.Start(old, 1f);
                b.Run(0.05f);
                Assert.NotEqual(0f, n.localRotation);
                break;
            case "a tint, a fade and a turn":
                look.color = new Color(0.2f, 0.4f, 0.6f, 0.3f);
                look.flipX = true;
                n.localRotation = 33f;
                n.localScale = new Vector2(1.4f, 0.7f);
                break;
            case "a glide in front":
                look.sortingOrder = Item.ItemSortingOrder + 1;
                n.sortingOrder = 4;
                look.drawSize = new Vector2(3f, 3f);
                break;
            case "a collider switched off":
                var box = n.GetComponent<Collider2D>()!;
                box.enabled = false;
                box.size = new Vector2(0.2f, 0.2f);
                box.offset = new Vector2(0.5f, 0.5f);
                break;
            case "a marker and a tween":
                old.AddTimeBonusMarker();
                Tween.Scale(n, 3f, 2f);
                Tween.Fade(n, 0f, 2f);
                b.Run(0.1f);
                break;
            case "a stripe's pop":
                old.nextType = ItemsTypes.HORIZONTAL_STRIPPED;
                old.ChangeType();
                b.Run(0.05f);
                break;
        }

        if (life == "a destruction with its explosion played to its end")
        {
            old.Place(0);
            old.DestroyItem(true, "", false);
            Assert.True(b.RunUntil(() => old.IsDestroyed, 2f));
        }
        else
        {
            old.RemoveQuietly();
            b.Loop.Tick(0f);
        }

        Item next = b.Cell(1, 0).GenItem(false)!;
        cameBack = ReferenceEquals(old, next);
        var seen = new List<string> { Fields(next).Replace($"life={next.life}", "", StringComparison.Ordinal) };
        foreach (float seconds in new[] { 0f, 0.2f, 2f })
        {
            b.Run(seconds);
            seen.Add(OnScreen(next.node));
        }

        Assert.Empty(b.Log.Errors);
        return seen;
    }

    [Theory]
    [MemberData(nameof(ShownLives))]
    public void A_reused_item_on_a_shown_board_looks_and_hit_tests_as_a_new_one(string life)
    {
        List<string> fresh = LiveAndComeBack(life, reuse: false, out bool freshCameBack);
        List<string> reused = LiveAndComeBack(life, reuse: true, out bool reusedCameBack);

        Assert.False(freshCameBack);
        Assert.True(reusedCameBack);
        Assert.Equal(fresh, reused);
    }

    // What the window holds of an item (the click selection, the swap's pointer, the glint, the lesson) holds the life
    // it met: once the item is put away and back as another, it is not that holder's item any more.
    [Fact]
    public void The_click_selection_of_an_item_put_away_and_back_selects_nothing()
    {
        using BoardFixture b = ShownBoard();
        Item old = b.Cell(1, 0).GenItem(false)!;
        b.Run(0.5f);
        b.Board.gameStatus = GameState.Playing;
        var clicks = b.Board.node.GetOrAddComponent<BoardClickSwap>();
        Assert.True(clicks.Select(old));
        Assert.Same(old, clicks.Selected);

        old.RemoveQuietly();
        b.Loop.Tick(0f);
        Item next = b.Cell(1, 0).GenItem(false)!;
        Assert.Same(old, next);
        b.Loop.Tick(0f);

        Assert.Null(clicks.Selected);
        Assert.False(clicks.Marker?.activeSelf ?? false);
        Assert.False(clicks.ClearSelection());
    }

    [Fact]
    public void A_held_life_is_the_item_until_it_is_put_away_even_destroyed_and_none_after()
    {
        using BoardFixture b = ShownBoard();
        Item old = b.Cell(1, 0).GenItem(false)!;
        b.Run(0.1f);
        ItemRef held = old.Ref;
        Assert.Same(old, held.Held);
        Assert.Null(default(ItemRef).Held);

        old.RemoveQuietly();
        Assert.Same(old, held.Held);
        b.Loop.Tick(0f);
        Assert.True(old.IsRetired);
        Assert.Null(held.Held);

        b.Cell(1, 0).GenItem(false);
        Assert.Null(held.Held);
        Assert.Same(old, old.Ref.Held);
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
