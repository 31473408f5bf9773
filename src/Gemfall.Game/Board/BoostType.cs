namespace Gemfall.Game.Board;

/// <summary>In-level boosters; the member name is also the stored key of the owned count.</summary>
public enum BoostType
{
    ExtraMoves = 0,
    Packages = 1,
    Stripes = 2,
    ExtraTime = 3,
    Bomb = 4,
    Colorful_bomb = 5,
    Hand = 6,
    Random_color = 7,
    None = 8,
}
