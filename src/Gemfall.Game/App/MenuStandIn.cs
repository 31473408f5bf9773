using Gemfall.Engine;
using Gemfall.Game.Board;
using Gemfall.Game.Meta;
using Gemfall.Game.Meta.Map;

namespace Gemfall.Game.App;

/// <summary>
/// Stands in for the level menus until they exist: a tap on an open level starts it as the start menu's play
/// button will, the target banner ends after the time its animation will take, the win and failure screens
/// return to the map, and the continue offer is declined. The back key on the map returns to the start screen.
/// </summary>
internal sealed class MenuStandIn : Behaviour
{
    private const float BannerSeconds = 1.2f;
    private const float EndScreenSeconds = 1.5f;

    private LevelManager _board = null!;

    protected override void Awake() => _board = node.GetComponent<LevelManager>()!;

    protected override void OnEnable()
    {
        LevelsMap.LevelSelected += OnLevelSelected;
        Menus.Opened += OnMenuOpened;
        LevelManager.OnQuitRequested += OnQuit;
    }

    protected override void OnDisable()
    {
        LevelsMap.LevelSelected -= OnLevelSelected;
        Menus.Opened -= OnMenuOpened;
        LevelManager.OnQuitRequested -= OnQuit;
    }

    private void OnLevelSelected(object? sender, LevelReachedEventArgs e)
    {
        if (_board.gameStatus != GameState.Map) return;
        PlayerPrefs.SetInt("OpenLevel", e.Number);
        _board.gameStatus = GameState.PrepareGame;
    }

    private void OnMenuOpened(string name)
    {
        switch (name)
        {
            case "PrePlay":
                Invoke(() => { if (_board.gameStatus == GameState.PrepareGame) _board.gameStatus = GameState.WaitForPopup; }, BannerSeconds);
                break;
            case "PreFailed":
                Invoke(() => { if (_board.gameStatus == GameState.PreFailed) _board.EndContinueOffer(); }, EndScreenSeconds);
                break;
            case "MenuComplete":
            case "MenuFailed":
                Invoke(() => _board.gameStatus = GameState.Map, EndScreenSeconds);
                break;
        }
    }

    private void OnQuit() => world.Scenes.LoadScene(GemfallApp.StartScene);
}
