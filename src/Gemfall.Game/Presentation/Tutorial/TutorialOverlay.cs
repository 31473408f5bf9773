using System.Numerics;
using Gemfall.Engine;
using Gemfall.Game.Board;

namespace Gemfall.Game.Presentation.Tutorial;

/// <summary>
/// Level 1's first lesson. Once the level has loaded and the hint engine has found a move, the board goes dark
/// and the items of that move (the one to move, the one it swaps with and the two it lines up with) are drawn
/// above the shade, while a hand slides from the item to move onto its partner, over and over, until the player
/// first touches the board. Shown once per play of level 1; it only looks, so the rules and their timing are
/// untouched.
/// </summary>
/// <remarks>
/// The items are drawn as copies that follow the real ones every frame, so nothing of the board's own drawing
/// (sorting orders the drag and the hint change) has to be put back afterwards.
/// </remarks>
public sealed class TutorialOverlay : Behaviour
{
    /// <summary>The level that teaches the first move.</summary>
    public const int TutorialLevel = 1;

    /// <summary>Name of the node that holds the shade, the item copies and the hand while the lesson shows.</summary>
    public const string RootName = "Tutorial";

    /// <summary>Drawing order of the shade; the copies and the hand come just above it, over every board layer.</summary>
    public const int ShadeSortingOrder = 60;

    public const int ItemsSortingOrder = ShadeSortingOrder + 1;

    public const int HandSortingOrder = ShadeSortingOrder + 2;

    /// <summary>How dark the board goes behind the lesson's items.</summary>
    public static readonly Color ShadeColor = new(0.03f, 0.01f, 0.08f, 0.72f);

    /// <summary>One pass of the hand: appear, press, slide to the partner, lift, rest.</summary>
    public const float HandLoopSeconds = 1.8f;

    // Parts of a pass, in seconds from its start.
    private const float AppearEnd = 0.25f;
    private const float SlideStart = 0.4f;
    private const float SlideEnd = 1.1f;
    private const float LiftEnd = 1.4f;

    // The hand leans a little, as a right hand does.
    private const float HandTilt = 18f;

    private enum Phase
    {
        // Not level 1, or no level yet.
        Idle,

        // Level 1 has loaded; waiting for the hint engine to find a move.
        Waiting,

        Showing,

        // Shown and dismissed (or touched before it could show): not again in this play.
        Done,
    }

    private Phase _phase;
    private LevelManager? _board;
    private Node? _root;
    private Node? _hand;
    // In the lives they were shown in: an item put away and brought back as another is not the lesson's any more.
    private readonly ItemRef[] _items = new ItemRef[4];
    private readonly SpriteRenderer?[] _copies = new SpriteRenderer?[4];
    private int _itemCount;
    private Vector2 _from;
    private Vector2 _to;
    private float _shownAt;

    private LevelManager.GameStateEvents? _onLevelLoaded;
    private LevelManager.GameStateEvents? _onStartPlay;
    private LevelManager.GameStateEvents? _onNewPlay;

    /// <summary>Adds the lesson to a board controller's node (once).</summary>
    public static TutorialOverlay AddTo(Node boardNode)
    {
        ArgumentNullException.ThrowIfNull(boardNode);
        return boardNode.GetOrAddComponent<TutorialOverlay>();
    }

    /// <summary>True while the shade, the items and the hand are on screen.</summary>
    public bool IsShowing => _phase == Phase.Showing;

    /// <summary>The node holding what the lesson draws, while it shows.</summary>
    public Node? Root => _root is { IsDestroyed: false } ? _root : null;

    /// <summary>The items drawn above the shade: the one to move first, then its partner and the two of the line.</summary>
    public IEnumerable<Item> ShownItems
    {
        get
        {
            for (int i = 0; i < _itemCount; i++)
            {
                if (_items[i].Held is { } item)
                {
                    yield return item;
                }
            }
        }
    }

    /// <summary>The hand's node, while the lesson shows.</summary>
    public Node? Hand => _hand is { IsDestroyed: false } ? _hand : null;

    protected override void Awake()
    {
        _onLevelLoaded = LevelLoaded;
        _onStartPlay = StartPlay;
        _onNewPlay = NewPlay;
        LevelManager.OnLevelLoaded += _onLevelLoaded;
        LevelManager.OnStartPlay += _onStartPlay;
        LevelManager.OnEnterGame += _onNewPlay;
        LevelManager.OnMapState += _onNewPlay;
    }

    protected override void OnDestroy()
    {
        LevelManager.OnLevelLoaded -= _onLevelLoaded;
        LevelManager.OnStartPlay -= _onStartPlay;
        LevelManager.OnEnterGame -= _onNewPlay;
        LevelManager.OnMapState -= _onNewPlay;
        Hide();
    }

    private LevelManager? Board => _board ??= GetComponent<LevelManager>() ?? LevelManager.THIS;

    // A level is being prepared, or the map is back: whatever the last play showed is over.
    private void NewPlay()
    {
        Hide();
        _phase = Phase.Idle;
    }

    // Raised when the board is filled, also by a reshuffle; only the first one of a play arms the lesson.
    private void LevelLoaded()
    {
        if (_phase == Phase.Idle && Board is { currentLevel: TutorialLevel })
        {
            _phase = Phase.Waiting;
        }
    }

    // The player's first touch (or a key that picks) ends the lesson, and a touch before it shows cancels it.
    private void StartPlay()
    {
        if (_phase is Phase.Waiting or Phase.Showing)
        {
            Hide();
            _phase = Phase.Done;
        }
    }

    protected override void Update()
    {
        if (_phase == Phase.Waiting)
        {
            TryShow();
        }
        else if (_phase == Phase.Showing && !StillValid())
        {
            Hide();
            _phase = Phase.Done;
        }
    }

    protected override void LateUpdate()
    {
        if (_phase != Phase.Showing)
        {
            return;
        }

        for (int i = 0; i < _itemCount; i++)
        {
            Follow(_copies[i], _items[i].Held);
        }

        // The hand goes between the cell centres, not the pulsing or settling pictures.
        _from = CellCentre(_items[0].Item);
        _to = CellCentre(_items[1].Item);
        MoveHand(Time.time - _shownAt);
    }

    private void TryShow()
    {
        LevelManager? board = Board;
        if (board is null || board.gameStatus != GameState.Playing || board.dragBlocked)
        {
            return;
        }

        // The search has found a move when it has scheduled a hint; until its next search starts the move stays put.
        if (AI.THIS is not { gotTip: true, tipItem: { } mover } ai || ai.node.world != world || ai.nextMoveItems.Count < 3
            || mover.square is not { } from || !ai.FoundMoveStands())
        {
            return;
        }

        int targetCol = from.col + (int)MathF.Round(ai.vDirection.X);
        int targetRow = from.row - (int)MathF.Round(ai.vDirection.Y);
        if (board.GetSquare(targetCol, targetRow)?.item is not { } partner)
        {
            return;
        }

        _itemCount = 0;
        _items[_itemCount++] = mover.Ref;
        _items[_itemCount++] = partner.Ref;
        foreach (Item item in ai.nextMoveItems)
        {
            if (_itemCount < _items.Length && !ReferenceEquals(item, mover) && !ReferenceEquals(item, partner))
            {
                _items[_itemCount++] = item.Ref;
            }
        }

        if (!ItemsAlive())
        {
            return;
        }

        Show();
    }

    private void Show()
    {
        Camera? camera = world.MainCamera;
        Vector3 centre = camera?.node.position ?? Vector3.Zero;
        float height = (camera?.orthographicSize ?? 10f) * 2f;
        // Wide enough for any window shape, and for a camera that moves a little.
        float side = height * 4f;

        _root = new Node(world, RootName);
        var shade = new Node(world, "Shade", _root) { localPosition = new Vector3(centre.X, centre.Y, -1f) };
        var shadeLook = shade.AddComponent<SpriteRenderer>();
        shadeLook.sprite = TutorialArt.White;
        shadeLook.drawSize = new Vector2(side, side);
        shadeLook.color = ShadeColor.WithAlpha(0f);
        shadeLook.sortingOrder = ShadeSortingOrder;
        Tween.Fade(shade, ShadeColor.a, 0.3f, Ease.OutQuad);

        for (int i = 0; i < _itemCount; i++)
        {
            var copy = new Node(world, "Item", _root).AddComponent<SpriteRenderer>();
            copy.sortingOrder = ItemsSortingOrder;
            _copies[i] = copy;
            Follow(copy, _items[i].Held);
        }

        _from = CellCentre(_items[0].Item);
        _to = CellCentre(_items[1].Item);
        _hand = new Node(world, "Hand", _root) { localRotation = HandTilt };
        var handLook = _hand.AddComponent<SpriteRenderer>();
        handLook.sprite = TutorialArt.Hand;
        handLook.sortingOrder = HandSortingOrder;
        _shownAt = Time.time;
        _phase = Phase.Showing;
        MoveHand(0f);
    }

    /// <summary>Takes the shade, the copies and the hand away; the board was never changed, so nothing else is put back.</summary>
    private void Hide()
    {
        if (_root is { IsDestroyed: false } root)
        {
            Node.Destroy(root);
        }

        _root = null;
        _hand = null;
        Array.Clear(_copies);
        Array.Clear(_items);
        _itemCount = 0;
    }

    // The lesson lasts while the level is played (or paused) and its items are still there.
    private bool StillValid() =>
        Board is { gameStatus: GameState.Playing or GameState.Pause } && ItemsAlive() && _root is { IsDestroyed: false };

    private bool ItemsAlive()
    {
        for (int i = 0; i < _itemCount; i++)
        {
            if (_items[i].Held is not { } item || item.IsDestroyed || item.node.IsDestroyed || item.destroying)
            {
                return false;
            }
        }

        return _itemCount >= 2;
    }

    // A copy shows what the item shows, where it is and at its size, pulse of the hint included.
    private static void Follow(SpriteRenderer? copy, Item? item)
    {
        if (copy is null || item is null || item.node.IsDestroyed || item.node.GetComponent<SpriteRenderer>() is not { } look)
        {
            return;
        }

        Vector3 at = item.node.position;
        copy.node.localPosition = new Vector3(at.X, at.Y, -1.1f);
        copy.node.localScale = item.node.lossyScale;
        copy.node.localRotation = item.node.rotation;
        copy.sprite = look.sprite;
        copy.drawSize = look.drawSize;
        copy.color = look.color;
        copy.flipX = look.flipX;
        copy.flipY = look.flipY;
    }

    // One pass: the hand fades in on the item to move, presses it, slides onto the partner, lifts and fades.
    private void MoveHand(float elapsed)
    {
        if (_hand is not { IsDestroyed: false } hand || hand.GetComponent<SpriteRenderer>() is not { } look)
        {
            return;
        }

        float t = elapsed % HandLoopSeconds;
        float alpha;
        float press;
        Vector2 at;
        if (t < AppearEnd)
        {
            float k = t / AppearEnd;
            alpha = k;
            press = 0f;
            at = _from + new Vector2(0.15f, -0.2f) * (1f - k);
        }
        else if (t < SlideStart)
        {
            alpha = 1f;
            press = (t - AppearEnd) / (SlideStart - AppearEnd);
            at = _from;
        }
        else if (t < SlideEnd)
        {
            float k = (t - SlideStart) / (SlideEnd - SlideStart);
            float eased = k * k * (3f - 2f * k);
            alpha = 1f;
            press = 1f;
            at = Vector2.Lerp(_from, _to, eased);
        }
        else if (t < LiftEnd)
        {
            float k = (t - SlideEnd) / (LiftEnd - SlideEnd);
            alpha = 1f - k;
            press = 1f - k;
            at = _to;
        }
        else
        {
            alpha = 0f;
            press = 0f;
            at = _to;
        }

        // A press shrinks the hand a little, as a finger pushing into the screen.
        float scale = 1f - 0.12f * press;
        hand.localPosition = new Vector3(at.X, at.Y, -1.2f);
        hand.localScale = new Vector2(scale, scale);
        look.color = Color.white.WithAlpha(alpha);
    }

    private static Vector2 CellCentre(Item item)
    {
        Vector3 at = item.square is { IsDestroyed: false } cell ? cell.node.position : item.node.position;
        return new Vector2(at.X, at.Y);
    }
}
