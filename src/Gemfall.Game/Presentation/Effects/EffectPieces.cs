using System.Numerics;
using Gemfall.Engine;
using Gemfall.Game.Board;

namespace Gemfall.Game.Presentation.Effects;

/// <summary>
/// The sprites of the board's short effects, made with the board before play and lent to each effect, and the
/// moves that animate them, run here instead of as one tween object each: a cascade that fires stripes, packages
/// and colour bombs then makes nothing. Every effect still gets a node of its own, which leaves the board when its
/// time is up; it and its pieces come back, hidden, for the next one. The moves follow the tweens' rules exactly:
/// the start value is read when a move begins (after its delay), game time, and the same easing.
/// </summary>
internal sealed class EffectPieces : Behaviour
{
    private const string StoreName = "EffectPieces";

    /// <summary>Pieces made before play: the stripes of a level's last moves all going off at once.</summary>
    public const int PiecesMadeAhead = 400;

    /// <summary>Effects' own nodes made before play, for as many effects at once.</summary>
    public const int RootsMadeAhead = 64;

    /// <summary>Pieces an effect's node has room for from the start: a stripe's or a package's, not grown by its first use in play.</summary>
    public const int PiecesPerRoot = 16;

    private const int MotionsMadeAhead = 2048;

    private enum Kind : byte { Position, Scale, Rotation, Alpha }

    private struct Motion
    {
        public Node Owner;
        public Node Target;
        public Kind Kind;
        public Vector4 From, To;
        public float Delay, Duration;
        public Ease Ease;
        public double Elapsed;
        public bool Begun;
    }

    private readonly record struct Lent(Node Root, double EndsAt);

    private Node? _store;
    private bool _madeAhead;
    private readonly Stack<SpriteRenderer> _spare = new(64);
    private readonly Stack<Node> _spareRoots = new(RootsMadeAhead);
    private readonly List<Lent> _lent = new(32);
    private Motion[] _motions = new Motion[MotionsMadeAhead];
    private int _motionCount;

    /// <summary>The effect pieces of <paramref name="board"/>, kept on its node for as long as it lives.</summary>
    public static EffectPieces Of(LevelManager board)
    {
        ArgumentNullException.ThrowIfNull(board);
        return board.node.GetComponent<EffectPieces>() ?? board.node.AddComponent<EffectPieces>();
    }

    /// <summary>Makes the pieces a board's effects will use, before play; a board that shows no motion gets none.</summary>
    public static void MakeAhead(LevelManager board)
    {
        if (!EffectParts.Shows(board))
        {
            return;
        }

        EffectPieces pieces = Of(board);
        if (pieces._madeAhead)
        {
            return;
        }

        pieces._madeAhead = true;
        for (int i = 0; i < PiecesMadeAhead; i++)
        {
            var piece = new Node(pieces.world, "Piece", pieces.Store());
            pieces._spare.Push(piece.AddComponent<SpriteRenderer>());
        }

        for (int i = 0; i < RootsMadeAhead; i++)
        {
            var root = new Node(pieces.world, "Effect", pieces.Store());
            root.ReserveChildren(PiecesPerRoot);
            pieces._spareRoots.Push(root);
        }

        // The board's own lent nodes: its stripe flashes and score numbers.
        board.Loans.MakeAhead();
        BoardArt.FindItemPictures();
    }

    /// <summary>An effect's node under <paramref name="parent"/> at a world position, gone after <paramref name="life"/> seconds of game time.</summary>
    public Node Root(Node parent, string name, Vector3 at, float life)
    {
        Node? root = null;
        while (_spareRoots.Count > 0 && root is null)
        {
            Node r = _spareRoots.Pop();
            if (!r.IsDestroyed) root = r;
        }

        if (root is null)
        {
            root = new Node(world, name, parent);
        }
        else
        {
            root.name = name;
            root.SetParent(parent);
            root.SetAsLastSibling();
            root.localScale = Vector2.One;
            root.localRotation = 0f;
            root.SetActive(true);
        }

        root.position = new Vector3(at.X, at.Y, at.Z - 0.7f);
        _lent.Add(new Lent(root, Time.timeAsDouble + life));
        return root;
    }

    /// <summary>A tinted sprite under <paramref name="root"/> at <paramref name="local"/>, as <see cref="EffectParts.Sprite"/> makes one.</summary>
    public SpriteRenderer Sprite(Node root, string name, Sprite sprite, Color color, Vector2 local, float size, int order = EffectParts.SortingOrder)
    {
        SpriteRenderer? look = null;
        while (_spare.Count > 0 && look is null)
        {
            var s = _spare.Pop();
            if (!s.IsDestroyed && !s.node.IsDestroyed) look = s;
        }

        Node piece;
        if (look is null)
        {
            piece = new Node(world, name, root);
            look = piece.AddComponent<SpriteRenderer>();
        }
        else
        {
            piece = look.node;
            piece.name = name;
            piece.SetParent(root);
            piece.SetAsLastSibling();
        }

        piece.localPosition = new Vector3(local, 0f);
        piece.localScale = Vector2.One;
        piece.localRotation = 0f;
        look.sprite = sprite;
        look.color = color;
        look.sortingOrder = order;
        look.flipX = false;
        look.flipY = false;
        look.drawSize = size > 0f ? new Vector2(size, size * sprite.height / sprite.width) : Vector2.Zero;
        piece.SetActive(true);
        return look;
    }

    /// <summary>Moves the node's local x and y to <paramref name="to"/>, leaving its depth (Tween.Move).</summary>
    public void Move(Node owner, Node target, Vector2 to, float duration, Ease ease = Ease.OutQuad, float delay = 0f) =>
        Add(owner, target, Kind.Position, new Vector4(to, target.localPosition.Z, 0f), duration, ease, delay);

    /// <summary>Scales the node to <paramref name="to"/> (Tween.Scale).</summary>
    public void Scale(Node owner, Node target, Vector2 to, float duration, Ease ease = Ease.OutQuad, float delay = 0f) =>
        Add(owner, target, Kind.Scale, new Vector4(to, 0f, 0f), duration, ease, delay);

    /// <summary>Turns the node to <paramref name="toDegrees"/> (Tween.Rotate).</summary>
    public void Rotate(Node owner, Node target, float toDegrees, float duration, Ease ease = Ease.OutQuad, float delay = 0f) =>
        Add(owner, target, Kind.Rotation, new Vector4(toDegrees, 0f, 0f, 0f), duration, ease, delay);

    /// <summary>Fades the node's sprite to <paramref name="toAlpha"/> (Tween.Fade).</summary>
    public void Fade(Node owner, Node target, float toAlpha, float duration, Ease ease = Ease.Linear, float delay = 0f) =>
        Add(owner, target, Kind.Alpha, new Vector4(toAlpha, 0f, 0f, 0f), duration, ease, delay);

    /// <summary>Sends a piece to <paramref name="to"/> while it fades out (<see cref="EffectParts.FlyAndFade"/>).</summary>
    public void FlyAndFade(Node owner, SpriteRenderer piece, Vector2 to, float seconds, float delay = 0f, Ease ease = Ease.OutCubic)
    {
        Move(owner, piece.node, to, seconds, ease, delay);
        Fade(owner, piece.node, 0f, seconds, Ease.InQuad, delay);
    }

    private void Add(Node owner, Node target, Kind kind, Vector4 to, float duration, Ease ease, float delay)
    {
        if (_motionCount == _motions.Length)
        {
            Array.Resize(ref _motions, _motions.Length * 2);
        }

        _motions[_motionCount++] = new Motion
        {
            Owner = owner, Target = target, Kind = kind, To = to, Duration = MathF.Max(0f, duration), Ease = ease, Delay = MathF.Max(0f, delay),
        };
    }

    protected override void Awake() => Store();

    // Hidden, so the pieces in it are neither drawn nor updated.
    private Node Store()
    {
        if (_store is null)
        {
            _store = new Node(world, StoreName, node);
            _store.SetActive(false);
        }

        return _store;
    }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        int kept = 0;
        for (int i = 0; i < _motionCount; i++)
        {
            if (Advance(ref _motions[i], dt))
            {
                _motions[kept++] = _motions[i];
            }
        }

        Array.Clear(_motions, kept, _motionCount - kept);
        _motionCount = kept;

        double now = Time.timeAsDouble;
        for (int i = _lent.Count - 1; i >= 0; i--)
        {
            Lent e = _lent[i];
            if (e.Root.IsDestroyed || now + 1e-6 >= e.EndsAt)
            {
                _lent.RemoveAt(i);
                Return(e.Root);
            }
        }
    }

    // The effect's time is up: its pieces and its node go back to the store, hidden, for the next effect.
    private void Return(Node root)
    {
        int kept = 0;
        for (int i = 0; i < _motionCount; i++)
        {
            if (!ReferenceEquals(_motions[i].Owner, root))
            {
                _motions[kept++] = _motions[i];
            }
        }

        Array.Clear(_motions, kept, _motionCount - kept);
        _motionCount = kept;
        if (root.IsDestroyed)
        {
            return;
        }

        IReadOnlyList<Node> pieces = root.Children;
        for (int i = pieces.Count - 1; i >= 0; i--)
        {
            Node piece = pieces[i];
            if (_store is { IsDestroyed: false } store && piece.GetComponent<SpriteRenderer>() is { } look && !piece.IsDestroyed)
            {
                piece.SetParent(store);
                _spare.Push(look);
            }
        }

        if (_store is { IsDestroyed: false } home)
        {
            // Anything an effect hung on its node besides the store's pieces goes with this use.
            for (int i = root.Children.Count - 1; i >= 0; i--)
            {
                Node.Destroy(root.Children[i]);
            }

            root.SetParent(home);
            _spareRoots.Push(root);
        }
        else
        {
            Node.Destroy(root);
        }
    }

    // One frame of a move, as a tween advances: false once it is over.
    private static bool Advance(ref Motion m, float dt)
    {
        if (m.Target is null || m.Target.IsDestroyed)
        {
            return false;
        }

        m.Elapsed += dt;
        if (m.Elapsed + 1e-6 < m.Delay)
        {
            return true;
        }

        if (!m.Begun)
        {
            m.Begun = true;
            Node n = m.Target;
            m.From = m.Kind switch
            {
                Kind.Position => new Vector4(n.localPosition, 0f),
                Kind.Scale => new Vector4(n.localScale, 0f, 0f),
                Kind.Rotation => new Vector4(n.localRotation, 0f, 0f, 0f),
                _ => new Vector4(NodeTint.TryGet(n, out Color a) ? a.a : 1f, 0f, 0f, 0f),
            };
        }

        double t = m.Duration <= 0f ? 1 : (m.Elapsed - m.Delay) / m.Duration;
        bool done = t + 1e-6 >= 1;
        Apply(ref m, done ? 1f : Easing.Evaluate(m.Ease, (float)t));
        return !done;
    }

    private static void Apply(ref Motion m, float eased)
    {
        Vector4 v = eased >= 1f ? m.To : Vector4.Lerp(m.From, m.To, eased);
        Node n = m.Target;
        switch (m.Kind)
        {
            case Kind.Position:
                n.localPosition = new Vector3(v.X, v.Y, v.Z);
                break;
            case Kind.Scale:
                n.localScale = new Vector2(v.X, v.Y);
                break;
            case Kind.Rotation:
                n.localRotation = v.X;
                break;
            default:
                if (NodeTint.TryGet(n, out Color c))
                {
                    NodeTint.Set(n, c.WithAlpha(v.X));
                }

                break;
        }
    }
}
