using System.Collections;
using System.Numerics;
using Gemfall.Engine;

namespace Gemfall.Game.Board;

public partial class Item
{
    /// <summary>Items lie this far in front of their cell.</summary>
    public const float ItemDepth = -0.2f;

    /// <summary>Items are drawn above block layers (0, 1) and below obstacles (3).</summary>
    public const int ItemSortingOrder = 2;

    /// <summary>Drawn size of an item in board units.</summary>
    public const float ItemSize = 0.96f;

    /// <summary>Name of the time-bonus marker hanging on an item.</summary>
    public const string TimeBonusName = "5sec";

    // Set when the item was put on the board fully formed (tests, saved boards), so it chooses no colour itself.
    private bool _placed;
    private RoutineRef _idleRoutine;
    private RoutineRef _changeTypeRoutine;

    protected override void Awake()
    {
        // The base scale of the idle and appear animations: the scale the item is created at, before an appear
        // animation (started by a new special right away) has shrunk it.
        xScale = node.localScale.X;
        yScale = node.localScale.Y;
    }

    protected override void Start()
    {
        if (_placed)
        {
            return;
        }

        // A new item chooses its colour once it first runs, when its neighbours exist.
        falling = true;
        GenColor(-1, false);
        if (nextType != ItemsTypes.NONE)
        {
            // Created to carry a special: it shows up in place.
            currentType = nextType;
            debugType = nextType;
            nextType = ItemsTypes.NONE;
            StopFalling();
            PlaceOnSquare();
            falling = false;
            RefreshLook();
        }
        else
        {
            if (Board.limitType == LIMIT.TIME && GameRandom.Current.Range(0, 28) == 1)
            {
                AddTimeBonusMarker();
            }

            // An ordinary new item needs no appear animation of its own: it has appeared once it is there.
            SetAppeared();
        }
    }

    protected override void Update()
    {
        // One re-typing at a time: the change takes a few frames to show, and the mirror differs meanwhile.
        if (!destroying && debugType != currentType && currentType != ItemsTypes.INGREDIENT
            && !_changeTypeRoutine.IsRunning)
        {
            nextType = debugType;
            ChangeType();
        }

        if (dragThis)
        {
            deltaPos = mousePos - Board.PointerBoardPosition();
            if (switchDirection == Vector3.Zero)
            {
                SwitchDirection(deltaPos);
            }
        }
    }

    /// <summary>
    /// Puts a finished item on its cell at once, with a given colour and kind: for boards built from a saved or
    /// written layout, where nothing is to be chosen at random.
    /// </summary>
    public void Place(int colour, ItemsTypes type = ItemsTypes.NONE)
    {
        _placed = true;
        currentType = type;
        debugType = type;
        nextType = ItemsTypes.NONE;
        falling = false;
        justCreatedItem = false;
        appeared = true;
        _color = type switch
        {
            ItemsTypes.BOMB => BombColor,
            _ => colour,
        };
        if (type == ItemsTypes.INGREDIENT)
        {
            node.name = "ingredient_" + _color;
        }

        PlaceOnSquare();
        RefreshLook();
    }

    /// <summary>Moves the item exactly onto its cell.</summary>
    public void PlaceOnSquare()
    {
        if (square is null)
        {
            return;
        }

        Vector2 at = Board.SquarePosition(square.col, square.row);
        node.localPosition = new Vector3(at, ItemDepth);
    }

    // ---- colour ----

    /// <summary>
    /// Chooses a colour: uniformly among the level's colours other than <paramref name="exceptColor"/> and those of
    /// the left cell (looked at only from the third column on), the right cell and the cell below; any colour when
    /// that leaves none. A special being created keeps its colour. Otherwise, in ingredient levels, the new item
    /// may become an ingredient (never when <paramref name="onlyNONEType"/>); an ordinary item then drops into its cell.
    /// </summary>
    public void GenColor(int exceptColor = -1, bool onlyNONEType = false)
    {
        LevelManager board = Board;
        int colour = ChooseColour(exceptColor);
        board.lastRandColor = colour;

        if (nextType is ItemsTypes.VERTICAL_STRIPPED or ItemsTypes.HORIZONTAL_STRIPPED or ItemsTypes.PACKAGE or ItemsTypes.BOMB)
        {
            // A special being created keeps its colour and already shows what it becomes.
            RefreshLook(nextType);
            return;
        }

        if (board.target == Target.INGREDIENT && square is not null)
        {
            for (int slot = 0; slot < 2; slot++)
            {
                if (TryBecomeIngredient(board, slot, onlyNONEType))
                {
                    return;
                }
            }
        }

        // Kind and colour go together: an item that an earlier choice made an ingredient is a plain gem again.
        if (currentType == ItemsTypes.INGREDIENT)
        {
            currentType = ItemsTypes.NONE;
            debugType = ItemsTypes.NONE;
            node.name = "item";
        }

        _color = colour;
        RefreshLook();
        StartFallingCor(animate: true);
    }

    /// <summary>The colours a new item in this cell may take, in increasing order.</summary>
    public List<int> ColourCandidates(int exceptColor)
    {
        var candidates = new List<int>(Math.Max(0, Board.colorLimit));
        FillColourCandidates(exceptColor, candidates);
        return candidates;
    }

    // Every new item chooses a colour; the choice reuses one list per thread (boards are per thread) instead of
    // making a list for each item.
    [ThreadStatic] private static List<int>? t_colourCandidates;

    private void FillColourCandidates(int exceptColor, List<int> candidates)
    {
        LevelManager board = Board;
        candidates.Clear();
        for (int i = 0; i < board.colorLimit; i++)
        {
            if (i != exceptColor)
            {
                candidates.Add(i);
            }
        }

        if (square is null)
        {
            return;
        }

        int row = square.row;
        int col = square.col;
        // The left cell only counts from the third column on: that is how the board has always dealt its colours.
        if (col >= 2 && board.GetSquare(col - 1, row) is { } left && left.CanGoInto() && left.item is { } leftItem)
        {
            candidates.Remove(leftItem.COLOR);
        }

        if (col < board.maxCols - 1 && board.GetSquare(col + 1, row) is { } right && right.CanGoOut() && right.item is { } rightItem)
        {
            candidates.Remove(rightItem.COLOR);
        }

        if (row + 1 < board.maxRows && board.GetSquare(col, row + 1) is { } below && below.CanGoOut() && below.item is { } belowItem)
        {
            candidates.Remove(belowItem.COLOR);
        }
    }

    private int ChooseColour(int exceptColor)
    {
        List<int> candidates = t_colourCandidates ??= new List<int>();
        FillColourCandidates(exceptColor, candidates);
        GameRandom random = GameRandom.Current;
        return candidates.Count > 0
            ? candidates[random.Range(0, candidates.Count)]
            : random.Range(0, Math.Max(1, Board.colorLimit));
    }

    private bool TryBecomeIngredient(LevelManager board, int slot, bool onlyNONEType)
    {
        Ingredients wanted = board.ingrTarget[slot];
        if (wanted is not (Ingredients.Ingredient1 or Ingredients.Ingredient2))
        {
            return false;
        }

        if (GameRandom.Current.Range(0, board.Limit) != 0)
        {
            return false;
        }

        // Slot 0 brings only the first ingredient and slot 1 only the second; a slot holding the other kind makes
        // nothing, and the item stays an ordinary one.
        Ingredients allowed = slot == 0 ? Ingredients.Ingredient1 : Ingredients.Ingredient2;
        if (square is null
            || square.row + 1 >= board.maxRows
            || onlyNONEType
            || wanted != allowed
            || board.GetIngredients(slot).Count >= board.ingrCountTarget[slot])
        {
            return false;
        }

        currentType = ItemsTypes.INGREDIENT;
        debugType = ItemsTypes.INGREDIENT;
        _color = IngredientColorBase + (int)wanted;
        node.name = "ingredient_" + _color;
        RefreshLook();
        StartFallingCor(animate: true);
        return true;
    }

    /// <summary>Sets the colour and shows the plain picture of it.</summary>
    public void SetColor(int col)
    {
        COLOR = col;
    }

    // ---- kind ----

    /// <summary>Turns the item into its <see cref="nextType"/> once its appear animation has played.</summary>
    public void ChangeType()
    {
        ChangeTypeRoutine change = KeptRoutines<ChangeTypeRoutine>.OfThread.Take().Begin(this);
        _changeTypeRoutine = RunCoroutine(change);
        KeptRoutines<ChangeTypeRoutine>.Started(change, _changeTypeRoutine);
    }

    // A re-typing on a routine object kept on the thread for the next one (every special made re-types its item);
    // it goes as this:
    //
    // switch (nextType) { the appear animation and its sound for a stripe, a package or a bomb (which takes its colour) }
    // while (!appeared) yield return Wait.FixedStep;
    // if (nextType == ItemsTypes.NONE) yield break;
    // currentType = debugType = nextType; nextType = ItemsTypes.NONE; RefreshLook();
    internal sealed class ChangeTypeRoutine : ItemRoutine
    {

        public ChangeTypeRoutine Begin(Item item)
        {
            BeginWith(item);
            return this;
        }

        protected override bool Step(Item item, bool first)
        {
            if (first)
            {
                switch (item.nextType)
                {
                    case ItemsTypes.VERTICAL_STRIPPED or ItemsTypes.HORIZONTAL_STRIPPED:
                        item.PlayAppear();
                        BoardSounds.Play(BoardSounds.AppearStipedColorBomb);
                        break;
                    case ItemsTypes.PACKAGE:
                        item.PlayAppear();
                        BoardSounds.Play(BoardSounds.AppearPackage);
                        break;
                    case ItemsTypes.BOMB:
                        item.PlayAppear();
                        BoardSounds.Play(BoardSounds.AppearStipedColorBomb);
                        item._color = BombColor;
                        break;
                }
            }

            if (!item.appeared)
            {
                Current = Wait.FixedStep;
                return true;
            }

            if (item.nextType != ItemsTypes.NONE)
            {
                item.currentType = item.nextType;
                item.debugType = item.nextType;
                item.nextType = ItemsTypes.NONE;
                item.RefreshLook();
            }

            KeptRoutines<ChangeTypeRoutine>.OfThread.GiveBack(this);
            return false;
        }
    }

    /// <summary>Remembers the swipe that made this item striped and arms the stripe along it.</summary>
    public void SetStrippedExtra(Vector3 dir)
    {
        moveDirection = new Vector2(dir.X, dir.Y);
        nextType = MathF.Abs(dir.X) > MathF.Abs(dir.Y) ? ItemsTypes.HORIZONTAL_STRIPPED : ItemsTypes.VERTICAL_STRIPPED;
    }

    /// <summary>End of the appear animation.</summary>
    public void SetAppeared()
    {
        appeared = true;
        StartIdleAnim();
    }

    /// <summary>End of the destroy animation (of the item or of its explosion).</summary>
    public void SetAnimationDestroyingFinished()
    {
        animationFinished = true;
        Board.itemsHided = true;
    }

    // The appear animation: a short pop from small to full size.
    private void PlayAppear()
    {
        appeared = false;
        AppearRoutine appear = KeptRoutines<AppearRoutine>.OfThread.Take().Begin(this);
        KeptRoutines<AppearRoutine>.Started(appear, RunCoroutine(appear));
    }

    // The pop on a routine object kept on the thread for the next one; it goes as this:
    //
    // float start = Time.time;
    // while (Time.time - start < 0.25f) { the item's scale at k; yield return Wait.Frame; }
    // the item's own scale again; SetAppeared();
    internal sealed class AppearRoutine : ItemScaleRoutine
    {
        public AppearRoutine Begin(Item item)
        {
            BeginWith(item);
            return this;
        }

        protected override float Seconds => 0.25f;

        protected override bool PlaysToTheEnd => true;

        protected override Vector2 ScaleAt(float k)
        {
            float s = 0.4f + 0.6f * k + 0.25f * MathF.Sin(k * MathF.PI);
            return new Vector2(s, s);
        }

        protected override void Ended(Item item)
        {
            item.SetAppeared();
            KeptRoutines<AppearRoutine>.OfThread.GiveBack(this);
        }
    }

    // ---- idle ----

    /// <summary>A slow breathing of the item's scale, until it is destroyed.</summary>
    public void StartIdleAnim()
    {
        StopIdleAnim();
        if (!Board.idleAnimations)
        {
            return;
        }

        IdleRoutine idle = KeptRoutines<IdleRoutine>.OfThread.Take().Begin(this);
        _idleRoutine = RunCoroutine(idle);
        KeptRoutines<IdleRoutine>.Started(idle, _idleRoutine);
    }

    internal void StopIdleAnim()
    {
        _idleRoutine.Stop();
        _idleRoutine = default;
    }

    /// <summary>The idle animation holds still (while the board is moving) without being stopped.</summary>
    internal bool idlePaused;

    // The breathing on a routine object kept on the thread for the next one (every new item breathes), stopped with
    // its item; it goes as this:
    //
    // float lower = xScale - 0.05f, upper = xScale, rate = BoardSounds.Cosmetic.Range(0.02f, 0.07f), sign = -1f;
    // while (!destroying)
    // {
    //     yield return Wait.FixedStep;
    //     if (idlePaused) continue;
    //     the scale one step along sign, turning at lower and upper;
    // }
    internal sealed class IdleRoutine : ItemRoutine
    {
        private float _lower;
        private float _upper;
        private float _rate;
        private float _sign;

        public IdleRoutine Begin(Item item)
        {
            BeginWith(item);
            return this;
        }

        protected override bool Step(Item item, bool first)
        {
            if (first)
            {
                _lower = item.xScale - 0.05f;
                _upper = item.xScale;
                _rate = BoardSounds.Cosmetic.Range(0.02f, 0.07f);
                _sign = -1f;
            }
            else if (!item.idlePaused)
            {
                float delta = _rate * Clock.FixedStep * _sign;
                Node at = item.node;
                var scale = at.localScale;
                at.localScale = new Vector2(scale.X + delta, scale.Y - delta);
                if ((_sign < 0 && at.localScale.X <= _lower) || (_sign > 0 && at.localScale.X >= _upper))
                {
                    _sign = -_sign;
                }
            }

            if (!item.destroying)
            {
                Current = Wait.FixedStep;
                return true;
            }

            KeptRoutines<IdleRoutine>.OfThread.GiveBack(this);
            return false;
        }
    }

    // ---- time bonus ----

    internal void AddTimeBonusMarker()
    {
        if (node.Find(TimeBonusName) is not null)
        {
            return;
        }

        var marker = new Node(world, TimeBonusName, node) { localPosition = new Vector3(0.3f, -0.3f, -0.05f) };
        var renderer = marker.AddComponent<SpriteRenderer>();
        renderer.sprite = BoardPictures.Current?.TimeBonus;
        renderer.drawSize = renderer.sprite?.WorldSize ?? default;
        renderer.sortingOrder = ItemSortingOrder + 1;
    }

    /// <summary>True when the item carries the +5 seconds marker.</summary>
    public bool HasTimeBonus => node.Find(TimeBonusName) is not null;
}
