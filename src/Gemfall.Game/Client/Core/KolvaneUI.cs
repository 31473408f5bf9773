using Gemfall.Engine;

namespace Gemfall.Game.Client.Core;

/// <summary>
/// The client's window manager, as far as the service layer needs it: the loading bar, the message popup
/// and the landing window. Until the windows exist it writes what it would show to the log and keeps the
/// last popup and the bar's state for whoever asks.
/// </summary>
public sealed class KolvaneUI : SingletonBehaviour<KolvaneUI>
{
    public bool IsLoadingBarShown { get; private set; }

    public (string Title, string Message)? LastPopup { get; private set; }

    /// <summary>Raised for each popup shown, with its title and text.</summary>
    public event Action<string, string>? PopupShown;

    /// <summary>Raised when the landing window is asked for, with IsLogin and IsLinking.</summary>
    public event Action<bool, bool>? LandingWindowShown;

    public void ShowLoadingBar() => IsLoadingBarShown = true;

    public void HideLoadingBar() => IsLoadingBarShown = false;

    public void ShowPopup(string title, string message)
    {
        LastPopup = (title, message);
        // The text may be the server's message, which is its reply text: the log gets the title only.
        Log.Info($"Popup: {title}");
        PopupShown?.Invoke(title, message);
    }

    public void ShowLandingWindow(bool IsLogin, bool IsLinking)
    {
        Log.Info($"Landing window (login {IsLogin}, linking {IsLinking})");
        LandingWindowShown?.Invoke(IsLogin, IsLinking);
    }
}
