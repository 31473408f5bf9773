using System.Numerics;
using Gemfall.Engine;

namespace Gemfall.Game.Board;

/// <summary>
/// Swapping by two clicks, for players with a mouse who would rather not drag: the first click selects an item
/// (a glowing ring shows it), a click on a neighbour swaps the two, a click elsewhere moves the selection and a
/// second click on the selected item lets it go. The keyboard (<see cref="BoardKeyboard"/>) picks through the same
/// selection. A swap goes through the dragged item's own <see cref="Item.SwitchDirection"/>, so it meets the same
/// rules and the same swap routine as a drag. Sits on the board controller's node.
/// </summary>
public sealed class BoardClickSwap : Behaviour
{
    /// <summary>Colour of the selection ring and its glow.</summary>
    public static readonly Color SelectionColor = Color.FromHex("#FFD75E");

    /// <summary>Drawn above items and obstacles, so a caged neighbour cannot hide the ring.</summary>
    public const int MarkerSortingOrder = 5;

    private LevelManager? _board;
    // Held in the life they were picked or pressed in: an item put away and back as another is neither.
    private ItemRef _selected;
    private Node? _marker;
    private SpriteRenderer? _ring;

    // The press that may become a click: the item under it and where it was, in board units.
    private bool _pressed;
    private ItemRef _pressedItem;
    private Vector3 _pressedAt;

    /// <summary>The item selected by a click or picked by the keyboard, if any.</summary>
    public Item? Selected => _selected.Held;

    /// <summary>The node of the selection ring (inactive while nothing is selected); none before the first selection.</summary>
    public Node? Marker => _marker is { IsDestroyed: false } ? _marker : null;

    private LevelManager Board => _board ??= GetComponent<LevelManager>()
        ?? throw new InvalidOperationException("Click swapping needs the board controller on its node.");

    protected override void Update()
    {
        LevelManager board = Board;
        if (_selected.Held is { } selected && !StillSelectable(selected))
        {
            ClearSelection();
        }

        InputState input = world.Input;
        if (input.PointerDown)
        {
            // Like a drag, a click does not ask whether the press was also meant for UI over the board.
            _pressed = board.AcceptsMoves && !world.UiEvents.PressConsumed;
            _pressedItem = _pressed && board.ItemUnderPointer() is { } pressedItem ? pressedItem.Ref : default;
            _pressedAt = board.PointerBoardPosition();
        }

        if (input.PointerUp && _pressed)
        {
            _pressed = false;
            // A pointer that travelled as far as a drag is a drag (the drag has had its say), not a click.
            if (board.AcceptsMoves && Vector3.Distance(board.PointerBoardPosition(), _pressedAt) <= Item.DragThreshold)
            {
                Item? item = board.ItemUnderPointer();
                Click(item is not null && ReferenceEquals(item, _pressedItem.Held) ? item : null);
            }

            _pressedItem = default;
        }

        if (_selected.Held is not null && _ring is not null)
        {
            // A slow breath, so the ring reads as "waiting for the second click".
            float breath = 1f + 0.05f * MathF.Sin(Time.unscaledTime * 5f);
            _marker!.localScale = new Vector2(breath, breath);
        }
    }

    /// <summary>
    /// A click on <paramref name="item"/> (none: a click beside any item): selects it, swaps it with the selected
    /// neighbour, moves the selection to it, or lets the selected item go when it is clicked again.
    /// </summary>
    public void Click(Item? item)
    {
        if (!Board.AcceptsMoves)
        {
            return;
        }

        if (item is null || !CanSelect(item) || ReferenceEquals(item, _selected.Held))
        {
            ClearSelection();
            return;
        }

        if (_selected.Held is { square: { } from } && item.square is { } to && AreNeighbours(from, to))
        {
            SwapSelectedWith(to.col - from.col, to.row - from.row);
            return;
        }

        Select(item);
    }

    /// <summary>Selects <paramref name="item"/> when it may be moved (in a cell, not caged, not on its way out).</summary>
    public bool Select(Item item)
    {
        if (!Board.AcceptsMoves || !CanSelect(item))
        {
            return false;
        }

        _selected = item.Ref;
        ShowMarker(item);
        return true;
    }

    /// <summary>Lets the selected item go; true when one was selected.</summary>
    public bool ClearSelection()
    {
        bool had = _selected.Held is not null;
        _selected = default;
        if (_marker is { IsDestroyed: false })
        {
            _marker.SetActive(false);
        }

        return had;
    }

    /// <summary>
    /// Swaps the selected item with its neighbour one cell over (<paramref name="dCol"/>, <paramref name="dRow"/>;
    /// rows grow downwards), as if it had been dragged there. True when the swap routine took it; a missing,
    /// empty or caged neighbour leaves the selection as it was.
    /// </summary>
    public bool SwapSelectedWith(int dCol, int dRow)
    {
        LevelManager board = Board;
        if (_selected.Held is not { } item || !board.AcceptsMoves || Math.Abs(dCol) + Math.Abs(dRow) != 1)
        {
            return false;
        }

        item.SwitchDirection(DragToward(dCol, dRow));
        // The swap routine blocks the board as soon as it starts.
        if (!board.dragBlocked)
        {
            return false;
        }

        ClearSelection();
        return true;
    }

    /// <summary>The back key lets a selected item go instead of doing its usual job; true when it did.</summary>
    public bool TakeBackKey() => ClearSelection();

    /// <summary>
    /// The drag (start minus pointer, in board units) that carries the pointer one cell towards the neighbour
    /// (<paramref name="dCol"/>, <paramref name="dRow"/>): board y points up while rows grow downwards.
    /// </summary>
    public static Vector3 DragToward(int dCol, int dRow) => new(-dCol, dRow, 0f);

    /// <summary>Whether a drag could start on <paramref name="item"/>: in its cell, not caged, not being destroyed.</summary>
    public static bool CanSelect(Item item) =>
        !item.IsDestroyed && !item.destroying && item.square is { } s && ReferenceEquals(s.item, item)
        && s.type != SquareTypes.WIREBLOCK;

    private static bool AreNeighbours(Square a, Square b) => Math.Abs(a.col - b.col) + Math.Abs(a.row - b.row) == 1;

    private bool StillSelectable(Item item) => Board.AcceptsMoves && CanSelect(item);

    private void ShowMarker(Item item)
    {
        LevelManager board = Board;
        if (_marker is null || _marker.IsDestroyed)
        {
            // The board root's children go with the board when it is emptied; the ring is made again when needed.
            _marker = new Node(world, "SelectionMarker", board.EnsureGameField());
            var glow = new Node(world, "Glow", _marker) { localPosition = new Vector3(0f, 0f, 0.05f) };
            var glowLook = glow.AddComponent<SpriteRenderer>();
            glowLook.sprite = BoardPictures.Current?.Glow;
            glowLook.color = SelectionColor.WithAlpha(0.55f);
            glowLook.sortingOrder = Item.ItemSortingOrder - 1;
            glowLook.drawSize = new Vector2(board.squareWidth * 1.1f, board.squareHeight * 1.1f);

            var ring = new Node(world, "Ring", _marker);
            _ring = ring.AddComponent<SpriteRenderer>();
            _ring.sprite = BoardPictures.Current?.ExplosionRing;
            _ring.color = SelectionColor;
            _ring.sortingOrder = MarkerSortingOrder;
            _ring.drawSize = new Vector2(board.squareWidth * 1.05f, board.squareHeight * 1.05f);
        }

        Square square = item.square!;
        _marker.localPosition = new Vector3(board.SquarePosition(square.col, square.row), Item.ItemDepth - 0.05f);
        _marker.SetActive(true);
    }
}
