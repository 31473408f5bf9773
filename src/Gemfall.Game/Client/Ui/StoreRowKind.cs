namespace Gemfall.Game.Client.Ui;

/// <summary>Which of the store's three row templates a row was made from.</summary>
public enum StoreRowKind
{
    Standard,
    BestDeal,
    FreeTokens,
}
