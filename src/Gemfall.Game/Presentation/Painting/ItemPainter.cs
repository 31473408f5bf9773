using System.Numerics;
using Gemfall.Engine;

namespace Gemfall.Game.Presentation.Painting;

/// <summary>The pictures of items: plain gems, striped gems, packages, the colour bomb and the two ingredients.</summary>
internal static class ItemPainter
{
    /// <summary>Item pictures are painted on [-1, 1]²; the item is drawn 0.96 world units wide.</summary>
    public const float Half = 1f;

    private static readonly Color Ink = Color.FromHex("#140B28");

    public static Bitmap New(int size) => new(size, size, Half);

    public static void Gem(Bitmap c, int colour)
    {
        (GemCut cut, Color tint) = Look(colour);
        GemPainter.Paint(c, cut, tint, cut.Fit);
    }

    /// <summary>The gem with three white bands along its axis and a soft glow around it.</summary>
    public static void Striped(Bitmap c, int colour, bool horizontal)
    {
        (GemCut cut, Color tint) = Look(colour);
        // A little smaller than a plain gem, to leave room for the glow inside the picture.
        float scale = cut.Fit * 0.86f;
        Bitmap.Sdf shape = GemPainter.ShapeAt(cut, scale);
        c.Halo(shape, Sdf.Lighten(tint, 0.45f), 0.13f, 0.75f);
        GemPainter.Paint(c, cut, tint, scale);
        float px = c.Pixel;
        // Three bands across the gem, inset from its outline, each with a little glow.
        c.Fill((x, y) => shape(x, y) + 0.08f, (x, y, _) =>
        {
            float across = horizontal ? y : x;
            float band = MathF.Min(MathF.Abs(across), MathF.Min(MathF.Abs(across - 0.3f), MathF.Abs(across + 0.3f)));
            float core = 1f - Math.Clamp((band - 0.045f) / px, 0f, 1f);
            float glow = MathF.Max(0f, 1f - band / 0.12f);
            return Color.white.WithAlpha(MathF.Max(core * 0.95f, glow * glow * 0.45f));
        });
    }

    /// <summary>The gem inside a glowing rounded frame, tied with a ribbon cross.</summary>
    public static void Package(Bitmap c, int colour)
    {
        (GemCut cut, Color tint) = Look(colour);
        float px = c.Pixel;
        Bitmap.Sdf frame = (x, y) => Sdf.Box(x, y, 0.86f, 0.86f, 0.28f);
        Color gold = Sdf.Mix(Color.FromHex("#FFE08A"), tint, 0.25f);
        c.Halo(frame, Sdf.Lighten(tint, 0.5f), 0.12f, 0.8f);
        // The box: the colour, deep inside, with a lighter rim catching the light.
        c.Fill(frame, (x, y, d) =>
        {
            Color inside = Sdf.Mix(Sdf.Darken(tint, 0.55f), Sdf.Darken(tint, 0.32f), Math.Clamp((x + y) * 0.4f + 0.5f, 0f, 1f));
            float rim = Sdf.Step(d + 0.12f, px);
            float bevel = Sdf.Bevel(frame, x, y, d, 0.12f, 1.6f);
            Color ring = bevel >= 1f ? gold : Sdf.Mix(gold, bevel > 1f ? Color.white : Sdf.Darken(gold, 0.6f), MathF.Min(MathF.Abs(bevel - 1f), 1f));
            Color col = Sdf.Mix(inside, ring, rim);
            // The ribbon cross over the box.
            float ribbon = MathF.Min(MathF.Abs(x), MathF.Abs(y));
            float onRibbon = 1f - Math.Clamp((ribbon - 0.09f) / px, 0f, 1f);
            Color tape = Sdf.Mix(Color.FromHex("#FFF4D0"), gold, Math.Clamp(ribbon / 0.09f, 0f, 1f) * 0.6f);
            col = Sdf.Mix(col, tape, onRibbon * (1f - rim * 0.4f));
            return Sdf.Mix(col, Ink, Sdf.Step(d + 0.035f, px));
        });
        GemPainter.Paint(c, cut, tint, cut.Fit * 0.58f);
    }

    /// <summary>A dark sphere speckled with all six gem colours.</summary>
    public static void Bomb(Bitmap c)
    {
        float px = c.Pixel;
        var rnd = new Random(555);
        var dots = new List<(Vector3 P, int Colour, float R)>();
        for (int i = 0; i < 26; i++)
        {
            // Points on the visible half of the sphere.
            float z = 0.2f + 0.8f * (float)rnd.NextDouble();
            float a = (float)(rnd.NextDouble() * Math.PI * 2);
            float rr = MathF.Sqrt(1f - z * z);
            dots.Add((new Vector3(MathF.Cos(a) * rr, MathF.Sin(a) * rr, z), i % 6, 0.075f + 0.04f * (float)rnd.NextDouble()));
        }

        const float radius = 0.86f;
        Bitmap.Sdf ball = (x, y) => Sdf.Circle(x, y, radius);
        c.Halo(ball, Color.FromHex("#C9A8FF"), 0.12f, 0.6f);
        c.Fill(ball, (x, y, d) =>
        {
            float nx = x / radius, ny = y / radius;
            float nz = MathF.Sqrt(MathF.Max(0f, 1f - nx * nx - ny * ny));
            var n = new Vector3(nx, ny, nz);
            float diffuse = MathF.Max(0f, Vector3.Dot(n, Sdf.Light));
            Color col = Sdf.Mix(Color.FromHex("#120A22"), Color.FromHex("#463A6E"), diffuse);
            foreach (var (p, colour, r) in dots)
            {
                float dist = Vector3.Distance(n, p);
                if (dist < r * 2.2f)
                {
                    Color gem = Sdf.Lighten(GameArt.GemColors[colour], 0.15f * diffuse);
                    col = Sdf.Mix(col, gem, 0.45f * (1f - dist / (r * 2.2f)));
                    col = Sdf.Mix(col, gem, 1f - Math.Clamp((dist - r) / (px * 1.2f), 0f, 1f));
                    if (dist < r * 0.45f) col = Sdf.Lighten(col, 0.5f * (1f - dist / (r * 0.45f)));
                }
            }

            // A sharp highlight at the top left and a cool rim light at the bottom right.
            var h = new Vector2(x + 0.32f, y + 0.36f);
            float e = h.X * h.X / 0.05f + h.Y * h.Y / 0.022f;
            col = Sdf.Mix(col, Color.white, 0.8f * Sdf.Smoothstep(1f, 0.2f, e));
            float rim = Sdf.Smoothstep(-0.14f, -0.02f, d) * Math.Clamp((nx + ny) * 0.8f, 0f, 1f);
            col = Sdf.Mix(col, Color.FromHex("#8F7BE0"), rim * 0.6f);
            return Sdf.Mix(col, Ink, Sdf.Step(d + 0.04f, px));
        });
    }

    /// <summary>Ingredient 1: a gold nugget; ingredient 2: a silver bell.</summary>
    public static void Ingredient(Bitmap c, int kind)
    {
        if (kind == 1) Nugget(c);
        else Bell(c);
    }

    private static void Nugget(Bitmap c)
    {
        float px = c.Pixel;
        Vector2[] v =
        [
            new(-0.72f, 0.42f), new(-0.66f, -0.18f), new(-0.3f, -0.62f), new(0.2f, -0.68f), new(0.64f, -0.34f),
            new(0.78f, 0.16f), new(0.5f, 0.6f), new(-0.08f, 0.72f),
        ];
        Bitmap.Sdf shape = (x, y) => Sdf.Polygon(x, y, v) - 0.08f + 0.03f * (Sdf.Noise(x * 4f, y * 4f, 3) - 0.5f);
        var gold = Color.FromHex("#F2B72E");
        c.Halo(shape, Color.FromHex("#FFE58A"), 0.14f, 0.45f);
        c.Fill(shape, (x, y, d) =>
        {
            // Lumps: noise raises and lowers the surface, lit from the top left.
            float h = Sdf.Fbm(x * 2.6f + 5f, y * 2.6f + 2f, 11);
            float hx = Sdf.Fbm(x * 2.6f + 5.02f, y * 2.6f + 2f, 11) - h, hy = Sdf.Fbm(x * 2.6f + 5f, y * 2.6f + 2.02f, 11) - h;
            var n = Vector3.Normalize(new Vector3(-hx * 34f, -hy * 34f, 1f));
            float lit = Sdf.Bevel(shape, x, y, d, 0.32f, 2.2f) * 0.55f + Vector3.Dot(n, Sdf.Light) / Sdf.Light.Z * 0.45f;
            lit -= 0.18f * (x + y) * 0.5f;
            Color col = lit >= 1f
                ? Sdf.Mix(gold, Color.FromHex("#FFF2B8"), MathF.Min((lit - 1f) * 1.6f, 1f))
                : Sdf.Mix(gold, Color.FromHex("#8A5208"), MathF.Min((1f - lit) * 1.3f, 1f));
            if (h > 0.68f) col = Sdf.Lighten(col, (h - 0.68f) * 2.4f);
            var g = new Vector2(x + 0.28f, y + 0.3f);
            col = Sdf.Mix(col, Color.white, 0.8f * Sdf.Smoothstep(0.12f, 0.02f, g.Length()));
            return Sdf.Mix(col, Sdf.Mix(Color.FromHex("#4A2A04"), Ink, 0.4f), Sdf.Step(d + 0.05f, px));
        });
    }

    private static void Bell(Bitmap c)
    {
        float px = c.Pixel;
        // A dome over a flared skirt, a lip at the bottom, a clapper below and a loop on top.
        Bitmap.Sdf body = (x, y) =>
        {
            float w = 0.34f + 0.3f * MathF.Pow(Math.Clamp((y + 0.3f) / 0.85f, 0f, 1f), 1.6f);
            float skirt = MathF.Max(MathF.Abs(x) - w, MathF.Max(-0.32f - y, y - 0.5f));
            float dome = Sdf.Circle(x, y + 0.28f, 0.36f);
            float lip = Sdf.Box(x, y - 0.52f, 0.72f, 0.09f, 0.08f);
            return Sdf.SmoothUnion(Sdf.SmoothUnion(dome, skirt, 0.12f), lip, 0.06f);
        };
        Bitmap.Sdf clapper = (x, y) => Sdf.Circle(x, y - 0.72f, 0.13f);
        Bitmap.Sdf loop = (x, y) => MathF.Abs(Sdf.Circle(x, y + 0.7f, 0.12f)) - 0.045f;
        var silver = Color.FromHex("#C7CEDA");
        Bitmap.Shader metal(Bitmap.Sdf shape) => (x, y, d) =>
        {
            float lit = Sdf.Bevel(shape, x, y, d, 0.3f, 1.8f);
            // A polished surface: bright band on the left, darker on the right.
            float band = MathF.Sin((x + 0.22f) * 5f) * 0.22f;
            lit += band - 0.12f * (x + y);
            Color col = lit >= 1f
                ? Sdf.Mix(silver, Color.white, MathF.Min((lit - 1f) * 2f, 1f))
                : Sdf.Mix(silver, Color.FromHex("#4E5668"), MathF.Min((1f - lit) * 1.4f, 1f));
            return Sdf.Mix(col, Sdf.Mix(Color.FromHex("#2A2F3C"), Ink, 0.4f), Sdf.Step(d + 0.045f, px));
        };
        c.Halo(body, Color.FromHex("#E6F0FF"), 0.14f, 0.4f);
        c.Fill(loop, metal(loop));
        c.Fill(clapper, metal(clapper));
        c.Fill(body, metal(body));
        // A gold band around the skirt.
        c.Fill((x, y) => MathF.Max(body(x, y) + 0.05f, MathF.Abs(y - 0.3f) - 0.05f), (x, y, d) =>
            Sdf.Mix(Color.FromHex("#F7CF5A"), Color.FromHex("#9C6A12"), Math.Clamp((x + 0.4f) * 0.8f, 0f, 1f)));
    }

    private static (GemCut Cut, Color Tint) Look(int colour) =>
        colour is >= 0 and < 6 ? (GemCut.ByColour[colour], GameArt.GemColors[colour]) : (GemCut.Unknown, Color.FromHex("#9A9AAE"));
}
