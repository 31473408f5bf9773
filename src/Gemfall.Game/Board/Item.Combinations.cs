namespace Gemfall.Game.Board;

public partial class Item
{
    /// <summary>
    /// A colour bomb (<paramref name="item1"/>) swapped with <paramref name="item2"/>: a plain partner's colour is
    /// destroyed, a striped or package partner's colour is converted to its kind, a second bomb sweeps the board
    /// from this item's column. The bomb itself goes without score. Nothing happens with an ingredient.
    /// </summary>
    public void CheckChocoBomb(Item item1, Item item2)
    {
        if (item1.currentType != ItemsTypes.BOMB
            || item1.currentType == ItemsTypes.INGREDIENT
            || item2.currentType == ItemsTypes.INGREDIENT)
        {
            return;
        }

        LevelManager board = Board;
        BoardEvents.RaiseSpecialFired(new SpecialFire(board, item1.node, ItemsTypes.BOMB, item2.COLOR, item1));
        switch (item2.currentType)
        {
            case ItemsTypes.NONE:
                DestroyColor(item2.COLOR);
                break;
            case ItemsTypes.VERTICAL_STRIPPED or ItemsTypes.HORIZONTAL_STRIPPED:
                board.SetTypeByColor(item2.COLOR, ItemsTypes.HORIZONTAL_STRIPPED);
                break;
            case ItemsTypes.PACKAGE:
                board.SetTypeByColor(item2.COLOR, ItemsTypes.PACKAGE);
                break;
            case ItemsTypes.BOMB:
                if (square is { } cell)
                {
                    board.DestroyDoubleBomb(cell.col);
                }

                break;
        }

        item1.DestroyItem(false, "", false);
    }

    /// <summary>
    /// A striped <paramref name="item1"/> swapped with the package <paramref name="item2"/>: the items around the
    /// package become stripes, across and down in turn, and the package goes off, so three rows and three columns
    /// are cleared.
    /// </summary>
    public void CheckPackageAndStripped(Item item1, Item item2)
    {
        if (!IsStriped(item1.currentType) || item2.currentType != ItemsTypes.PACKAGE || item2.square is null)
        {
            return;
        }

        // Cells repeated at the board's edge are re-typed once per time they come up, as the walk meets them.
        bool across = true;
        foreach (Item item in Board.GetItemsAround(item2.square))
        {
            if (item.currentType is ItemsTypes.BOMB or ItemsTypes.INGREDIENT)
            {
                continue;
            }

            item.currentType = across ? ItemsTypes.HORIZONTAL_STRIPPED : ItemsTypes.VERTICAL_STRIPPED;
            item.debugType = item.currentType;
            item.RefreshLook();
            across = !across;
        }

        item2.DestroyPackage();
    }

    /// <summary>
    /// Two packages swapped into each other: the 5×5 area around <paramref name="item2"/> goes (colour bombs and
    /// ingredients stay), then both packages go off.
    /// </summary>
    public void CheckPackageAndPackage(Item item1, Item item2)
    {
        if (item1.currentType != ItemsTypes.PACKAGE || item2.currentType != ItemsTypes.PACKAGE || item2.square is null)
        {
            return;
        }

        LevelManager board = Board;
        // Collected before anything is destroyed: a destroyed item leaves its cell at once.
        var area = new List<Item>(25);
        foreach (Item inner in board.GetItemsAround(item2.square))
        {
            if (inner.square is not null)
            {
                area.AddRange(board.GetItemsAround(inner.square));
            }
        }

        foreach (Item item in area)
        {
            if (item.currentType is not (ItemsTypes.BOMB or ItemsTypes.INGREDIENT))
            {
                item.DestroyItem(true, "destroy_package", false);
            }
        }

        item1.DestroyPackage();
        item2.DestroyPackage();
    }
}
