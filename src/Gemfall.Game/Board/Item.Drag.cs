using System.Collections;
using System.Numerics;
using Gemfall.Engine;

namespace Gemfall.Game.Board;

public partial class Item
{
    /// <summary>Shortest pointer move, in board units, that asks for a swap.</summary>
    public const float DragThreshold = 0.1f;

    /// <summary>Speed of the swap motion: it takes 1/5 s each way.</summary>
    public const float SwitchSpeed = 5f;

    // The counts of the last swap, kept for the tools and tests that look at why a swap was taken or refused.
    public int matchesInThisItem;
    public int matchesInNeithborItem;
    public int matchesHereOneColor;
    public int matchesHere;
    public bool thisItemHaveMatch;

    /// <summary>Begins a drag of this item from the pointer's position in board space, unless the item is caged.</summary>
    public void StartDrag(Vector3 pointerOnBoard)
    {
        if (square is null || square.type == SquareTypes.WIREBLOCK)
        {
            return;
        }

        dragThis = true;
        mousePos = pointerOnBoard;
        deltaPos = Vector3.Zero;
    }

    /// <summary>
    /// Turns a pointer move into a swap request: beyond <see cref="DragThreshold"/>, the axis the pointer moved
    /// along most picks the neighbour (a perfect diagonal picks none). A neighbour that is missing, empty or caged
    /// ends the drag.
    /// </summary>
    /// <param name="delta">The drag's start minus the pointer now, in board units (so moving right gives x &lt; 0).</param>
    public void SwitchDirection(Vector3 delta)
    {
        if (delta.Length() <= DragThreshold || square is null)
        {
            return;
        }

        float ax = MathF.Abs(delta.X);
        float ay = MathF.Abs(delta.Y);
        if (ax == ay)
        {
            return;
        }

        if (ax > ay)
        {
            switchDirection = delta.X < 0 ? Vector3.UnitX : -Vector3.UnitX;
            neighborSquare = delta.X < 0 ? square.GetNeighborRight() : square.GetNeighborLeft();
        }
        else
        {
            switchDirection = delta.Y < 0 ? Vector3.UnitY : -Vector3.UnitY;
            neighborSquare = delta.Y < 0 ? square.GetNeighborTop() : square.GetNeighborBottom();
        }

        if (neighborSquare is { item: { } other } && neighborSquare.type != SquareTypes.WIREBLOCK)
        {
            switchItem = other;
            RunCoroutine(Switching());
        }
        else
        {
            ResetDrag();
        }
    }

    /// <summary>Forgets the drag and any swap it asked for.</summary>
    public void ResetDrag()
    {
        dragThis = false;
        switchDirection = Vector3.Zero;
        neighborSquare = null;
        switchItem = null;
    }

    /// <summary>
    /// The swap of this item (A) with <see cref="switchItem"/> (B): tries the exchange, counts the lines it makes,
    /// moves both items, then keeps the swap (a move is spent, specials are armed, the cascade starts) or moves them
    /// back.
    /// </summary>
    public IEnumerator Switching() => (t_spareSwitches?.Count > 0 ? t_spareSwitches.Pop() : new SwitchRoutine()).Begin(this);

    // Every move swaps, so the swap's routine and its motion's are objects kept for the next swap of the thread once
    // they have ended (one stopped midway is not kept). They take the same steps and waits, in the same order, as
    // the routines written with yields that the comments give.
    [ThreadStatic] private static Stack<SwitchRoutine>? t_spareSwitches;
    [ThreadStatic] private static Stack<MoveBothRoutine>? t_spareMoves;

    // Item a = this; Square? s = square; Square? n = neighborSquare; Item? b = switchItem;
    // if (switchDirection == Vector3.Zero || n is null || s is null || b is null) { ResetDrag(); yield break; }
    // LevelManager board = Board;
    // board.dragBlocked = true;
    // n.item = a; s.item = b;
    // CountSwapMatches(a, b, s, n);
    // Vector3 aStart = a.node.localPosition, bStart = b.node.localPosition;
    // Vector3 aTarget = new(board.SquarePosition(n.col, n.row), ItemDepth);
    // yield return MoveBoth(a, b, aStart, aTarget, bStart, aStart);
    // if (IsSwapRejected(a, b, board.ActivatedBoost.type))
    // {
    //     n.item = b; s.item = a;
    //     BoardSounds.Play(BoardSounds.WrongMatch);
    //     yield return MoveBoth(a, b, aTarget, aStart, aStart, bStart);
    //     board.dragBlocked = false;
    //     ResetDrag();
    //     yield break;
    // }
    // AcceptSwap(a, b, s, n, aStart);
    // ResetDrag();
    private sealed class SwitchRoutine : StepRoutine
    {
        private Item _a = null!;
        private Item _b = null!;
        private Square _s = null!;
        private Square _n = null!;
        private LevelManager _board = null!;
        private Vector3 _aStart;
        private Vector3 _bStart;
        private Vector3 _aTarget;

        public SwitchRoutine Begin(Item a)
        {
            _a = a;
            step = 0;
            Current = null;
            return this;
        }

        public override bool MoveNext()
        {
            Item a = _a;
            switch (step)
            {
                case 0:
                {
                    Square? s = a.square;
                    Square? n = a.neighborSquare;
                    Item? b = a.switchItem;
                    if (a.switchDirection == Vector3.Zero || n is null || s is null || b is null)
                    {
                        a.ResetDrag();
                        return End();
                    }

                    LevelManager board = a.Board;
                    board.dragBlocked = true;

                    // Try the exchange on the cells only; the items learn their new cells if the swap is kept.
                    n.item = a;
                    s.item = b;
                    a.CountSwapMatches(a, b, s, n);

                    _b = b;
                    _s = s;
                    _n = n;
                    _board = board;
                    _aStart = a.node.localPosition;
                    _bStart = b.node.localPosition;
                    _aTarget = new(board.SquarePosition(n.col, n.row), ItemDepth);
                    step = 1;
                    Current = MoveBoth(a, b, _aStart, _aTarget, _bStart, _aStart);
                    return true;
                }

                case 1:
                    if (a.IsSwapRejected(a, _b, _board.ActivatedBoost.type))
                    {
                        _n.item = _b;
                        _s.item = a;
                        BoardSounds.Play(BoardSounds.WrongMatch);
                        step = 2;
                        Current = MoveBoth(a, _b, _aTarget, _aStart, _aStart, _bStart);
                        return true;
                    }

                    a.AcceptSwap(a, _b, _s, _n, _aStart);
                    a.ResetDrag();
                    return End();
                case 2:
                    _board.dragBlocked = false;
                    a.ResetDrag();
                    return End();
                default:
                    return false;
            }
        }

        private bool End()
        {
            step = 3;
            Current = null;
            _a = null!;
            _b = null!;
            _s = null!;
            _n = null!;
            _board = null!;
            // Let go of as this step ends, before anything can start another swap.
            (t_spareSwitches ??= new Stack<SwitchRoutine>()).Push(this);
            return false;
        }
    }

    private void CountSwapMatches(Item a, Item b, Square s, Square n)
    {
        matchesInThisItem = n.FindMatchesAround(FindSeparating.NONE, 3).Count;
        matchesInNeithborItem = s.FindMatchesAround(FindSeparating.NONE, 3).Count;
        matchesHereOneColor = matchesInThisItem;
        thisItemHaveMatch = matchesInThisItem >= 4 && matchesInNeithborItem < 4;

        matchesHere = matchesInThisItem + matchesInNeithborItem;
        if ((a.currentType == ItemsTypes.BOMB && b.currentType != ItemsTypes.INGREDIENT)
            || (a.currentType != ItemsTypes.INGREDIENT && b.currentType == ItemsTypes.BOMB))
        {
            matchesHere += 1;
        }

        if (a.currentType != ItemsTypes.NONE && b.currentType != ItemsTypes.NONE)
        {
            matchesHere += 1;
        }

        if (a.currentType == ItemsTypes.INGREDIENT && b.currentType == ItemsTypes.INGREDIENT)
        {
            matchesHere = 0;
        }
    }

    /// <summary>Whether the counts of the last tried exchange refuse the swap.</summary>
    internal bool IsSwapRejected(Item a, Item b, BoostType armed)
    {
        if (matchesHere <= 0 && matchesInNeithborItem <= 0 && armed != BoostType.Hand)
        {
            return true;
        }

        bool ingredient = a.currentType == ItemsTypes.INGREDIENT || b.currentType == ItemsTypes.INGREDIENT;
        return ingredient && matchesHere + matchesInNeithborItem < 3;
    }

    private void AcceptSwap(Item a, Item b, Square s, Square n, Vector3 aStart)
    {
        LevelManager board = Board;
        SpendMove(board);
        ExchangeCells(board, a, b, s, n);
        Vector3 dir = aStart - new Vector3(board.SquarePosition(n.col, n.row), ItemDepth);
        MarkStripedToBe(board, a, b, dir);
        MarkColorBombToBe(board, a, b);
        bool bothBombs = a.currentType == ItemsTypes.BOMB && b.currentType == ItemsTypes.BOMB;
        CombineSpecials(a, b, bothBombs);

        // Two colour bombs clear the board themselves and start the cascade when they are done.
        if (!bothBombs)
        {
            board.RunCoroutine(board.FallingDown());
        }
    }

    private static void SpendMove(LevelManager board)
    {
        if (board.ActivatedBoost.type == BoostType.Hand)
        {
            // The hand makes this one swap free and is used up by it.
            board.ActivatedBoost = null;
            return;
        }

        if (board.limitType == LIMIT.MOVES)
        {
            board.Limit -= 1;
        }

        board.moveID += 1;
    }

    private static void ExchangeCells(LevelManager board, Item a, Item b, Square s, Square n)
    {
        b.square = s;
        a.square = n;
        board.lastDraggedItem = a;
        board.lastSwitchedItem = b;
    }

    // Provisional specials: matching decides the final kind and the cell that gets it. The item whose line made
    // the special becomes the dragged one, the preferred carrier.
    private void MarkStripedToBe(LevelManager board, Item a, Item b, Vector3 dir)
    {
        if (matchesHereOneColor != 4 && matchesInNeithborItem != 4)
        {
            return;
        }

        if (thisItemHaveMatch)
        {
            a.SetStrippedExtra(dir);
            return;
        }

        board.lastDraggedItem = b;
        board.lastSwitchedItem = a;
        b.SetStrippedExtra(dir);
        if (matchesInThisItem == 4)
        {
            a.SetStrippedExtra(dir);
        }
    }

    private void MarkColorBombToBe(LevelManager board, Item a, Item b)
    {
        if (matchesHere < 5)
        {
            return;
        }

        if (thisItemHaveMatch)
        {
            if (matchesHereOneColor >= 5)
            {
                a.nextType = ItemsTypes.BOMB;
            }
        }
        else if (matchesInNeithborItem >= 5)
        {
            board.lastDraggedItem = b;
            board.lastSwitchedItem = a;
            b.nextType = ItemsTypes.BOMB;
            if (matchesInThisItem >= 5)
            {
                a.nextType = ItemsTypes.BOMB;
            }
        }
    }

    // Two specials swapped into each other fire together: a colour bomb with anything, two stripes, a package
    // with a stripe or another package.
    private static void CombineSpecials(Item a, Item b, bool bothBombs)
    {
        if (a.currentType != ItemsTypes.INGREDIENT)
        {
            if (b.currentType != ItemsTypes.INGREDIENT)
            {
                a.CheckChocoBomb(a, b);
                if (!bothBombs)
                {
                    a.CheckChocoBomb(b, a);
                }
            }

            if (IsStriped(a.currentType) && IsStriped(b.currentType))
            {
                CrossStripes(a, b);
            }
        }

        a.CheckPackageAndStripped(a, b);
        a.CheckPackageAndStripped(b, a);
        a.CheckPackageAndPackage(a, b);
        a.CheckPackageAndPackage(b, a);
    }

    // Two stripes make one cross: B gives up its stripe, A fires both ways.
    private static void CrossStripes(Item a, Item b)
    {
        b.currentType = ItemsTypes.NONE;
        b.nextType = ItemsTypes.NONE;
        b.debugType = ItemsTypes.NONE;
        a.DestroyHorizontal();
        a.DestroyVertical();
    }

    internal static bool IsStriped(ItemsTypes type) =>
        type is ItemsTypes.HORIZONTAL_STRIPPED or ItemsTypes.VERTICAL_STRIPPED;

    // Both items glide at once, A drawn in front of B, one step per physics step until the way is done.
    private static IEnumerator MoveBoth(Item a, Item b, Vector3 aFrom, Vector3 aTo, Vector3 bFrom, Vector3 bTo) =>
        (t_spareMoves?.Count > 0 ? t_spareMoves.Pop() : new MoveBothRoutine()).Begin(a, b, aFrom, aTo, bFrom, bTo);

    // SpriteRenderer? aLook = a.node.GetComponent<SpriteRenderer>();
    // if (aLook is not null) aLook.sortingOrder = ItemSortingOrder + 1;
    // float start = Time.time;
    // float t = 0f;
    // while (t < 1f)
    // {
    //     yield return Wait.FixedStep;
    //     t = MathF.Min(1f, (Time.time - start) * SwitchSpeed);
    //     if (!a.node.IsDestroyed) a.node.localPosition = Vector3.Lerp(aFrom, aTo, t);
    //     if (!b.node.IsDestroyed) b.node.localPosition = Vector3.Lerp(bFrom, bTo, t);
    // }
    // if (!a.node.IsDestroyed) a.node.localPosition = aTo;
    // if (!b.node.IsDestroyed) b.node.localPosition = bTo;
    // if (aLook is not null) aLook.sortingOrder = ItemSortingOrder;
    private sealed class MoveBothRoutine : StepRoutine
    {
        private Item _a = null!;
        private Item _b = null!;
        // The life B glides in: the routine runs on A, and B may be put away and back as another item meanwhile.
        private int _bLife;
        private Vector3 _aFrom;
        private Vector3 _aTo;
        private Vector3 _bFrom;
        private Vector3 _bTo;
        private SpriteRenderer? _aLook;
        private float _start;

        public MoveBothRoutine Begin(Item a, Item b, Vector3 aFrom, Vector3 aTo, Vector3 bFrom, Vector3 bTo)
        {
            _a = a;
            _b = b;
            _bLife = b.life;
            _aFrom = aFrom;
            _aTo = aTo;
            _bFrom = bFrom;
            _bTo = bTo;
            step = 0;
            Current = null;
            return this;
        }

        private bool BGone(Item b) => b.node.IsDestroyed || b.life != _bLife || b.IsRetired;

        public override bool MoveNext()
        {
            Item a = _a;
            Item b = _b;
            switch (step)
            {
                case 0:
                    _aLook = a.node.GetComponent<SpriteRenderer>();
                    if (_aLook is not null)
                    {
                        _aLook.sortingOrder = ItemSortingOrder + 1;
                    }

                    _start = Time.time;
                    step = 1;
                    Current = Wait.FixedStep;
                    return true;
                case 1:
                    float t = MathF.Min(1f, (Time.time - _start) * SwitchSpeed);
                    if (!a.node.IsDestroyed)
                    {
                        a.node.localPosition = Vector3.Lerp(_aFrom, _aTo, t);
                    }

                    if (!BGone(b))
                    {
                        b.node.localPosition = Vector3.Lerp(_bFrom, _bTo, t);
                    }

                    if (t < 1f)
                    {
                        Current = Wait.FixedStep;
                        return true;
                    }

                    break;
                default:
                    return false;
            }

            if (!a.node.IsDestroyed)
            {
                a.node.localPosition = _aTo;
            }

            if (!BGone(b))
            {
                b.node.localPosition = _bTo;
            }

            if (_aLook is not null)
            {
                _aLook.sortingOrder = ItemSortingOrder;
            }

            step = 2;
            Current = null;
            _a = null!;
            _b = null!;
            _aLook = null;
            // Let go of as this step ends, before anything can start another motion.
            (t_spareMoves ??= new Stack<MoveBothRoutine>()).Push(this);
            return false;
        }
    }
}
