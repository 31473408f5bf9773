using System.Numerics;
using Gemfall.Engine;

namespace Gemfall.Game.Board;

/// <summary>
/// The put-away items of a world's boards, while <see cref="LevelManager.reuseItemNodes"/> is on: the node of an
/// item whose destruction comes due is kept out of the scene with its picture and collider, and with
/// <see cref="LevelManager.reuseItems"/> the item itself (retired: gone to everyone who asks). The next new item
/// takes the node and is that item brought back as new, instead of a node and three behaviours being made. The
/// shelf is the world's and stays when the world starts over, so the next board (the simulator's next game) takes
/// up the last one's items.
/// An item is remembered past its end. A holder that only asks whether it is gone (a hint, the win's picks and its
/// specials tried) holds its life (<see cref="ItemRef"/>) and sees it gone once it is back; one that reads what the
/// dead item was (the last swap's items, the lines a cascade is destroying, the items still to break) keeps it from
/// being reused: such an item ends as a destroyed one, and only its node is put away.
/// </summary>
internal sealed class ItemPool
{
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<World, Shelf> Shelves = new();

    private readonly LevelManager _board;
    private readonly Action<Node> _putAway;
    private readonly Action<Node> _putAwayCell;
    private Shelf? _shelfOfWorld;

    public ItemPool(LevelManager board)
    {
        _board = board;
        _putAway = PutAway;
        _putAwayCell = PutAwayCell;
    }

    /// <summary>
    /// A cell's node named <paramref name="name"/> under <paramref name="field"/> (its last child) with a picture:
    /// a put-away one when the board reuses nodes and one is waiting, as a new one is made.
    /// </summary>
    public Node MakeCell(Node field, string name)
    {
        if (_board.reuseItemNodes)
        {
            while (TheShelf.Cells.TryPop(out Node? cell))
            {
                if (!cell.IsDestroyed)
                {
                    cell.recycler = _putAwayCell;
                    cell.name = name;
                    cell.Reuse(field);
                    return cell;
                }
            }
        }

        var fresh = new Node(_board.world, name, field);
        if (_board.reuseItemNodes)
        {
            fresh.recycler = _putAwayCell;
        }

        fresh.AddComponent<SpriteRenderer>();
        return fresh;
    }

    // A cell's node back as it is made: its picture alone, the cell itself ends with its board's level.
    private void PutAwayCell(Node cell)
    {
        if (!ShelveOrDestroy(cell, out _, out _, wantsCollider: false))
        {
            return;
        }

        TheShelf.Cells.Push(cell);
    }

    private sealed class Shelf
    {
        public readonly Stack<Node> Nodes = new();
        public readonly Stack<Node> Cells = new();
        public Node? Root;
    }

    private Shelf TheShelf => _shelfOfWorld ??= Shelves.GetValue(_board.world, static _ => new Shelf());

    private Stack<Node> Waiting => TheShelf.Nodes;

    /// <summary>
    /// The shelf, its root and room on it for <paramref name="count"/> nodes, made now: a board that shows its play
    /// makes them before play rather than in the middle of its first cascade.
    /// </summary>
    public void MakeRoom(int count)
    {
        Shelf shelf = TheShelf;
        shelf.Nodes.EnsureCapacity(count);
        if (shelf.Root is null || shelf.Root.IsDestroyed)
        {
            shelf.Root = NewRoot(_board.world);
        }

        shelf.Root.ReserveChildren(count);
    }

    private static Node NewRoot(World world)
    {
        var root = new Node(world, "ItemPool") { keepOnRestart = true };
        root.SetActive(false);
        return root;
    }

    /// <summary>Nodes waiting to be used again.</summary>
    public int Count => Waiting.Count;

    /// <summary>
    /// A new item on a node under <paramref name="parent"/> (its last child), with a picture and a collider: a
    /// put-away node when the board reuses them and one is waiting, with nothing left of its last life.
    /// </summary>
    public Item Make(Node parent)
    {
        if (_board.reuseItemNodes)
        {
            while (Waiting.TryPop(out Node? itemNode))
            {
                if (!itemNode.IsDestroyed)
                {
                    // Put away by another board of this world, perhaps: this one takes it back from now on.
                    itemNode.recycler = _putAway;
                    itemNode.Reuse(parent);
                    if (RetiredItemOf(itemNode) is { } item)
                    {
                        Node.Rebirth(item);
                        return item;
                    }

                    return itemNode.AddComponent<Item>();
                }
            }
        }

        var fresh = new Node(_board.world, "item", parent);
        if (_board.reuseItemNodes)
        {
            fresh.recycler = _putAway;
        }

        fresh.AddComponent<SpriteRenderer>();
        fresh.AddComponent<Collider2D>();
        return fresh.AddComponent<Item>();
    }

    // Everything a node of a new item starts with, put back: the node and its behaviours as they are made.
    private void PutAway(Node itemNode)
    {
        if (ShelveOrDestroy(itemNode, out _, out _, wantsCollider: true))
        {
            Waiting.Push(itemNode);
        }
    }

    private static Item? RetiredItemOf(Node itemNode)
    {
        IReadOnlyList<Behaviour> behaviours = itemNode.Behaviours;
        for (int i = 0; i < behaviours.Count; i++)
        {
            if (behaviours[i] is Item { IsRetired: true } item)
            {
                return item;
            }
        }

        return null;
    }

    // Puts the node on the world's shelf with its picture (and collider) reset to what a new node has and every
    // other behaviour destroyed; false when it was destroyed instead (its board is gone or keeps no nodes, or a
    // part it is made with has gone).
    private bool ShelveOrDestroy(Node itemNode, out SpriteRenderer? look, out Collider2D? collider, bool wantsCollider)
    {
        look = null;
        collider = null;
        if (_board.IsDestroyed || !_board.reuseItemNodes)
        {
            itemNode.recycler = null;
            Node.Destroy(itemNode);
            return false;
        }

        Shelf shelf = TheShelf;
        if (shelf.Root is null || shelf.Root.IsDestroyed)
        {
            shelf.Root = NewRoot(itemNode.world);
        }

        itemNode.SetParent(shelf.Root);
        // The item ends with its life, and so does whatever others hung on the node (a wobble, a look).
        // By index: the list does not change while it is walked (destruction only queues), and a walk through the
        // read-only view would box its enumerator for every item put away.
        IReadOnlyList<Behaviour> behaviours = itemNode.Behaviours;
        for (int i = 0; i < behaviours.Count; i++)
        {
            Behaviour b = behaviours[i];
            if (look is null && b is SpriteRenderer r)
            {
                look = r;
            }
            else if (wantsCollider && collider is null && b is Collider2D c)
            {
                collider = c;
            }
            else if (wantsCollider && _board.reuseItems && b is Item item && !item.IsDestroyed && !_board.StillNamed(item))
            {
                Node.Retire(item);
            }
            else
            {
                Node.Destroy(b);
            }
        }

        if (look is null || (wantsCollider && collider is null))
        {
            itemNode.recycler = null;
            Node.Destroy(itemNode);
            return false;
        }

        // On the shelf a node belongs to no board until one takes it: the recycler of the board that last did would
        // keep that board alive, and through the cells of such boards and the items they still name, game after game
        // of them (the simulator's collector then walked thousands of dead boards).
        itemNode.recycler = null;
        itemNode.name = "item";
        BoardShelf.ResetNode(itemNode);
        BoardShelf.ResetLook(look);
        if (collider is not null)
        {
            collider.size = Vector2.One;
            collider.offset = default;
            collider.enabled = true;
        }

        return true;
    }
}
