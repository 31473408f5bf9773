namespace Gemfall.Game.Board;

/// <summary>
/// One life of an item, held past its end: a board that reuses its items brings the object back as a new item,
/// and a holder that only asks whether "its" item is gone must not take the new one for it.
/// </summary>
internal readonly record struct ItemRef(Item Item, int Life)
{
    /// <summary>Destroyed, or brought back since as another item.</summary>
    public bool IsGone => Item.IsDestroyed || Item.life != Life;

    /// <summary>The item while this life of it lasts; none after.</summary>
    public Item? Alive => IsGone ? null : Item;
}
