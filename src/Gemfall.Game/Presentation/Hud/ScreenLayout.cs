using System.Numerics;

namespace Gemfall.Game.Presentation.Hud;

/// <summary>
/// Where the level screen's parts go in a window of any shape. Canvases scale the 720 × 1280 layout to fit
/// the window; what lies beyond that rect on a taller or wider window is still canvas, so the top panel and the
/// booster bar are placed in the whole window and the board gets the largest rect left between them.
/// Portrait and square windows stack panel, board and bar in one column, centred; a window wide enough that
/// the board grows by it puts panel and bar in a column at the left and the board to their right.
/// All values are in canvas units (origin at the window's centre, y up).
/// </summary>
public readonly record struct ScreenLayout
{
    public const float ReferenceWidth = 720f;
    public const float ReferenceHeight = 1280f;

    /// <summary>The top panel's size as drawn (its 704 × 250 layout at its scale).</summary>
    public static readonly Vector2 HudSize = new(704f * 0.92f, 250f * 0.92f);

    /// <summary>The booster bar's size.</summary>
    public static readonly Vector2 BarSize = new(640f, 150f);

    /// <summary>Room kept between the parts and at the window's edges.</summary>
    public const float Margin = 14f;

    /// <summary>Window pixels per canvas unit.</summary>
    public float Scale { get; init; }

    /// <summary>Half the window in canvas units (at least 360 × 640).</summary>
    public Vector2 Half { get; init; }

    /// <summary>True when panel and bar stand in a column beside the board.</summary>
    public bool Side { get; init; }

    public Vector2 HudCentre { get; init; }

    public Vector2 BarCentre { get; init; }

    /// <summary>The rect the board is fitted into, bottom left and top right.</summary>
    public Vector2 BoardMin { get; init; }

    public Vector2 BoardMax { get; init; }

    /// <summary>The board's rect as fitted: its aspect kept, centred in the board area.</summary>
    public (Vector2 Min, Vector2 Max) Board { get; init; }

    /// <summary>Half a window of <paramref name="width"/> × <paramref name="height"/> pixels in canvas units.</summary>
    public static Vector2 HalfWindow(int width, int height, out float scale)
    {
        scale = MathF.Min(width / ReferenceWidth, height / ReferenceHeight);
        if (scale <= 0f)
        {
            scale = 1f;
            return new Vector2(ReferenceWidth / 2f, ReferenceHeight / 2f);
        }

        return new Vector2(width / 2f / scale, height / 2f / scale);
    }

    /// <summary>
    /// The layout for a window of <paramref name="width"/> × <paramref name="height"/> pixels and a board whose
    /// width over height is <paramref name="boardAspect"/>; <paramref name="withBar"/> when the booster bar shows;
    /// <paramref name="bottomReserve"/> canvas units at the bottom of the window kept free (a banner ad's strip).
    /// </summary>
    public static ScreenLayout For(int width, int height, float boardAspect, bool withBar, float bottomReserve = 0f)
    {
        Vector2 half = HalfWindow(width, height, out float scale);
        boardAspect = float.IsFinite(boardAspect) && boardAspect > 0f ? boardAspect : 1f;
        bottomReserve = float.IsFinite(bottomReserve) ? Math.Clamp(bottomReserve, 0f, half.Y) : 0f;
        ScreenLayout stacked = Stacked(half, scale, boardAspect, withBar, bottomReserve);
        ScreenLayout side = Beside(half, scale, boardAspect, withBar, bottomReserve);
        float Area(ScreenLayout l) => (l.Board.Max.X - l.Board.Min.X) * (l.Board.Max.Y - l.Board.Min.Y);
        // A side column only pays when the board grows by it by more than a little.
        return Area(side) > Area(stacked) * 1.1f ? side : stacked;
    }

    private static ScreenLayout Stacked(Vector2 half, float scale, float aspect, bool withBar, float reserve)
    {
        float barH = withBar ? BarSize.Y + Margin : 0f;
        float areaW = 2f * half.X - 2f * Margin;
        float areaH = 2f * half.Y - 2f * Margin - HudSize.Y - Margin - barH - reserve;
        Vector2 board = Fit(new Vector2(areaW, Math.Max(1f, areaH)), aspect);

        // Panel, board and bar keep together as one column, centred in what the reserve leaves of the window.
        float column = HudSize.Y + Margin + board.Y + barH;
        float top = column / 2f + reserve / 2f;
        float hudY = top - HudSize.Y / 2f;
        float boardTop = top - HudSize.Y - Margin;
        float boardBottom = boardTop - board.Y;
        float barY = boardBottom - Margin - BarSize.Y / 2f;
        var min = new Vector2(-areaW / 2f, boardBottom);
        var max = new Vector2(areaW / 2f, boardTop);
        return new ScreenLayout
        {
            Scale = scale,
            Half = half,
            HudCentre = new Vector2(0f, hudY),
            BarCentre = new Vector2(0f, barY),
            BoardMin = min,
            BoardMax = max,
            Board = (new Vector2(-board.X / 2f, boardBottom), new Vector2(board.X / 2f, boardTop)),
        };
    }

    private static ScreenLayout Beside(Vector2 half, float scale, float aspect, bool withBar, float reserve)
    {
        float columnW = Math.Max(HudSize.X, BarSize.X);
        float left = -half.X + Margin;
        float areaMinX = left + columnW + Margin;
        float areaW = half.X - Margin - areaMinX;
        float areaH = Math.Max(1f, 2f * half.Y - 2f * Margin - reserve);
        float lift = reserve / 2f;
        Vector2 board = Fit(new Vector2(Math.Max(1f, areaW), areaH), aspect);
        float columnH = HudSize.Y + (withBar ? Margin + BarSize.Y : 0f);
        float hudY = columnH / 2f - HudSize.Y / 2f + lift;
        float centreX = areaMinX + Math.Max(1f, areaW) / 2f;
        return new ScreenLayout
        {
            Scale = scale,
            Half = half,
            Side = true,
            HudCentre = new Vector2(left + columnW / 2f, hudY),
            BarCentre = new Vector2(left + columnW / 2f, hudY - HudSize.Y / 2f - Margin - BarSize.Y / 2f),
            BoardMin = new Vector2(areaMinX, lift - areaH / 2f),
            BoardMax = new Vector2(areaMinX + Math.Max(1f, areaW), lift + areaH / 2f),
            Board = (new Vector2(centreX - board.X / 2f, lift - board.Y / 2f), new Vector2(centreX + board.X / 2f, lift + board.Y / 2f)),
        };
    }

    private static Vector2 Fit(Vector2 area, float aspect) =>
        area.X / area.Y > aspect ? new Vector2(area.Y * aspect, area.Y) : new Vector2(area.X, area.X / aspect);

    /// <summary>A point in canvas units as window pixels (origin top left, y down).</summary>
    public Vector2 ToScreen(Vector2 canvas) => new(Half.X * Scale + canvas.X * Scale, Half.Y * Scale - canvas.Y * Scale);
}
