using Gemfall.Engine;
using Gemfall.Game.Ads;
using Gemfall.Game.Board;
using Gemfall.Game.Presentation.Ui;

namespace Gemfall.Game.App;

/// <summary>
/// Lays the house-ad screen out once per run and hands its views to the ad manager: until then every ad request
/// falls back to the mediation ad, since there is nowhere to show a house ad.
/// </summary>
internal static class HouseAdScreen
{
    public static void Ensure(World world)
    {
        if (Refresh.Instance is not null || AdsManager.instance is not { } ads) return;
        HouseAdViews views = HouseAdViews.Build(world);

        var refresh = views.FullScreenCanvas.AddComponent<Refresh>();
        refresh.RefreshCanvas = views.FullScreen;
        refresh.redirectionButton = views.FullButton;
        refresh.touchCount = views.TouchCount;
        // Nothing of the game is hidden under the ad, so nothing comes back after it.
        views.FullScreenCanvas.AddComponent<AdController>();
        var close = views.CloseButton.AddComponent<AdCanvasController>();
        views.CloseButton.GetComponent<Button>()!.onClick.AddListener(close.OnPlayClick);

        ads.adImage1 = views.BannerStill;
        ads.adImage = views.BannerGif;
        ads.m_gifImageView = views.BannerGif.node.AddComponent<AnimatedPicture>();
        ads.redirectionButtonBanner = views.BannerButton;
        ads.canvasObj = views.FullScreen;
        ads.background = views.Backdrop;
        ads.adVideo1 = views.FullStill;
        ads.advideo = views.FullGif;
        ads.m_gifVideoView = views.FullGif.node.AddComponent<AnimatedPicture>();
        ads.crossButtonState = views.CloseButton;
        views.BannerCanvas.AddComponent<HouseBannerTaps>().views = views;
    }
}

/// <summary>
/// The map's lowest levels lie under the banner, and the map does not move for it as the level screen does: on the
/// map the banner lets taps through to them; in a level, whose bar is lifted above it, it takes its own clicks.
/// </summary>
internal sealed class HouseBannerTaps : Behaviour
{
    public HouseAdViews? views;

    protected override void Update()
    {
        if (views is null) return;
        bool onMap = LevelManager.THIS is not { } board || board.gameStatus == GameState.Map;
        // The click target catches the pointer by itself: it is live only while a picture is up.
        bool shown = views.BannerStill.node.activeSelf || views.BannerGif.node.activeSelf;
        views.BannerStill.raycastTarget = !onMap;
        views.BannerGif.raycastTarget = !onMap;
        views.BannerButton.enabled = shown && !onMap;
    }
}
