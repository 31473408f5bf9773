namespace Gemfall.Game.Board;

public partial class Item
{
    /// <summary>Shows the picture that follows from the item's kind and colour.</summary>
    internal void RefreshLook()
    {
    }
}
