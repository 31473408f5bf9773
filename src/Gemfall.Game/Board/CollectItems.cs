namespace Gemfall.Game.Board;

/// <summary>Colours a COLLECT level asks for; value v stands for item colour v − 1.</summary>
public enum CollectItems
{
    None = 0,
    Item1 = 1,
    Item2 = 2,
    Item3 = 3,
    Item4 = 4,
    Item5 = 5,
    Item6 = 6,
}
