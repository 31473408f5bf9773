using Gemfall.Engine;
using Gemfall.Game.Board;
using Gemfall.Game.Meta;

namespace Gemfall.Game.App;

/// <summary>The back key on the map returns to the start screen, unless a menu took it.</summary>
internal sealed class MapBackKey : Behaviour
{
    protected override void OnEnable() => LevelManager.OnQuitRequested += OnQuit;

    protected override void OnDisable() => LevelManager.OnQuitRequested -= OnQuit;

    private void OnQuit()
    {
        // The same release of the back key may close a menu first; that release is the menu's.
        // So may a window of the tournament client; while the client is open the key is its own.
        if (Client.Ui.KolvaneWindows.TakeBackKeyRelease() || Client.Core.KolvaneHelper.isUIEnabled) return;
        if (AnimationManager.BackKeyTakenThisFrame || AnimationManager.BackKeyMenus.Any(Menus.IsOpen))
        {
            return;
        }

        world.Scenes.LoadScene(GemfallApp.StartScene);
    }
}
