namespace Gemfall.Game.Board;

public partial class Item
{
    /// <summary>
    /// Whether this item can stand in a line of <paramref name="color"/>: not on its way out, of that colour, and
    /// not a colour bomb or an ingredient (striped items and packages do match). While only fallen items may match,
    /// an item that was already on the board does not count.
    /// </summary>
    public bool CanMatch(int color, bool onlyFalling) =>
        !destroying
        && COLOR == color
        && currentType != ItemsTypes.BOMB
        && currentType != ItemsTypes.INGREDIENT
        && (!onlyFalling || justCreatedItem);
}
