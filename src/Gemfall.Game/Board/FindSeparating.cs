namespace Gemfall.Game.Board;

/// <summary>Which axes a line search around a cell may follow.</summary>
public enum FindSeparating
{
    /// <summary>Both: the vertical line first, then the horizontal one.</summary>
    NONE = 0,
    HORIZONTAL = 1,
    VERTICAL = 2,
}
