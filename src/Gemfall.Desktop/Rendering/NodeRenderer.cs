using Gemfall.Engine;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using EngineColor = Gemfall.Engine.Color;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaRect = Microsoft.Xna.Framework.Rectangle;

namespace Gemfall.Desktop.Rendering;

/// <summary>
/// Draws a world's node tree. First the world through the main camera: sprites (by their renderer's sorting
/// order) and labels outside any canvas (by their node's), ordered by sorting order, then depth (nearer
/// later), then tree order. Then each active canvas in
/// its sorting order, its nodes in tree order (later children on top): images, raw images and labels.
/// A clip mask clips world nodes as it does UI (see <see cref="WorldClip"/>).
/// A pressed button is drawn a little smaller, with everything on it, so a press can be seen.
/// Steady frames allocate nothing: the lists are reused and label layouts are cached.
/// </summary>
public sealed class NodeRenderer
{
    private readonly GraphicsDevice _device;
    private readonly SpriteBatch _batch;
    private readonly GpuTextures _textures;
    private readonly TextRenderer _text;
    // A picture of one white pixel, in the atlas with the rest, for images without a sprite.
    private readonly Gemfall.Engine.Texture _whitePicture = new("white", 1, 1, new byte[] { 255, 255, 255, 255 });
    // Room for a full board in a cascade (items, cells, layers, effects) from the start, so no frame grows it.
    private readonly List<WorldItem> _worldItems = new(2048);
    private readonly List<Canvas> _canvases = new();
    private readonly HashSet<Canvas> _seenCanvases = new();
    private const int RadialSegments = 96;
    private const int BatchCapacity = 4096;
    private readonly VertexPositionColorTexture[] _fan = new VertexPositionColorTexture[RadialSegments * 3];
    private readonly BasicEffect _fanEffect;
    private SamplerState? _sampler;
    private bool _begun;
    // The clip of the masks being drawn (window pixels); off outside any mask.
    private XnaRect _clip;
    private bool _clipping;
    private readonly RasterizerState _scissorRaster = new() { CullMode = CullMode.None, ScissorTestEnable = true };
    private int _sequence;

    public NodeRenderer(GraphicsDevice device, TextRenderer text)
    {
        _device = device;
        // Room for a busy frame's sprites between two flushes (a cascade's board, outlined numbers) from the start:
        // the batch otherwise grows its buffers (hundreds of KB) in the frame that first needs more.
        _batch = new SpriteBatch(device, BatchCapacity);
        _textures = new GpuTextures(device);
        _text = text;
        _fanEffect = new BasicEffect(device) { TextureEnabled = true, VertexColorEnabled = true, World = Matrix.Identity, View = Matrix.Identity };
    }

    public GpuTextures Textures => _textures;

    /// <summary>
    /// Puts on the GPU every picture the world's nodes hold, shown or not (the menus built hidden, a level's win
    /// window), so the frame that first shows one uploads nothing.
    /// </summary>
    public void PreloadPictures(World world)
    {
        var roots = world.RootNodes;
        for (int i = 0; i < roots.Count; i++) PreloadPictures(roots[i]);
    }

    private void PreloadPictures(Node n)
    {
        if (n.IsDestroyed) return;
        var bs = n.Behaviours;
        for (int i = 0; i < bs.Count; i++)
        {
            switch (bs[i])
            {
                case SpriteRenderer { sprite: { } sprite }:
                    _textures.Region(sprite.texture);
                    break;
                case Image { sprite: { } sprite }:
                    _textures.Region(sprite.texture);
                    break;
            }
        }
        var cs = n.Children;
        for (int i = 0; i < cs.Count; i++) PreloadPictures(cs[i]);
    }

    public void Draw(World world)
    {
        var cam = world.MainCamera;
        bool drawWorld = cam != null && cam.isActiveAndEnabled;
        _text.ReleaseDestroyed();
        SetClip(default, false);
        _device.Clear(drawWorld ? Premultiplied(cam!.backgroundColor) : XnaColor.Black);
        if (drawWorld) DrawWorld(world, cam!);
        DrawCanvases(world);
        End();
    }

    // ---- world ----

    private void DrawWorld(World world, Camera cam)
    {
        _worldItems.Clear();
        _sequence = 0;
        var roots = world.RootNodes;
        for (int i = 0; i < roots.Count; i++) Collect(roots[i], cam, WorldClip.None);
        if (_worldItems.Count == 0) return;
        // Sorting through a cached comparison: List.Sort with a comparer object wraps it in a new delegate each call.
        System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_worldItems).Sort(WorldOrder.Comparison);
        float ppu = world.ScreenHeight / (cam.orthographicSize * 2f);
        foreach (var item in _worldItems)
        {
            if (item.Sprite != null && !item.Clip.Shows(WorldClip.SpriteBounds(item.Sprite, cam))) continue;
            SetClip(item.Clip.Rect, item.Clip.On);
            if (item.Sprite != null) DrawSprite(item.Sprite, cam, ppu);
            else if (item.Label != null) DrawWorldLabel(item.Label, cam, ppu);
        }
        SetClip(default, false);
    }

    private void Collect(Node n, Camera cam, WorldClip clip)
    {
        if (!n.activeSelf || n.IsDestroyed) return;
        var bs = n.Behaviours;
        for (int i = 0; i < bs.Count; i++)
        {
            var b = bs[i];
            if (b is Canvas) return; // drawn in the UI pass
        }
        for (int i = 0; i < bs.Count; i++)
        {
            var b = bs[i];
            if (!b.enabled || b.IsDestroyed) continue;
            if (b is SpriteRenderer sr && sr.sprite != null)
                _worldItems.Add(new WorldItem(sr, null, sr.sortingOrder, n.position.Z, _sequence++, clip));
            else if (b is Label l)
                _worldItems.Add(new WorldItem(null, l, n.sortingOrder, n.position.Z, _sequence++, clip));
        }
        var cs = n.Children;
        if (cs.Count == 0) return;
        var inner = clip.Enter(n, cam);
        for (int i = 0; i < cs.Count; i++) Collect(cs[i], cam, inner);
    }

    private void DrawSprite(SpriteRenderer sr, Camera cam, float ppu)
    {
        var sprite = sr.sprite!;
        var node = sr.node;
        var (tex, ax, ay) = _textures.Region(sprite.texture);
        var size = sr.drawSize != System.Numerics.Vector2.Zero ? sr.drawSize : sprite.WorldSize;
        var scale = node.lossyScale;
        var effects = SpriteEffects.None;
        if (sr.flipX ^ scale.X < 0) effects |= SpriteEffects.FlipHorizontally;
        if (sr.flipY ^ scale.Y < 0) effects |= SpriteEffects.FlipVertically;
        var p = node.position;
        var screen = cam.WorldToScreenPoint(new System.Numerics.Vector2(p.X, p.Y));
        var src = new XnaRect(ax + sprite.x, ay + sprite.y, sprite.width, sprite.height);
        // The pivot is measured from the bottom; the source rect from the top.
        float ox = sprite.pivot.X * sprite.width, oy = (1f - sprite.pivot.Y) * sprite.height;
        if ((effects & SpriteEffects.FlipHorizontally) != 0) ox = sprite.width - ox;
        if ((effects & SpriteEffects.FlipVertically) != 0) oy = sprite.height - oy;
        var drawScale = new Vector2(MathF.Abs(size.X * scale.X) * ppu / sprite.width, MathF.Abs(size.Y * scale.Y) * ppu / sprite.height);
        Begin(sprite.texture.Smooth);
        _batch.Draw(tex, new Vector2(screen.X, screen.Y), src, Premultiplied(sr.color), -MathHelper.ToRadians(node.rotation),
            new Vector2(ox, oy), drawScale, effects, 0f);
    }

    private void DrawWorldLabel(Label label, Camera cam, float ppu)
    {
        // Outside a canvas a label is measured in hundredths of a world unit.
        var node = label.node;
        var scale = node.lossyScale;
        float unit = ppu / 100f;
        var size = new Vector2(MathF.Abs(node.size.X * scale.X), MathF.Abs(node.size.Y * scale.Y)) * unit;
        var p = node.position;
        var screen = cam.WorldToScreenPoint(new System.Numerics.Vector2(p.X, p.Y));
        var topLeft = new Vector2(screen.X - size.X * node.pivot.X, screen.Y - size.Y * (1f - node.pivot.Y));
        Begin(true);
        _text.Draw(_batch, label, topLeft, size, unit * MathF.Abs(scale.Y), ScreenTransform.Identity);
    }

    // ---- canvases ----

    private void DrawCanvases(World world)
    {
        _canvases.Clear();
        var all = world.CanvasList;
        for (int i = 0; i < all.Count; i++)
        {
            var c = all[i];
            if (!c.isActiveAndEnabled) continue;
            // Insertion keeps canvases of equal order in the order they were made, as the hit test sees them.
            int at = _canvases.Count;
            while (at > 0 && _canvases[at - 1].sortingOrder > c.sortingOrder) at--;
            _canvases.Insert(at, c);
        }
        for (int i = 0; i < all.Count; i++)
            if (_seenCanvases.Add(all[i])) WantLabels(all[i].node);
        if (_seenCanvases.Count > all.Count + 32) _seenCanvases.RemoveWhere(static c => c.IsDestroyed);
        if (_canvases.Count > 0 && _text.HasWanted(_canvases[0].Scale))
        {
            Begin(true);
            _text.Prepare(_batch, _canvases[0].Scale);
        }
        foreach (var c in _canvases) DrawUi(c.node, c, ScreenTransform.Identity, isRoot: true);
    }

    /// <summary>
    /// The texts of a new canvas's labels, shown or not yet (menus opened later, banners), have their glyphs
    /// rendered before they are first drawn, so opening a window in play renders no glyph in that frame.
    /// </summary>
    private void WantLabels(Node n)
    {
        if (n.IsDestroyed) return;
        var bs = n.Behaviours;
        for (int i = 0; i < bs.Count; i++)
        {
            if (bs[i] is not Label label || label.TextLength == 0) continue;
            if (label.bestFit)
            {
                _text.WantFitted(label, UiRect.Rect(n).Size);
                continue;
            }
            bool marked = label.richText && label.text.Contains('<');
            _text.Want(label.text, label.fontSize, label.bold);
            if (marked && !label.bold) _text.Want(label.text, label.fontSize, true);
        }
        var cs = n.Children;
        for (int i = 0; i < cs.Count; i++) WantLabels(cs[i]);
    }

    private void DrawUi(Node n, Canvas canvas, ScreenTransform t, bool isRoot)
    {
        if (!n.activeSelf || n.IsDestroyed) return;
        var bs = n.Behaviours;
        if (!isRoot)
            for (int i = 0; i < bs.Count; i++)
                if (bs[i] is Canvas) return; // a nested canvas draws in its own turn

        float scale = canvas.Scale;
        var (min, size) = UiRect.Rect(n);
        // Canvas units have y up from the centre; window pixels y down from the top left.
        var topLeft = new Vector2(canvas.world.ScreenWidth / 2f + min.X * scale, canvas.world.ScreenHeight / 2f - (min.Y + size.Y) * scale);
        var px = new Vector2(MathF.Abs(size.X) * scale, MathF.Abs(size.Y) * scale);

        for (int i = 0; i < bs.Count; i++)
        {
            if (bs[i] is Button { IsPressed: true, interactable: true } button && button.isActiveAndEnabled)
                t = t.ScaledAbout(topLeft + px / 2f, button.pressedScale);
        }
        bool mask = false;
        for (int i = 0; i < bs.Count; i++)
            if (bs[i] is ClipMask { enabled: true, IsDestroyed: false }) mask = true;
        var screen = ScreenRect(t.Apply(topLeft), px * t.Scale);
        // Under a mask, what lies wholly outside it is not sent to the GPU at all.
        bool visible = !_clipping || screen.Intersects(_clip);
        for (int i = 0; i < bs.Count && visible; i++)
        {
            var b = bs[i];
            if (!b.enabled || b.IsDestroyed) continue;
            switch (b)
            {
                case Image img: DrawImage(img, topLeft, px, scale, t); break;
                case RawImage raw: DrawRaw(raw, topLeft, px, t); break;
                case Label label: DrawLabel(label, n, topLeft, px, scale, t); break;
            }
        }
        var savedClip = _clip;
        bool savedClipping = _clipping;
        if (mask)
        {
            var vp = _device.Viewport.Bounds;
            var clip = XnaRect.Intersect(screen, _clipping ? _clip : vp);
            clip = XnaRect.Intersect(clip, vp);
            if (clip.Width <= 0 || clip.Height <= 0) return;
            SetClip(clip, true);
        }
        var cs = n.Children;
        for (int i = 0; i < cs.Count; i++) DrawUi(cs[i], canvas, t, isRoot: false);
        if (mask) SetClip(savedClip, savedClipping);
    }

    /// <summary>Whole pixels covering a rect of window pixels.</summary>
    private static XnaRect ScreenRect(Vector2 at, Vector2 size)
    {
        int x0 = (int)MathF.Floor(at.X), y0 = (int)MathF.Floor(at.Y);
        int x1 = (int)MathF.Ceiling(at.X + size.X), y1 = (int)MathF.Ceiling(at.Y + size.Y);
        return new XnaRect(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    private void SetClip(XnaRect clip, bool on)
    {
        if (on == _clipping && (!on || clip == _clip)) return;
        // What was batched under the old clip is drawn with it.
        End();
        _clip = clip;
        _clipping = on;
        if (on) _device.ScissorRectangle = clip;
    }

    /// <summary>
    /// A label is laid out at its font size on the canvas, whatever the scales of its node and parents; those
    /// scale the laid-out text as they scale an image. A score number popping up or a banner growing in is
    /// then laid out once, not at a new pixel size (with new glyphs to render) on every frame of its animation.
    /// </summary>
    private void DrawLabel(Label label, Node n, Vector2 topLeft, Vector2 px, float canvasScale, ScreenTransform t)
    {
        float k = LossyUiScale(n);
        if (k < 1e-4f) return;
        Begin(true);
        if (k == 1f) _text.Draw(_batch, label, topLeft, px, canvasScale, t);
        else _text.Draw(_batch, label, topLeft, px / k, canvasScale, t.ScaledAbout(topLeft, k));
    }

    /// <summary>How much the node's own and its parents' scales grow its text.</summary>
    private static float LossyUiScale(Node n)
    {
        float s = 1f;
        for (var p = n; p != null && p.GetComponent<Canvas>() == null; p = p.parent) s *= MathF.Abs(p.localScale.Y);
        return s;
    }

    private void DrawImage(Image img, Vector2 topLeft, Vector2 px, float canvasScale, ScreenTransform t)
    {
        if (img.color.a <= 0.001f) return;
        var colour = Premultiplied(img.color);
        var sprite = img.sprite;
        if (sprite == null)
        {
            Begin(true);
            var (white, wx, wy) = _textures.Region(_whitePicture);
            Quad(white, new XnaRect(wx, wy, 1, 1), topLeft, px, colour, t);
            return;
        }
        var (tex, ax, ay) = _textures.Region(sprite.texture);
        Begin(sprite.texture.Smooth);
        var src = new XnaRect(ax + sprite.x, ay + sprite.y, sprite.width, sprite.height);
        switch (img.type)
        {
            case ImageType.Sliced when sprite.border != System.Numerics.Vector4.Zero:
                Sliced(tex, sprite, src, topLeft, px, canvasScale, colour, t);
                break;
            case ImageType.Filled:
                Filled(tex, img, src, topLeft, px, colour, t);
                break;
            default:
                if (img.preserveAspect) Fit(sprite.width, sprite.height, ref topLeft, ref px);
                Quad(tex, src, topLeft, px, colour, t);
                break;
        }
    }

    private void Filled(Texture2D tex, Image img, XnaRect src, Vector2 topLeft, Vector2 px, XnaColor colour, ScreenTransform t)
    {
        float f = Math.Clamp(img.fillAmount, 0f, 1f);
        if (f <= 0f) return;
        if (img.preserveAspect) Fit(src.Width, src.Height, ref topLeft, ref px);
        switch (img.fillMethod)
        {
            case FillMethod.Vertical:
            {
                // Fills from the bottom up.
                int h = (int)MathF.Round(src.Height * f);
                var part = new XnaRect(src.X, src.Y + src.Height - h, src.Width, h);
                float dh = px.Y * f;
                Quad(tex, part, new Vector2(topLeft.X, topLeft.Y + px.Y - dh), new Vector2(px.X, dh), colour, t);
                break;
            }
            case FillMethod.Radial360:
                Radial(tex, src, topLeft, px, f, colour, t);
                break;
            default:
            {
                int w = (int)MathF.Round(src.Width * f);
                Quad(tex, new XnaRect(src.X, src.Y, w, src.Height), topLeft, new Vector2(px.X * f, px.Y), colour, t);
                break;
            }
        }
    }

    /// <summary>
    /// A clockwise fill from the top (timers, cool-down rings): a fan of triangles from the centre to the rect's
    /// edge, each corner of it taking its place in the picture, so any image fills correctly.
    /// </summary>
    private void Radial(Texture2D tex, XnaRect src, Vector2 topLeft, Vector2 px, float f, XnaColor colour, ScreenTransform t)
    {
        if (f >= 0.999f) { Quad(tex, src, topLeft, px, colour, t); return; }
        End();
        var a = t.Apply(topLeft);
        var size = px * t.Scale;
        var centre = a + size / 2f;
        int segments = Math.Max(1, (int)MathF.Ceiling(RadialSegments * f));
        float sweep = MathF.Tau * f;
        var uv0 = new Vector2(src.X / (float)tex.Width, src.Y / (float)tex.Height);
        var uvSize = new Vector2(src.Width / (float)tex.Width, src.Height / (float)tex.Height);
        VertexPositionColorTexture V(Vector2 p) => new(new Vector3(p, 0f), colour, uv0 + (p - a) / size * uvSize);
        int n = 0;
        var centreVertex = V(centre);
        var previous = V(EdgePoint(centre, size / 2f, 0f));
        for (int i = 1; i <= segments; i++)
        {
            var next = V(EdgePoint(centre, size / 2f, sweep * i / segments));
            _fan[n++] = centreVertex;
            _fan[n++] = previous;
            _fan[n++] = next;
            previous = next;
        }
        var vp = _device.Viewport;
        _fanEffect.Projection = Matrix.CreateOrthographicOffCenter(0, vp.Width, vp.Height, 0, 0, 1);
        _fanEffect.Texture = tex;
        _device.BlendState = BlendState.AlphaBlend;
        _device.SamplerStates[0] = SamplerState.LinearClamp;
        _device.RasterizerState = _clipping ? _scissorRaster : RasterizerState.CullNone;
        _device.DepthStencilState = DepthStencilState.None;
        foreach (var pass in _fanEffect.CurrentTechnique.Passes)
        {
            pass.Apply();
            _device.DrawUserPrimitives(PrimitiveType.TriangleList, _fan, 0, n / 3);
        }
    }

    /// <summary>Where a ray from the centre, <paramref name="angle"/> clockwise from straight up, leaves the rect.</summary>
    private static Vector2 EdgePoint(Vector2 centre, Vector2 half, float angle)
    {
        float dx = MathF.Sin(angle), dy = -MathF.Cos(angle);
        float tx = MathF.Abs(dx) < 1e-6f ? float.PositiveInfinity : half.X / MathF.Abs(dx);
        float ty = MathF.Abs(dy) < 1e-6f ? float.PositiveInfinity : half.Y / MathF.Abs(dy);
        float k = MathF.Min(tx, ty);
        return centre + new Vector2(dx, dy) * k;
    }

    private void Sliced(Texture2D tex, Sprite sprite, XnaRect src, Vector2 topLeft, Vector2 px, float canvasScale, XnaColor colour, ScreenTransform t)
    {
        // Borders are in sprite pixels, which are canvas units on a canvas; they shrink together if the rect is smaller.
        var b = sprite.border; // left, bottom, right, top
        float l = b.X * canvasScale, r = b.Z * canvasScale, top = b.W * canvasScale, bottom = b.Y * canvasScale;
        float kx = l + r > px.X && l + r > 0 ? px.X / (l + r) : 1f;
        float ky = top + bottom > px.Y && top + bottom > 0 ? px.Y / (top + bottom) : 1f;
        l *= kx; r *= kx; top *= ky; bottom *= ky;
        int sx = src.X, sy = src.Y, sw = src.Width, sh = src.Height;
        int bl = (int)b.X, br = (int)b.Z, bt = (int)b.W, bb = (int)b.Y;
        Span<float> dx = stackalloc float[] { topLeft.X, topLeft.X + l, topLeft.X + px.X - r, topLeft.X + px.X };
        Span<float> dy = stackalloc float[] { topLeft.Y, topLeft.Y + top, topLeft.Y + px.Y - bottom, topLeft.Y + px.Y };
        Span<int> ux = stackalloc int[] { sx, sx + bl, sx + sw - br, sx + sw };
        Span<int> uy = stackalloc int[] { sy, sy + bt, sy + sh - bb, sy + sh };
        for (int row = 0; row < 3; row++)
            for (int col = 0; col < 3; col++)
            {
                float w = dx[col + 1] - dx[col], h = dy[row + 1] - dy[row];
                int uw = ux[col + 1] - ux[col], uh = uy[row + 1] - uy[row];
                if (w <= 0 || h <= 0 || uw <= 0 || uh <= 0) continue;
                Quad(tex, new XnaRect(ux[col], uy[row], uw, uh), new Vector2(dx[col], dy[row]), new Vector2(w, h), colour, t);
            }
    }

    private void DrawRaw(RawImage raw, Vector2 topLeft, Vector2 px, ScreenTransform t)
    {
        if (raw.texture == null || raw.color.a <= 0.001f) return;
        var tex = _textures.Get(raw.texture);
        Begin(raw.texture.Smooth);
        var uv = raw.uvRect; // x, y from the bottom left, width, height; all 0..1
        int w = raw.texture.width, h = raw.texture.height;
        var src = new XnaRect((int)MathF.Round(uv.X * w), (int)MathF.Round((1f - uv.Y - uv.W) * h), (int)MathF.Round(uv.Z * w), (int)MathF.Round(uv.W * h));
        Quad(tex, src, topLeft, px, Premultiplied(raw.color), t);
    }

    private static void Fit(int sw, int sh, ref Vector2 topLeft, ref Vector2 px)
    {
        if (sw <= 0 || sh <= 0 || px.X <= 0 || px.Y <= 0) return;
        float k = MathF.Min(px.X / sw, px.Y / sh);
        var fitted = new Vector2(sw * k, sh * k);
        topLeft += (px - fitted) / 2f;
        px = fitted;
    }

    private void Quad(Texture2D tex, XnaRect src, Vector2 topLeft, Vector2 size, XnaColor colour, ScreenTransform t)
    {
        if (src.Width <= 0 || src.Height <= 0) return;
        var at = t.Apply(topLeft);
        var scale = new Vector2(size.X * t.Scale / src.Width, size.Y * t.Scale / src.Height);
        _batch.Draw(tex, at, src, colour, 0f, Vector2.Zero, scale, SpriteEffects.None, 0f);
    }

    // ---- batching ----

    private void Begin(bool smooth)
    {
        var sampler = smooth ? SamplerState.LinearClamp : SamplerState.PointClamp;
        if (_begun && ReferenceEquals(sampler, _sampler)) return;
        End();
        _batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, sampler, DepthStencilState.None, _clipping ? _scissorRaster : RasterizerState.CullNone);
        _sampler = sampler;
        _begun = true;
    }

    private void End()
    {
        if (!_begun) return;
        _batch.End();
        _begun = false;
    }

    private static XnaColor Premultiplied(EngineColor c) => TextRenderer.Premultiplied(c, c.a);

    private readonly record struct WorldItem(SpriteRenderer? Sprite, Label? Label, int Order, float Z, int Sequence, WorldClip Clip);

    private sealed class WorldOrder : IComparer<WorldItem>
    {
        public static readonly WorldOrder Instance = new();
        public static readonly Comparison<WorldItem> Comparison = Instance.Compare;

        public int Compare(WorldItem a, WorldItem b)
        {
            int c = a.Order.CompareTo(b.Order);
            if (c != 0) return c;
            // Nearer to the camera (smaller z) is drawn later, on top.
            c = b.Z.CompareTo(a.Z);
            return c != 0 ? c : a.Sequence.CompareTo(b.Sequence);
        }
    }
}
