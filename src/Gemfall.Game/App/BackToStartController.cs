using Gemfall.Engine;

namespace Gemfall.Game.App;

/// <summary>Returns to the start screen on the system back key (Escape on the desktop).</summary>
public sealed class BackToStartController : Behaviour
{
    protected override void Update()
    {
        // On a board, Escape first lets go of a picked item; only with nothing picked is it the back key.
        if (!world.Input.GetKeyDown(KeyCode.Escape)) return;
        if (Board.LevelManager.THIS?.node.GetComponent<Board.BoardClickSwap>()?.Selected is not null) return;
        world.Scenes.LoadScene(GemfallApp.StartScene);
    }
}
