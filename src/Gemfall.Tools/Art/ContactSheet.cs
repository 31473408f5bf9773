/*
 * Fills a grid of square cells row by row, in the order of GameArt.Names, with each picture
 * centred in its cell.
 */
using Gemfall.Engine;
using Gemfall.Game.Presentation;

namespace Gemfall.Tools.Art;

/// <summary>Every picture on one sheet, on the game's night-sky colours, at its painted size.</summary>
internal static class ContactSheet
{
    private const int Cell = 176;
    private const int Columns = 8;

    public static Texture Build()
    {
        IReadOnlyList<string> names = GameArt.Names;
        // Rounds up so that a part-filled last row gets its space: 17 pictures need (17 + 7) / 8 =
        // 3 rows.
        int rows = (names.Count + Columns - 1) / Columns;
        var sheet = new Compositor(Cell * Columns, Cell * rows);
        sheet.Gradient(Color.FromHex("#1B1036"), Color.FromHex("#3A1F6B"));
        for (int i = 0; i < names.Count; i++)
        {
            Texture t = GameArt.Get(names[i]);
            // Shrinks but never enlarges: a longest side of 328 gives 164 / 328 = 0.5, one of 100
            // stays at 1.
            float k = MathF.Min(1f, (Cell - 12f) / MathF.Max(t.width, t.height));
            sheet.Draw(t, (i % Columns + 0.5f) * Cell, (i / Columns + 0.5f) * Cell, t.width * k, t.height * k);
        }

        return sheet.ToTexture("contact-sheet");
    }
}
