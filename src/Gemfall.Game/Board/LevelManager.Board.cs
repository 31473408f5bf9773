using System.Collections;
using System.Numerics;
using Gemfall.Engine;

namespace Gemfall.Game.Board;

public partial class LevelManager
{
    /// <summary>
    /// Scale of the board root. With it a 9 × 9 board placed where the intro puts it is centred on the camera and
    /// fits the narrowest view of the view-size table.
    /// </summary>
    public float fieldScale = 0.68f;

    /// <summary>The running board intro, so a new level's intro replaces the last one.</summary>
    private RoutineHandle? _introRoutine;

    /// <summary>Builds every cell of the definition under the board root, then slides the board in.</summary>
    public void GenerateLevel()
    {
        Node field = EnsureGameField();
        if (squaresArray.Length != maxCols * maxRows)
        {
            squaresArray = new Square?[maxCols * maxRows];
        }

        field.localScale = new Vector2(fieldScale, fieldScale);

        // A checkerboard of the two cell tones; with an even width every row starts on the other tone.
        bool chessColor = false;
        for (int row = 0; row < maxRows; row++)
        {
            if (maxCols % 2 == 0)
            {
                chessColor = !chessColor;
            }

            for (int col = 0; col < maxCols; col++)
            {
                CreateSquare(col, row, chessColor);
                chessColor = !chessColor;
            }
        }

        AnimateField(new Vector3(-maxCols / 2.75f, maxRows / 2.75f, -10f));
    }

    /// <summary>Where the board root comes to rest once its intro is over (ingredient boards sit a little higher).</summary>
    public Vector2 FieldRestPosition =>
        new(-maxCols / 2.75f, maxRows / 2.75f + (target == Target.INGREDIENT ? 0.3f : 0f));

    /// <summary>
    /// The world rect the board covers at rest: every cell of its grid with the frame around it, so a camera
    /// that shows this rect shows the whole board wherever its holes are.
    /// </summary>
    public (Vector2 Min, Vector2 Max) BoardWorldBounds()
    {
        const float frame = 0.15f;
        float halfW = squareWidth / 2f + frame, halfH = squareHeight / 2f + frame;
        Vector2 first = firstSquarePosition;
        var localMin = new Vector2(first.X - halfW, first.Y - (Math.Max(1, maxRows) - 1) * squareHeight - halfH);
        var localMax = new Vector2(first.X + (Math.Max(1, maxCols) - 1) * squareWidth + halfW, first.Y + halfH);
        Vector2 rest = FieldRestPosition;
        return (rest + localMin * fieldScale, rest + localMax * fieldScale);
    }

    /// <summary>The board root, created under this controller the first time it is needed.</summary>
    public Node EnsureGameField()
    {
        if (GameField is null || GameField.IsDestroyed)
        {
            // The last board's, when this world keeps nodes: what it has held is gone from it by now.
            GameField = (ReusesBoardParts ? BoardShelf.Of(world).TakeField(node) : null) ?? new Node(world, "GameField", node);
        }

        return GameField;
    }

    // "Square_{col}_{row}", made once per place for the process: every level builds every cell's node by it.
    private static readonly string?[] CellNames = new string?[MaxBoardCols * MaxBoardRows];

    private static string CellName(int col, int row)
    {
        if ((uint)col >= MaxBoardCols || (uint)row >= MaxBoardRows)
        {
            return $"Square_{col}_{row}";
        }

        ref string? name = ref CellNames[row * MaxBoardCols + col];
        return name ??= $"Square_{col}_{row}";
    }

    /// <summary>Builds the cell at (col, row) from the definition: a hole, or a cell with its block layers and obstacle.</summary>
    public void CreateSquare(int col, int row, bool chessColor)
    {
        Node field = EnsureGameField();
        Square square;
        bool reused = false;
        if (ReusesBoardParts)
        {
            square = BoardShelf.Of(world).MakeCell(field, CellName(col, row), out reused);
        }
        else
        {
            var fresh = new Node(world, CellName(col, row), field);
            fresh.AddComponent<SpriteRenderer>();
            square = fresh.AddComponent<Square>();
        }

        BuildSquare(square, col, row, chessColor);
        if (reused)
        {
            // A new cell marks the exit when it starts; one of an earlier board started in its last life.
            square.MarkExit();
        }
    }

    private void BuildSquare(Square square, int col, int row, bool chessColor)
    {
        Node cell = square.node;
        cell.localPosition = new Vector3(SquarePosition(col, row), 0f);
        var renderer = cell.GetComponent<SpriteRenderer>()!;
        renderer.sprite = BoardPictures.Current?.Cell(chessColor);
        renderer.drawSize = new Vector2(squareWidth, squareHeight);
        square.levelManager = this;
        square.col = col;
        square.row = row;
        square.type = SquareTypes.EMPTY;
        square.MakeLineRoom();
        squaresArray[row * maxCols + col] = square;

        switch (CellDefinition(col, row).block)
        {
            case SquareTypes.NONE:
                square.type = SquareTypes.NONE;
                renderer.enabled = false;
                return;
            case SquareTypes.EMPTY:
                break;
            case SquareTypes.BLOCK:
                AddLayer(square, SquareTypes.BLOCK, false);
                square.type = SquareTypes.BLOCK;
                break;
            case SquareTypes.DOUBLEBLOCK:
                AddLayer(square, SquareTypes.BLOCK, false);
                AddLayer(square, SquareTypes.BLOCK, true);
                square.type = SquareTypes.BLOCK;
                break;
            default:
                return;
        }

        CreateObstacles(col, row, cell, SquareTypes.NONE);
    }

    /// <summary>
    /// Puts an obstacle on a cell: <paramref name="type"/>, or the cell's obstacle digit of the definition when it
    /// is NONE. Wire cages, solid, steel and spreading blocks add a layer; anything else adds nothing. A spreading
    /// block takes the cell's item off the board first, without score or goal.
    /// </summary>
    public void CreateObstacles(int col, int row, Node cell, SquareTypes type)
    {
        Square? square = cell.GetComponent<Square>();
        if (square is null)
        {
            return;
        }

        SquareTypes kind = type == SquareTypes.NONE ? CellDefinition(col, row).obstacle : type;
        if (kind is not (SquareTypes.WIREBLOCK or SquareTypes.SOLIDBLOCK or SquareTypes.UNDESTROYABLE or SquareTypes.THRIVING))
        {
            return;
        }

        if (kind == SquareTypes.THRIVING && square.item is not null)
        {
            square.item.RemoveQuietly();
        }

        AddLayer(square, kind, false);
        square.type = kind;
    }

    private SquareBlocks CellDefinition(int col, int row)
    {
        int index = row * maxCols + col;
        return (uint)index < (uint)levelSquaresFile.Length ? levelSquaresFile[index] : new SquareBlocks();
    }

    // The layers' node names by kind, made once for the process rather than for every layer.
    private static readonly string?[] LayerNames = MakeLayerNames();

    private static string?[] MakeLayerNames()
    {
        SquareTypes[] kinds = Enum.GetValues<SquareTypes>();
        var names = new string?[kinds.Max(static k => (int)k) + 1];
        foreach (SquareTypes kind in kinds)
        {
            if ((int)kind >= 0)
            {
                names[(int)kind] = kind.ToString();
            }
        }

        return names;
    }

    private static string LayerName(SquareTypes kind) =>
        (uint)kind < (uint)LayerNames.Length && LayerNames[(int)kind] is { } name ? name : kind.ToString();

    private void AddLayer(Square square, SquareTypes kind, bool doubleBlock)
    {
        bool obstacle = kind != SquareTypes.BLOCK;
        // One an earlier layer left, when this world keeps nodes; it goes back to the shelf when it is destroyed.
        BoardShelf? shelf = ReusesBoardParts ? BoardShelf.Of(world) : null;
        BlockLayer? layer = shelf?.TakeLayer(square.node);
        Node layerNode;
        SpriteRenderer renderer;
        if (layer is null)
        {
            layerNode = new Node(world, LayerName(kind), square.node) { recycler = shelf?.LayerRecycler };
            renderer = layerNode.AddComponent<SpriteRenderer>();
            layer = layerNode.AddComponent<BlockLayer>();
        }
        else
        {
            layerNode = layer.node;
            layerNode.name = LayerName(kind);
            renderer = layerNode.GetComponent<SpriteRenderer>()!;
        }

        // Block layers lie just in front of the cell, obstacles well in front of the item.
        layerNode.localPosition = new Vector3(0f, 0f, obstacle ? -0.5f : -0.01f);
        renderer.sprite = BoardPictures.Current?.Layer(kind, doubleBlock);
        renderer.drawSize = new Vector2(squareWidth, squareHeight);
        renderer.sortingOrder = obstacle ? 3 : doubleBlock ? 1 : 0;
        layer.type = kind;
        layer.doubleBlock = doubleBlock;
        square.block.Add(layer);
    }

    /// <summary>
    /// Gives an item to every empty cell that can hold one, column by column from the left, each column from the
    /// bottom up. During a refill (<paramref name="falling"/>) cells under a block are left to the diagonal slides.
    /// </summary>
    public void GenerateNewItems(bool falling)
    {
        for (int col = 0; col < maxCols; col++)
        {
            for (int row = maxRows - 1; row >= 0; row--)
            {
                Square? square = GetSquare(col, row);
                if (square is null || square.IsNone() || !square.CanGoInto() || square.item is not null)
                {
                    continue;
                }

                if (falling && square.IsHaveSolidAbove())
                {
                    continue;
                }

                square.GenItem(falling);
            }
        }
    }

    /// <summary>
    /// The end-of-turn growth of spreading blocks: unless one was destroyed this turn, the first spreading block in
    /// column order (left column first, bottom row first) with a plain item next to it on an empty cell takes that
    /// cell. At most one cell is taken per turn.
    /// </summary>
    public void SpreadThrivingBlocks()
    {
        if (!thrivingBlockDestroyed)
        {
            for (int col = 0; col < maxCols; col++)
            {
                for (int row = maxRows - 1; row >= 0; row--)
                {
                    Square? square = GetSquare(col, row);
                    if (square is null || square.type != SquareTypes.THRIVING)
                    {
                        continue;
                    }

                    foreach (Square neighbor in square.GetAllNeghbors())
                    {
                        if (neighbor.CanGoInto()
                            && neighbor.type == SquareTypes.EMPTY
                            && neighbor.item is { currentType: ItemsTypes.NONE })
                        {
                            CreateObstacles(neighbor.col, neighbor.row, neighbor.node, SquareTypes.THRIVING);
                            thrivingBlockDestroyed = false;
                            return;
                        }
                    }
                }
            }
        }

        thrivingBlockDestroyed = false;
    }

    // ---- intro ----

    /// <summary>
    /// Places the board root at <paramref name="pos"/> and slides it in from the right with a small overshoot over
    /// one second. Play starts at once and is entered again when the slide has ended, if the level is still in play.
    /// </summary>
    public void AnimateField(Vector3 pos)
    {
        Node field = EnsureGameField();
        float y = target == Target.INGREDIENT ? pos.Y + 0.3f : pos.Y;
        field.localPosition = new Vector3(pos.X + 15f, y, pos.Z);
        gameStatus = GameState.Playing;
        StopCoroutine(_introRoutine);
        _introRoutine = StartCoroutine(AnimateFieldCor(field, pos.X, y, pos.Z));
    }

    /// <summary>Ends a running board intro at once, with the board at its place (for stills of a level).</summary>
    public void FinishIntro()
    {
        if (_introRoutine is not { IsRunning: true })
        {
            return;
        }

        StopCoroutine(_introRoutine);
        _introRoutine = null;
        Node field = EnsureGameField();
        Vector2 rest = FieldRestPosition;
        field.localPosition = new Vector3(rest.X, rest.Y, -10f);
        gameStatus = GameState.Playing;
    }

    private IEnumerator AnimateFieldCor(Node field, float x, float y, float z)
    {
        float start = Time.time;
        while (true)
        {
            float t = Time.time - start;
            if (t >= 1f)
            {
                break;
            }

            field.localPosition = new Vector3(IntroX(x, t), y, z);
            yield return Wait.Frame;
        }

        field.localPosition = new Vector3(x, y, z);
        // Play is entered again only if the level is still being played (or reshuffled): left for the map, or
        // ended, within the slide's second, it must not start again behind the player's back.
        if (gameStatus is GameState.Playing or GameState.RegenLevel)
        {
            gameStatus = GameState.Playing;
        }
    }

    /// <summary>Horizontal position of the board <paramref name="t"/> seconds into the intro.</summary>
    internal static float IntroX(float x, float t)
    {
        if (t < 0.7f)
        {
            float k = Ease(t / 0.7f);
            return x + 15f + (-0.2f - 15f) * k;
        }

        if (t < 0.8f)
        {
            return x - 0.2f + 0.2f * Ease((t - 0.7f) / 0.1f);
        }

        return x;
    }

    private static float Ease(float k) => 1f - (1f - k) * (1f - k);

    // ---- outline ----

    /// <summary>
    /// Draws the board's outline: an edge piece on every side of a cell that borders a hole or the grid edge, an
    /// outer corner where two such sides meet, an inner corner where only the diagonal is open. Decoration only.
    /// </summary>
    public void GenerateOutline()
    {
        Node field = EnsureGameField();
        Node? old = field.Find("Outline");
        if (old is not null)
        {
            Node.Destroy(old);
        }

        // The last board's outline, when this world keeps one, with its pieces placed again in the same order.
        Node outline = (ReusesBoardParts ? BoardShelf.Of(world).TakeOutline(field) : null) ?? new Node(world, "Outline", field);
        outline.localPosition = new Vector3(0f, 0f, 0.01f);
        int pieces = 0;
        // Sides in the order left, bottom, right, top, with the rotation of their pieces.
        ReadOnlySpan<(int Dc, int Dr, float Angle)> sides = [(-1, 0, 0f), (0, 1, 90f), (1, 0, 180f), (0, -1, 270f)];
        for (int row = 0; row < maxRows; row++)
        {
            for (int col = 0; col < maxCols; col++)
            {
                if (!IsPlayable(col, row))
                {
                    continue;
                }

                Vector2 centre = SquarePosition(col, row);
                for (int s = 0; s < 4; s++)
                {
                    var (dc, dr, angle) = sides[s];
                    if (!IsPlayable(col + dc, row + dr))
                    {
                        AddOutlinePiece(outline, pieces++, BoardPictures.Current?.OutlineEdge, centre, new Vector2(dc, -dr) * 0.425f, angle);
                    }

                    // The corner between this side and the next one (counter-clockwise in the board's picture).
                    var (nc, nr, _) = sides[(s + 1) % 4];
                    bool sideOpen = !IsPlayable(col + dc, row + dr);
                    bool nextOpen = !IsPlayable(col + nc, row + nr);
                    var corner = new Vector2(dc + nc, -(dr + nr)) * 0.425f;
                    if (sideOpen && nextOpen)
                    {
                        AddOutlinePiece(outline, pieces++, BoardPictures.Current?.OutlineOuterCorner, centre, corner, angle);
                    }
                    else if (!sideOpen && !nextOpen && !IsPlayable(col + dc + nc, row + dr + nr))
                    {
                        AddOutlinePiece(outline, pieces++, BoardPictures.Current?.OutlineInnerCorner, centre, corner, angle);
                    }
                }
            }
        }

        // Pieces a kept outline has beyond this board's.
        for (int i = outline.childCount - 1; i >= pieces; i--)
        {
            Node.Destroy(outline.GetChild(i));
        }
    }

    private bool IsPlayable(int col, int row)
    {
        Square? square = GetSquare(col, row);
        return square is not null && !square.IsNone();
    }

    // The outline's piece number <paramref name="index"/>: a new one, or the one a kept outline has there.
    private void AddOutlinePiece(Node outline, int index, Sprite? sprite, Vector2 centre, Vector2 offset, float angle)
    {
        Node piece;
        SpriteRenderer renderer;
        if (index < outline.childCount)
        {
            piece = outline.GetChild(index);
            renderer = piece.GetComponent<SpriteRenderer>()!;
            BoardShelf.ResetNode(piece);
            BoardShelf.ResetLook(renderer);
        }
        else
        {
            piece = new Node(world, "OutlinePiece", outline);
            renderer = piece.AddComponent<SpriteRenderer>();
        }

        piece.localPosition = new Vector3(centre + offset, 0f);
        piece.localRotation = angle;
        renderer.sprite = sprite;
        renderer.drawSize = sprite?.WorldSize ?? default;
        renderer.sortingOrder = -1;
    }

    /// <summary>
    /// Empties the board at the end of its game. With <see cref="reuseItemNodes"/> and <see cref="reuseBoardParts"/> on, the board root, its outline,
    /// the pooled explosions and the cell definitions are kept for the next board of this world, and the cells and
    /// items go to their shelves as their destruction comes due.
    /// </summary>
    public void ClearForNextBoard()
    {
        BoardShelf? shelf = ReusesBoardParts ? BoardShelf.Of(world) : null;
        if (shelf is not null && _pools is { } pools)
        {
            pools.Cells = squaresArray;
            shelf.PutAwayPools(pools);
            _pools = null;
        }

        shelf?.PutAwayExplosions(itemExplPool);
        shelf?.KeepDefinitions(GiveUpLevelSquares());
        if (shelf is not null)
        {
            // The cells' own parts first, so they go to the shelf before the cells take their children with them.
            foreach (Square? square in squaresArray)
            {
                square?.PutAwayParts();
            }
        }

        if (GameField is not { IsDestroyed: false } field)
        {
            return;
        }

        if (shelf is not null && field.Find("Outline") is { } outline)
        {
            shelf.PutAwayOutline(outline);
        }

        field.DestroyChildren();
        shelf?.PutAwayField(field);
    }

    // ---- view size ----

    /// <summary>
    /// Half-height of the camera's view for a screen of this height-to-width ratio (rounded to two decimals), or
    /// null below 1.25, where the view is left as it is.
    /// </summary>
    public static float? ViewSizeForRatio(float heightToWidth)
    {
        float ratio = MathF.Round(heightToWidth, 2, MidpointRounding.AwayFromZero);
        return ratio switch
        {
            >= 2.0f => 8f,
            >= 1.78f => 7f,
            >= 1.67f => 6.6f,
            >= 1.6f => 6.25f,
            >= 1.5f => 5.9f,
            >= 1.33f => 5.25f,
            >= 1.25f => 4.9f,
            _ => null,
        };
    }

    /// <summary>A level's view: the table's size plus half a unit per cell by which the board exceeds 9 × 9.</summary>
    public static float LevelViewSize(float tableSize, int cols, int rows) =>
        tableSize + Math.Max(0, Math.Max(cols - 9, rows - 9)) / 2f;

    /// <summary>Applies the view-size table to the main camera; for a level also the allowance for large boards.</summary>
    public void SetViewSize(bool forLevel)
    {
        Camera? camera = world.MainCamera;
        if (camera is null || world.ScreenWidth <= 0)
        {
            return;
        }

        float? size = ViewSizeForRatio((float)world.ScreenHeight / world.ScreenWidth);
        if (size is null)
        {
            return;
        }

        camera.orthographicSize = forLevel ? LevelViewSize(size.Value, maxCols, maxRows) : size.Value;
    }
}
