using System.Collections;
using Gemfall.Engine;
using Gemfall.Engine.Imaging;
using Gemfall.Engine.Net;
using Gemfall.Game.Board;
using Gemfall.Game.Client.Core;

namespace Gemfall.Game.Ads;

/// <summary>House ads: the game's own ad server names a banner or full-screen picture, or asks for a mediation ad.</summary>
public sealed partial class AdsManager
{
    /// <summary>The ad server's base URL, ending in "/"; empty: the tournament server's.</summary>
    public string baseUrl = "";

    /// <summary>Seconds an ad request or a picture download may take before the caller is told to show a mediation ad.</summary>
    public float adRequestTimeout = 8f;

    /// <summary>Seconds before the full-screen house ad's close button appears.</summary>
    public float crossButtonDelay = 10f;

    /// <summary>
    /// When set, full-screen requests are answered with this at once instead of asking the ad server (true: show a
    /// mediation ad). For callers' tests and runs without an ad server.
    /// </summary>
    public bool? fullScreenAnswer;

    // The views, given by the screen that lays the house ads out.
    /// <summary>The banner for still pictures.</summary>
    public RawImage? adImage1;
    /// <summary>The banner's GIF player and its view (the player plays into the picture view on its own node).</summary>
    public AnimatedPicture? m_gifImageView;
    public RawImage? adImage;
    /// <summary>The full-screen ad for still pictures.</summary>
    public RawImage? adVideo1;
    /// <summary>The full-screen ad's GIF player and its view.</summary>
    public AnimatedPicture? m_gifVideoView;
    public RawImage? advideo;
    /// <summary>The full-screen ad's layer and its backdrop.</summary>
    public Node? canvasObj;
    public Node? background;
    /// <summary>The full-screen ad's close button, shown a while after the ad.</summary>
    public Node? crossButtonState;
    /// <summary>Click target of the banner.</summary>
    public Button? redirectionButtonBanner;

    /// <summary>Raised when a house ad is on screen, with true for the banner and false for the full-screen ad.</summary>
    public event Action<bool>? HouseAdShown;

    /// <summary>
    /// Asks the ad server for a banner. <paramref name="isShowing"/> learns false once a house banner is on screen,
    /// true when the mediation banner is to be shown instead (also when the server cannot be reached).
    /// </summary>
    public void ApiCall_Banner(Action<bool> isShowing)
    {
        ArgumentNullException.ThrowIfNull(isShowing);
        adImage?.node.SetActive(false);
        Mediation.HideBanner();
        Request("direct_banner", banner: true, isShowing);
    }

    /// <summary>
    /// Asks the ad server for a full-screen ad. <paramref name="isShowing"/> learns false once a house ad is on
    /// screen, true when a mediation ad is to be shown instead (also when the server cannot be reached).
    /// </summary>
    public void ApiCall_FullScreen(Action<bool> isShowing)
    {
        ArgumentNullException.ThrowIfNull(isShowing);
        fullScreenRequests += 1;
        if (fullScreenAnswer is { } answer)
        {
            isShowing(answer);
            return;
        }
        Request("direct_fullscreen", banner: false, isShowing);
    }

    /// <summary>Shows the full-screen ad's close button.</summary>
    public void CrossButton() => crossButtonState?.SetActive(true);

    private void Request(string endpoint, bool banner, Action<bool> isShowing)
    {
        if (!isActiveAndEnabled)
        {
            Log.Info($"{endpoint}: no ad server; a mediation ad is asked for.");
            isShowing(true);
            return;
        }
        StartCoroutine(RequestWhenServerKnown(endpoint, banner, isShowing));
    }

    // The game's own server may still be starting (the first banner is asked for at once): until it answers its
    // address is not known, and asking the default one would only fail.
    private IEnumerator RequestWhenServerKnown(string endpoint, bool banner, Action<bool> isShowing)
    {
        if (baseUrl.Length == 0 && Kolvane.Instance is { IsServerReady: false } starting)
        {
            yield return Wait.Until(() => starting.IsDestroyed || starting.IsServerReady || starting.ServerProblem != null, adRequestTimeout);
        }
        string server = AdServerBaseUrl();
        if (server.Length == 0 || Kolvane.Instance is { IsServerReady: false } && baseUrl.Length == 0)
        {
            Log.Info($"{endpoint}: no ad server; a mediation ad is asked for.");
            isShowing(true);
            yield break;
        }
        string game = Kolvane.Instance?.GameUID ?? "gemfall";
        yield return GetRequest(server + endpoint + "?appGameUid=" + Uri.EscapeDataString(game), banner ? 0 : 1, isShowing);
    }

    private string AdServerBaseUrl()
    {
        string url = baseUrl;
        if (url.Length == 0 && Kolvane.Instance is { } kolvane)
        {
            try
            {
                url = kolvane.ServerBaseUrl();
            }
            catch (Exception e) when (e is InvalidOperationException or ArgumentOutOfRangeException)
            {
                return "";
            }
        }
        if (url.Length > 0 && !url.EndsWith('/')) url += "/";
        return url;
    }

    /// <summary>
    /// One ad request; <paramref name="value"/> 0 is the banner, 1 the full-screen ad. The handler is called exactly
    /// once: false only after a house ad was really put on screen, true in every other outcome.
    /// </summary>
    private IEnumerator GetRequest(string uri, int value, Action<bool> isShowingAction)
    {
        bool banner = value == 0;
        HttpOperation op = Send(uri);
        yield return Wait.Until(() => op.isDone);
        if (op.IsTransportFailure)
        {
            Log.Warning($"{LastPart(uri)}: Error: {op.error}");
            isShowingAction(true);
            yield break;
        }

        // The body of an HTTP error status is read too: the server may still say what to show.
        AdServerReply? reply = AdServerReply.Read(op.text);
        if (reply is null)
        {
            Log.Warning($"{LastPart(uri)}: the ad server's reply is not a JSON object.");
            isShowingAction(true);
            yield break;
        }
        if (Refresh.Instance is { } screen)
        {
            if (banner) screen.bannercode = reply.code;
            else screen.interstialcode = reply.code;
        }

        HouseAdKind kind = reply.Kind;
        if (kind == HouseAdKind.Mediation || !HasViews(banner, kind))
        {
            isShowingAction(true);
            yield break;
        }

        HttpOperation picture = Send(reply.imageUrl);
        yield return Wait.Until(() => picture.isDone);
        if (picture.error.Length > 0)
        {
            Log.Warning($"{LastPart(reply.imageUrl)}: Error: {picture.error}");
            isShowingAction(true);
            yield break;
        }

        // Decoded off the loop: a full-screen GIF takes a while. The codec checks the header against its limits
        // before it allocates anything, so a picture that claims a huge canvas or thousands of frames is refused.
        IImageCodec codec = world.Services.Images;
        byte[] bytes = picture.data;
        var decoding = Task.Run(() => kind == HouseAdKind.Gif ? codec.DecodeGif(bytes, "house-ad") : [new GifFrame(codec.Decode(bytes, "house-ad"), 0)]);
        yield return Wait.Until(() => decoding.IsCompleted);
        if (!decoding.IsCompletedSuccessfully)
        {
            Log.Warning($"{LastPart(reply.imageUrl)}: the picture was refused: {decoding.Exception?.GetBaseException().Message}");
            isShowingAction(true);
            yield break;
        }

        // The screen may have gone while the picture came.
        if (Refresh.Instance is not { } refresh || !HasViews(banner, kind))
        {
            isShowingAction(true);
            yield break;
        }
        IReadOnlyList<GifFrame> frames = decoding.Result;
        if (banner) ShowBanner(refresh, kind, reply.imageUrl, frames);
        else ShowFullScreen(refresh, kind, reply.imageUrl, frames);
        HouseAdShown?.Invoke(banner);
        isShowingAction(false);
    }

    private HttpOperation Send(string url)
    {
        var request = HttpRequestData.Get(url);
        request.Timeout = TimeSpan.FromSeconds(adRequestTimeout);
        return world.Services.Http.Send(request, world.Dispatcher);
    }

    /// <summary>Whether the views a house ad of this kind needs are there.</summary>
    private bool HasViews(bool banner, HouseAdKind kind) =>
        Refresh.Instance is not null && (banner
            ? kind == HouseAdKind.Gif ? adImage is not null && m_gifImageView?.node == adImage.node : adImage1 is not null
            : canvasObj is not null && (kind == HouseAdKind.Gif ? advideo is not null && m_gifVideoView?.node == advideo.node : adVideo1 is not null));

    private void ShowBanner(Refresh refresh, HouseAdKind kind, string url, IReadOnlyList<GifFrame> frames)
    {
        Mediation.HideBanner();
        if (kind == HouseAdKind.Gif)
        {
            refresh.adUrl = url;
            m_gifImageView!.SetFrames(frames);
            adImage!.node.SetActive(true);
            adImage1?.node.SetActive(false);
        }
        else
        {
            adImage1!.texture = frames[0].Picture;
            adImage1.node.SetActive(true);
        }
        if (redirectionButtonBanner is not null)
        {
            redirectionButtonBanner.interactable = true;
            redirectionButtonBanner.onClick.RemoveListener(refresh.BannerOpenUrl);
            redirectionButtonBanner.onClick.AddListener(refresh.BannerOpenUrl);
        }
        refresh.ActivateRedirection();
        LevelManager.THIS?.UpdateUIToFitBanner(true);
    }

    private void ShowFullScreen(Refresh refresh, HouseAdKind kind, string url, IReadOnlyList<GifFrame> frames)
    {
        Mediation.HideBanner();
        canvasObj!.SetActive(true);
        adImage?.node.SetActive(false);
        adImage1?.node.SetActive(false);
        if (kind == HouseAdKind.Gif)
        {
            refresh.adUrl = url;
            m_gifVideoView!.SetFrames(frames);
            advideo!.node.SetActive(true);
            adVideo1?.node.SetActive(false);
        }
        else
        {
            adVideo1!.texture = frames[0].Picture;
            adVideo1.node.SetActive(true);
            advideo?.node.SetActive(false);
        }
        background?.SetActive(true);
        refresh.ActivateRedirection();
        crossButtonState?.SetActive(false);
        StartCoroutine(CrossButtonLater());
    }

    private IEnumerator CrossButtonLater()
    {
        // Real time: the game may be paused under the ad.
        yield return Wait.RealSeconds(crossButtonDelay);
        CrossButton();
    }

    private static string LastPart(string url)
    {
        int slash = url.LastIndexOf('/');
        return slash >= 0 ? url[(slash + 1)..] : url;
    }
}
