using System.Numerics;
using Gemfall.Engine;

namespace Gemfall.Game.Board;

/// <summary>
/// One piece on the board: a coloured gem, a special (striped, package, colour bomb) or an ingredient. Its cell is
/// <see cref="square"/>, and that cell's <c>item</c> points back while the item is in play.
/// </summary>
public sealed partial class Item : Behaviour
{
    /// <summary>Colour of a colour bomb.</summary>
    public const int BombColor = 555;

    /// <summary>Ingredient n has colour IngredientColorBase + n.</summary>
    public const int IngredientColorBase = 1000;

    /// <summary>Colour of an item whose colour has not been chosen yet; it matches and excludes nothing.</summary>
    public const int NoColor = -1;

    public Square? square;

    /// <summary>The board the item belongs to (set when its cell creates it).</summary>
    public LevelManager? levelManager;

    internal LevelManager Board =>
        levelManager ?? square?.levelManager ?? LevelManager.THIS
        ?? throw new InvalidOperationException("The item belongs to no board.");

    private int _color = NoColor;

    /// <summary>0 … colorLimit − 1 for plain, striped and package items; 555 for a colour bomb; 1000 + n for ingredient n.</summary>
    public int COLOR
    {
        get => _color;
        set
        {
            _color = value;
            RefreshLook();
        }
    }

    public int color
    {
        get => COLOR;
        set => COLOR = value;
    }

    private ItemsTypes _currentType = ItemsTypes.NONE;
    private ItemsTypes _debugType = ItemsTypes.NONE;
    private bool _dragThis;

    public ItemsTypes currentType
    {
        get => _currentType;
        set
        {
            _currentType = value;
            RefreshWantsUpdate();
        }
    }

    /// <summary>A kind waiting to be applied by <see cref="ChangeType"/> or by the item that replaces this one.</summary>
    public ItemsTypes nextType = ItemsTypes.NONE;

    public ItemsTypes NextType
    {
        get => nextType;
        set => nextType = value;
    }

    /// <summary>Mirror of <see cref="currentType"/>; changing it re-types the item at the next frame (a debugging aid).</summary>
    public ItemsTypes debugType
    {
        get => _debugType;
        set
        {
            _debugType = value;
            RefreshWantsUpdate();
        }
    }

    // ---- dragging ----

    public bool dragThis
    {
        get => _dragThis;
        set
        {
            _dragThis = value;
            RefreshWantsUpdate();
        }
    }

    // Most items rest most frames: only a dragged item and one whose mirror asks for a re-typing have per-frame
    // work, so only those take the loop's Update call.
    public Item() => RefreshWantsUpdate();

    private void RefreshWantsUpdate() => wantsUpdate = _dragThis || _debugType != _currentType;

    // What only a dragged or swapped item uses, made the first time something other than nothing is set: most items
    // never move by hand, and (but where the board reuses its items) every refill makes a new item.
    private sealed class SwapState
    {
        public Vector3 MousePos;
        public Vector3 DeltaPos;
        public Vector3 SwitchDirection;
        public Square? NeighborSquare;
        public Item? SwitchItem;
        public Vector2 MoveDirection;
    }

    private SwapState? _swap;

    // Lives this object has been through: a board that reuses its items brings one back as a new item (see
    // ItemPool), and a reference that outlives an item carries the life it met, so it sees that item gone.
    internal int life;

    /// <summary>This life of the item, for holding on to past its end.</summary>
    internal ItemRef Ref => new(this, life);

    // Retired, the item waits on the world's shelf for its next life, perhaps for games: it lets go of its board at
    // once, so the board of an ended game is not kept alive by the items it left (and the collector does not keep
    // walking it). Nobody reads these of a retired item: whatever would holds it from being retired instead.
    protected override void OnDestroy()
    {
        if (!IsRetired)
        {
            return;
        }

        square = null;
        levelManager = null;
        matchGroup = null;
        if (_swap is { } swap)
        {
            swap.NeighborSquare = null;
            swap.SwitchItem = null;
        }
    }

    // Back as a new item: nothing of the last life stays (colour, kind, flags, cell and board, routines, scale,
    // swap, match marks). A swap state once made is kept, emptied, for the next drag.
    protected override void OnRebirth()
    {
        life++;
        square = null;
        levelManager = null;
        _color = NoColor;
        _currentType = ItemsTypes.NONE;
        _debugType = ItemsTypes.NONE;
        _dragThis = false;
        nextType = ItemsTypes.NONE;
        if (_swap is { } swap)
        {
            swap.MousePos = default;
            swap.DeltaPos = default;
            swap.SwitchDirection = default;
            swap.NeighborSquare = null;
            swap.SwitchItem = null;
            swap.MoveDirection = default;
        }

        falling = false;
        destroying = false;
        appeared = false;
        animationFinished = false;
        justCreatedItem = false;
        boost = false;
        xScale = 1f;
        yScale = 1f;
        _placed = false;
        _idleRoutine = default;
        _changeTypeRoutine = default;
        _fallRoutine = default;
        idlePaused = false;
        matchesInThisItem = 0;
        matchesInNeithborItem = 0;
        matchesHereOneColor = 0;
        matchesHere = 0;
        thisItemHaveMatch = false;
        matchCountedMark = 0;
        matchCountedOrder = 0;
        matchGroupMark = 0;
        matchGroup = null;
        RefreshWantsUpdate();
    }

    private SwapState Swap => _swap ??= new SwapState();

    /// <summary>Pointer position in board space when the drag began.</summary>
    public Vector3 mousePos
    {
        get => _swap?.MousePos ?? default;
        set
        {
            if (_swap is not null || value != default)
            {
                Swap.MousePos = value;
            }
        }
    }

    /// <summary><see cref="mousePos"/> minus the pointer position now.</summary>
    public Vector3 deltaPos
    {
        get => _swap?.DeltaPos ?? default;
        set
        {
            if (_swap is not null || value != default)
            {
                Swap.DeltaPos = value;
            }
        }
    }

    /// <summary>Unit direction of the requested swap; zero while none is requested.</summary>
    public Vector3 switchDirection
    {
        get => _swap?.SwitchDirection ?? default;
        set
        {
            if (_swap is not null || value != default)
            {
                Swap.SwitchDirection = value;
            }
        }
    }

    public Square? neighborSquare
    {
        get => _swap?.NeighborSquare;
        set
        {
            if (_swap is not null || value is not null)
            {
                Swap.NeighborSquare = value;
            }
        }
    }

    public Item? switchItem
    {
        get => _swap?.SwitchItem;
        set
        {
            if (_swap is not null || value is not null)
            {
                Swap.SwitchItem = value;
            }
        }
    }

    /// <summary>Swipe that made this item striped; a horizontal swipe gives a horizontal stripe.</summary>
    public Vector2 moveDirection
    {
        get => _swap?.MoveDirection ?? default;
        set
        {
            if (_swap is not null || value != default)
            {
                Swap.MoveDirection = value;
            }
        }
    }

    // ---- life ----

    /// <summary>Moving to its cell.</summary>
    public bool falling;

    /// <summary>Destruction has begun; further destroy requests are ignored.</summary>
    public bool destroying;

    /// <summary>The appear animation has ended.</summary>
    public bool appeared;

    /// <summary>The destroy animation has ended.</summary>
    public bool animationFinished;

    /// <summary>Created by a refill and not yet landed.</summary>
    public bool justCreatedItem;

    /// <summary>Made special by a pre-level booster.</summary>
    public bool boost;

    /// <summary>Base scale of the idle animation.</summary>
    public float xScale = 1f;

    public float yScale = 1f;
}
