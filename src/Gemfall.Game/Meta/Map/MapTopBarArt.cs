using System.Numerics;
using Gemfall.Engine;
using Gemfall.Game.Presentation.Art;
using Gemfall.Game.Presentation.Painting;
using static Gemfall.Game.Presentation.Art.Shapes;

namespace Gemfall.Game.Meta.Map;

/// <summary>
/// The pictures of the map's top bar, painted once in code in the menus' look: a dark violet well with a lighter
/// rim for each counter, a ruby heart, a cut sapphire for the gems, round amber "+" buttons and a blue gear.
/// </summary>
internal sealed class MapTopBarArt
{
    private static readonly Lazy<MapTopBarArt> Shared = new(() => new MapTopBarArt(), LazyThreadSafetyMode.ExecutionAndPublication);

    public static MapTopBarArt Instance => Shared.Value;

    public static readonly Color Text = Color.white;
    public static readonly Color Outline = Palette.TitleOutline;
    public static readonly Color TimerText = Color.FromHex("#CDBBFF");

    /// <summary>A counter's well, nine-sliced to any width.</summary>
    public Sprite Well { get; }
    public Sprite Heart { get; }
    public Sprite Gem { get; }
    public Sprite Plus { get; }
    public Sprite Gear { get; }

    private MapTopBarArt()
    {
        Well = PaintWell();
        Heart = Sprite.Whole(PaintHeart(96));
        Gem = Sprite.Whole(PaintGem(84));
        Plus = Sprite.Whole(PaintRoundButton("map.topbar.plus", 64, Palette.PrimaryTop, Palette.PrimaryBottom, plus: true));
        Gear = Sprite.Whole(PaintRoundButton("map.topbar.gear", 80, Palette.SecondaryTop, Palette.SecondaryBottom, plus: false));
    }

    private static Sprite PaintWell()
    {
        const int radius = 30, size = radius * 2 + 8;
        var bmp = new Bitmap(size, size);
        float half = size / 2f - 1f;
        var fill = Color.FromHex("#1E1240");
        var rim = Color.FromHex("#7B5CD6");
        bmp.Draw(size / 2f, size / 2f, size, (x, y) => RoundedBox(x, y, half, half, radius), (_, y, d) =>
            d > -3f ? rim : Color.Lerp(Palette.Darken(fill, 0.7f), fill, (y + half) / (2f * half)).WithAlpha(0.88f));
        Texture t = bmp.ToTexture("map.topbar.well");
        int border = radius + 2;
        return new Sprite(t, 0, 0, t.width, t.height) { border = new Vector4(border, border, border, border) };
    }

    // Two circles and a point below them, lit from the top left like the gems, with a dark rim.
    private static Texture PaintHeart(int size)
    {
        var bmp = new Bitmap(size, size);
        float r = size * 0.25f;
        // The classic heart: two lobes meeting in a point, in units where it stands 1.1 high.
        float unit = size * 0.78f / 1.1f;
        float HeartSdf(float x, float y)
        {
            float px = MathF.Abs(x) / unit, py = -y / unit + 0.52f;
            float d;
            if (py + px > 1f)
            {
                d = MathF.Sqrt((px - 0.25f) * (px - 0.25f) + (py - 0.75f) * (py - 0.75f)) - 0.35355339f;
            }
            else
            {
                float m = 0.5f * MathF.Max(px + py, 0f);
                float a2 = px * px + (py - 1f) * (py - 1f);
                float b2 = (px - m) * (px - m) + (py - m) * (py - m);
                d = MathF.Sqrt(MathF.Min(a2, b2)) * MathF.Sign(px - py);
            }

            return d * unit;
        }

        var red = Palette.Gems[0];
        var edge = Palette.Darken(red, 0.35f);
        bmp.Draw(size / 2f, size / 2f + 2f, size, HeartSdf, (x, y, d) =>
        {
            if (d > -3f) return edge;
            float l = Math.Clamp(-(x + y) / (1.8f * r * 2f), -1f, 1f);
            var c = l > 0 ? Color.Lerp(red, Color.white, l * 0.35f) : Color.Lerp(red, Color.black, -l * 0.35f);
            // A glint on the left lobe.
            float e = Ellipse(x + r * 0.95f, y + r * 0.75f, r * 0.38f, r * 0.2f);
            if (e < 0f) c = Color.Lerp(c, Color.white, 0.7f * Math.Clamp(-e / 3f, 0f, 1f));
            return c;
        });
        return bmp.ToTexture("map.topbar.heart");
    }

    // The sapphire as the board draws it (colour and shape go together), the same gem every price shows.
    private static Texture PaintGem(int size)
    {
        var bmp = new Bitmap(size, size);
        GemArt.Paint(bmp, Palette.GemShapes[4], Palette.Gems[4], size / 2f, size / 2f, size * 0.45f);
        return bmp.ToTexture("map.topbar.gem");
    }

    // A round button with a gradient, a shine, a dark rim and a white sign: a plus or a gear.
    private static Texture PaintRoundButton(string name, int size, Color top, Color bottom, bool plus)
    {
        var bmp = new Bitmap(size, size);
        float c = size / 2f, r = size / 2f - 3f;
        var rim = Palette.Darken(bottom, 0.55f);
        bmp.Fill(c, c + 2.5f, size, (x, y) => Circle(x, y, r), new Color(0.05f, 0.02f, 0.1f, 0.45f));
        bmp.Draw(c, c, size, (x, y) => Circle(x, y, r), (x, y, d) =>
        {
            if (d > -3f) return rim;
            var col = Color.Lerp(top, bottom, (y + r) / (2f * r));
            float s = Ellipse(x, y + r * 0.45f, r * 0.62f, r * 0.3f);
            if (s < 0f) col = Color.Lerp(col, Color.white, 0.3f * Math.Clamp(-s / 3f, 0f, 1f));
            return col;
        });
        var ink = Palette.Darken(bottom, 0.45f);
        if (plus)
        {
            float arm = r * 0.5f, half = r * 0.15f;
            float Sign(float x, float y) => MathF.Min(Segment(x, y, -arm, 0f, arm, 0f, half), Segment(x, y, 0f, -arm, 0f, arm, half));
            bmp.Fill(c, c + 1.5f, size, Sign, ink.WithAlpha(0.6f));
            bmp.Fill(c, c, size, Sign, Color.white);
        }
        else
        {
            float GearSdf(float x, float y)
            {
                float body = Circle(x, y, r * 0.5f);
                for (int k = 0; k < 8; k++)
                {
                    float a = k * MathF.PI / 4f, cos = MathF.Cos(a), sin = MathF.Sin(a);
                    float tx = x * cos + y * sin, ty = -x * sin + y * cos;
                    body = MathF.Min(body, RoundedBox(tx, ty + r * 0.56f, r * 0.13f, r * 0.14f, r * 0.04f));
                }

                return MathF.Max(body, -Circle(x, y, r * 0.2f));
            }

            bmp.Fill(c, c + 1.5f, size, GearSdf, ink.WithAlpha(0.6f));
            bmp.Fill(c, c, size, GearSdf, Color.white);
        }

        return bmp.ToTexture(name);
    }
}
