using System.Numerics;
using Gemfall.Engine;

namespace Gemfall.Game.Board;

/// <summary>
/// The board's put-away item nodes, while <see cref="LevelManager.reuseItemNodes"/> is on: the node of an item
/// whose destruction comes due is kept out of the scene with its picture and collider, and the next new item takes
/// it instead of making a node and two behaviours. The item itself is made new each time: an item is remembered
/// past its end (a hint, the last swap, a list of items still to break, an effect) and asked then whether it is
/// gone, and a reused one would answer no.
/// </summary>
internal sealed class ItemPool
{
    private readonly LevelManager _board;
    private readonly Stack<Node> _nodes = new();
    private readonly Action<Node> _putAway;
    private Node? _shelf;

    public ItemPool(LevelManager board)
    {
        _board = board;
        _putAway = PutAway;
    }

    /// <summary>Nodes waiting to be used again.</summary>
    public int Count => _nodes.Count;

    /// <summary>
    /// A new item on a node under <paramref name="parent"/> (its last child), with a picture and a collider: a
    /// put-away node when the board reuses them and one is waiting, with nothing left of its last life.
    /// </summary>
    public Item Make(Node parent)
    {
        if (_board.reuseItemNodes)
        {
            while (_nodes.TryPop(out Node? itemNode))
            {
                if (!itemNode.IsDestroyed)
                {
                    itemNode.Reuse(parent);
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

    // Everything a node of a new item starts with, put back: the node and its two behaviours as they are made.
    private void PutAway(Node itemNode)
    {
        if (_board.IsDestroyed || !_board.reuseItemNodes)
        {
            itemNode.recycler = null;
            Node.Destroy(itemNode);
            return;
        }

        if (_shelf is null || _shelf.IsDestroyed)
        {
            _shelf = new Node(itemNode.world, "ItemPool");
            _shelf.SetActive(false);
        }

        itemNode.SetParent(_shelf);
        // The item ends with its life, and so does whatever others hung on the node (a wobble, a look).
        SpriteRenderer? look = null;
        Collider2D? collider = null;
        foreach (Behaviour b in itemNode.Behaviours)
        {
            if (look is null && b is SpriteRenderer r)
            {
                look = r;
            }
            else if (collider is null && b is Collider2D c)
            {
                collider = c;
            }
            else
            {
                Node.Destroy(b);
            }
        }

        if (look is null || collider is null)
        {
            itemNode.recycler = null;
            Node.Destroy(itemNode);
            return;
        }

        itemNode.name = "item";
        itemNode.tag = null;
        itemNode.localPosition = default;
        itemNode.localScale = Vector2.One;
        itemNode.localRotation = 0f;
        itemNode.sortingOrder = 0;
        itemNode.size = default;
        itemNode.pivot = new Vector2(0.5f, 0.5f);
        itemNode.anchor = new Vector2(0.5f, 0.5f);
        itemNode.stretch = false;
        itemNode.stretchInset = default;
        itemNode.SetActive(true);
        look.sprite = null;
        look.color = Color.white;
        look.sortingOrder = 0;
        look.flipX = false;
        look.flipY = false;
        look.drawSize = default;
        look.enabled = true;
        collider.size = Vector2.One;
        collider.offset = default;
        collider.enabled = true;
        _nodes.Push(itemNode);
    }
}
