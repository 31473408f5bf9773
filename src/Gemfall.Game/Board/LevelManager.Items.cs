using System.Numerics;
using Gemfall.Engine;

namespace Gemfall.Game.Board;

public partial class LevelManager
{
    /// <summary>
    /// With <see cref="reuseItemNodes"/>, whether a destroyed item itself is put away with its node and brought back
    /// as the next new item instead of a new one being made: the headless simulator and the window's level screen
    /// turn it on. Whatever holds on to an item past its end (the board, and on a shown board its input, effects and
    /// lesson) holds the life it met (<see cref="ItemRef"/>) and then sees it gone, or keeps it from being reused;
    /// code that kept a raw reference to an item past its end would reach the new item through it.
    /// </summary>
    public bool reuseItems;

    /// <summary>
    /// Up to <paramref name="count"/> distinct plain items that are not on their way out and not about to change,
    /// drawn at random, in the order drawn.
    /// </summary>
    public List<Item> GetRandomItems(int count) => GetRandomItems(count, null);

    // The same draw into a list of the caller's (emptied first), or a new one.
    internal List<Item> GetRandomItems(int count, List<Item>? into)
    {
        // The board's items and the candidates among them on lent lists; only the drawn ones on a list of their own.
        List<Item> all = Grid.LendItems();
        List<Item> candidates = Grid.LendItemList();
        foreach (Item item in all)
        {
            if (item.currentType == ItemsTypes.NONE && item.nextType == ItemsTypes.NONE && !item.destroying)
            {
                candidates.Add(item);
            }
        }

        Grid.GiveBackItems(all);

        int n = Math.Min(count, candidates.Count);
        List<Item> result = into ?? new List<Item>(Math.Max(0, n));
        result.Clear();
        GameRandom random = GameRandom.Current;
        while (result.Count < n)
        {
            Item pick = candidates[random.Range(0, candidates.Count)];
            if (!result.Contains(pick))
            {
                result.Add(pick);
            }
        }

        Grid.GiveBackItems(candidates);
        return result;
    }

    /// <summary>Every item on the board that is not a plain one: striped, packages, colour bombs, ingredients.</summary>
    public List<Item> GetAllExtaItems()
    {
        var items = new List<Item>();
        List<Item> all = Grid.LendItems();
        foreach (Item item in all)
        {
            if (item.currentType != ItemsTypes.NONE)
            {
                items.Add(item);
            }
        }

        Grid.GiveBackItems(all);
        return items;
    }

    /// <summary>The ingredients now on the board of the kind goal slot <paramref name="i"/> asks for.</summary>
    public List<Item> GetIngredients(int i)
    {
        var items = new List<Item>();
        int colour = Item.IngredientColorBase + (int)ingrTarget[i];
        List<Item> all = Grid.LendItems();
        foreach (Item item in all)
        {
            if (item.currentType == ItemsTypes.INGREDIENT && item.COLOR == colour)
            {
                items.Add(item);
            }
        }

        Grid.GiveBackItems(all);
        return items;
    }

    /// <summary>
    /// Whether the board still names an item at its end where what the dead item was is read later: the last swap's
    /// two items, the items queued to break anyway, the lines a cascade is destroying. Such an item is not brought
    /// back as a new one.
    /// </summary>
    internal bool StillNamed(Item item)
    {
        // The other swapped item is asked after only together with the dragged one, and both are set anew together.
        if (ReferenceEquals(lastDraggedItem, item) || (lastDraggedItem is not null && ReferenceEquals(lastSwitchedItem, item)))
        {
            return true;
        }

        for (int i = 0; i < destroyAnyway.Count; i++)
        {
            if (ReferenceEquals(destroyAnyway[i], item))
            {
                return true;
            }
        }

        return Cascade.MayRead(item);
    }

    /// <summary>Removes every plain item (specials and ingredients stay): quietly, or as destroyed items without score.</summary>
    public void DestroyItems(bool withoutEffects)
    {
        List<Item> all = Grid.LendItems();
        foreach (Item item in all)
        {
            if (item.currentType != ItemsTypes.NONE)
            {
                continue;
            }

            if (withoutEffects)
            {
                item.SmoothDestroy();
            }
            else
            {
                item.DestroyItem(false, "", false);
            }
        }

        Grid.GiveBackItems(all);
    }

    /// <summary>A short flash along a striped item's row (<paramref name="horizontal"/>) or column.</summary>
    public void StrippedShow(Node item, bool horizontal)
    {
        Node field = EnsureGameField();
        SpriteRenderer renderer;
        if (LendsLooks)
        {
            renderer = Loans.Flash(field, StripeFlashSeconds);
        }
        else if (ReusesBoardParts)
        {
            renderer = BoardShelf.Of(world).LendFlash(field, StripeFlashSeconds);
        }
        else
        {
            renderer = new Node(world, "Stripe", field).AddComponent<SpriteRenderer>();
            Node.Destroy(renderer.node, StripeFlashSeconds);
        }

        Node flash = renderer.node;
        flash.localPosition = new Vector3(item.localPosition.X, item.localPosition.Y, -0.6f);
        flash.localRotation = horizontal ? 0f : 90f;
        renderer.sprite = BoardPictures.Current?.StripeFlash;
        float length = (horizontal ? maxCols : maxRows) * squareWidth * 2f;
        renderer.drawSize = new Vector2(length, squareHeight * 0.5f);
        renderer.sortingOrder = 5;
        BoardEvents.RaiseSpecialFired(new SpecialFire(this, item, horizontal ? ItemsTypes.HORIZONTAL_STRIPPED : ItemsTypes.VERTICAL_STRIPPED, -1, null, flash, horizontal));
    }

    private const float StripeFlashSeconds = 0.3f;

    private BoardLoans? _loans;

    // A board that shows its play lends its flashes, numbers and explosions from a store. A headless one makes
    // and destroys them with timed routines as it always has: the simulator jumps game time from one timed wake-up
    // to the next, so those wake-ups decide its frames, and moving them would change its games.
    internal bool LendsLooks => idleAnimations;

    // Made with the board's node and gone with it.
    internal BoardLoans Loans => _loans is { IsDestroyed: false } loans ? loans : _loans = node.AddComponent<BoardLoans>();
}
