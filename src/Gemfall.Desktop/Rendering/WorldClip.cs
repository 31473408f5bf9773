using Gemfall.Engine;
using XnaRect = Microsoft.Xna.Framework.Rectangle;

namespace Gemfall.Desktop.Rendering;

/// <summary>
/// Clip masks on world nodes (the board): a mask's rect is its node's <c>size</c> around its <c>pivot</c> at the
/// node's position, in the node's own units (so it follows the node's scale and moves with it; rotation is not
/// applied), and the sprites and labels under it are clipped to that rect on screen. Masks inside masks clip to both.
/// A sprite wholly outside the clip is not drawn at all.
/// </summary>
internal readonly record struct WorldClip(XnaRect Rect, bool On)
{
    public static readonly WorldClip None = default;

    /// <summary>The clip for what <paramref name="n"/>'s children draw, given the clip <paramref name="n"/> itself is under.</summary>
    public WorldClip Enter(Node n, Camera cam)
    {
        if (n.GetComponent<ClipMask>() is not { enabled: true, IsDestroyed: false })
        {
            return this;
        }

        var rect = XnaRect.Intersect(MaskRect(n, cam), new XnaRect(0, 0, cam.world.ScreenWidth, cam.world.ScreenHeight));
        if (On) rect = XnaRect.Intersect(rect, Rect);
        return new WorldClip(rect, true);
    }

    /// <summary>The clip a node's own pictures are drawn under: the masks of all its ancestors.</summary>
    public static WorldClip Of(Node n, Camera cam)
    {
        var clip = None;
        var chain = new List<Node>();
        for (var p = n.parent; p != null; p = p.parent) chain.Add(p);
        for (int i = chain.Count - 1; i >= 0; i--) clip = clip.Enter(chain[i], cam);
        return clip;
    }

    /// <summary>Whether anything of a sprite with these window-pixel bounds can be seen through the clip.</summary>
    public bool Shows(XnaRect bounds) => !On || (Rect.Width > 0 && Rect.Height > 0 && bounds.Intersects(Rect));

    /// <summary>Window pixels covered by the mask of a world node.</summary>
    public static XnaRect MaskRect(Node n, Camera cam)
    {
        var s = n.lossyScale;
        var p = n.position;
        var local0 = -n.size * n.pivot;
        var local1 = n.size * (System.Numerics.Vector2.One - n.pivot);
        var a = cam.WorldToScreenPoint(new System.Numerics.Vector2(p.X + local0.X * s.X, p.Y + local0.Y * s.Y));
        var b = cam.WorldToScreenPoint(new System.Numerics.Vector2(p.X + local1.X * s.X, p.Y + local1.Y * s.Y));
        // Rounded to the nearest pixel, so an item just outside the edge leaves no sliver.
        int l = (int)MathF.Round(MathF.Min(a.X, b.X)), t = (int)MathF.Round(MathF.Min(a.Y, b.Y));
        int r = (int)MathF.Round(MathF.Max(a.X, b.X)), bottom = (int)MathF.Round(MathF.Max(a.Y, b.Y));
        return new XnaRect(l, t, Math.Max(0, r - l), Math.Max(0, bottom - t));
    }

    /// <summary>
    /// Window pixels a sprite can cover: the square around its pivot that holds the sprite at any rotation, which is enough to tell a sprite wholly outside a clip.
    /// </summary>
    public static XnaRect SpriteBounds(SpriteRenderer sr, Camera cam)
    {
        var sprite = sr.sprite!;
        var size = sr.drawSize != System.Numerics.Vector2.Zero ? sr.drawSize : sprite.WorldSize;
        var scale = sr.node.lossyScale;
        float ppu = cam.world.ScreenHeight / (cam.orthographicSize * 2f);
        // The farthest corner from the pivot, as far as it may turn.
        var pivot = sprite.pivot;
        float w = MathF.Abs(size.X * scale.X) * MathF.Max(pivot.X, 1f - pivot.X);
        float h = MathF.Abs(size.Y * scale.Y) * MathF.Max(pivot.Y, 1f - pivot.Y);
        float reach = MathF.Sqrt(w * w + h * h) * ppu + 1f;
        var p = sr.node.position;
        var at = cam.WorldToScreenPoint(new System.Numerics.Vector2(p.X, p.Y));
        return Pixels(at.X - reach, at.Y - reach, at.X + reach, at.Y + reach);
    }

    private static XnaRect Pixels(float x0, float y0, float x1, float y1)
    {
        int l = (int)MathF.Floor(x0), t = (int)MathF.Floor(y0);
        int r = (int)MathF.Ceiling(x1), b = (int)MathF.Ceiling(y1);
        return new XnaRect(l, t, Math.Max(0, r - l), Math.Max(0, b - t));
    }
}
