using System.Numerics;
using Gemfall.Engine;
using Gemfall.Game.Board;

namespace Gemfall.Game.Presentation.Hud;

/// <summary>
/// Keeps the level screen in one piece for the window it is in, every frame, so a resize while playing is
/// followed at once: the top panel and the booster bar go where <see cref="ScreenLayout"/> puts them, and the
/// main camera is sized and moved so the board at rest fills the rect left for it. It runs after the board's
/// own updates, so the camera it leaves is the one the frame is drawn with.
/// </summary>
public sealed class LevelLayout : Behaviour
{
    public Node? hud;
    public Node? bar;

    /// <summary>Canvas units a banner ad takes at the bottom of the window (what the board lifts its bar by).</summary>
    public const float BannerStrip = 110f;

    /// <summary>The layout of the last frame (for tests and the replay's node dump).</summary>
    public ScreenLayout Current { get; private set; }

    protected override void LateUpdate() => Apply();

    /// <summary>Places the panel and the bar and fits the camera to the board for the window as it is now.</summary>
    public void Apply()
    {
        if (world.ScreenWidth <= 0 || world.ScreenHeight <= 0)
        {
            return;
        }

        LevelManager? board = LevelManager.THIS;
        bool boardShown = board is not null && board.GameField is { IsDestroyed: false } field && field.activeInHierarchy && board.maxCols > 0 && board.maxRows > 0;
        float aspect = 1f;
        (Vector2 Min, Vector2 Max) bounds = default;
        if (boardShown)
        {
            bounds = board!.BoardWorldBounds();
            Vector2 size = bounds.Max - bounds.Min;
            aspect = size.X / size.Y;
        }

        Node? holder = bar?.parent;
        bool withBar = bar is not null && holder is { activeSelf: true };
        // A banner ad lifts the bar's holder by the banner's strip; the layout keeps that strip free instead, and the
        // bar is placed against the lift so it lands where the layout says.
        float holderLift = holder?.localPosition.Y ?? 0f;
        float reserve = holder is not null ? holderLift : Board.HandOver.BoardHandOver.Current is { BannersInUse: true } ? BannerStrip : 0f;
        ScreenLayout layout = ScreenLayout.For(world.ScreenWidth, world.ScreenHeight, aspect, withBar, reserve);
        Current = layout;
        Place(hud, layout.HudCentre);
        Place(bar, layout.BarCentre - new Vector2(0f, holderLift));
        if (boardShown && world.MainCamera is { } camera)
        {
            FitCamera(camera, layout, bounds);
            // A shake moves only the view, after the fit, so the board's rest place is never touched.
            Vector2 shake = Effects.BoardShake.OffsetOf(board!);
            camera.node.localPosition += new Vector3(shake, 0f);
        }

        if (boardShown)
        {
            ClipToCells(board!);
        }
    }

    // How far the clip reaches past the cells where nothing comes in from: effects, the beams of striped items and
    // the ingredients' exit arrows may show there, beyond the board's sides and bottom.
    private const float OpenSides = 100f;

    /// <summary>
    /// New items wait above the top row before they fall in; the board's root clips what it holds at the top
    /// edge of its cells, so an item is seen only once it enters.
    /// </summary>
    public static void ClipToCells(LevelManager board)
    {
        Node field = board.GameField!;
        if (field.GetComponent<ClipMask>() is null)
        {
            field.AddComponent<ClipMask>();
        }

        // In the root's own units, so the clip moves and scales with the board (its intro slide included).
        Vector2 first = board.SquarePosition(0, 0);
        Vector2 last = board.SquarePosition(Math.Max(1, board.maxCols) - 1, Math.Max(1, board.maxRows) - 1);
        float top = first.Y + board.squareHeight / 2f;
        var min = new Vector2(first.X - board.squareWidth / 2f - OpenSides, last.Y - board.squareHeight / 2f - OpenSides);
        var max = new Vector2(last.X + board.squareWidth / 2f + OpenSides, top);
        Vector2 size = max - min;
        field.size = size;
        field.pivot = -min / size;
    }

    private static void Place(Node? n, Vector2 at)
    {
        if (n is not null)
        {
            n.localPosition = new Vector3(at, n.localPosition.Z);
        }
    }

    // The board's world rect is drawn onto the layout's board rect: one scale for both axes (the rect has the
    // board's aspect), the camera moved so the two centres meet.
    private void FitCamera(Camera camera, ScreenLayout layout, (Vector2 Min, Vector2 Max) bounds)
    {
        Vector2 worldSize = bounds.Max - bounds.Min;
        Vector2 rectMin = layout.ToScreen(layout.Board.Min);
        Vector2 rectMax = layout.ToScreen(layout.Board.Max);
        float widthPx = MathF.Abs(rectMax.X - rectMin.X);
        float heightPx = MathF.Abs(rectMax.Y - rectMin.Y);
        float ppu = MathF.Min(widthPx / worldSize.X, heightPx / worldSize.Y);
        if (!(ppu > 0f) || !float.IsFinite(ppu))
        {
            return;
        }

        camera.orthographicSize = world.ScreenHeight / (2f * ppu);
        Vector2 centrePx = (rectMin + rectMax) / 2f;
        Vector2 worldCentre = (bounds.Min + bounds.Max) / 2f;
        float x = worldCentre.X - (centrePx.X - world.ScreenWidth / 2f) / ppu;
        float y = worldCentre.Y + (centrePx.Y - world.ScreenHeight / 2f) / ppu;
        Vector3 p = camera.node.localPosition;
        camera.node.localPosition = new Vector3(x, y, p.Z);
    }
}
