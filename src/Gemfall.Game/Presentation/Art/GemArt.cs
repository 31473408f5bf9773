using Gemfall.Engine;
using Gemfall.Game.Presentation.Painting;

namespace Gemfall.Game.Presentation.Art;

/// <summary>Paints a cut gem: light from the top left, shade at the bottom right, a lighter table facet and a thin dark outline.</summary>
internal static class GemArt
{
    public static Bitmap.Sdf ShapeOf(GemShape shape, float r) => shape switch
    {
        GemShape.Circle => (x, y) => Shapes.Circle(x, y, r * 0.9f),
        GemShape.Square => (x, y) => Shapes.RoundedBox(x, y, r * 0.78f, r * 0.78f, r * 0.16f),
        GemShape.Triangle => (x, y) => Shapes.Triangle(x, y - r * 0.12f, r * 0.98f) - r * 0.05f,
        GemShape.Hexagon => (x, y) => Shapes.Hexagon(x, y, r * 0.82f),
        GemShape.Drop => (x, y) => Shapes.Drop(x, y, r * 0.95f),
        _ => (x, y) => Shapes.Star(x, y + r * 0.06f, r * 1.0f, 0.5f) - r * 0.04f,
    };

    public static void Paint(Bitmap bmp, GemShape shape, Color colour, float cx, float cy, float r, float alpha = 1f)
    {
        var sdf = ShapeOf(shape, r);
        var table = ShapeOf(shape, r * 0.55f);
        float outline = MathF.Max(1.2f, r * 0.07f);
        var edge = Palette.Darken(colour, 0.32f);
        bmp.Draw(cx, cy, r * 1.1f + 2f, sdf, (x, y, d) =>
        {
            if (d > -outline) return edge;
            // Light falls from the top left: lighten there, darken towards the bottom right.
            float l = Math.Clamp(-(x + y) / (1.6f * r), -1f, 1f);
            var c = l > 0 ? Color.Lerp(colour, Color.white, l * 0.42f) : Color.Lerp(colour, Color.black, -l * 0.38f);
            float dt = table(x + r * 0.06f, y + r * 0.06f);
            if (dt < 0) c = Color.Lerp(c, Color.white, 0.14f * Math.Clamp(-dt / 2f, 0f, 1f));
            // The glint: a small tilted oval near the top left.
            float hx = (x + r * 0.34f) * 0.866f - (y + r * 0.36f) * 0.5f;
            float hy = (x + r * 0.34f) * 0.5f + (y + r * 0.36f) * 0.866f;
            float e = hx * hx / (r * r * 0.05f) + hy * hy / (r * r * 0.012f);
            if (e < 1f) c = Color.Lerp(c, Color.white, 0.75f * (1f - e));
            return c;
        }, alpha);
    }

    /// <summary>One gem on its own texture, with a little room for the outline.</summary>
    public static Texture Texture(int colourIndex, int size)
    {
        var bmp = new Bitmap(size, size);
        Paint(bmp, Palette.GemShapes[colourIndex], Palette.Gems[colourIndex], size / 2f, size / 2f, size * 0.45f);
        return bmp.ToTexture("gem" + colourIndex);
    }
}
