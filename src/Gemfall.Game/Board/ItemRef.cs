namespace Gemfall.Game.Board;

/// <summary>
/// One life of an item, held past its end: a board that reuses its items brings the object back as a new item,
/// and a holder that only asks whether "its" item is gone must not take the new one for it. The default holds none.
/// </summary>
internal readonly record struct ItemRef(Item Item, int Life)
{
    /// <summary>Destroyed, or brought back since as another item.</summary>
    public bool IsGone => Item.IsDestroyed || Item.life != Life;

    /// <summary>The item while this life of it lasts; none after.</summary>
    public Item? Alive => IsGone ? null : Item;

    /// <summary>
    /// The item as it was held, destroyed or not, for a holder that still looks at a dead item as it always has;
    /// none once the object is put away for its next life (or back as another item), and none when nothing is held.
    /// </summary>
    public Item? Held => Item is { } item && item.life == Life && !item.IsRetired ? item : null;
}
