using System.Numerics;
using Gemfall.Game.Board;

namespace Gemfall.Game.Tests.Board;

/// <summary>
/// A board for the match searches, one row per string, cells separated by spaces, built through
/// <see cref="BoardFixture"/>: <c>.</c> an empty cell, <c>#</c> a hole, a digit a plain item of that colour,
/// followed by <c>h</c>/<c>v</c> (striped across/down) or <c>p</c> (package); <c>B</c> a colour bomb, <c>I</c> an
/// ingredient. A trailing <c>*</c> marks an item that has just dropped in, <c>!</c> one that is being destroyed.
/// </summary>
internal sealed class MatchingBoard : IDisposable
{
    private readonly BoardFixture fixture;

    private MatchingBoard(string[] rows)
    {
        string[][] tokens = rows.Select(r => r.Split(' ', StringSplitOptions.RemoveEmptyEntries)).ToArray();
        string[] cells = tokens.Select(r => string.Join(" ", r.Select(t => t == "#" ? "00" : "11"))).ToArray();
        string[] items = tokens.Select(r => string.Join(" ", r.Select(ItemToken))).ToArray();
        fixture = BoardFixture.Create(cells, items);

        for (int row = 0; row < tokens.Length; row++)
        {
            for (int col = 0; col < tokens[row].Length; col++)
            {
                string token = tokens[row][col];
                if (Cell(col, row).item is { } item)
                {
                    item.justCreatedItem = token.Contains('*');
                    item.destroying = token.Contains('!');
                }
            }
        }
    }

    public static MatchingBoard Parse(params string[] rows) => new(rows);

    public LevelManager Manager => fixture.Board;

    public Square Cell(int col, int row) => fixture.Cell(col, row);

    public Item this[int col, int row] => fixture[col, row];

    /// <summary>The items as "(col,row)" in reading order, for comparing lines and groups.</summary>
    public static string Cells(IEnumerable<Item> items) =>
        string.Join(" ", items
            .Select(i => i.square!)
            .OrderBy(s => s.row).ThenBy(s => s.col)
            .Select(s => $"({s.col},{s.row})"));

    /// <summary>Records the player's last swap: the dragged item's swipe and the other item.</summary>
    public void Swapped((int Col, int Row) dragged, Vector2 swipe, (int Col, int Row)? switched = null)
    {
        Manager.lastDraggedItem = this[dragged.Col, dragged.Row];
        Manager.lastDraggedItem.moveDirection = swipe;
        Manager.lastSwitchedItem = switched is { } s ? this[s.Col, s.Row] : null;
    }

    private static string ItemToken(string token)
    {
        string kind = token.TrimEnd('*', '!');
        return kind switch
        {
            "#" => ".",
            "I" => "I1",
            _ => kind,
        };
    }

    public void Dispose() => fixture.Dispose();
}
