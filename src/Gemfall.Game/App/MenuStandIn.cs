using Gemfall.Engine;
using Gemfall.Game.Board;
using Gemfall.Game.Meta;
using Gemfall.Game.Meta.Map;

namespace Gemfall.Game.App;

/// <summary>
/// Answers the map's level click until the economy object does it: the chosen level is stored, read and shown
/// in the start menu. The back key on the map returns to the start screen, unless a menu took it.
/// </summary>
internal sealed class MenuStandIn : Behaviour
{
    private LevelManager _board = null!;

    protected override void Awake() => _board = node.GetComponent<LevelManager>()!;

    protected override void OnEnable()
    {
        LevelsMap.LevelSelected += OnLevelClicked;
        LevelManager.OnQuitRequested += OnQuit;
    }

    protected override void OnDisable()
    {
        LevelsMap.LevelSelected -= OnLevelClicked;
        LevelManager.OnQuitRequested -= OnQuit;
    }

    private void OnLevelClicked(object? sender, LevelReachedEventArgs e)
    {
        if (_board.gameStatus != GameState.Map || Menus.IsOpen("MenuPlay") || Menus.IsOpen("GemsShop") || Menus.IsOpen("LiveShop"))
        {
            return;
        }

        PlayerPrefs.SetInt("OpenLevel", e.Number);
        PlayerPrefs.Save();
        _board.MenuPlayEvent();
        _board.LoadLevel();
        Menus.Open("MenuPlay");
    }

    private void OnQuit()
    {
        // The same release of the back key may close a menu first; that release is the menu's.
        if (AnimationManager.BackKeyTakenThisFrame || AnimationManager.BackKeyMenus.Any(Menus.IsOpen))
        {
            return;
        }

        world.Scenes.LoadScene(GemfallApp.StartScene);
    }
}
