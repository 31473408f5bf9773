namespace Gemfall.Game.Board;

/// <summary>The shape of a hinted move: a straight line of three, or a cell whose three sides hold the colour.</summary>
public enum CombineType
{
    LShape = 0,
    VShape = 1,
}
