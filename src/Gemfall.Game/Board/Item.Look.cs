using Gemfall.Engine;

namespace Gemfall.Game.Board;

public partial class Item
{
    /// <summary>
    /// Shows the picture that follows from the item's kind and colour; a special being created shows the kind
    /// it is given. An item whose colour is not chosen yet shows nothing.
    /// </summary>
    internal void RefreshLook(ItemsTypes? kind = null)
    {
        if (IsDestroyed || node.IsDestroyed || node.GetComponent<SpriteRenderer>() is not { } look)
        {
            return;
        }

        ItemsTypes shown = kind ?? currentType;
        look.sprite = _color == NoColor && shown != ItemsTypes.BOMB ? null : BoardPictures.Current?.Item(shown, _color);
        look.drawSize = new System.Numerics.Vector2(ItemSize, ItemSize);
    }
}
