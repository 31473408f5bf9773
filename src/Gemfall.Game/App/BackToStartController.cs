using Gemfall.Engine;

namespace Gemfall.Game.App;

/// <summary>Returns to the start screen on the system back key (Escape on the desktop).</summary>
public sealed class BackToStartController : Behaviour
{
    protected override void Update()
    {
        if (world.Input.GetKeyDown(KeyCode.Escape)) world.Scenes.LoadScene(GemfallApp.StartScene);
    }
}
