using Gemfall.Game.Presentation.Ui;
using System.Collections;
using Gemfall.Engine;

namespace Gemfall.Game.App;

/// <summary>
/// Starts what the first frame does not need — the board's and the map's pictures, every sound but the click —
/// once that frame is on screen. Painting and synthesis run on workers either way, but while the first frame is
/// drawn they take the cores the software renderer and the JIT want, so starting them after it shows the window
/// sooner and nothing later. The host says when its first frame is shown; a host that never says (tests, the
/// simulator) gets the work started after a few frames.
/// </summary>
internal sealed class StartupWarmUp : Behaviour
{
    /// <summary>Frames after which the work starts if the host has not said that a frame was shown.</summary>
    public const int FallbackFrames = 10;

    internal GemfallApp app = null!;

    protected override void Start() => StartCoroutine(Fallback());

    private static IEnumerator BuildClientWindows()
    {
        for (int i = 0; i < ClientWindowsAfterFrames; i++) yield return Wait.Frame;
        Client.Core.KolvaneUI.Instance?.EnsureWindows();
    }

    private IEnumerator Fallback()
    {
        for (int i = 0; i < FallbackFrames; i++) yield return Wait.Frame;
        app.FirstFrameShown();
    }

    /// <summary>Frames after the first one shown before the tournament client's windows are built.</summary>
    public const int ClientWindowsAfterFrames = 20;

    /// <summary>Starts the work now, on the loop's thread.</summary>
    public static void Begin(World world)
    {
        world.RootNodes.FirstOrDefault(n => n.GetComponent<StartupWarmUp>() != null)?.GetComponent<StartupWarmUp>()?.StartCoroutine(BuildClientWindows());
        UiSounds.Register(world.Services.Audio);
        // The board's and the map's pictures are painted while the player is still on the start screen.
        _ = Presentation.BoardArt.PaintInBackground();
        _ = Meta.Map.MapScene.PrepareArt();
    }
}
