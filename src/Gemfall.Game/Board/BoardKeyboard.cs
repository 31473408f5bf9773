using System.Numerics;
using Gemfall.Engine;

namespace Gemfall.Game.Board;

/// <summary>
/// Playing with the keyboard: the arrow keys move a cursor over the board, Space or Enter picks the item under it
/// and an arrow then swaps the picked item with that neighbour. Shift with an arrow moves the cursor without
/// swapping, and Space or Enter on another item acts like a click on it (a neighbour swaps, another item takes
/// the pick, the picked item lets go). Escape lets the pick go (the board controller asks
/// <see cref="BoardClickSwap.TakeBackKey"/> before it treats Escape as the back key). Picks and swaps go through
/// <see cref="BoardClickSwap"/>, so they meet the same rules and the same swap routine as a drag. Sits on the
/// board controller's node, after the click swapping.
/// <para>The cursor shows from the first arrow or Enter and hides when the mouse is pressed; while it shows,
/// Space belongs to it rather than to the reshuffle shortcut.</para>
/// <para>The number keys tap the booster bar's icons from the left; with the bomb or the colour change armed, a pick
/// puts it on the item under the cursor.</para>
/// </summary>
public sealed class BoardKeyboard : Behaviour
{
    /// <summary>Colour of the cursor frame.</summary>
    public static readonly Color CursorColor = Color.FromHex("#C9F4FF");

    /// <summary>Drawn above the selection ring.</summary>
    public const int CursorSortingOrder = BoardClickSwap.MarkerSortingOrder + 1;

    /// <summary>Holding an arrow moves the cursor again after this long (real seconds) …</summary>
    public const float RepeatDelay = 0.4f;

    /// <summary>… and then this often.</summary>
    public const float RepeatInterval = 0.1f;

    private static readonly Lazy<Sprite> FrameSprite = new(PaintFrame);

    private LevelManager? _board;
    private BoardClickSwap? _clicks;
    private bool _shown;
    private int _col = -1;
    private int _row = -1;
    private Node? _cursor;

    // The arrow held down that moved the cursor, and when it moves it again.
    private KeyCode _repeatKey;
    private float _repeatAt;

    /// <summary>The cell under the cursor while the cursor shows.</summary>
    public (int col, int row)? Cursor => _shown ? (_col, _row) : null;

    /// <summary>The cursor's node (active while the cursor shows in play); none before the cursor first showed.</summary>
    public Node? CursorNode => _cursor is { IsDestroyed: false } ? _cursor : null;

    /// <summary>While the cursor shows, Space picks and swaps; otherwise it is the reshuffle shortcut.</summary>
    public bool UsesSpace => _shown;

    /// <summary>Gives the board controller on <paramref name="boardNode"/> click swapping and keyboard play.</summary>
    public static void AddTo(Node boardNode)
    {
        ArgumentNullException.ThrowIfNull(boardNode);
        boardNode.GetOrAddComponent<BoardClickSwap>();
        boardNode.GetOrAddComponent<BoardKeyboard>();
    }

    private LevelManager Board => _board ??= GetComponent<LevelManager>()
        ?? throw new InvalidOperationException("Keyboard play needs the board controller on its node.");

    private BoardClickSwap Clicks => _clicks ??= node.GetOrAddComponent<BoardClickSwap>();

    protected override void Update()
    {
        LevelManager board = Board;
        InputState input = world.Input;
        // Space was ours this frame if the cursor showed when the frame began (the board controller asked then).
        bool spaceIsOurs = _shown;
        YieldToPointer(input);
        if (board.gameStatus == GameState.Playing)
        {
            TapBoosterByNumber(board, input);
        }

        if (board.gameStatus != GameState.Playing || (!ValidCell(_col, _row) && !FindStartCell()))
        {
            HideCursor();
            return;
        }

        bool pick = IsPickKey(input, spaceIsOurs);
        KeyCode arrow = ArrowDown(input);
        if (!_shown)
        {
            RevealCursor(arrow != KeyCode.None || pick);
            return;
        }

        if (arrow != KeyCode.None)
        {
            SwapOrMove(board, input, arrow);
        }
        else
        {
            RepeatHeldArrow(input);
        }

        if (pick)
        {
            Pick(board);
        }

        ShowCursor(true);
    }

    // The mouse has taken over; the cursor comes back with the next arrow.
    private void YieldToPointer(InputState input)
    {
        if (input.PointerDown)
        {
            _shown = false;
            _repeatKey = KeyCode.None;
        }
    }

    private void HideCursor()
    {
        ShowCursor(false);
        _repeatKey = KeyCode.None;
    }

    private static bool IsPickKey(InputState input, bool spaceIsOurs) =>
        input.GetKeyDown(KeyCode.Return) || input.GetKeyDown(KeyCode.KeypadEnter)
        || (spaceIsOurs && input.GetKeyDown(KeyCode.Space));

    // The first key only shows where the cursor is: on the selected item, or where it was left.
    private void RevealCursor(bool keyPressed)
    {
        if (keyPressed)
        {
            if (Clicks.Selected?.square is { } selected)
            {
                _col = selected.col;
                _row = selected.row;
            }

            _shown = true;
        }

        ShowCursor(_shown);
    }

    // With an item picked an arrow swaps it with that neighbour; otherwise (or with Shift) it moves the cursor.
    private void SwapOrMove(LevelManager board, InputState input, KeyCode arrow)
    {
        var (dCol, dRow) = Step(arrow);
        bool shift = input.GetKey(KeyCode.LeftShift) || input.GetKey(KeyCode.RightShift);
        if (Clicks.Selected is { square: { } from } && !shift)
        {
            if (board.AcceptsMoves)
            {
                board.RaiseStartPlay();
                Clicks.SwapSelectedWith(dCol, dRow);
                // The cursor keeps its cell: the player's eye stays where the move was made.
                _col = from.col;
                _row = from.row;
            }

            return;
        }

        MoveCursor(dCol, dRow);
        _repeatKey = arrow;
        _repeatAt = Time.unscaledTime + RepeatDelay;
    }

    private void RepeatHeldArrow(InputState input)
    {
        if (_repeatKey == KeyCode.None)
        {
            return;
        }

        if (!input.GetKey(_repeatKey) || Clicks.Selected is not null)
        {
            _repeatKey = KeyCode.None;
        }
        else if (Time.unscaledTime >= _repeatAt)
        {
            var (dCol, dRow) = Step(_repeatKey);
            MoveCursor(dCol, dRow);
            _repeatAt = Time.unscaledTime + RepeatInterval;
        }
    }

    private void Pick(LevelManager board)
    {
        if (AimsBooster(board) && board.GetSquare(_col, _row)?.item is { } target)
        {
            // An armed bomb or colour change goes where the cursor is, as a tap would put it.
            board.RaiseStartPlay();
            board.TryBoostTap(target);
        }
        else if (board.AcceptsMoves)
        {
            board.RaiseStartPlay();
            Clicks.Click(board.GetSquare(_col, _row)?.item);
        }
    }

    private static bool AimsBooster(LevelManager board) =>
        !board.dragBlocked && board.ActivatedBoost.type is BoostType.Bomb or BoostType.Random_color;

    // The number keys tap the booster bar's shown icons from the left: 1 is the first, 2 the second, and so on.
    private static void TapBoosterByNumber(LevelManager board, InputState input)
    {
        int shown = 0;
        foreach (BoostIcon? icon in board.InGameBoosts)
        {
            if (icon is not { IsDestroyed: false } || !icon.node.activeInHierarchy)
            {
                continue;
            }

            if (shown < NumberKeys.Length && input.GetKeyDown(NumberKeys[shown]))
            {
                icon.ActivateBoost();
                return;
            }

            shown++;
        }
    }

    private static readonly KeyCode[] NumberKeys =
        [KeyCode.Alpha1, KeyCode.Alpha2, KeyCode.Alpha3, KeyCode.Alpha4, KeyCode.Alpha5, KeyCode.Alpha6];

    /// <summary>
    /// Moves the cursor one cell in the direction, jumping over holes to the next cell of the board on that line;
    /// at the board's edge (or with only holes beyond) it stays where it is.
    /// </summary>
    public void MoveCursor(int dCol, int dRow)
    {
        LevelManager board = Board;
        for (int c = _col + dCol, r = _row + dRow; c >= 0 && r >= 0 && c < board.maxCols && r < board.maxRows; c += dCol, r += dRow)
        {
            if (ValidCell(c, r))
            {
                _col = c;
                _row = r;
                return;
            }
        }
    }

    /// <summary>Puts the cursor on a cell of the board (tests, the tutorial) and shows it.</summary>
    public void PlaceCursor(int col, int row)
    {
        if (ValidCell(col, row))
        {
            _col = col;
            _row = row;
            _shown = true;
            ShowCursor(Board.gameStatus == GameState.Playing);
        }
    }

    private static KeyCode ArrowDown(InputState input) =>
        input.GetKeyDown(KeyCode.LeftArrow) ? KeyCode.LeftArrow
        : input.GetKeyDown(KeyCode.RightArrow) ? KeyCode.RightArrow
        : input.GetKeyDown(KeyCode.UpArrow) ? KeyCode.UpArrow
        : input.GetKeyDown(KeyCode.DownArrow) ? KeyCode.DownArrow
        : KeyCode.None;

    // Rows grow downwards, so the up arrow goes to the row above.
    private static (int dCol, int dRow) Step(KeyCode arrow) => arrow switch
    {
        KeyCode.LeftArrow => (-1, 0),
        KeyCode.RightArrow => (1, 0),
        KeyCode.UpArrow => (0, -1),
        _ => (0, 1),
    };

    private bool ValidCell(int col, int row) =>
        col >= 0 && row >= 0 && Board.GetSquare(col, row) is { } square && !square.IsNone();

    // The cell nearest the board's middle, for a board the cursor has not been on yet.
    private bool FindStartCell()
    {
        LevelManager board = Board;
        float midCol = (board.maxCols - 1) / 2f;
        float midRow = (board.maxRows - 1) / 2f;
        float best = float.MaxValue;
        bool found = false;
        for (int row = 0; row < board.maxRows; row++)
        {
            for (int col = 0; col < board.maxCols; col++)
            {
                float d = MathF.Abs(col - midCol) + MathF.Abs(row - midRow);
                if (d < best && ValidCell(col, row))
                {
                    best = d;
                    _col = col;
                    _row = row;
                    found = true;
                }
            }
        }

        return found;
    }

    private void ShowCursor(bool show)
    {
        if (!show)
        {
            if (_cursor is { IsDestroyed: false })
            {
                _cursor.SetActive(false);
            }

            return;
        }

        LevelManager board = Board;
        if (_cursor is null || _cursor.IsDestroyed)
        {
            // The board root's children go with the board when it is emptied; the cursor is made again when needed.
            _cursor = new Node(world, "KeyboardCursor", board.EnsureGameField());
            var look = _cursor.AddComponent<SpriteRenderer>();
            look.sprite = FrameSprite.Value;
            look.color = CursorColor;
            look.sortingOrder = CursorSortingOrder;
            look.drawSize = new Vector2(board.squareWidth, board.squareHeight);
        }

        _cursor.localPosition = new Vector3(board.SquarePosition(_col, _row), Item.ItemDepth - 0.1f);
        float pulse = 1f + 0.03f * MathF.Sin(Time.unscaledTime * 4f);
        _cursor.localScale = new Vector2(pulse, pulse);
        _cursor.SetActive(true);
    }

    // A rounded square frame with a soft halo, white to be tinted, as wide as a cell.
    private static Sprite PaintFrame()
    {
        const int size = 96;
        var texture = new Texture("keyboard_cursor", size, size);
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                // From -1 to 1 across the picture; the distance to a rounded square of half-size 0.86.
                float px = (x + 0.5f) / size * 2f - 1f;
                float py = (y + 0.5f) / size * 2f - 1f;
                const float half = 0.86f, radius = 0.22f;
                float qx = MathF.Abs(px) - (half - radius);
                float qy = MathF.Abs(py) - (half - radius);
                float outside = MathF.Sqrt(MathF.Max(qx, 0f) * MathF.Max(qx, 0f) + MathF.Max(qy, 0f) * MathF.Max(qy, 0f));
                float d = outside + MathF.Min(MathF.Max(qx, qy), 0f) - radius;
                float band = MathF.Abs(d);
                float line = Math.Clamp((0.05f - band) / 0.02f, 0f, 1f);
                float halo = 0.35f * Math.Clamp(1f - band / 0.14f, 0f, 1f);
                texture.SetPixel(x, y, Color.white.WithAlpha(MathF.Max(line, halo)));
            }
        }

        texture.MarkChanged();
        return Sprite.Whole(texture, size / 1.2f);
    }
}
