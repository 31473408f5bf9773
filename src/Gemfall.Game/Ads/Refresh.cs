using Gemfall.Engine;

namespace Gemfall.Game.Ads;

/// <summary>
/// The house-ad screen: the click targets of the current house banner and full-screen ad, and the click counter.
/// One per run; its views are given by whoever lays the screen out.
/// </summary>
public sealed class Refresh : SingletonBehaviour<Refresh>
{
    public Node? RefreshCanvas;
    /// <summary>Click-through URL of the current house banner.</summary>
    public string bannercode = "";
    /// <summary>Click-through URL of the current full-screen house ad.</summary>
    public string interstialcode = "";
    /// <summary>URL of the GIF being shown; empty until the first one.</summary>
    public string adUrl = "";
    public Button? redirectionButton;
    public Label? touchCount;
    /// <summary>Clicks on the full-screen ad, counting from 1.</summary>
    public int i = 1;

    protected override bool LivesForTheRun => true;

    private bool _activated;

    protected override void Start()
    {
        // Inert until a house ad is really on screen (the views are given after the screen is created).
        if (!_activated && redirectionButton is not null) redirectionButton.interactable = false;
    }

    /// <summary>Makes the full-screen ad's click target live; it stays live afterwards.</summary>
    public void ActivateRedirection()
    {
        _activated = true;
        if (redirectionButton is null) return;
        redirectionButton.interactable = true;
        redirectionButton.onClick.RemoveListener(InterstialAdUrl);
        redirectionButton.onClick.AddListener(InterstialAdUrl);
    }

    /// <summary>The banner's click: opens its link in the browser.</summary>
    public void BannerOpenUrl() => Open(bannercode);

    /// <summary>The full-screen ad's click: shows the count, then opens its link in the browser.</summary>
    public void InterstialAdUrl()
    {
        if (touchCount is not null) touchCount.text = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        i += 1;
        Open(interstialcode);
    }

    /// <summary>Hides the house-ad screen.</summary>
    public void DestroyCanvas()
    {
        (RefreshCanvas ?? node).SetActive(false);
    }

    /// <summary>
    /// The link comes from the ad server, so only a web address is handed to the browser: a file path or another
    /// scheme could start a program on the player's machine.
    /// </summary>
    private void Open(string url)
    {
        if (url.Length == 0) return;
        if (!Uri.TryCreate(url, UriKind.Absolute, out Uri? uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Log.Warning("The ad's link is not a web address; it was not opened.");
            return;
        }
        world.Services.Urls.OpenURL(uri.AbsoluteUri);
    }
}
