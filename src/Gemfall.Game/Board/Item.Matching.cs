namespace Gemfall.Game.Board;

public partial class Item
{
    // What the match searches know about this item, kept on the item so that a search, which runs several times
    // per cascade step, never hashes an item: the board scan that last counted it and when, and its group in the
    // current combination search (each valid only while its mark is the search's own).
    internal int matchCountedMark;
    internal int matchCountedOrder;
    internal int matchGroupMark;
    internal Combine? matchGroup;

    /// <summary>
    /// Whether this item can stand in a line of <paramref name="color"/>: not on its way out, of that colour, and
    /// not a colour bomb or an ingredient (striped items and packages do match). While only fallen items may match,
    /// an item that was already on the board does not count. An item that has not chosen its colour yet matches
    /// nothing: recolouring such a "line" would decide its kind before its own first run decides it again.
    /// </summary>
    public bool CanMatch(int color, bool onlyFalling) =>
        !destroying
        && COLOR != NoColor
        && COLOR == color
        && currentType != ItemsTypes.BOMB
        && currentType != ItemsTypes.INGREDIENT
        && (!onlyFalling || justCreatedItem);
}
