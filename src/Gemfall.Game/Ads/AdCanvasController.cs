using Gemfall.Engine;

namespace Gemfall.Game.Ads;

/// <summary>The full-screen house ad's close button.</summary>
public sealed class AdCanvasController : Behaviour
{
    public void OnPlayClick()
    {
        Refresh.Instance?.DestroyCanvas();
        // Runs on the ad controller: this button's own node may just have been hidden with the screen.
        AdController.instance?.Invoke(() => AdController.instance?.EnableCanvas(), 3f);
    }
}
