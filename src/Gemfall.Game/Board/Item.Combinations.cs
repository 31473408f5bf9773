using Gemfall.Engine;

namespace Gemfall.Game.Board;

public partial class Item
{
    // The effects of two specials swapped into each other are not built yet: each check recognises its pair and
    // says so in the log, and the swap goes on as an ordinary accepted swap.

    /// <summary>A colour bomb (<paramref name="item1"/>) swapped with <paramref name="item2"/> acts on its colour.</summary>
    public void CheckChocoBomb(Item item1, Item item2)
    {
        if (item1.currentType != ItemsTypes.BOMB
            || item1.currentType == ItemsTypes.INGREDIENT
            || item2.currentType == ItemsTypes.INGREDIENT)
        {
            return;
        }

        Log.Info($"Colour bomb swapped with a {item2.currentType} item of colour {item2.COLOR}; its effect is not built yet.");
        if (item2.currentType == ItemsTypes.BOMB && item1.square is { } cell)
        {
            Board.DestroyDoubleBomb(cell.col);
        }
    }

    /// <summary>A striped <paramref name="item1"/> swapped with the package <paramref name="item2"/>.</summary>
    public void CheckPackageAndStripped(Item item1, Item item2)
    {
        if (IsStriped(item1.currentType) && item2.currentType == ItemsTypes.PACKAGE)
        {
            Log.Info("Striped item swapped with a package; its effect is not built yet.");
        }
    }

    /// <summary>Two packages swapped into each other.</summary>
    public void CheckPackageAndPackage(Item item1, Item item2)
    {
        if (item1.currentType == ItemsTypes.PACKAGE && item2.currentType == ItemsTypes.PACKAGE)
        {
            Log.Info("Two packages swapped; their effect is not built yet.");
        }
    }
}
