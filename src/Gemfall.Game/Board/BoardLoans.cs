using System.Numerics;
using Gemfall.Engine;

namespace Gemfall.Game.Board;

/// <summary>
/// The board's short-lived nodes, the stripe flash along a line and the floating score numbers, kept hidden
/// between uses and lent for a fixed span of game time, and the pooled explosions' time to go back: a cascade
/// that fires a row of stripes and scores every item makes no node, sprite, label or timed routine for them. A node
/// lent again is laid out anew by its lender, so it carries nothing of its last use.
/// </summary>
internal sealed class BoardLoans : Behaviour
{
    private const string StoreName = "BoardLoans";

    private enum Kind : byte { Flash, Number, Explosion }

    private readonly record struct Loan(Node Node, double EndsAt, Kind Kind);

    private Node? _store;
    private readonly Stack<SpriteRenderer> _flashes = new(32);
    private readonly Stack<FloatingNumber> _numbers = new(64);
    private readonly List<Loan> _out = new(NumbersMadeAhead + FlashesMadeAhead + LevelManager.ExplosionPoolSize);

    /// <summary>Score numbers made before play: a colour bomb taking the whole board, with the last line's still up.</summary>
    public const int NumbersMadeAhead = 160;

    /// <summary>Stripe flashes made before play: a level's last moves turned into stripes, all going off at once.</summary>
    public const int FlashesMadeAhead = 48;

    /// <summary>
    /// Cells of the largest board: the routine objects of falls, landings and destructions made before play, one of
    /// each a cell, for a board whose every item goes and comes back at once.
    /// </summary>
    public const int CellsMadeAhead = 9 * 9;

    /// <summary>Blasts nested inside one another (a stripe setting off the stripes on its line) with their lent lists made before play.</summary>
    public const int NestedBlastsMadeAhead = 16;

    private const int LineMadeAhead = 16;

    /// <summary>Specials appearing at once: a level's last moves turned into stripes.</summary>
    private const int SpecialsMadeAhead = FlashesMadeAhead;

    /// <summary>Routines a cell may run at once: its item's idle breathing, fall, landing, destruction and destroy animation, and its successor's.</summary>
    public const int RoutinesPerCell = 8;

    /// <summary>Behaviours a cell's items may add to the world's lists at once (the going item's and the coming one's).</summary>
    public const int BehavioursPerCell = 8;

    private bool _madeAhead;

    protected override void Awake()
    {
        Store();
        wantsUpdate = false;
    }

    /// <summary>Makes the numbers and flashes a board that shows its play will lend, before play (once).</summary>
    public void MakeAhead()
    {
        if (_madeAhead)
        {
            return;
        }

        _madeAhead = true;
        Node store = Store();
        for (int i = 0; i < NumbersMadeAhead; i++)
        {
            _numbers.Push(NewNumber(store));
        }

        for (int i = 0; i < FlashesMadeAhead; i++)
        {
            _flashes.Push(new Node(world, "Stripe", store).AddComponent<SpriteRenderer>());
        }

        // Their picture is made on its first look-up, which would otherwise be the first stripe's blast.
        _ = BoardPictures.Current?.StripeFlash;

        MakeRoutinesAhead();
    }

    // The board's routine objects and the room of the lists its play passes through, grown to a full board's
    // before play rather than on the frames of the first big cascade.
    private void MakeRoutinesAhead()
    {
        if (node.GetComponent<LevelManager>() is not { } board)
        {
            return;
        }

        const int cells = CellsMadeAhead;
        Fill(board.DestroysMadeAhead, cells, static () => new Item.DestroyRoutine());
        board.SpareDestroys.EnsureCapacity(2 * cells);
        board.DestroyAnimations.MakeAhead(cells);
        board.WatchedFalls.MakeAhead(cells);
        board.Landings.MakeAhead(cells);
        // Every item breathes, the going one's breath until its end comes due and the coming one's already.
        KeptRoutines<Item.IdleRoutine>.OfThread.MakeAhead(2 * cells);
        KeptRoutines<Item.AppearRoutine>.OfThread.MakeAhead(SpecialsMadeAhead);
        KeptRoutines<Item.ChangeTypeRoutine>.OfThread.MakeAhead(SpecialsMadeAhead);
        KeptRoutines<AI.SwellRoutine>.OfThread.MakeAhead(3);
        board.DestroyingItems.EnsureCapacity(2 * cells);
        board.MakePlayAhead(cells);
        if (board.reuseItemNodes)
        {
            // Every item of a full board put away at once, the going ones' nodes before the coming ones take them.
            board.ItemPool.MakeRoom(2 * cells);
        }

        // Lines and blocks lent to blasts, one for each blast a chain of stripes and packages sets off inside another.
        BoardGrid grid = board.Grid;
        for (int i = 0; i < NestedBlastsMadeAhead; i++)
        {
            grid.GiveBackRow(new List<Item?>(LineMadeAhead));
            grid.GiveBack(new List<Square>(LineMadeAhead));
            grid.GiveBackItems(new List<Item>(cells));
        }

        // What is lent out now, what the board's store holds and a full board's worth beyond.
        world.Reserve(cells * BehavioursPerCell + 2 * (NumbersMadeAhead + FlashesMadeAhead));
        world.Routines.Reserve(cells * RoutinesPerCell);
    }

    private static void Fill<T>(Stack<T> spare, int count, Func<T> make)
    {
        spare.EnsureCapacity(2 * count);
        while (spare.Count < count)
        {
            spare.Push(make());
        }
    }

    private FloatingNumber NewNumber(Node parent)
    {
        var node = new Node(world, "PopupScore", parent);
        FloatingNumber number = node.AddComponent<FloatingNumber>();
        number.Label = node.AddComponent<Label>();
        return number;
    }

    /// <summary>A stripe flash under <paramref name="parent"/>, back in the store after <paramref name="life"/> seconds.</summary>
    public SpriteRenderer Flash(Node parent, float life)
    {
        SpriteRenderer? look = null;
        while (_flashes.Count > 0 && look is null)
        {
            SpriteRenderer s = _flashes.Pop();
            if (!s.IsDestroyed && !s.node.IsDestroyed) look = s;
        }

        if (look is null)
        {
            look = new Node(world, "Stripe", parent).AddComponent<SpriteRenderer>();
        }
        else
        {
            look.node.SetParent(parent);
            look.node.SetAsLastSibling();
            look.node.localScale = Vector2.One;
            look.color = Color.white;
            look.flipX = false;
            look.flipY = false;
            look.node.SetActive(true);
        }

        Lend(look.node, life, Kind.Flash);
        return look;
    }

    /// <summary>A floating number's label under <paramref name="layer"/>, back in the store after <paramref name="life"/> seconds.</summary>
    public Label Number(Node layer, float life)
    {
        FloatingNumber? number = null;
        while (_numbers.Count > 0 && number is null)
        {
            FloatingNumber n = _numbers.Pop();
            if (!n.IsDestroyed && !n.node.IsDestroyed && n.Label is { IsDestroyed: false }) number = n;
        }

        if (number is null)
        {
            number = NewNumber(layer);
        }
        else
        {
            number.node.SetParent(layer);
            number.node.SetAsLastSibling();
            Label label = number.Label!;
            label.color = Color.white;
            label.outlineColor = null;
            number.node.SetActive(true);
        }

        number.Lease++;
        Lend(number.node, life, Kind.Number);
        return number.Label!;
    }

    /// <summary>
    /// Hands a pooled explosion back to the board's pool after <paramref name="life"/> seconds, as
    /// <see cref="LevelManager.HideDelayed"/> does, without a routine for each one.
    /// </summary>
    public void HideLater(Node explosion, float life) => Lend(explosion, life, Kind.Explosion);

    private void Lend(Node lent, double life, Kind kind)
    {
        _out.Add(new Loan(lent, Time.timeAsDouble + life, kind));
        wantsUpdate = true;
    }

    // Hidden, so what waits in it is neither drawn nor updated.
    private Node Store()
    {
        if (_store is not { IsDestroyed: false })
        {
            _store = new Node(world, StoreName, node);
            _store.SetActive(false);
        }

        return _store;
    }

    protected override void Update()
    {
        double now = Time.timeAsDouble;
        for (int i = _out.Count - 1; i >= 0; i--)
        {
            Loan loan = _out[i];
            if (!loan.Node.IsDestroyed && now + 1e-6 < loan.EndsAt)
            {
                continue;
            }

            _out.RemoveAt(i);
            Return(loan);
        }

        wantsUpdate = _out.Count > 0;
    }

    private void Return(Loan loan)
    {
        Node lent = loan.Node;
        if (lent.IsDestroyed)
        {
            return;
        }

        switch (loan.Kind)
        {
            case Kind.Explosion:
                LevelManager.HandBack(lent);
                break;
            case Kind.Number:
                lent.SetParent(Store());
                if (lent.GetComponent<FloatingNumber>() is { } number)
                {
                    _numbers.Push(number);
                }

                break;
            default:
                lent.SetParent(Store());
                if (lent.GetComponent<SpriteRenderer>() is { } look)
                {
                    _flashes.Push(look);
                }

                break;
        }
    }
}

/// <summary>
/// A floating score number lent by the board; <see cref="Lease"/> counts its uses, so a look animating one use
/// lets go of the node once it has been lent again.
/// </summary>
public sealed class FloatingNumber : Behaviour
{
    /// <summary>The number's text.</summary>
    public Label? Label { get; internal set; }

    /// <summary>Goes up each time the board lends the node.</summary>
    public int Lease { get; internal set; }

    protected override void Awake() => wantsUpdate = false;
}
