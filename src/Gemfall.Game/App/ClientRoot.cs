using Gemfall.Engine;
using Gemfall.Game.Ads;
using Gemfall.Game.Client.Core;

namespace Gemfall.Game.App;

/// <summary>
/// The tournament client's long-lived objects: the glue on its own node and the client's root (facade, window
/// manager, web service, join assistant, ad manager). Made once, by the start screen, for the whole run.
/// </summary>
internal static class ClientRoot
{
    public const string RootName = "KolvaneRoot";
    public const string GlueName = "KolvaneHelper";

    public static void Ensure(World world, GemfallApp app)
    {
        if (KolvaneHelper.m_Instance is null)
        {
            new Node(world, GlueName).AddComponent<KolvaneHelper>();
        }

        if (Kolvane.Instance is not null) return;
        var root = new Node(world, RootName);
        // The ad manager first, so the facade finds it on its own node when it wakes.
        if (AdsManager.instance is null) root.AddComponent<AdsManager>();
        var kolvane = root.AddComponent<Kolvane>();
        // A banner that loads while the client is open waits: the overlay covers the whole window.
        if (AdsManager.instance is { } ads) ads.isUIenabled = static () => KolvaneUI.Instance?.isUIenabled ?? false;
        root.AddComponent<KolvaneUI>();
        root.AddComponent<KolvaneWebService>();
        root.AddComponent<JoinMatchAssistant>();
        // Starts the purchase service, which hands over any purchase an earlier run could not get credited.
        root.AddComponent<InAppPurchaser>();
        app.Server.Attach(kolvane);
        // The windows, over every scene of the run, in the game's art: built after the first frame (or when first
        // asked for), so the start screen does not wait for them.
        if (KolvaneUI.Instance is { } ui) ui.windowsFactory = () => Client.Ui.KolvaneWindows.Build(world, app.Art);
        HouseAdScreen.Ensure(world);
    }
}
