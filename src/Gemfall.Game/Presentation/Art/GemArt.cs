using System.Numerics;
using Gemfall.Engine;
using Gemfall.Game.Presentation.Painting;

namespace Gemfall.Game.Presentation.Art;

/// <summary>
/// Gems for the menus, the HUD and the backgrounds, cut and lit exactly as the board's gems are (the same
/// outlines, facets and highlight), only placed in pixels, so the game has one look for a gem wherever it shows.
/// </summary>
internal static class GemArt
{
    private static GemCut CutOf(GemShape shape) => GemCut.ByColour[(int)shape];

    /// <summary>The outline of a gem whose widest reach is about <paramref name="r"/> pixels, in pixels from its centre.</summary>
    public static Bitmap.Sdf ShapeOf(GemShape shape, float r)
    {
        GemCut cut = CutOf(shape);
        return GemPainter.ShapeAt(cut, cut.Fit * r);
    }

    public static void Paint(Bitmap bmp, GemShape shape, Color colour, float cx, float cy, float r, float alpha = 1f)
    {
        GemCut cut = CutOf(shape);
        // The painter works around the picture's middle; a picture in pixels has one unit to the pixel.
        var offset = new Vector2(cx - bmp.Width / 2f, cy - bmp.Height / 2f);
        GemPainter.Paint(bmp, cut, colour, cut.Fit * r, offset, alpha);
    }

    /// <summary>One gem on its own texture, with a little room for the outline.</summary>
    public static Texture Texture(int colourIndex, int size)
    {
        var bmp = new Bitmap(size, size);
        Paint(bmp, Palette.GemShapes[colourIndex], Palette.Gems[colourIndex], size / 2f, size / 2f, size * 0.45f);
        return bmp.ToTexture("gem" + colourIndex);
    }
}
