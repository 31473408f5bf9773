using Gemfall.Engine;
using Gemfall.Game.Presentation.Art;
using Gemfall.Game.Presentation.Painting;

namespace Gemfall.Game.Presentation.Hud;

/// <summary>
/// The level backgrounds, one per band of 20 levels, painted in code once per process: the deeper the band, the
/// deeper in the mine. Levels 1–20 are the violet crystal cave, 21–40 the green grotto, 41–60 the ember depths.
/// Each is a quiet gradient with a soft light behind the board, faint glints and ghostly gems at the edges, so the
/// board stays the brightest thing on the screen.
/// </summary>
internal static class BackgroundArt
{
    private const int Width = 360;
    private const int Height = 640;

    private static readonly Lazy<Sprite>[] s_pictures =
    [
        new(() => Paint("bg-level-cave", "#1B1036", "#3A1F6B", "#6A44B8", "#E9DEFF", 0)),
        new(() => Paint("bg-level-grotto", "#0B2230", "#12453F", "#2FA07E", "#D8FFF0", 3)),
        new(() => Paint("bg-level-ember", "#2A0E1C", "#5A1E1A", "#C8582A", "#FFE6CC", 1)),
    ];

    /// <summary>The backgrounds, in band order.</summary>
    public static Sprite[] Pictures() => [.. s_pictures.Select(static p => p.Value)];

    private static Sprite Paint(string name, string top, string bottom, string light, string glint, int gemShift)
    {
        var bmp = new Bitmap(Width, Height);
        bmp.FillVertical(Color.FromHex(top), Color.FromHex(bottom), 0.85f);
        // Seeded by the band, so each looks the same every run and unlike the others.
        var rnd = new Random(4200 + gemShift);
        bmp.Glow(Width * 0.5f, Height * 0.52f, Width * 0.75f, Color.FromHex(light), 0.28f);
        bmp.Glow(Width * 0.5f, Height * 0.08f, Width * 0.5f, Color.FromHex(light), 0.12f);

        Color spark = Color.FromHex(glint);
        for (int i = 0; i < 90; i++)
        {
            float x = (float)rnd.NextDouble() * Width, y = (float)rnd.NextDouble() * Height;
            float r = 0.4f + (float)rnd.NextDouble() * 0.9f;
            float a = 0.12f + (float)rnd.NextDouble() * 0.35f;
            bmp.Draw(x, y, r + 2f, (px, py) => Shapes.Circle(px, py, r), (_, _, _) => spark, a);
        }

        // Crystals along the two walls, clear of the board in the middle.
        for (int i = 0; i < 12; i++)
        {
            int g = (i + gemShift) % Palette.Gems.Length;
            bool left = i % 2 == 0;
            float x = (left ? 0.02f : 0.86f) * Width + (float)rnd.NextDouble() * 0.12f * Width;
            float y = (0.04f + i * 0.08f + (float)rnd.NextDouble() * 0.03f) * Height;
            float r = 9f + (float)rnd.NextDouble() * 12f;
            Color pale = Color.Lerp(Palette.Gems[g], Color.white, 0.4f);
            bmp.Glow(x, y, r * 2.4f, Palette.Gems[g], 0.12f);
            bmp.Draw(x, y, r * 1.2f + 2f, GemArt.ShapeOf(Palette.GemShapes[g % Palette.GemShapes.Length], r),
                (_, _, d) => d > -1.4f ? pale.WithAlpha(0.4f) : pale.WithAlpha(0.08f));
        }

        // A darker floor, where the shafts go deeper.
        bmp.BlendVertical(new Color(0f, 0f, 0f, 0f), new Color(0.02f, 0.01f, 0.04f, 0.35f));
        return Sprite.Whole(bmp.ToTexture(name));
    }
}
