using Microsoft.Xna.Framework.Graphics;
using EngineTexture = Gemfall.Engine.Texture;
using XnaRect = Microsoft.Xna.Framework.Rectangle;

namespace Gemfall.Desktop.Rendering;

/// <summary>
/// Engine textures on the GPU. Each engine texture carries its GPU copy in <see cref="EngineTexture.HostHandle"/>
/// and is uploaded again only when its <see cref="EngineTexture.Version"/> moved. Pixels are premultiplied on
/// the way up, so edges of transparent pictures filter without dark fringes.
/// </summary>
/// <remarks>
/// The pictures of sprites and images go into shared atlas pages (<see cref="Region"/>), so a board and its HUD
/// draw from one texture and the sprite batch sends them in a few draw calls instead of one per texture switch.
/// Each picture is framed by a copy of its own edge pixels, so filtering at its border reads what a clamped
/// texture of its own would. Pictures too big for a page, and raw images (<see cref="Get"/>), keep a texture each.
/// </remarks>
public sealed class GpuTextures
{
    /// <summary>Side of an atlas page in pixels.</summary>
    public const int PageSize = 2048;

    /// <summary>Pictures with a side above this keep a texture of their own.</summary>
    public const int MaxAtlasSide = 512;

    // Edge pixels repeated around each picture in a page.
    private const int Gutter = 2;

    private readonly GraphicsDevice _device;
    private readonly List<Page> _pages = new();
    private byte[] _scratch = Array.Empty<byte>();

    public GpuTextures(GraphicsDevice device) => _device = device;

    public int Uploads { get; private set; }

    /// <summary>Atlas pages made so far.</summary>
    public int Pages => _pages.Count;

    /// <summary>The GPU texture holding <paramref name="t"/> and where its pixel (0, 0) is in it.</summary>
    public readonly record struct Place(Texture2D Texture, int X, int Y);

    /// <summary>A texture of its own for <paramref name="t"/> (for raw images, whose rects may reach past the picture).</summary>
    public Texture2D Get(EngineTexture t)
    {
        var tex = t.HostHandle as Texture2D;
        if (tex != null && !tex.IsDisposed && t.HostVersion == t.Version && tex.GraphicsDevice == _device) return tex;
        if (tex == null || tex.IsDisposed || tex.Width != t.width || tex.Height != t.height || tex.GraphicsDevice != _device)
        {
            tex?.Dispose();
            tex = new Texture2D(_device, t.width, t.height, false, SurfaceFormat.Color);
        }
        var dst = Premultiply(t, 0);
        tex.SetData(dst, 0, t.width * t.height * 4);
        t.HostHandle = tex;
        t.HostVersion = t.Version;
        Uploads++;
        return tex;
    }

    /// <summary>Where the sprite or image picture <paramref name="t"/> is on the GPU: in an atlas page when it fits.</summary>
    public Place Region(EngineTexture t)
    {
        if (t.width > MaxAtlasSide || t.height > MaxAtlasSide || t.width <= 0 || t.height <= 0) return new Place(Get(t), 0, 0);
        if (t.HostHandle is Slot slot && slot.Page.Texture.GraphicsDevice == _device && !slot.Page.Texture.IsDisposed)
        {
            if (t.HostVersion != t.Version) Upload(t, slot);
            return new Place(slot.Page.Texture, slot.X, slot.Y);
        }
        if (t.HostHandle is Texture2D own) own.Dispose();
        slot = Allocate(t.width + 2 * Gutter, t.height + 2 * Gutter);
        t.HostHandle = slot;
        Upload(t, slot);
        return new Place(slot.Page.Texture, slot.X, slot.Y);
    }

    /// <summary>Puts every picture of <paramref name="textures"/> on the GPU now, so the first frames that show them upload nothing.</summary>
    public void Preload(IEnumerable<EngineTexture> textures)
    {
        foreach (var t in textures) Region(t);
    }

    private void Upload(EngineTexture t, Slot slot)
    {
        int w = t.width + 2 * Gutter, h = t.height + 2 * Gutter;
        var dst = Premultiply(t, Gutter);
        slot.Page.Texture.SetData(0, new XnaRect(slot.X - Gutter, slot.Y - Gutter, w, h), dst, 0, w * h * 4);
        t.HostVersion = t.Version;
        Uploads++;
    }

    // The picture's pixels premultiplied, framed by `gutter` copies of its edge on every side.
    private byte[] Premultiply(EngineTexture t, int gutter)
    {
        var src = t.Pixels;
        int sw = t.width, sh = t.height;
        int w = sw + 2 * gutter, h = sh + 2 * gutter;
        if (_scratch.Length < w * h * 4) _scratch = new byte[w * h * 4];
        var dst = _scratch;
        for (int y = 0; y < h; y++)
        {
            int sy = Math.Clamp(y - gutter, 0, sh - 1);
            for (int x = 0; x < w; x++)
            {
                int sx = Math.Clamp(x - gutter, 0, sw - 1);
                int i = (sy * sw + sx) * 4, o = (y * w + x) * 4;
                int a = src[i + 3];
                dst[o] = (byte)((src[i] * a + 127) / 255);
                dst[o + 1] = (byte)((src[i + 1] * a + 127) / 255);
                dst[o + 2] = (byte)((src[i + 2] * a + 127) / 255);
                dst[o + 3] = (byte)a;
            }
        }
        return dst;
    }

    // Shelf packing: pictures in rows, a new row when one is full, a new page when the rows are.
    private Slot Allocate(int w, int h)
    {
        foreach (var page in _pages)
            if (page.TryPlace(w, h, out var slot)) return slot;
        var fresh = new Page(new Texture2D(_device, PageSize, PageSize, false, SurfaceFormat.Color));
        _pages.Add(fresh);
        if (!fresh.TryPlace(w, h, out var placed)) throw new InvalidOperationException($"A {w} × {h} picture does not fit an atlas page.");
        return placed;
    }

    private sealed class Page
    {
        public readonly Texture2D Texture;
        private int _rowY, _rowHeight, _x;

        public Page(Texture2D texture) => Texture = texture;

        public bool TryPlace(int w, int h, out Slot slot)
        {
            slot = null!;
            if (_x + w > PageSize)
            {
                _rowY += _rowHeight;
                _rowHeight = 0;
                _x = 0;
            }
            if (_rowY + h > PageSize || w > PageSize) return false;
            slot = new Slot(this, _x + Gutter, _rowY + Gutter);
            _x += w;
            _rowHeight = Math.Max(_rowHeight, h);
            return true;
        }
    }

    private sealed record Slot(Page Page, int X, int Y);
}
