namespace Gemfall.Game.Board.HandOver;

/// <summary>
/// The names of the game's menus: each is the name of the menu's root node and what <c>Menus.Open</c>, the hand-over's
/// <c>OpenMenu</c> and the menus' animation dispatch on, so one name can never be spelled two ways.
/// </summary>
public static class MenuNames
{
    public const string MenuPlay = "MenuPlay";
    public const string MenuComplete = "MenuComplete";
    public const string MenuFailed = "MenuFailed";
    public const string MenuPause = "MenuPause";
    public const string MenuOfferBooster = "MenuOfferBooster";
    public const string PrePlay = "PrePlay";
    public const string PreFailed = "PreFailed";
    public const string GemsShop = "GemsShop";
    public const string LiveShop = "LiveShop";
    public const string BoostShop = "BoostShop";
    public const string BoostInfo = "BoostInfo";
    public const string Settings = "Settings";
    public const string Reward = "Reward";
    public const string Tutorial = "Tutorial";
}
