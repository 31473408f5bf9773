using System.Numerics;
using System.Runtime.CompilerServices;
using Gemfall.Engine;

namespace Gemfall.Game.Board;

/// <summary>
/// What a world's boards put away for the next board while <see cref="LevelManager.reuseItemNodes"/> is on: a
/// cell whose destruction comes due is kept out of the scene with its picture and its <see cref="Square"/>, both
/// as new, and the next board's cells take them instead of making a node and two behaviours each; the outline is
/// kept whole with its pieces, and so are the cells' layers and exit markers, the board root, the pooled
/// explosions with what hangs on them and the cell definitions for the next level text. The shelf is the world's and
/// stays when the world starts over, so the simulator's next game builds its board on the last game's.
/// </summary>
internal sealed class BoardShelf
{
    private static readonly ConditionalWeakTable<World, BoardShelf> Shelves = new();

    private readonly World _world;
    private readonly Stack<Square> _cells = new();
    private readonly Stack<BlockLayer> _layers = new();
    private readonly Stack<SpriteRenderer> _markers = new();
    private readonly Action<Node> _putAwayCell;
    private readonly Queue<Node> _explosions = new();
    private Node? _outline;
    private Node? _field;
    private SquareBlocks[]? _definitions;
    private Node? _root;
    private readonly Stack<SpriteRenderer> _flashes = new();
    private readonly Action<Node> _putAwayFlash;
    private readonly Stack<FlashTimer> _spareFlashTimers = new();
    private readonly List<FlashTimer> _flashTimersOut = new();

    private BoardShelf(World world)
    {
        _world = world;
        _putAwayCell = PutAwayCell;
        _putAwayFlash = PutAwayFlash;
        LayerRecycler = PutAwayLayer;
        MarkerRecycler = PutAwayMarker;
    }

    /// <summary>Puts a cell's layer node away when its destruction comes due.</summary>
    public Action<Node> LayerRecycler { get; }

    /// <summary>Puts a cell's exit marker away when its destruction comes due.</summary>
    public Action<Node> MarkerRecycler { get; }

    public static BoardShelf Of(World world) => Shelves.GetValue(world, static w => new BoardShelf(w));

    /// <summary>Cells waiting to be used again.</summary>
    public int CellCount => _cells.Count;

    /// <summary>
    /// A cell named <paramref name="name"/> under <paramref name="field"/> (its last child), with its picture and a
    /// square that has not been started (<paramref name="reused"/> false), or one taken off the shelf, as new but
    /// started already in its last life.
    /// </summary>
    public Square MakeCell(Node field, string name, out bool reused)
    {
        while (_cells.TryPop(out Square? square))
        {
            Node cell = square.node;
            if (cell.IsDestroyed || square.IsDestroyed)
            {
                continue;
            }

            cell.name = name;
            cell.Reuse(field);
            reused = true;
            return square;
        }

        var fresh = new Node(_world, name, field) { recycler = _putAwayCell };
        fresh.AddComponent<SpriteRenderer>();
        reused = false;
        return fresh.AddComponent<Square>();
    }

    // A cell's node back as it is made, its square as a board's new cell has it; its layers and marker, the
    // node's children, are gone already.
    private void PutAwayCell(Node cell)
    {
        SpriteRenderer? look = null;
        Square? square = null;
        IReadOnlyList<Behaviour> behaviours = cell.Behaviours;
        for (int i = 0; i < behaviours.Count; i++)
        {
            Behaviour b = behaviours[i];
            if (look is null && b is SpriteRenderer r)
            {
                look = r;
            }
            else if (square is null && b is Square s)
            {
                square = s;
            }
            else
            {
                Node.Destroy(b);
            }
        }

        if (look is null || square is null)
        {
            cell.recycler = null;
            Node.Destroy(cell);
            return;
        }

        cell.SetParent(Root);
        ResetNode(cell);
        ResetLook(look);
        square.ResetForReuse();
        _cells.Push(square);
    }

    /// <summary>A layer put away by a cell, back under <paramref name="cell"/> (its last child); none when none is waiting.</summary>
    public BlockLayer? TakeLayer(Node cell)
    {
        while (_layers.TryPop(out BlockLayer? layer))
        {
            if (!layer.IsDestroyed && !layer.node.IsDestroyed)
            {
                layer.node.Reuse(cell);
                return layer;
            }
        }

        return null;
    }

    // A layer's node back as it is made: its picture and its layer of no kind.
    private void PutAwayLayer(Node node)
    {
        if (Keep<BlockLayer>(node, out SpriteRenderer? look) is not { } layer)
        {
            return;
        }

        ResetLook(look!);
        layer.type = SquareTypes.NONE;
        layer.doubleBlock = false;
        _layers.Push(layer);
    }

    /// <summary>An exit marker put away by a cell, back under <paramref name="cell"/> (its last child); none when none is waiting.</summary>
    public SpriteRenderer? TakeMarker(Node cell)
    {
        while (_markers.TryPop(out SpriteRenderer? look))
        {
            if (!look.IsDestroyed && !look.node.IsDestroyed)
            {
                look.node.Reuse(cell);
                return look;
            }
        }

        return null;
    }

    private void PutAwayMarker(Node node)
    {
        if (Keep<SpriteRenderer>(node, out SpriteRenderer? look) is not null)
        {
            ResetLook(look!);
            _markers.Push(look!);
        }
    }

    // Shelves a node made of a picture and (unless it is the picture itself) one behaviour of type T, both kept,
    // anything else hung on it destroyed; the node is destroyed instead when either is missing or it has children.
    private T? Keep<T>(Node node, out SpriteRenderer? look) where T : Behaviour
    {
        look = null;
        T? kept = null;
        IReadOnlyList<Behaviour> behaviours = node.Behaviours;
        for (int i = 0; i < behaviours.Count; i++)
        {
            Behaviour b = behaviours[i];
            if (look is null && b is SpriteRenderer r)
            {
                look = r;
                if (r is T same)
                {
                    kept = same;
                }
            }
            else if (kept is null && b is T t)
            {
                kept = t;
            }
            else
            {
                Node.Destroy(b);
            }
        }

        if (look is null || kept is null || node.childCount > 0)
        {
            node.recycler = null;
            Node.Destroy(node);
            return null;
        }

        node.SetParent(Root);
        ResetNode(node);
        return kept;
    }

    /// <summary>
    /// What a board keeps for itself while it plays and the next board can use as it is: its destruction objects
    /// (each back only when its routine has ended, holding nothing), its lists of lines and its lent look-up lists.
    /// </summary>
    internal sealed class BoardPools
    {
        public readonly Stack<Item.DestroyRoutine> Destroys = new();
        public readonly List<List<Item>> Lines = new();
        public readonly Stack<List<Item?>> Rows = new();
        public readonly Stack<List<Item>> Items = new();
        public readonly Stack<List<Square>> Squares = new();

        /// <summary>The last board's grid of cells, kept for the next board's.</summary>
        public Square?[]? Cells;

        /// <summary>The kept grid emptied, or a new one of a 9 × 9 board.</summary>
        public Square?[] TakeCells()
        {
            Square?[] cells = Cells ?? new Square?[9 * 9];
            Cells = null;
            Array.Clear(cells);
            return cells;
        }
    }

    private BoardPools? _pools;

    /// <summary>The pools the last board gave back, with no item of its left in its lines; new ones when there are none.</summary>
    public BoardPools TakePools()
    {
        BoardPools pools = _pools ?? new BoardPools();
        _pools = null;
        foreach (List<Item> line in pools.Lines)
        {
            line.Clear();
        }

        return pools;
    }

    /// <summary>Keeps a board's pools for the next board.</summary>
    public void PutAwayPools(BoardPools pools) => _pools = pools;

    /// <summary>
    /// A headless board's stripe flash under <paramref name="field"/> (its last child) for <paramref name="seconds"/>
    /// of game time: a picture of its own, as new, destroyed by a timed routine started here as a delayed destruction
    /// starts one, so the simulator's frames fall where they always did; its node comes back here when it goes.
    /// </summary>
    public SpriteRenderer LendFlash(Node field, float seconds)
    {
        SpriteRenderer? look = null;
        while (_flashes.TryPop(out SpriteRenderer? kept))
        {
            if (!kept.IsDestroyed && !kept.node.IsDestroyed)
            {
                kept.node.Reuse(field);
                look = kept;
                break;
            }
        }

        look ??= new Node(_world, "Stripe", field) { recycler = _putAwayFlash }.AddComponent<SpriteRenderer>();
        FlashTimer timer = TakeFlashTimer();
        timer.Started = _world.Routines.StartReusable(null, timer.Begin(look.node, seconds));
        return look;
    }

    private FlashTimer TakeFlashTimer()
    {
        if (_spareFlashTimers.Count == 0)
        {
            // Timers the world's restart ended never came to their end; they are free again.
            for (int i = _flashTimersOut.Count - 1; i >= 0; i--)
            {
                if (!_flashTimersOut[i].Started.IsRunning)
                {
                    _spareFlashTimers.Push(_flashTimersOut[i].Done());
                    _flashTimersOut.RemoveAt(i);
                }
            }
        }

        FlashTimer timer = _spareFlashTimers.Count > 0 ? _spareFlashTimers.Pop() : new FlashTimer(this);
        _flashTimersOut.Add(timer);
        return timer;
    }

    private void FlashTimerDone(FlashTimer timer)
    {
        _flashTimersOut.Remove(timer);
        _spareFlashTimers.Push(timer.Done());
    }

    // A flash's node back as it is made. A timer still waiting on it lets go: the node's next life is not its own.
    private void PutAwayFlash(Node node)
    {
        foreach (FlashTimer timer in _flashTimersOut)
        {
            timer.LetGo(node);
        }

        if (Keep<SpriteRenderer>(node, out SpriteRenderer? look) is not null)
        {
            ResetLook(look!);
            _flashes.Push(look!);
        }
    }

    // Waits the flash's time, then destroys its node (which hands it back to the shelf).
    private sealed class FlashTimer(BoardShelf shelf) : System.Collections.IEnumerator
    {
        private Node? _node;
        private float _seconds;
        private bool _waited;

        public RoutineRef Started { get; set; }

        public object? Current { get; private set; }

        public FlashTimer Begin(Node node, float seconds)
        {
            _node = node;
            _seconds = seconds;
            _waited = false;
            Current = null;
            return this;
        }

        public FlashTimer Done()
        {
            _node = null;
            Started = default;
            Current = null;
            return this;
        }

        public void LetGo(Node node)
        {
            if (ReferenceEquals(_node, node))
            {
                _node = null;
            }
        }

        public bool MoveNext()
        {
            if (!_waited)
            {
                _waited = true;
                Current = Wait.Seconds(_seconds);
                return true;
            }

            Node? node = _node;
            Current = null;
            shelf.FlashTimerDone(this);
            if (node is { IsDestroyed: false })
            {
                Node.Destroy(node);
            }

            return false;
        }

        public void Reset() => throw new NotSupportedException();
    }

    /// <summary>
    /// The outline put away by <see cref="PutAwayOutline"/>, back under <paramref name="field"/> (its last child),
    /// with its pieces as they were; none when there is none.
    /// </summary>
    public Node? TakeOutline(Node field)
    {
        Node? outline = _outline;
        _outline = null;
        if (outline is null || outline.IsDestroyed)
        {
            return null;
        }

        outline.Reuse(field);
        return outline;
    }

    /// <summary>Takes an outline (not one being destroyed), with its pieces, off a board that is done, for the next board.</summary>
    public void PutAwayOutline(Node outline)
    {
        if (outline.IsDestroyed)
        {
            return;
        }

        outline.SetParent(Root);
        ResetNode(outline);
        outline.name = "Outline";
        if (_outline is { IsDestroyed: false } older && !ReferenceEquals(older, outline))
        {
            Node.Destroy(older);
        }

        _outline = outline;
    }

    /// <summary>
    /// Takes the pooled explosions off a board that is done, in the pool's order, for the next board; each as it
    /// was made, with whatever its look hung on it, but lent to nothing. One whose look has made pieces under it
    /// (on a board that shows its play) goes for good instead: the pieces keep the last burst's state.
    /// </summary>
    public void PutAwayExplosions(List<Node> pool)
    {
        foreach (Node effect in pool)
        {
            if (effect.IsDestroyed || effect.GetComponent<ExplosionEffect>() is not { } controller)
            {
                continue;
            }

            if (effect.childCount > 0)
            {
                Node.Destroy(effect);
                continue;
            }

            effect.SetParent(Root);
            ResetNode(effect);
            controller.color = 10;
            controller.item = null;
            controller.stopped = false;
            if (controller.hideLater is { InUse: true })
            {
                // Cut off by the end of the game: the next board starts its own.
                controller.hideLater = null;
            }

            _explosions.Enqueue(effect);
        }

        pool.Clear();
    }

    /// <summary>An explosion put away by an earlier board, back under <paramref name="parent"/> (its last child); none when there is none.</summary>
    public Node? TakeExplosion(Node parent)
    {
        while (_explosions.TryDequeue(out Node? effect))
        {
            if (!effect.IsDestroyed)
            {
                effect.Reuse(parent);
                return effect;
            }
        }

        return null;
    }

    /// <summary>
    /// Takes the board root off a board that is done, for the next board, once whatever is on it has been asked to
    /// go: its cells and items go to their shelves as their destruction comes due, the rest for good.
    /// </summary>
    public void PutAwayField(Node field)
    {
        if (field.IsDestroyed)
        {
            return;
        }

        field.SetParent(Root);
        ResetNode(field);
        field.name = "GameField";
        if (_field is { IsDestroyed: false } older && !ReferenceEquals(older, field))
        {
            Node.Destroy(older);
        }

        _field = field;
    }

    /// <summary>The board root put away by <see cref="PutAwayField"/>, back under <paramref name="board"/> (its last child); none when there is none.</summary>
    public Node? TakeField(Node board)
    {
        Node? field = _field;
        _field = null;
        if (field is null || field.IsDestroyed)
        {
            return null;
        }

        field.Reuse(board);
        return field;
    }

    /// <summary>Keeps the cell definitions of a board that is done for the next board's level text to fill in.</summary>
    public void KeepDefinitions(SquareBlocks[]? definitions)
    {
        if (definitions is not null)
        {
            _definitions = definitions;
        }
    }

    /// <summary>The kept cell definitions when there are <paramref name="count"/> of them; none otherwise.</summary>
    public SquareBlocks[]? TakeDefinitions(int count)
    {
        SquareBlocks[]? definitions = _definitions;
        if (definitions is null || definitions.Length != count)
        {
            return null;
        }

        _definitions = null;
        return definitions;
    }

    private Node Root
    {
        get
        {
            if (_root is null || _root.IsDestroyed)
            {
                _root = new Node(_world, "BoardShelf") { keepOnRestart = true };
                _root.SetActive(false);
            }

            return _root;
        }
    }

    internal static void ResetNode(Node node)
    {
        node.tag = null;
        node.localPosition = default;
        node.localScale = Vector2.One;
        node.localRotation = 0f;
        node.sortingOrder = 0;
        node.size = default;
        node.pivot = new Vector2(0.5f, 0.5f);
        node.anchor = new Vector2(0.5f, 0.5f);
        node.stretch = false;
        node.stretchInset = default;
        node.SetActive(true);
    }

    internal static void ResetLook(SpriteRenderer look)
    {
        look.sprite = null;
        look.color = Color.white;
        look.sortingOrder = 0;
        look.flipX = false;
        look.flipY = false;
        look.drawSize = default;
        look.enabled = true;
    }
}
