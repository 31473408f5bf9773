using Gemfall.Engine;

namespace Gemfall.Game.Ads;

/// <summary>Holds the view group that comes back after the full-screen house ad is closed.</summary>
public sealed class AdController : SingletonBehaviour<AdController>
{
    public static AdController? instance => Instance;

    public Node? canvasref;

    protected override bool LivesForTheRun => true;

    public void EnableCanvas() => canvasref?.SetActive(true);
}
