using System.Numerics;
using Gemfall.Engine;
using Gemfall.Game.Presentation.Painting;

namespace Gemfall.Game.Presentation.Art;

/// <summary>Textures of the menus: pill buttons, rounded panels and the night-sky mine behind them.</summary>
internal static class UiArt
{
    /// <summary>Margin around a pill for its drop shadow, in pixels.</summary>
    public const int PillShadow = 10;

    /// <summary>A pill-shaped button face with a vertical gradient, a shine on its upper half, a rim and a soft shadow.</summary>
    public static Sprite Pill(string name, int width, int height, Color top, Color bottom)
    {
        int w = width + PillShadow * 2, h = height + PillShadow * 2;
        var bmp = new Bitmap(w, h);
        float bx = width / 2f, by = height / 2f, cx = w / 2f, cy = h / 2f;
        var shadow = new Color(0.05f, 0.02f, 0.1f, 0.45f);
        bmp.Draw(cx, cy + 6f, MathF.Max(bx, by) + PillShadow, (x, y) => Shapes.RoundedBox(x, y, bx, by, by) - 3f, (_, _, d) => shadow.WithAlpha(shadow.a * Math.Clamp(-d / 6f, 0f, 1f)));
        var rim = Palette.Darken(bottom, 0.62f);
        bmp.Draw(cx, cy, MathF.Max(bx, by) + 2f, (x, y) => Shapes.RoundedBox(x, y, bx, by, by), (x, y, d) =>
        {
            if (d > -3f) return rim;
            var c = Color.Lerp(top, bottom, (y + by) / (2f * by));
            // Shine: a lighter band in the upper half, inset from the rim.
            float s = Shapes.RoundedBox(x, y + by * 0.42f, bx - by * 0.35f, by * 0.34f, by * 0.34f);
            if (s < 0f) c = Color.Lerp(c, Color.white, 0.28f * Math.Clamp(-s / 3f, 0f, 1f));
            return c;
        });
        return Sliced(bmp.ToTexture(name), PillShadow + height / 2);
    }

    /// <summary>A rounded panel (#2B1B55 with a lighter rim), nine-sliced so it stretches to any size.</summary>
    public static Sprite Panel(string name, int radius = 28)
    {
        int size = radius * 2 + 8;
        var bmp = new Bitmap(size, size);
        float half = size / 2f - 1f;
        bmp.Draw(size / 2f, size / 2f, size, (x, y) => Shapes.RoundedBox(x, y, half, half, radius), (_, y, d) =>
            d > -4f ? Palette.PanelRim : Color.Lerp(Palette.Panel, Palette.Darken(Palette.Panel, 0.8f), (y + half) / (2f * half)).WithAlpha(0.94f));
        return Sliced(bmp.ToTexture(name), radius + 2);
    }

    private static Sprite Sliced(Texture t, int border) =>
        new(t, 0, 0, t.width, t.height) { border = new Vector4(border, border, border, border) };

    /// <summary>
    /// The night sky over a gem mine: the violet gradient, faint stars and glints, a few ghostly gems in the sky,
    /// and a rocky ridge at the bottom with gems glowing in it. Seeded, so it looks the same every time.
    /// </summary>
    public static Texture Background(int width, int height, bool withMine)
    {
        var bmp = new Bitmap(width, height);
        bmp.FillVertical(Palette.SkyTop, Palette.SkyBottom, 0.9f);
        var rnd = new Random(20261223);
        float sx = width / 720f, sy = height / 1280f;

        bmp.Glow(width * 0.5f, height * 0.25f, 420f * sx, Color.FromHex("#6A44B8"), 0.22f);

        var star = Color.FromHex("#E9DEFF");
        for (int i = 0; i < 170; i++)
        {
            float x = (float)rnd.NextDouble() * width, y = (float)rnd.NextDouble() * height * (withMine ? 0.82f : 1f);
            float r = 0.5f + (float)rnd.NextDouble() * 1.3f;
            float a = 0.15f + (float)rnd.NextDouble() * 0.45f;
            bmp.Draw(x, y, r + 2f, (px, py) => Shapes.Circle(px, py, r), (_, _, _) => star, a);
        }
        for (int i = 0; i < 14; i++)
        {
            float x = (float)rnd.NextDouble() * width, y = (float)rnd.NextDouble() * height * 0.75f;
            Glint(bmp, x, y, (6f + (float)rnd.NextDouble() * 9f) * sx, star, 0.35f + (float)rnd.NextDouble() * 0.3f);
        }
        // Ghostly gems drift at the sides, clear of the title and the buttons in the middle: a faint
        // glassy fill and a lighter rim, like crystals catching starlight.
        for (int i = 0; i < 8; i++)
        {
            int g = i % 6;
            float side = i % 2 == 0 ? 0.03f : 0.85f;
            float x = (side + (float)rnd.NextDouble() * 0.12f) * width, y = (0.04f + i * 0.085f + (float)rnd.NextDouble() * 0.04f) * height;
            float r = (20f + (float)rnd.NextDouble() * 22f) * sx;
            var pale = Color.Lerp(Palette.Gems[g], Color.white, 0.45f);
            bmp.Draw(x, y, r * 1.2f + 2f, GemArt.ShapeOf(Palette.GemShapes[g], r), (_, _, d) => d > -1.6f ? pale.WithAlpha(0.38f) : pale.WithAlpha(0.07f));
        }
        if (withMine) Mine(bmp, rnd, sx, sy);
        return bmp.ToTexture(withMine ? "bg-mine" : "bg-sky");
    }

    private static void Mine(Bitmap bmp, Random rnd, float sx, float sy)
    {
        int w = bmp.Width, h = bmp.Height;
        var rockTop = Color.FromHex("#1E1240");
        var rockBottom = Color.FromHex("#0C061C");
        var rimLight = Color.FromHex("#7B5CD6");
        float Ridge(float x) => h * 0.82f + 26f * sy * MathF.Sin(x / w * 9.1f + 0.7f) + 14f * sy * MathF.Sin(x / w * 23f + 2f) + 7f * sy * MathF.Sin(x / w * 57f);
        for (int x = 0; x < w; x++)
        {
            float top = Ridge(x + 0.5f);
            int y0 = Math.Max(0, (int)MathF.Floor(top));
            for (int y = y0; y < h; y++)
            {
                float cover = Math.Clamp(y + 1f - top, 0f, 1f);
                var c = Color.Lerp(rockTop, rockBottom, (y - top) / (h - top + 1f));
                if (y - top < 3f) c = Color.Lerp(c, rimLight, 0.55f * (1f - (y - top) / 3f));
                bmp.Blend(x, y, c, cover);
            }
        }
        // Gems set in the rock, each with a glow around it.
        for (int i = 0; i < 10; i++)
        {
            int g = rnd.Next(6);
            float x = (0.05f + i * 0.1f + (float)rnd.NextDouble() * 0.05f) * w;
            float y = Ridge(x) + (24f + (float)rnd.NextDouble() * 150f) * sy;
            float r = (14f + (float)rnd.NextDouble() * 16f) * sx;
            bmp.Glow(x, y, r * 2.6f, Palette.Gems[g], 0.35f);
            GemArt.Paint(bmp, Palette.GemShapes[g], Palette.Gems[g], x, y, r, 0.9f);
        }
    }

    /// <summary>A four-pointed star glint: two thin fading rays and a bright core.</summary>
    private static void Glint(Bitmap bmp, float cx, float cy, float len, Color c, float strength)
    {
        int r = (int)MathF.Ceiling(len);
        for (int dy = -r; dy <= r; dy++)
            for (int dx = -r; dx <= r; dx++)
            {
                float ax = MathF.Abs(dx), ay = MathF.Abs(dy);
                float ray = MathF.Max(MathF.Max(0f, 1f - ax / len) * MathF.Max(0f, 1f - ay / 1.2f), MathF.Max(0f, 1f - ay / len) * MathF.Max(0f, 1f - ax / 1.2f));
                float core = MathF.Max(0f, 1f - MathF.Sqrt(ax * ax + ay * ay) / 2.5f);
                bmp.Add((int)cx + dx, (int)cy + dy, c, strength * MathF.Max(ray * ray, core));
            }
    }
}
