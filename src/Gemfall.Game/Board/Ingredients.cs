namespace Gemfall.Game.Board;

/// <summary>Ingredients an INGREDIENT level asks the player to bring to the bottom row.</summary>
public enum Ingredients
{
    None = 0,
    Ingredient1 = 1,
    Ingredient2 = 2,
}
