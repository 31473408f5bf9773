using System.Collections;
using System.Numerics;
using Gemfall.Engine;

namespace Gemfall.Game.Board;

/// <summary>
/// One cell of the board, holes included. Its <see cref="type"/> is the kind of its top layer (or EMPTY/NONE when
/// it has none); every layer below the top is a block layer.
/// </summary>
public sealed partial class Square : Behaviour
{
    /// <summary>The item the cell holds now, or none.</summary>
    public Item? item;

    public int row;
    public int col;

    public SquareTypes type = SquareTypes.EMPTY;

    /// <summary>The cell's layers, bottom first; the last one is on top.</summary>
    public List<BlockLayer> block = new();

    /// <summary>The board this cell belongs to (set when the board builds it).</summary>
    public LevelManager? levelManager;

    /// <summary>
    /// Back to what a cell has when it is made, for a board that takes it up again: no item, board, place or layers
    /// (its layers' nodes went with its node's children), and no line of the last board's items kept.
    /// </summary>
    internal void ResetForReuse()
    {
        item = null;
        row = 0;
        col = 0;
        type = SquareTypes.EMPTY;
        block.Clear();
        levelManager = null;
        matchesAround?.Clear();
        enabled = true;
    }

    /// <summary>Asks the layers and the exit marker of a cell that is done to go (to the shelf, when they were made for one).</summary>
    internal void PutAwayParts()
    {
        foreach (BlockLayer layer in block)
        {
            Node.Destroy(layer.node);
        }

        if (node.Find("ExitMarker") is { } marker)
        {
            Node.Destroy(marker);
        }
    }

    internal LevelManager Board =>
        levelManager ?? LevelManager.THIS ?? throw new InvalidOperationException("The cell belongs to no board.");

    // ---- neighbours ----

    public Square? GetNeighborLeft(bool safe = false) => Board.GetSquare(col - 1, row, safe);

    public Square? GetNeighborRight(bool safe = false) => Board.GetSquare(col + 1, row, safe);

    public Square? GetNeighborTop(bool safe = false) => Board.GetSquare(col, row - 1, safe);

    public Square? GetNeighborBottom(bool safe = false) => Board.GetSquare(col, row + 1, safe);

    /// <summary>The neighbours that exist, in the order below, above, left, right.</summary>
    public List<Square> GetAllNeghbors()
    {
        var squares = new List<Square>(4);
        AddIfAny(squares, GetNeighborBottom());
        AddIfAny(squares, GetNeighborTop());
        AddIfAny(squares, GetNeighborLeft());
        AddIfAny(squares, GetNeighborRight());
        return squares;
    }

    private static void AddIfAny(List<Square> squares, Square? square)
    {
        if (square is not null)
        {
            squares.Add(square);
        }
    }

    // ---- what the cell allows ----

    public bool IsNone() => type == SquareTypes.NONE;

    /// <summary>Items may fall or be placed into the cell.</summary>
    public bool CanGoInto() =>
        type is not (SquareTypes.NONE or SquareTypes.SOLIDBLOCK or SquareTypes.UNDESTROYABLE or SquareTypes.THRIVING);

    /// <summary>The cell's item is free to move (not caged).</summary>
    public bool CanGoOut() => type != SquareTypes.WIREBLOCK;

    /// <summary>A solid or spreading block fills the cell: a match next to it breaks it.</summary>
    public bool IsHaveDestroybleObstacle() => type is SquareTypes.SOLIDBLOCK or SquareTypes.THRIVING;

    /// <summary>This cell or one above it in the same column is filled by a block, so nothing drops in from above.</summary>
    public bool IsHaveSolidAbove()
    {
        for (int r = row; r >= 0; r--)
        {
            Square? square = Board.GetSquare(col, r);
            if (square is not null
                && square.type is SquareTypes.SOLIDBLOCK or SquareTypes.UNDESTROYABLE or SquareTypes.THRIVING)
            {
                return true;
            }
        }

        return false;
    }

    // ---- items ----

    /// <summary>
    /// Creates an item for this cell and returns it (none for a hole). A falling item starts three units above the
    /// cell and drops in; either way it picks its own colour when it first runs.
    /// </summary>
    public Item? GenItem(bool falling = true)
    {
        if (IsNone())
        {
            return null;
        }

        LevelManager board = Board;
        Node parent = board.GameField ?? node.parent ?? node;
        Vector2 at = board.SquarePosition(col, row);
        Item newItem = board.ItemPool.Make(parent);
        Node itemNode = newItem.node;
        itemNode.localPosition = new Vector3(at.X, at.Y + (falling ? 3f : 0f), Item.ItemDepth);
        var renderer = itemNode.GetComponent<SpriteRenderer>()!;
        renderer.sortingOrder = Item.ItemSortingOrder;
        renderer.drawSize = new Vector2(Item.ItemSize, Item.ItemSize);
        itemNode.GetComponent<Collider2D>()!.size = new Vector2(board.squareWidth, board.squareHeight);
        newItem.levelManager = board;
        newItem.square = this;
        newItem.justCreatedItem = falling;
        item = newItem;
        return newItem;
    }

    // ---- layers ----

    private static void DestroyNeighbourBlock(Square? neighbor)
    {
        if (neighbor is { type: SquareTypes.SOLIDBLOCK or SquareTypes.THRIVING })
        {
            neighbor.DestroyBlock();
        }
    }

    /// <summary>
    /// Hits the cell: first every solid or spreading block next to it (unless this cell is one of those itself),
    /// then its own top layer. Steel never breaks. Each broken layer scores; a block layer also counts toward the
    /// block goal. A cell with two layers keeps a block under the broken one.
    /// </summary>
    public void DestroyBlock()
    {
        LevelManager board = Board;
        if (type is not (SquareTypes.SOLIDBLOCK or SquareTypes.UNDESTROYABLE or SquareTypes.THRIVING))
        {
            // The neighbours one by one, in GetAllNeghbors' order, without a list: every match breaks blocks.
            DestroyNeighbourBlock(GetNeighborBottom());
            DestroyNeighbourBlock(GetNeighborTop());
            DestroyNeighbourBlock(GetNeighborLeft());
            DestroyNeighbourBlock(GetNeighborRight());
        }

        if (type == SquareTypes.UNDESTROYABLE || block.Count == 0)
        {
            return;
        }

        BlockLayer top = block[^1];
        Vector3 at = node.position;
        switch (type)
        {
            case SquareTypes.BLOCK:
                board.CheckCollectedTarget(top.node);
                board.PopupScore(board.scoreForBlock, at, 0);
                board.TargetBlocks -= 1;
                top.node.SetActive(false);
                break;
            case SquareTypes.WIREBLOCK:
                board.PopupScore(board.scoreForWireBlock, at, 0);
                break;
            case SquareTypes.SOLIDBLOCK:
                board.PopupScore(board.scoreForSolidBlock, at, 0);
                break;
            case SquareTypes.THRIVING:
                board.PopupScore(board.scoreForThrivingBlock, at, 0);
                board.thrivingBlockDestroyed = true;
                break;
        }

        if (type != SquareTypes.BLOCK)
        {
            BoardSounds.Play(BoardSounds.BlockDestroy);
            FlyOff(top);
        }

        Node.Destroy(top.node, 1.5f);
        if (block.Count >= 2)
        {
            type = SquareTypes.BLOCK;
        }

        block.RemoveAt(block.Count - 1);
        if (block.Count == 0)
        {
            type = SquareTypes.EMPTY;
        }
    }

    // A broken obstacle is knocked off the board: one push, sideways at random and upwards, then gravity.
    private void FlyOff(BlockLayer layer)
    {
        Node layerNode = layer.node;
        if (layerNode.GetComponent<SpriteRenderer>() is { } renderer)
        {
            renderer.sortingOrder = 4;
        }

        Vector3 from = layerNode.position;
        // It flies until it is destroyed, so it is destroyed for good, not put away for another cell.
        layerNode.recycler = null;
        layerNode.SetParent(Board.GameField ?? node.parent, true);
        layerNode.position = from;
        Vector2 disc = BoardSounds.Cosmetic.InsideUnitCircle();
        var force = new Vector2(disc.X * BoardSounds.Cosmetic.Next(30, 200), BoardSounds.Cosmetic.Next(100, 150));
        // One physics step of that force on a body of unit mass.
        Vector2 velocity = force * Clock.FixedStep;
        world.Routines.StartReusable(null, FlyOffCor(layerNode, velocity));
    }

    private static IEnumerator FlyOffCor(Node layerNode, Vector2 velocity)
    {
        const float gravity = 9.81f;
        while (!layerNode.IsDestroyed)
        {
            yield return Wait.FixedStep;
            velocity.Y -= gravity * Clock.FixedStep;
            Vector2 scale = layerNode.parent?.lossyScale ?? Vector2.One;
            layerNode.localPosition += new Vector3(
                velocity.X * Clock.FixedStep / MathF.Max(scale.X, 1e-3f),
                velocity.Y * Clock.FixedStep / MathF.Max(scale.Y, 1e-3f),
                0f);
        }
    }

    // ---- exit markers ----

    protected override void Start() => MarkExit();

    /// <summary>On an ingredient level, puts the exit arrow under a cell of the bottom row that is not a hole.</summary>
    internal void MarkExit()
    {
        LevelManager board = Board;
        bool ingredientLevel = board.target == Target.INGREDIENT
            && (IsIngredient(board.ingrTarget[0]) || IsIngredient(board.ingrTarget[1]));
        if (row == board.maxRows - 1 && ingredientLevel && !IsNone())
        {
            BoardShelf? shelf = board.ReusesBoardParts ? BoardShelf.Of(world) : null;
            SpriteRenderer? renderer = shelf?.TakeMarker(node);
            if (renderer is null)
            {
                renderer = new Node(world, "ExitMarker", node) { recycler = shelf?.MarkerRecycler }.AddComponent<SpriteRenderer>();
            }

            renderer.node.localPosition = new Vector3(0f, -0.8f, -0.1f);
            renderer.sprite = BoardPictures.Current?.ExitArrow;
            renderer.drawSize = renderer.sprite?.WorldSize ?? default;
            renderer.sortingOrder = 2;
        }
    }

    private static bool IsIngredient(Ingredients ingredient) =>
        ingredient is Ingredients.Ingredient1 or Ingredients.Ingredient2;

    // ---- falling ----

    /// <summary>Moves this cell's item one step down the column, through holes, into the next free cell.</summary>
    /// <returns>True when the item moved down.</returns>
    public bool FallOut()
    {
        if (item is null)
        {
            return false;
        }

        LevelManager board = Board;
        Square? target = GetNeighborBottom();
        int r = row + 1;
        while (target is not null && target.IsNone())
        {
            r += 1;
            Square? next = board.GetSquare(col, r);
            if (next is null)
            {
                break;
            }

            target = next;
        }

        if (target is not null
            && !target.IsNone()
            && target.type is not (SquareTypes.SOLIDBLOCK or SquareTypes.UNDESTROYABLE or SquareTypes.THRIVING)
            && target.item is null)
        {
            item.CheckNeedToFall(target);
            return true;
        }

        return false;
    }
}
