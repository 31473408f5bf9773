using System.Numerics;
using Gemfall.Engine;
using Gemfall.Game.Presentation.Art;

namespace Gemfall.Game.Presentation.Ui;

/// <summary>
/// The views house ads are shown in: a banner along the bottom of the screen, under the tournament windows, and a
/// full-screen ad over everything with its close button and click counter. Both say that they are ads.
/// </summary>
public sealed class HouseAdViews
{
    /// <summary>Drawn under the tournament overlay: a banner left up there is covered, never tapped through.</summary>
    public const int BannerSortingOrder = 20;
    /// <summary>Over the overlay and the menus: a full-screen ad covers whatever is up.</summary>
    public const int FullScreenSortingOrder = 40;

    public const float BannerWidth = 720f, BannerHeight = 112f;
    public const float FullWidth = 540f, FullHeight = 960f;
    public const string AdTag = "AD";

    public required Node BannerCanvas { get; init; }
    public required RawImage BannerStill { get; init; }
    public required RawImage BannerGif { get; init; }
    public required Button BannerButton { get; init; }

    public required Node FullScreenCanvas { get; init; }
    /// <summary>The full-screen ad's layer, hidden until an ad is shown.</summary>
    public required Node FullScreen { get; init; }
    public required Node Backdrop { get; init; }
    public required RawImage FullStill { get; init; }
    public required RawImage FullGif { get; init; }
    public required Button FullButton { get; init; }
    public required Node CloseButton { get; init; }
    public required Label TouchCount { get; init; }

    internal static HouseAdViews Build(World world)
    {
        Node bannerCanvas = UiBuild.Canvas(world, "HouseAdBanner", BannerSortingOrder);
        world.Scenes.DontDestroyOnLoad(bannerCanvas);
        Node banner = UiBuild.Node(bannerCanvas, "Banner", new Vector2(BannerWidth, BannerHeight), Vector2.Zero);
        banner.anchor = new Vector2(0.5f, 0f);
        banner.pivot = new Vector2(0.5f, 0f);
        var bannerButton = banner.AddComponent<Button>();
        RawImage bannerStill = Picture(banner, "adImage1", new Vector2(BannerWidth, BannerHeight));
        RawImage bannerGif = Picture(banner, "adImage", new Vector2(BannerWidth, BannerHeight));
        bannerButton.interactable = false;

        Node fullCanvas = UiBuild.Canvas(world, "HouseAdFullScreen", FullScreenSortingOrder);
        world.Scenes.DontDestroyOnLoad(fullCanvas);
        Node layer = UiBuild.Stretched(fullCanvas, "canvasObj");
        Node backdrop = UiBuild.Stretched(layer, "background");
        UiBuild.Image(backdrop, Plain(), catchesPointer: true).color = new Color(0.04f, 0.02f, 0.1f, 0.92f);
        Node ad = UiBuild.Node(layer, "Ad", new Vector2(FullWidth, FullHeight), new Vector2(0f, -20f));
        var fullButton = ad.AddComponent<Button>();
        RawImage fullStill = Picture(ad, "adVideo1", new Vector2(FullWidth, FullHeight));
        RawImage fullGif = Picture(ad, "advideo", new Vector2(FullWidth, FullHeight));
        fullButton.interactable = false;

        Node counter = UiBuild.Node(layer, "touchCount", new Vector2(200f, 50f), new Vector2(-240f, 580f));
        Label touchCount = UiBuild.Label(counter, "", 30f, bold: true, outline: Palette.TitleOutline);
        Node close = UiBuild.Node(layer, "crossButtonState", new Vector2(84f, 84f), new Vector2(290f, 570f));
        // The round blue button of the menus, so the way out looks like every other close of the game.
        UiBuild.Image(close, Plain(), catchesPointer: true).color = Color.clear;
        Node face = UiBuild.Stretched(close, "Face");
        face.stretchInset = new Vector4(-UiArt.PillShadow, -UiArt.PillShadow, -UiArt.PillShadow, -UiArt.PillShadow);
        UiBuild.Image(face, UiArt.Pill("house-ad-close", 84, 84, Palette.SecondaryTop, Palette.SecondaryBottom));
        close.AddComponent<Button>();
        UiBuild.Label(UiBuild.Stretched(close, "Text"), "✕", 46f, bold: true, outline: Palette.TitleOutline);
        close.SetActive(false);
        layer.SetActive(false);

        return new HouseAdViews
        {
            BannerCanvas = bannerCanvas,
            BannerStill = bannerStill,
            BannerGif = bannerGif,
            BannerButton = bannerButton,
            FullScreenCanvas = fullCanvas,
            FullScreen = layer,
            Backdrop = backdrop,
            FullStill = fullStill,
            FullGif = fullGif,
            FullButton = fullButton,
            CloseButton = close,
            TouchCount = touchCount,
        };
    }

    private static RawImage Picture(Node parent, string name, Vector2 size)
    {
        var view = UiBuild.Node(parent, name, size, Vector2.Zero).AddComponent<RawImage>();
        view.raycastTarget = true;
        Tag(view.node, new Vector2(size.X / 2f - 36f, size.Y / 2f - 19f));
        view.node.SetActive(false);
        return view;
    }

    // Every house picture says it is an ad, in its top right corner.
    private static void Tag(Node parent, Vector2 at)
    {
        Node tag = UiBuild.Node(parent, "AdTag", new Vector2(60f, 30f), at);
        UiBuild.Image(tag, Plain()).color = new Color(0f, 0f, 0f, 0.55f);
        UiBuild.Label(UiBuild.Stretched(tag, "Text"), AdTag, 20f, bold: true);
    }

    private static Sprite? s_plain;

    private static Sprite Plain()
    {
        if (s_plain is { } sprite) return sprite;
        var t = new Texture("house-ad-plain", 4, 4);
        for (int y = 0; y < 4; y++) for (int x = 0; x < 4; x++) t.SetPixel(x, y, Color.white);
        t.MarkChanged();
        return s_plain = Sprite.Whole(t);
    }
}
