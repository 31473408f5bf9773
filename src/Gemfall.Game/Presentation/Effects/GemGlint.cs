using System.Numerics;
using Gemfall.Engine;
using Gemfall.Game.Board;
using Gemfall.Game.Presentation.Painting;

namespace Gemfall.Game.Presentation.Effects;

/// <summary>
/// Now and then one resting gem catches the light: a small star flares on its highlight and fades. It is only a
/// sprite over the gem; it never touches an item or a cell, never draws from the game's random source, and the
/// two nodes it uses are made once, so a frame allocates nothing.
/// </summary>
public sealed class GemGlint : Behaviour
{
    /// <summary>How long one glint lasts, in seconds.</summary>
    public const float Seconds = 0.6f;

    /// <summary>The quiet between two glints: at least the first, at most the sum.</summary>
    public const float MinGap = 0.9f, GapSpread = 2.1f;

    // Where the glint sits on a plain gem of each colour, from its centre (world units, y up): on the highlight its
    // picture is painted with, which a drop and a star carry higher or lower than a round gem does.
    private static readonly Vector2[] Spots = MakeSpots();

    /// <summary>Where the glint sits on a plain gem of <paramref name="colour"/>, from the gem's centre (world units, y up).</summary>
    internal static Vector2 SpotOn(int colour) => Spots[colour];

    private static Vector2[] MakeSpots()
    {
        var spots = new Vector2[GemCut.ByColour.Length];
        // A plain gem's picture spans [-Half, Half] units and is drawn ItemSize wide, painted at the cut's Fit.
        float world = Item.ItemSize / (2f * ItemPainter.Half);
        for (int i = 0; i < spots.Length; i++)
        {
            GemCut cut = GemCut.ByColour[i];
            spots[i] = new Vector2(cut.Highlight.X, -cut.Highlight.Y) * (cut.Fit * world);
        }

        return spots;
    }

    private LevelManager? _board;
    private SpriteRenderer? _star, _glow;
    // The gem in the life it caught the light in: put away and back as another item, it is no longer this glint's.
    private ItemRef _gem;
    private float _wait = 1.5f;
    private float _time = -1f;
    private int _count;

    /// <summary>Lets the gems of <paramref name="board"/> glint.</summary>
    public static void AddTo(LevelManager board)
    {
        if (board.node.GetComponent<GemGlint>() is null)
        {
            board.node.AddComponent<GemGlint>()._board = board;
        }
    }

    /// <summary>The gem glinting now, or none (for tests).</summary>
    internal Item? Glinting => _time >= 0f ? _gem.Held : null;

    protected override void Update()
    {
        LevelManager? board = _board;
        if (!EffectParts.Shows(board) || board!.gameStatus != GameState.Playing)
        {
            Hide();
            return;
        }

        float dt = Time.deltaTime;
        if (_time < 0f)
        {
            _wait -= dt;
            if (_wait <= 0f)
            {
                Begin(board);
            }

            return;
        }

        _time += dt;
        if (_time >= Seconds || !Resting(_gem.Held))
        {
            Hide();
            return;
        }

        // A quick flare and a slower fade, turning a little as it goes.
        float k = _time / Seconds;
        float flare = k < 0.3f ? k / 0.3f : 1f - (k - 0.3f) / 0.7f;
        flare = flare * flare * (3f - 2f * flare);
        Item gem = _gem.Item;
        Vector3 at = gem.node.position;
        Vector2 spot = SpotOn(gem.color);
        var place = new Vector3(at.X + spot.X, at.Y + spot.Y, at.Z);
        _star!.node.position = place;
        _star.node.localScale = new Vector2(0.35f + 0.65f * flare, 0.35f + 0.65f * flare);
        _star.node.localRotation = 40f * k;
        _star.color = Color.white.WithAlpha(flare);
        _glow!.node.position = place;
        _glow.color = Color.white.WithAlpha(0.8f * flare);
    }

    private void Begin(LevelManager board)
    {
        _count++;
        _wait = MinGap + GapSpread * EffectParts.Scatter(_count, 1);
        if (board.maxCols <= 0 || board.maxRows <= 0)
        {
            return;
        }

        // A few tries at a resting plain gem; a busy board simply waits for the next turn.
        for (int i = 0; i < 8; i++)
        {
            int col = (int)(EffectParts.Scatter(_count, 2 + i * 2) * board.maxCols);
            int row = (int)(EffectParts.Scatter(_count, 3 + i * 2) * board.maxRows);
            Square? square = board.GetSquare(col, row);
            if (square is null || square.block.Count > 0 || !Resting(square.item))
            {
                continue;
            }

            _gem = square.item!.Ref;
            _time = 0f;
            EnsureSprites(board);
            _star!.node.SetActive(true);
            _glow!.node.SetActive(true);
            _star.color = Color.white.WithAlpha(0f);
            _glow.color = Color.white.WithAlpha(0f);
            return;
        }
    }

    /// <summary>A plain gem lying still in its cell.</summary>
    private static bool Resting(Item? item) =>
        item is { IsDestroyed: false, falling: false, destroying: false, dragThis: false, currentType: ItemsTypes.NONE }
        && !item.node.IsDestroyed && item.node.activeInHierarchy && item.color is >= 0 and < 6;

    private void EnsureSprites(LevelManager board)
    {
        if (_star is { IsDestroyed: false } && !_star.node.IsDestroyed)
        {
            return;
        }

        Node parent = board.GameField is { IsDestroyed: false } field ? field : board.node;
        _glow = EffectParts.Sprite(parent, "GlintGlow", BoardArt.Glow, Color.white.WithAlpha(0f), Vector2.Zero, 0.7f, Item.ItemSortingOrder + 1);
        _star = EffectParts.Sprite(parent, "Glint", BoardArt.Spark, Color.white.WithAlpha(0f), Vector2.Zero, 1.15f, Item.ItemSortingOrder + 1);
    }

    private void Hide()
    {
        _time = -1f;
        _gem = default;
        if (_star is { IsDestroyed: false } && !_star.node.IsDestroyed)
        {
            _star.node.SetActive(false);
        }

        if (_glow is { IsDestroyed: false } && !_glow.node.IsDestroyed)
        {
            _glow.node.SetActive(false);
        }
    }
}
