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
        Log.Info($"Popup: {title} / {message}");
        PopupShown?.Invoke(title, message);
    }

    public void ShowLandingWindow(bool IsLogin, bool IsLinking)
    {
        Log.Info($"Landing window (login {IsLogin}, linking {IsLinking})");
        LandingWindowShown?.Invoke(IsLogin, IsLinking);
    }

    /// <summary>Raised when the store window is asked for.</summary>
    public event Action? StoreWindowShown;

    /// <summary>Raised with the pack's tokens when the purchase-success screen is asked for.</summary>
    public event Action<int>? BuyCoinsSuccessShown;

    /// <summary>The tokens of the last purchase-success screen asked for, or null.</summary>
    public int? LastBuyCoinsSuccess { get; private set; }

    public void ShowStoreWindow()
    {
        Log.Info("Store window");
        StoreWindowShown?.Invoke();
    }

    public void ShowBuyCoinsSuccessScreen(int quantity)
    {
        LastBuyCoinsSuccess = quantity;
        Log.Info($"Purchase success screen: {quantity} tokens");
        BuyCoinsSuccessShown?.Invoke(quantity);
    }
}
