using Gemfall.Engine;
using Gemfall.Game.Presentation;

namespace Gemfall.Tools.Art;

/// <summary>
/// A small board put together the way the game places its pieces (cell size, item size, outline offsets and
/// turns), with every kind of item and layer on it, to judge the pictures together.
/// </summary>
internal static class BoardPreview
{
    private const float Unit = GameArt.PixelsPerUnit;
    private const float Square = 1.2f;

    // '#' hole; layers: i ice, I thick ice, w cage, s stone, u steel, t crystals. Items by cell: digit = colour,
    // h/v striped (colour by column), p package, b bomb, n nugget, l bell.
    private static readonly string[] Layers =
    [
        "##....##",
        "#......#",
        "..iiII..",
        "..w..s..",
        "..u..t..",
        "........",
        "#......#",
    ];

    private static readonly string[] Items =
    [
        "##0123##",
        "#450hv1#",
        "23pbnl45",
        "01h234v5",
        "5p3.p.21",
        "34012345",
        "#hvpppb#",
    ];

    public static Texture Build()
    {
        int cols = Layers[0].Length, rows = Layers.Length;
        float cell = Square * Unit;
        int w = (int)((cols + 1) * cell), h = (int)((rows + 1) * cell);
        var c = new Compositor(w, h);
        c.Gradient(Color.FromHex("#1B1036"), Color.FromHex("#3A1F6B"));
        (float X, float Y) Centre(int col, int row) => ((col + 1f) * cell, (row + 1f) * cell);
        bool Playable(int col, int row) => col >= 0 && row >= 0 && col < cols && row < rows && Layers[row][col] != '#';

        for (int r = 0; r < rows; r++)
        {
            for (int col = 0; col < cols; col++)
            {
                if (!Playable(col, r)) continue;
                var (x, y) = Centre(col, r);
                bool second = ((col + r) % 2 == 0) ^ (cols % 2 == 0);
                c.Draw(GameArt.Get(second ? GameArt.Cell2 : GameArt.Cell1), x, y, cell, cell);
            }
        }

        Outline(c, cols, rows, cell, Playable, Centre);

        for (int r = 0; r < rows; r++)
        {
            for (int col = 0; col < cols; col++)
            {
                if (!Playable(col, r)) continue;
                var (x, y) = Centre(col, r);
                char layer = Layers[r][col];
                if (layer == 'i') c.Draw(GameArt.Get(GameArt.Ice), x, y, cell, cell);
                if (layer == 'I')
                {
                    c.Draw(GameArt.Get(GameArt.Ice), x, y, cell, cell);
                    c.Draw(GameArt.Get(GameArt.ThickIce), x, y, cell, cell);
                }

                string? item = ItemName(Items[r][col], col);
                float size = 0.96f * Unit;
                if (item is not null && layer is not ('s' or 'u' or 't')) c.Draw(GameArt.Get(item), x, y, size, size);
                string? obstacle = layer switch { 'w' => GameArt.Cage, 's' => GameArt.Stone, 'u' => GameArt.Steel, 't' => GameArt.Crystals, _ => null };
                if (obstacle is not null) c.Draw(GameArt.Get(obstacle), x, y, cell, cell);
                if (r == rows - 1 && Items[r][col] is 'p') c.Draw(GameArt.Get(GameArt.ExitArrow), x, y + 0.8f * Unit, 0.5f * Unit, 0.5f * Unit);
                if (r == 5 && col == 1) c.Draw(GameArt.Get(GameArt.TimeBonus), x + 0.3f * Unit, y + 0.3f * Unit, 0.45f * Unit, 0.45f * Unit);
            }
        }

        // Effects: a beam along row 5, sparks and a ring.
        var (bx, by) = Centre(0, 5);
        c.Draw(GameArt.Get(GameArt.Beam), bx + cols * cell / 2f - cell / 2f, by, cols * cell, cell * 0.5f, 0f, Color.FromHex("#FFE08A"));
        var (sx, sy) = Centre(6, 3);
        c.Draw(GameArt.Get(GameArt.Ring), sx, sy, cell * 1.4f, cell * 1.4f, 0f, Color.FromHex("#FF8FA0").WithAlpha(0.8f));
        c.Draw(GameArt.Get(GameArt.Spark), sx - 30, sy - 40, 40, 40, 0f, Color.FromHex("#FFF0A0"));
        c.Draw(GameArt.Get(GameArt.Spark), sx + 35, sy + 10, 28, 28, 0f, Color.FromHex("#A0E0FF"));
        return c.ToTexture("board-preview");
    }

    private static string? ItemName(char ch, int col) => ch switch
    {
        >= '0' and <= '5' => GameArt.Gem(ch - '0'),
        'h' => GameArt.Striped(col % 6, true),
        'v' => GameArt.Striped(col % 6, false),
        'p' => GameArt.Package(col % 6),
        'b' => GameArt.Bomb,
        'n' => GameArt.Ingredient(1),
        'l' => GameArt.Ingredient(2),
        _ => null,
    };

    /// <summary>The game's outline rule: edges on open sides, outer corners where two open sides meet, inner corners at open diagonals.</summary>
    private static void Outline(Compositor c, int cols, int rows, float cell, Func<int, int, bool> playable, Func<int, int, (float, float)> centre)
    {
        // Sides left, bottom, right, top (rows grow downwards) and the turn of their pieces.
        (int Dc, int Dr, float Angle)[] sides = [(-1, 0, 0f), (0, 1, 90f), (1, 0, 180f), (0, -1, 270f)];
        float o = 0.425f * Unit;
        for (int r = 0; r < rows; r++)
        {
            for (int col = 0; col < cols; col++)
            {
                if (!playable(col, r)) continue;
                var (x, y) = centre(col, r);
                for (int s = 0; s < 4; s++)
                {
                    var (dc, dr, angle) = sides[s];
                    var (nc, nr, _) = sides[(s + 1) % 4];
                    bool open = !playable(col + dc, r + dr), nextOpen = !playable(col + nc, r + nr);
                    if (open) c.Draw(GameArt.Get(GameArt.OutlineEdge), x + dc * o, y + dr * o, 0.6f * Unit, 1.2f * Unit, angle);
                    if (open && nextOpen)
                        c.Draw(GameArt.Get(GameArt.OutlineOuterCorner), x + (dc + nc) * o, y + (dr + nr) * o, 0.6f * Unit, 0.6f * Unit, angle);
                    else if (!open && !nextOpen && !playable(col + dc + nc, r + dr + nr))
                        c.Draw(GameArt.Get(GameArt.OutlineInnerCorner), x + (dc + nc) * o, y + (dr + nr) * o, 0.6f * Unit, 0.6f * Unit, angle);
                }
            }
        }
    }
}
